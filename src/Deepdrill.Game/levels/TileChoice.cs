using System.Numerics;

namespace Deepdrill.Game.Levels;

/// <summary>The sides of a ground block that have no open neighbour.</summary>
[Flags]
public enum ClosedSides
{
    None = 0,
    Left = 1,
    Top = 2,
    Right = 4,
    Bottom = 8,
    All = Left | Top | Right | Bottom,
}

/// <summary>The six tile meshes of ground blocks, each drawn for its own set of closed sides when unturned.</summary>
public enum GroundTile
{
    /// <summary>No closed side.</summary>
    Center,
    /// <summary>Closed on the left.</summary>
    Left,
    /// <summary>Closed on the left and at the bottom.</summary>
    LeftBottomCorner,
    /// <summary>Closed on the left, at the top and on the right.</summary>
    Top3Sides,
    /// <summary>Closed at the top and at the bottom.</summary>
    TwosHorizontal,
    /// <summary>Closed on the left and on the right.</summary>
    TwosVertical,
}

/// <summary>
/// Which tile a block shows for its closed sides, and which way it is turned: the tile is drawn for
/// the sides its name gives and turned to look along <see cref="Turn"/> (null: unturned). A block
/// closed on every side keeps whatever it shows (<see cref="Changes"/> is false).
/// </summary>
public readonly record struct TileChoice(GroundTile Tile, Vector3? Turn, bool Changes = true)
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Back = -Vector3.UnitZ;

    public static TileChoice For(ClosedSides closed) => closed switch
    {
        ClosedSides.None => new(GroundTile.Center, null),
        ClosedSides.Left => new(GroundTile.Left, null),
        ClosedSides.Top => new(GroundTile.Left, Right),
        ClosedSides.Right => new(GroundTile.Left, Back),
        ClosedSides.Bottom => new(GroundTile.Left, Left),
        ClosedSides.Left | ClosedSides.Bottom => new(GroundTile.LeftBottomCorner, null),
        ClosedSides.Left | ClosedSides.Top => new(GroundTile.LeftBottomCorner, Right),
        ClosedSides.Right | ClosedSides.Bottom => new(GroundTile.LeftBottomCorner, Left),
        ClosedSides.Top | ClosedSides.Right => new(GroundTile.LeftBottomCorner, Back),
        ClosedSides.Top | ClosedSides.Bottom => new(GroundTile.TwosHorizontal, null),
        ClosedSides.Left | ClosedSides.Right => new(GroundTile.TwosVertical, null),
        ClosedSides.Left | ClosedSides.Top | ClosedSides.Right => new(GroundTile.Top3Sides, null),
        ClosedSides.Top | ClosedSides.Right | ClosedSides.Bottom => new(GroundTile.Top3Sides, Right),
        ClosedSides.Left | ClosedSides.Top | ClosedSides.Bottom => new(GroundTile.Top3Sides, Left),
        ClosedSides.Left | ClosedSides.Right | ClosedSides.Bottom => new(GroundTile.Top3Sides, Back),
        _ => new(GroundTile.Center, null, Changes: false),
    };
}
