/*
 * Checks how NavMeshSurface turns the colliders below its object into bake geometry. A level is
 * assembled first and BuildNavMesh is called last, because it reads names, sizes and components as
 * they stand at that moment. The resulting grid becomes the scene's grid, which is why obstacles
 * can still change it afterwards.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Navigation;

[Collection("Scene")]
public class NavMeshSurfaceTests
{
    /// <summary>
    /// Parents first and then sets the world position, so the given coordinates hold whatever the
    /// parent's pose is. The size applies to box colliders only; other component types ignore it.
    /// </summary>
    private static T Child<T>(GameObject parent, string name, Vector3 position, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        if (c is BoxCollider box) box.Size = size;
        return c;
    }

    private static bool Walkable(NavGrid grid, float x, float z)
        => grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) && grid.IsWalkable(cx, cz);

    [Fact]
    public void Ground_named_colliders_are_walked_on_other_static_solids_block_and_moving_or_carving_ones_are_left_out()
    {
        using var host = new TestHost();
        var level = new GameObject("Level_3");
        var surface = level.AddComponent<NavMeshSurface>();
        var tiles = new GameObject("GroundTiles");
        tiles.Transform.SetParent(level.Transform);
        // The centre at -0.5 and a height of 1 put the tile's top at exactly 0.
        Child<BoxCollider>(tiles, "Tile", new Vector3(5, -0.5f, 5), new Vector3(10, 1, 10));               // under a "ground" parent
        Child<BoxCollider>(level, "RaisedGround", new Vector3(8, 0.15f, 8), new Vector3(2, 0.3f, 2));      // its own name
        Child<BoxCollider>(level, "Warehouse", new Vector3(2, 1, 2), new Vector3(2, 2, 2));                // blocks
        var trigger = Child<BoxCollider>(level, "PayArea", new Vector3(2, 0.5f, 8), new Vector3(2, 1, 2)); // a trigger: ignored
        trigger.IsTrigger = true;
        var robot = Child<BoxCollider>(level, "Robot", new Vector3(8, 0.5f, 2), new Vector3(1, 1, 1));     // moves with a body: ignored
        robot.GameObject.AddComponent<Rigidbody>();
        var crystal = Child<BoxCollider>(level, "Crystal", new Vector3(5, 0.5f, 5), new Vector3(1, 1, 1)); // carves at run time instead
        var obstacle = crystal.GameObject.AddComponent<NavMeshObstacle>();
        var decor = Child<BoxCollider>(level, "Bush", new Vector3(5, 0.5f, 8), new Vector3(1, 1, 1));
        decor.GameObject.AddComponent<NavMeshModifier>().Mode = NavMeshSourceMode.Ignore;

        var grid = surface.BuildNavMesh();

        Assert.Same(grid, host.Scene.GetSystem<NavigationSystem>().Grid);
        Assert.Equal(0f, grid.SampleHeight(new Vector3(4.1f, 0, 7.1f)), 4);
        Assert.Equal(0.3f, grid.SampleHeight(new Vector3(8.1f, 0, 8.1f)), 4);
        // The point is inside the warehouse, which covers 1 to 3 in X and Z.
        Assert.False(Walkable(grid, 2.1f, 2.1f));
        Assert.True(Walkable(grid, 2.1f, 8.1f));
        Assert.True(Walkable(grid, 8.1f, 2.1f));
        Assert.True(Walkable(grid, 5.1f, 8.1f));
        Assert.False(Walkable(grid, 5.1f, 5.1f), "the crystal's own obstacle carves it");
        // Enabled, the obstacle would hide a collider baked in by mistake; with it off, the cell
        // opens without another build only if the collider was left out.
        obstacle.Enabled = false;
        Assert.True(Walkable(grid, 5.1f, 5.1f), "the crystal's collider is not baked in");
    }

    [Fact]
    public void A_turned_ground_box_bakes_turned()
    {
        using var host = new TestHost();
        var level = new GameObject("Level");
        var surface = level.AddComponent<NavMeshSurface>();
        var strip = Child<BoxCollider>(level, "Ground", new Vector3(10, -0.5f, 10), new Vector3(20, 1, 2));
        strip.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var grid = surface.BuildNavMesh();
        // The two points lie on opposite diagonals through the centre (10, 10), and exactly one
        // must be ground, whichever way the strip turned.
        Assert.True(Walkable(grid, 14.1f, 6.1f) ^ Walkable(grid, 14.1f, 14.1f), "one diagonal only");
        Assert.True(Walkable(grid, 10.1f, 10.1f));
        // Lies 6 along the unturned strip, so it would be walkable if the rotation were ignored.
        Assert.False(Walkable(grid, 16.1f, 10.1f));
    }
}
