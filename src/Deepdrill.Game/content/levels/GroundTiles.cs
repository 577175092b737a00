using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The six ground tile meshes, generated once. A tile covers one unit square (x and z from -0.5 to
/// 0.5, scaled by the block to 5 × 5) with its walkable top at y = 0 and its underside at
/// y = -<see cref="Height"/>. Along a closed side the top rolls off in a chamfer to the side wall;
/// along an open side the top runs flat to the edge at full height, so two open neighbours meet
/// without a seam. Each mesh is drawn for the closed sides its name gives; turning it covers the
/// other arrangements (see <see cref="TileChoice"/>).
/// </summary>
public static class GroundTiles
{
    public const float Height = 0.2f;
    public const float Chamfer = 0.06f;

    /// <summary>The walkable top; the ground tint and texture fall on it as they are.</summary>
    public static readonly Color TopColor = Color.White;
    /// <summary>The rolled-off rim, a shade below the top.</summary>
    public static readonly Color RimColor = new(0.82f, 0.8f, 0.76f);
    /// <summary>The side walls and underside: the soil below the surface.</summary>
    public static readonly Color SideColor = new(0.56f, 0.44f, 0.34f);

    private static readonly Lazy<Mesh[]> meshes = new(() => new[]
    {
        Build("TileCenter", ClosedSides.None),
        Build("TileLeft", ClosedSides.Left),
        Build("TileLeftBottomCorner", ClosedSides.Left | ClosedSides.Bottom),
        Build("TileTop3Sides", ClosedSides.Left | ClosedSides.Top | ClosedSides.Right),
        Build("TileTwosHorizontal", ClosedSides.Top | ClosedSides.Bottom),
        Build("TileTwosVertical", ClosedSides.Left | ClosedSides.Right),
    });

    public static Mesh Get(GroundTile tile) => meshes.Value[(int)tile];

    public static Mesh Center => Get(GroundTile.Center);
    public static Mesh Left => Get(GroundTile.Left);
    public static Mesh LeftBottomCorner => Get(GroundTile.LeftBottomCorner);
    public static Mesh Top3Sides => Get(GroundTile.Top3Sides);
    public static Mesh TwosHorizontal => Get(GroundTile.TwosHorizontal);
    public static Mesh TwosVertical => Get(GroundTile.TwosVertical);

    /// <summary>The tile drawn for exactly <paramref name="closed"/>, unturned.</summary>
    public static Mesh Build(string name, ClosedSides closed)
    {
        bool l = closed.HasFlag(ClosedSides.Left), t = closed.HasFlag(ClosedSides.Top);
        bool r = closed.HasFlag(ClosedSides.Right), b = closed.HasFlag(ClosedSides.Bottom);
        const float e = 0.5f, c = Chamfer, h = Height;
        float x0 = l ? -e + c : -e, x1 = r ? e - c : e, z0 = b ? -e + c : -e, z1 = t ? e - c : e;
        var inside = new Vector3(0f, -h * 0.5f, 0f);
        var mb = new MeshBuilder();

        mb.FaceColor = TopColor;
        mb.PolygonFacingAway(stackalloc[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) }, inside);

        // The rims: from the top's edge down to the outer edge at the chamfer's depth.
        mb.FaceColor = RimColor;
        if (l) mb.QuadFacingAway(new(x0, 0, z0), new(x0, 0, z1), new(-e, -c, e), new(-e, -c, -e), inside);
        if (r) mb.QuadFacingAway(new(x1, 0, z0), new(x1, 0, z1), new(e, -c, e), new(e, -c, -e), inside);
        if (b) mb.QuadFacingAway(new(x0, 0, z0), new(x1, 0, z0), new(e, -c, -e), new(-e, -c, -e), inside);
        if (t) mb.QuadFacingAway(new(x0, 0, z1), new(x1, 0, z1), new(e, -c, e), new(-e, -c, e), inside);

        // The side walls follow the top's profile along each side, so they close every gap at the corners.
        mb.FaceColor = SideColor;
        Side(mb, inside, l, b, t, (along, y) => new Vector3(-e, y, along));
        Side(mb, inside, r, b, t, (along, y) => new Vector3(e, y, along));
        Side(mb, inside, b, l, r, (along, y) => new Vector3(along, y, -e));
        Side(mb, inside, t, l, r, (along, y) => new Vector3(along, y, e));
        mb.PolygonFacingAway(stackalloc[] { new Vector3(-e, -h, -e), new Vector3(e, -h, -e), new Vector3(e, -h, e), new Vector3(-e, -h, e) }, inside);
        return mb.Build(name);
    }

    // One side wall: its top edge runs along the side from the low end to the high end; where the
    // side itself or the side it meets is closed, the edge is at the chamfer's depth.
    private static void Side(MeshBuilder mb, Vector3 inside, bool closed, bool lowEndClosed, bool highEndClosed, Func<float, float, Vector3> at)
    {
        const float e = 0.5f, c = Chamfer, h = Height;
        var corners = new List<Vector3> { at(-e, -h) };
        if (closed)
        {
            corners.Add(at(-e, -c));
            corners.Add(at(e, -c));
        }
        else
        {
            corners.Add(at(-e, lowEndClosed ? -c : 0f));
            if (lowEndClosed) corners.Add(at(-e + c, 0f));
            if (highEndClosed) corners.Add(at(e - c, 0f));
            corners.Add(at(e, highEndClosed ? -c : 0f));
        }
        corners.Add(at(e, -h));
        mb.PolygonFacingAway(corners.ToArray(), inside);
    }
}
