using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The ground of a generated level: one walkable floor under every block, fitted once the blocks
/// are laid out, with a low invisible wall round its rim so nobody walks off the level.
/// </summary>
public sealed class OutpostGround : Component
{
    public const float WallHeight = 3f;
    public const float WallThickness = 1f;

    /// <summary>The floor: its object is scaled to the area, its top at the ground's height.</summary>
    public Transform? floor;
    /// <summary>The four walls, in the order left, right, back, front.</summary>
    public Transform[] walls = Array.Empty<Transform>();
    /// <summary>How far the floor reaches past the blocks on every side.</summary>
    public float margin = 4f;

    /// <summary>The area the floor covers, in the level's space.</summary>
    public (Vector2 Min, Vector2 Max) Area { get; private set; }

    /// <summary>Fits the floor and the walls to the rectangle from <paramref name="min"/> to <paramref name="max"/> (x and z) plus the margin.</summary>
    public void Fit(Vector2 min, Vector2 max)
    {
        min -= new Vector2(margin);
        max += new Vector2(margin);
        Area = (min, max);
        var centre = (min + max) * 0.5f;
        var size = max - min;
        if (floor != null)
        {
            floor.LocalPosition = new Vector3(centre.X, floor.LocalPosition.Y, centre.Y);
            floor.LocalScale = new Vector3(size.X, floor.LocalScale.Y, size.Y);
        }
        if (walls.Length < 4) return;
        float y = WallHeight * 0.5f;
        Place(walls[0], new Vector3(min.X - WallThickness * 0.5f, y, centre.Y), new Vector3(WallThickness, WallHeight, size.Y + 2f * WallThickness));
        Place(walls[1], new Vector3(max.X + WallThickness * 0.5f, y, centre.Y), new Vector3(WallThickness, WallHeight, size.Y + 2f * WallThickness));
        Place(walls[2], new Vector3(centre.X, y, max.Y + WallThickness * 0.5f), new Vector3(size.X, WallHeight, WallThickness));
        Place(walls[3], new Vector3(centre.X, y, min.Y - WallThickness * 0.5f), new Vector3(size.X, WallHeight, WallThickness));
    }

    /// <summary>A wall is authored one unit long and thick; only its length and thickness are scaled, its height is its own.</summary>
    private static void Place(Transform wall, Vector3 position, Vector3 scale)
    {
        wall.LocalPosition = new Vector3(position.X, 0f, position.Z);
        wall.LocalScale = new Vector3(scale.X, 1f, scale.Z);
    }
}
