using System.Numerics;

namespace Deepdrill.Engine;

public enum NavMeshObstacleShape { Box, Cylinder }

/// <summary>
/// Closes the grid cells under its shape while it is enabled and active, so agents plan around it.
/// The shape is given in the object's local space (centre and size, or radius and height of an upright
/// cylinder) and grown by the grid's agent radius. Only its own cells change when it switches on or off
/// or moves farther than <see cref="MoveThreshold"/>; the rest of the grid is left alone.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private NavigationSystem? system;
    private List<int> carvedCells = new();
    private NavGrid? carvedGrid;
    private int seenVersion = -1;
    private Vector3 carvedPosition;
    private Quaternion carvedRotation;
    private Vector3 carvedScale;

    private NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private float radius = 0.5f;
    private float height = 2f;
    private bool carving = true;

    public NavMeshObstacleShape Shape { get => shape; set { shape = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }
    /// <summary>Full size of the box shape.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    /// <summary>Radius of the cylinder shape.</summary>
    public float Radius { get => radius; set { radius = value; Changed(); } }
    /// <summary>Height of the cylinder shape.</summary>
    public float Height { get => height; set { height = value; Changed(); } }

    /// <summary>Whether the obstacle closes cells. Agents do not steer around non-carving obstacles.</summary>
    public bool Carving { get => carving; set { if (carving != value) { carving = value; Changed(); } } }

    /// <summary>How far (world units) the object may drift before its cells are carved again.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    /// <summary>The cells this obstacle closes now (for debug drawing).</summary>
    public IReadOnlyList<int> CarvedCells => carvedCells;

    protected override void OnEnable()
    {
        system = GameObject.Scene?.GetSystem<NavigationSystem>();
        system?.Register(this);
        Recarve();
    }

    protected override void OnDisable()
    {
        Uncarve();
        system?.Unregister(this);
    }

    protected override void OnCopied(Component original)
    {
        carvedCells = new List<int>();
        carvedGrid = null;
        system = null;
        seenVersion = -1;
    }

    // Shape edits take effect at once on a live obstacle; a template's values wait for it to wake.
    private void Changed()
    {
        if (system != null && IsActiveAndEnabled) Recarve();
    }

    /// <summary>Carves again if the object moved past the threshold, turned or was scaled.</summary>
    internal void Refresh()
    {
        var t = Transform;
        if (seenVersion == t.Version && carvedGrid == system?.Grid) return;
        seenVersion = t.Version;
        if (carvedGrid != system?.Grid
            || Vector3.DistanceSquared(t.Position, carvedPosition) > MoveThreshold * MoveThreshold
            || Engine.Rotation.Angle(t.Rotation, carvedRotation) > 0.5f
            || t.LossyScale != carvedScale)
            Recarve();
    }

    internal void Recarve()
    {
        Uncarve();
        var t = Transform;
        seenVersion = t.Version;
        carvedPosition = t.Position;
        carvedRotation = t.Rotation;
        carvedScale = t.LossyScale;
        if (!carving || system?.Grid is not { } grid) return;

        float margin = grid.Settings.AgentRadius;
        if (shape == NavMeshObstacleShape.Box)
        {
            var box = NavBox.FromLocal(t.LocalToWorldMatrix, center, size).ExpandedSideways(margin);
            NavBaker.CollectCovered(grid, box, carvedCells);
        }
        else
        {
            var s = t.LossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) + margin;
            float h = height * MathF.Abs(s.Y) + 2f * margin;
            NavBaker.CollectCovered(grid, t.TransformPoint(center), r, h, carvedCells);
        }
        grid.Carve(carvedCells);
        carvedGrid = grid;
    }

    private void Uncarve()
    {
        // Cells of a grid that has since been replaced need no undoing.
        if (carvedGrid != null && carvedGrid == system?.Grid) carvedGrid.Uncarve(carvedCells);
        carvedCells.Clear();
        carvedGrid = null;
    }
}
