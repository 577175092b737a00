using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// What makes a conveyor look like a belt: rollers under the band and legs to the ground along the
/// bought part, and cleats across the band that travel with it at the belt's speed while it runs,
/// so the surface is seen to move. Built along the path when it first runs; everything past the
/// bought part stays hidden.
/// </summary>
public sealed class BeltView : Component
{
    public Conveyor? conveyor;
    public Mesh? rollerMesh;
    public Material? rollerMaterial;
    public Mesh? cleatMesh;
    public Material? cleatMaterial;
    public Material? legMaterial;
    /// <summary>Across the belt: a roller is this wide, a cleat this wide; both in world units.</summary>
    public float rollerLength = 1f;
    public float rollerRadius = 0.08f;
    public float rollerSpacing = 0.7f;
    public float cleatSpacing = 0.45f;
    public Vector3 cleatSize = new(0.8f, 0.025f, 0.07f);
    /// <summary>How far below the path the rollers turn, and every how many rollers a pair of legs stands.</summary>
    public float rollerDrop = 0.07f;
    public int legsEveryRollers = 3;
    public float legWidth = 0.08f;

    private readonly List<(Transform Transform, MeshRenderer Renderer, float Percent)> fixedParts = new();
    private readonly List<MeshRenderer> cleats = new();
    private float travelled;
    private float shownTo = -1f;

    protected override void Start()
    {
        var path = conveyor?.spline;
        if (path == null || path.Length <= 0f) return;
        float length = path.Length;
        int rollers = Math.Max(2, (int)(length / rollerSpacing) + 1);
        for (int i = 0; i < rollers; i++)
        {
            float percent = i / (float)(rollers - 1);
            var sample = path.Evaluate(percent);
            var roller = Part("Roller", rollerMesh, rollerMaterial, percent);
            roller.Transform.Position = sample.Position - sample.Up * rollerDrop;
            roller.Transform.Rotation = sample.Rotation * Rotation.Euler(0f, 0f, 90f);
            roller.Transform.LocalScale = new Vector3(rollerRadius * 2f, rollerLength, rollerRadius * 2f);
            if (i % Math.Max(legsEveryRollers, 1) == 0) AddLegs(sample, percent);
        }
        int count = Math.Max(1, (int)(length / cleatSpacing));
        for (int i = 0; i < count; i++)
        {
            var go = Child("Cleat");
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = cleatMesh;
            renderer.Material = cleatMaterial;
            go.Transform.LocalScale = cleatSize;
            cleats.Add(renderer);
        }
        PlaceCleats();
    }

    private void AddLegs(SplineSample sample, float percent)
    {
        float height = MathF.Max(sample.Position.Y - rollerDrop, 0.05f);
        foreach (float side in new[] { -1f, 1f })
        {
            var leg = Part("Leg", MeshLibrary.Box(), legMaterial, percent);
            var foot = sample.Position + sample.Right * (side * rollerLength * 0.45f);
            leg.Transform.Position = new Vector3(foot.X, height * 0.5f, foot.Z);
            leg.Transform.Rotation = sample.Rotation;
            leg.Transform.LocalScale = new Vector3(legWidth, height, legWidth);
        }
    }

    private GameObject Part(string name, Mesh? mesh, Material? material, float percent)
    {
        var go = Child(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        fixedParts.Add((go.Transform, renderer, percent));
        return go;
    }

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go;
    }

    protected override void LateUpdate()
    {
        if (conveyor == null) return;
        if (conveyor.IsRunning) travelled += conveyor.transportationSpeed * Time.DeltaTime;
        float bought = BoughtTo();
        if (bought != shownTo)
        {
            shownTo = bought;
            foreach (var (_, renderer, percent) in fixedParts) renderer.Enabled = bought > 0f && percent <= bought + 1e-4f;
        }
        PlaceCleats();
    }

    /// <summary>How far along the path the belt is bought (the end of the shown band).</summary>
    private float BoughtTo()
    {
        var mesh = conveyor?.mesh;
        if (mesh == null || !mesh.GameObject.ActiveSelf) return 0f;
        return mesh.ClipTo;
    }

    /// <summary>The cleats sit evenly along the band, all shifted by how far the belt has travelled.</summary>
    private void PlaceCleats()
    {
        var path = conveyor?.spline;
        if (path == null || cleats.Count == 0) return;
        float length = path.Length;
        if (length <= 0f) return;
        float loop = cleats.Count * cleatSpacing;
        float bought = BoughtTo() * length;
        float shift = travelled % loop;
        for (int i = 0; i < cleats.Count; i++)
        {
            float distance = (i * cleatSpacing + shift) % loop;
            bool shown = distance <= bought && distance <= length;
            var renderer = cleats[i];
            renderer.Enabled = shown;
            if (!shown) continue;
            var sample = path.Evaluate(distance / length);
            renderer.Transform.SetPositionAndRotation(sample.Position + sample.Up * (cleatSize.Y * 0.5f), sample.Rotation);
        }
    }
}
