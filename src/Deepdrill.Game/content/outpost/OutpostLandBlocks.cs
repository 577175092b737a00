using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Levels;

/// <summary>
/// The land blocks: high ground, a plateau with crystals on top reached by a ramp from the shore
/// side, and trenches, a pocket of crystals walled in by rock whose way in is blocked by boulders
/// and crates the pickaxe must smash first. Like every extra block they are authored standing
/// top-right, with their way in from the left.
/// </summary>
public static class OutpostLandBlocks
{
    public const float PlateauHeight = 1f;
    public const float RampLength = 6f;
    public const float RampWidth = 3.5f;
    public const float RailThickness = 0.3f;
    /// <summary>How far a rail stands above the plateau's height.</summary>
    public const float RailHeight = 0.6f;
    public const float TrenchWallHeight = 2.4f;
    public const float TrenchWallThickness = 1.2f;
    public const float GateWidth = 4f;

    /// <summary>The obstacles in a trench's way: hit points, size and look.</summary>
    public sealed record ObstaclePlan(string Name, float Health, Vector3 Size, Color Color, bool Round);

    public static readonly ObstaclePlan Boulder = new("Boulder", 120f, new Vector3(2f, 1.7f, 1.6f), OutpostKit.Rock, true);
    public static readonly ObstaclePlan Crate = new("Crate", 60f, new Vector3(1.9f, 1.6f, 1.6f), OutpostKit.Wood, false);

    public static Template Highground(OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
        => new($"Highground{size}", () => BuildHighground(size, target, arrangementFixed));

    public static Template Trench(OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
        => new($"Trench{size}", () => BuildTrench(size, target, arrangementFixed));

    private static GameObject Root(string name, OutpostLevelBlockType type, OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
    {
        LevelLayers.Name();
        var root = new GameObject(name);
        var block = root.AddComponent<OutpostLevelBlock>();
        block.type = type;
        block.size = size;
        block.targetArrangement = target;
        block.arrangementFixed = arrangementFixed;
        return root;
    }

    // ---- high ground ----

    private static GameObject BuildHighground(OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
    {
        var root = Root("Highground" + size, OutpostLevelBlockType.Highground, size, target, arrangementFixed);
        float half = OutpostLevelGenerator.GetDimensions(size).X * 0.5f;
        // The plateau leaves a strip of low ground along the shore for the ramp to land on.
        float x0 = -half + RampLength + 1.5f, x1 = half - 1.5f, z0 = -half + 2f, z1 = half - 1.5f;
        var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        var top = new Vector3(x1 - x0, PlateauHeight, z1 - z0);
        OutpostKit.Walkable(root, "HighGround", centre + new Vector3(0f, PlateauHeight * 0.5f, 0f), top);
        OutpostKit.Block(root, "Cliff", OutpostKit.Rock, centre, new Vector3(top.X, PlateauHeight - 0.12f, top.Z));
        OutpostKit.Block(root, "Turf", OutpostKit.Grass, centre, new Vector3(top.X, 0.12f, top.Z), PlateauHeight - 0.12f);

        // The ramp climbs from the low strip up onto the plateau's left side.
        const float thickness = 0.4f;
        float angle = MathF.Atan2(PlateauHeight, RampLength);
        float length = MathF.Sqrt(RampLength * RampLength + PlateauHeight * PlateauHeight);
        float along = x0 - RampLength * 0.5f;
        var rampCentre = new Vector3(along + MathF.Sin(angle) * thickness * 0.5f, PlateauHeight * 0.5f - MathF.Cos(angle) * thickness * 0.5f, centre.Z);
        var turn = Rotation.Euler(0f, 0f, angle * Mathf.Rad2Deg);
        OutpostKit.Walkable(root, "RampGround", rampCentre, new Vector3(length, thickness, RampWidth), turn);
        OutpostKit.Piece(root, "Ramp", MeshLibrary.Box(), OutpostKit.Sand, rampCentre, new Vector3(length, thickness, RampWidth), turn);
        // Rails along both sides: the ramp is climbed from its foot only, never stepped onto from the side.
        foreach (float side in new[] { -1f, 1f })
        {
            var railAt = new Vector3(along, 0f, centre.Z + side * (RampWidth * 0.5f + RailThickness * 0.5f));
            OutpostKit.Blocker(root, "RampRail", railAt, new Vector3(RampLength, PlateauHeight + RailHeight, RailThickness));
            OutpostKit.Block(root, "RampRailLook", OutpostKit.Wood, railAt, new Vector3(RampLength, PlateauHeight + RailHeight * 0.5f, RailThickness));
        }

        // Crystals on top, in rows.
        int i = 0;
        for (float x = x0 + 2.5f; x <= x1 - 1.5f; x += 3.2f)
            for (float z = z0 + 2.5f; z <= z1 - 1.5f; z += 3.6f)
            {
                var crystal = CrystalTemplates.Build(i++ % 3 == 0 ? CrystalTuning.Small : CrystalTuning.Big);
                crystal.Transform.SetParent(root.Transform, false);
                crystal.Transform.LocalPosition = new Vector3(x, PlateauHeight, z);
            }
        return root;
    }

    // ---- trenches ----

    private static GameObject BuildTrench(OutpostLevelBlockSize size, OutpostLevelBlockArrangement target, bool arrangementFixed)
    {
        var root = Root("Trench" + size, OutpostLevelBlockType.Trench, size, target, arrangementFixed);
        float half = OutpostLevelGenerator.GetDimensions(size).X * 0.5f;
        float x0 = -half + 3f, x1 = half - 2f, z0 = -half + 3f, z1 = half - 2f;
        float t = TrenchWallThickness;
        float midZ = (z0 + z1) * 0.5f;
        // Rock walls round the pocket; the left wall has the gate, which the obstacles fill.
        Wall(root, "WallBack", new Vector3((x0 + x1) * 0.5f, 0f, z1), new Vector3(x1 - x0 + t, TrenchWallHeight, t));
        Wall(root, "WallFront", new Vector3((x0 + x1) * 0.5f, 0f, z0), new Vector3(x1 - x0 + t, TrenchWallHeight, t));
        Wall(root, "WallRight", new Vector3(x1, 0f, midZ), new Vector3(t, TrenchWallHeight, z1 - z0));
        float gateLow = midZ - GateWidth * 0.5f, gateHigh = midZ + GateWidth * 0.5f;
        Wall(root, "WallLeftLow", new Vector3(x0, 0f, (z0 + gateLow) * 0.5f), new Vector3(t, TrenchWallHeight, gateLow - z0));
        Wall(root, "WallLeftHigh", new Vector3(x0, 0f, (gateHigh + z1) * 0.5f), new Vector3(t, TrenchWallHeight, z1 - gateHigh));

        Obstacle(root, Boulder, new Vector3(x0, 0f, midZ - GateWidth * 0.25f));
        var crate = Obstacle(root, Crate, new Vector3(x0, 0f, midZ + GateWidth * 0.25f));
        CrateHoard(root, crate, new Vector3(x0 + 1.8f, 0f, midZ + GateWidth * 0.25f));

        // The pocket's crystals, and a dark trench floor under them.
        OutpostKit.Outline(root, "Floor", new Vector3((x0 + x1) * 0.5f, -0.02f, midZ), new Vector2(x1 - x0 - t, z1 - z0 - t), OutpostKit.DarkRock, "Square");
        int i = 0;
        for (float x = x0 + 2.5f; x <= x1 - 2f; x += 3f)
            for (float z = z0 + 2.5f; z <= z1 - 2f; z += 3.5f)
            {
                var crystal = CrystalTemplates.Build(i++ % 2 == 0 ? CrystalTuning.Big : CrystalTuning.Small);
                crystal.Transform.SetParent(root.Transform, false);
                crystal.Transform.LocalPosition = new Vector3(x, 0f, z);
            }
        return root;
    }

    /// <summary>What the crate held: crystals that appear just behind it when it is smashed, and join the level then.</summary>
    private static void CrateHoard(GameObject parent, Destroyable crate, Vector3 at)
    {
        var hoard = OutpostKit.Child(parent, "CrateHoard", at);
        var content = OutpostKit.Child(hoard, "Crystals");
        var crystals = new List<Cutable>();
        foreach (var offset in new[] { new Vector3(0f, 0f, -0.6f), new Vector3(0.3f, 0f, 0.7f) })
        {
            var crystal = CrystalTemplates.Build(CrystalTuning.Small);
            crystal.Transform.SetParent(content.Transform, false);
            crystal.Transform.LocalPosition = offset;
            crystals.Add(crystal.GetComponent<Cutable>()!);
        }
        var area = hoard.AddComponent<Area>();
        area.content = content;
        area.destroyableToOpen = crate;
        area.crystals = crystals.ToArray();
    }

    private static void Wall(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        OutpostKit.Blocker(parent, name, at, size);
        OutpostKit.Block(parent, name + "Rock", OutpostKit.DarkRock, at, size);
    }

    /// <summary>An obstacle of <paramref name="plan"/>: solid, carved out of the walkable grid, with its bar over it.</summary>
    public static Destroyable Obstacle(GameObject parent, ObstaclePlan plan, Vector3 at)
    {
        var go = OutpostKit.Child(parent, plan.Name, at);
        go.Tag = Destroyable.DestroyableTag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = plan.Size;
        box.Center = new Vector3(0f, plan.Size.Y * 0.5f, 0f);
        var carve = go.AddComponent<NavMeshObstacle>();
        carve.Shape = NavMeshObstacleShape.Box;
        carve.Size = plan.Size;
        carve.Center = box.Center;
        carve.Carving = true;
        if (plan.Round)
            OutpostKit.Piece(go, "Look", MeshLibrary.Sphere(1), plan.Color, new Vector3(0f, plan.Size.Y * 0.5f, 0f), plan.Size);
        else
            OutpostKit.Block(go, "Look", plan.Color, Vector3.Zero, plan.Size);

        var obstacle = go.AddComponent<Destroyable>();
        obstacle.health = plan.Health;
        obstacle.progressBar = Bar(go, plan.Size.Y + 0.7f);
        return obstacle;
    }

    private static DestroyableBar Bar(GameObject parent, float height)
    {
        var go = OutpostKit.Child(parent, "Bar", new Vector3(0f, height, 0f));
        var bar = go.AddComponent<DestroyableBar>();
        OutpostKit.Piece(go, "Back", MeshLibrary.Box(), OutpostKit.BarBack, Vector3.Zero, new Vector3(1.6f, 0.28f, 0.05f), unlit: true);
        bar.fullScale = new Vector3(1.5f, 0.2f, 0.06f);
        bar.fill = OutpostKit.Piece(go, "Fill", MeshLibrary.Box(), OutpostKit.BarFill, new Vector3(0f, 0f, -0.02f), bar.fullScale, unlit: true).Transform;
        bar.label = OutpostKit.Label(go, "HitPoints", new Vector3(0f, 0.02f, -0.06f), 0.45f);
        return bar;
    }
}
