using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// Keeps its object at a parameter of a path: placed at once whenever the path or the parameter is
/// set, and put back after the frame's updates if the path changed shape or the object was moved.
/// </summary>
public class SplinePositioner : Component
{
    private SplinePath? path;
    private float percent;
    private bool orient = true;
    private Vector3 offset;
    private int appliedRevision = -1;
    private int appliedVersion = -1;
    private SplinePath? appliedPath;

    public SplinePath? Path
    {
        get => path;
        set { path = value; Apply(); }
    }

    /// <summary>The parameter the object is kept at (clamped on an open path, wrapped on a loop).</summary>
    public float Percent
    {
        get => percent;
        set { percent = value; Apply(); }
    }

    /// <summary>The position as a distance from the path's start; 0 without a path.</summary>
    public float Distance
    {
        get => path != null ? path.PercentToDistance(percent) : 0f;
        set { if (path != null) Percent = path.DistanceToPercent(value); }
    }

    /// <summary>Turn the object to look along the path with the path's up (true by default).</summary>
    public bool Orient
    {
        get => orient;
        set { orient = value; Apply(); }
    }

    /// <summary>A shift in the path's frame at the point: x to the right, y up, z forward.</summary>
    public Vector3 Offset
    {
        get => offset;
        set { offset = value; Apply(); }
    }

    /// <summary>Places the object now.</summary>
    public void Apply()
    {
        appliedPath = path;
        if (path == null || GameObject == null || !Component.Exists(path)) return;
        var s = path.Evaluate(percent);
        var position = s.Position;
        if (offset != Vector3.Zero) position += s.Right * offset.X + s.Up * offset.Y + s.Forward * offset.Z;
        var t = Transform;
        if (orient) t.SetPositionAndRotation(position, s.Rotation);
        else t.Position = position;
        appliedRevision = path.Revision;
        // Read the matrix first so the version seen is the settled one.
        _ = t.LocalToWorldMatrix;
        appliedVersion = t.Version;
    }

    protected override void LateUpdate()
    {
        if (path == null || !Component.Exists(path)) return;
        var t = Transform;
        _ = t.LocalToWorldMatrix;
        if (appliedPath == path && appliedRevision == path.Revision && appliedVersion == t.Version) return;
        Apply();
    }
}
