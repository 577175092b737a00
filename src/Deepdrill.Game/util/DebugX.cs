using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>
/// Wire markers for the development view: points on splines, conveyor distances, factory and block
/// positions. Players never see them: nothing is drawn unless <see cref="Visible"/> is switched on.
/// </summary>
public static class DebugX
{
    /// <summary>Whether markers are drawn; the sandbox and developers switch it on.</summary>
    public static bool Visible { get => visible.Value; set => visible.Value = value; }
    private static readonly SceneLocal<bool> visible = new(static () => false);

    /// <summary>
    /// A small octahedron: the six points pos ± scale along up, right and forward, the three axis
    /// lines through pos, and the twelve edges joining the two vertical points to the four others and
    /// those four in a ring. Kept for <paramref name="time"/> seconds (0: this frame only).
    /// </summary>
    public static void DrawPoint(Vector3 pos, Color col, float scale, float time = 0f)
    {
        if (!Visible) return;
        var up = pos + Vec.Up * scale;
        var down = pos - Vec.Up * scale;
        var right = pos + Vec.Right * scale;
        var left = pos - Vec.Right * scale;
        var forward = pos + Vec.Forward * scale;
        var back = pos - Vec.Forward * scale;

        DebugDraw.Line(up, down, col, time);
        DebugDraw.Line(right, left, col, time);
        DebugDraw.Line(forward, back, col, time);

        Span<Vector3> ring = [right, forward, left, back];
        for (int i = 0; i < ring.Length; i++)
        {
            DebugDraw.Line(up, ring[i], col, time);
            DebugDraw.Line(down, ring[i], col, time);
            DebugDraw.Line(ring[i], ring[(i + 1) % ring.Length], col, time);
        }
    }
}
