using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// The visible belt along a path: a flat-topped strip <see cref="Width"/> wide and
/// <see cref="Thickness"/> deep, built only over the clip range of the path, so a belt bought
/// block by block can show just its bought part. The mesh goes to the <see cref="MeshRenderer"/> of
/// the same object (one is added if missing), in that object's local space; an empty range shows nothing.
/// It is rebuilt at once when a setting changes and after the frame's updates when the path or the
/// object moved.
/// </summary>
public class SplineMesh : Component
{
    private const int MaxSlices = 4000;

    private SplinePath? path;
    private float width = 1f;
    private float thickness = 0.1f;
    private SplineClipRange clip = SplineClipRange.Full;
    private Mesh? mesh;
    private SplinePath? builtPath;
    private int builtRevision = -1;
    private int builtVersion = -1;

    public SplinePath? Path
    {
        get => path;
        set { path = value; Refresh(); }
    }

    public float Width
    {
        get => width;
        set { width = MathF.Max(0f, value); Refresh(); }
    }

    public float Thickness
    {
        get => thickness;
        set { thickness = MathF.Max(0f, value); Refresh(); }
    }

    /// <summary>The stretch of the path that is shown.</summary>
    public SplineClipRange ClipRange
    {
        get => clip;
        set { clip = SplineClipRange.Between(value.From, value.To); Refresh(); }
    }

    public float ClipFrom
    {
        get => clip.From;
        set => ClipRange = new SplineClipRange(value, Math.Max(value, clip.To));
    }

    public float ClipTo
    {
        get => clip.To;
        set => ClipRange = new SplineClipRange(Math.Min(value, clip.From), value);
    }

    public void SetClipRange(float from, float to) => ClipRange = SplineClipRange.Between(from, to);

    /// <summary>The mesh last built, or null when nothing is shown.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Builds the mesh for the current path and range now.</summary>
    public void Refresh()
    {
        if (GameObject == null) return;
        builtPath = path;
        mesh = null;
        if (path != null && Component.Exists(path))
        {
            builtRevision = path.Revision;
            if (!clip.IsEmpty && path.Length > 0f) mesh = Build(path);
        }
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        _ = Transform.LocalToWorldMatrix;
        builtVersion = Transform.Version;
    }

    protected override void LateUpdate()
    {
        if (path == null || !Component.Exists(path)) return;
        _ = Transform.LocalToWorldMatrix;
        if (builtPath == path && builtRevision == path.Revision && builtVersion == Transform.Version) return;
        Refresh();
    }

    private Mesh Build(SplinePath p)
    {
        // Slices at both ends of the range and at every path sample in between.
        int samples = p.SampleCount;
        int first = 0;
        while (first < samples && p.SamplePercent(first) <= clip.From) first++;
        int last = samples - 1;
        while (last >= 0 && p.SamplePercent(last) >= clip.To) last--;
        int inner = Math.Max(0, last - first + 1);
        int stride = Math.Max(1, (inner + MaxSlices - 1) / MaxSlices);

        var toLocal = Transform.WorldToLocalMatrix;
        var builder = new MeshBuilder();
        var previous = Slice(p.Evaluate(clip.From), toLocal);
        Cap(builder, previous, true);
        for (int i = first; i <= last; i += stride)
        {
            var next = Slice(p.Evaluate(p.SamplePercent(i)), toLocal);
            Band(builder, previous, next);
            previous = next;
        }
        var end = Slice(p.Evaluate(clip.To), toLocal);
        Band(builder, previous, end);
        Cap(builder, end, false);
        return builder.Build($"{Name} belt");
    }

    private readonly record struct Cross(Vector3 Left, Vector3 Right, Vector3 LeftBottom, Vector3 RightBottom, Vector3 Centre, Vector3 Forward);

    private Cross Slice(in SplineSample s, in Matrix4x4 toLocal)
    {
        var half = s.Right * (width * 0.5f);
        var down = -s.Up * thickness;
        return new Cross(
            Vector3.Transform(s.Position - half, toLocal),
            Vector3.Transform(s.Position + half, toLocal),
            Vector3.Transform(s.Position - half + down, toLocal),
            Vector3.Transform(s.Position + half + down, toLocal),
            Vector3.Transform(s.Position + down * 0.5f, toLocal),
            Vector3.TransformNormal(s.Forward, toLocal));
    }

    private static void Band(MeshBuilder b, in Cross a, in Cross c)
    {
        if (Vector3.DistanceSquared(a.Centre, c.Centre) < 1e-12f) return;
        var inside = (a.Centre + c.Centre) * 0.5f;
        b.QuadFacingAway(a.Left, c.Left, c.Right, a.Right, inside);
        b.QuadFacingAway(a.Right, c.Right, c.RightBottom, a.RightBottom, inside);
        b.QuadFacingAway(a.Left, a.LeftBottom, c.LeftBottom, c.Left, inside);
    }

    private static void Cap(MeshBuilder b, in Cross s, bool start)
    {
        // The cut end faces backward at the start of the range and forward at its end.
        var inside = s.Centre + (start ? s.Forward : -s.Forward) * 0.01f;
        b.QuadFacingAway(s.Left, s.Right, s.RightBottom, s.LeftBottom, inside);
    }
}
