using System.Numerics;
using System.Runtime.InteropServices;

namespace Deepdrill.Engine;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float ExpiresAt);

/// <summary>
/// Lines for the development view, kept for a number of seconds of unscaled time. A line asked for
/// with no duration is drawn after the frame it was asked in, and gone the frame after.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> lines = new();

    public int Count => lines.Count;
    public ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(lines);

    public void Add(Vector3 from, Vector3 to, Color color, float seconds, float now)
        => lines.Add(new DebugLine(from, to, color, now + MathF.Max(0f, seconds)));

    /// <summary>Forgets the lines whose time ended before <paramref name="now"/>.</summary>
    public void RemoveExpired(float now)
    {
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].ExpiresAt >= now) lines[kept++] = lines[i];
        lines.RemoveRange(kept, lines.Count - kept);
    }

    public void Clear() => lines.Clear();
}

/// <summary>Debug lines of the current scene, drawn by the window host over the 3D view.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f)
    {
        if (Scene.Current is not { } scene) return;
        scene.GetSystem<RenderWorld>().DebugLines.Add(from, to, color, seconds, scene.Clock.UnscaledTime);
    }

    public static void Ray(Vector3 start, Vector3 direction, Color color, float seconds = 0f)
        => Line(start, start + direction, color, seconds);
}
