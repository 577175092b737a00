/*
 * Spawns the real level templates through the real generator and checks the result against the
 * text layouts they are built from. Layouts feeds each layout's name to the template test, which
 * looks the layout up again and compares block counts, prices and walkable ground with it. The
 * other tests follow one generator through its life: tiles picked for open blocks, ten level
 * changes in a row, the run report and the deletion of a save. Each of them reads CurrentLevel
 * only after a spawn call, and again after each new spawn, because the level object is replaced.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The authored templates, spawned as the game spawns them.</summary>
[Collection("Scene")]
public class LevelContentTests
{
    /// <summary>
    /// Names are passed instead of layouts, so each test case is listed under a readable name.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var layout in LevelLayouts.Starting.Concat(LevelLayouts.Random)) data.Add(layout.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so layout names have to be unique across
    /// both lists.
    /// </summary>
    private static LevelLayout LayoutNamed(string name) => LevelLayouts.Starting.Concat(LevelLayouts.Random).Single(l => l.Name == name);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_template_spawns_a_playable_level(string name)
    {
        using var host = LevelsTestKit.Host();
        var layout = LayoutNamed(name);
        var generator = LevelContent.Spawn().GetComponent<LevelsGenerator>()!;
        generator.SpawnLevel(LevelTemplates.For(layout));
        var level = generator.CurrentLevel!;
        host.Frame();

        // The expected numbers are counted from the characters of the layout's rows, so they
        // follow when a layout is edited.
        int expectedBlocks = layout.Rows.Sum(r => r.Count(LevelLayout.IsBlock));
        Assert.Equal(expectedBlocks, level.initialBlocks!.Count);
        Assert.All(level.initialBlocks, b => Assert.True(b.IsInitialized));
        Assert.Equal(layout.Rows.Sum(r => r.Count(LevelLayout.IsOpen)), level.initialBlocks.Count(b => b.IsOpen));
        Assert.NotNull(level.Ship);
        Assert.NotNull(level.MainBuilding);
        Assert.NotNull(level.PlayerSpawnPoint);
        Assert.Equal(layout.Id, level.LevelID);
        Assert.Equal(0, Log.ErrorCount);

        // Closed blocks ask more the farther they are from the ship.
        var closed = level.initialBlocks.Where(b => !b.IsOpen).ToArray();
        // Prices are listed from the nearest block to the farthest and must already be in rising
        // order. 25, 25, 35 passes and 25, 35, 25 fails, while equal prices within a ring are
        // fine.
        var byDistance = closed.OrderBy(b => Ring(b.Transform.Position)).Select(b => b.CurrentPrice).ToArray();
        Assert.Equal(byDistance.OrderBy(p => p), byDistance);
        // The cheapest closed block must cost the layout's base price, which ties the rising order
        // to an actual amount.
        Assert.Equal(layout.BlockPrice, closed.Min(b => b.CurrentPrice));

        // The miner starts on walkable ground, and robots find the ground baked.
        var navigation = host.Scene.GetSystem<NavigationSystem>();
        Assert.True(navigation.SamplePosition(level.PlayerSpawnPoint!.Position, out _, 0.6f));
        Assert.True(generator.GetLevelBlock(level.PlayerSpawnPoint.Position, out var under));
        Assert.True(under!.IsOpen);
    }

    /// <summary>
    /// The larger of the two axis distances from the world origin, so blocks on a square ring share
    /// one value: (-8, 0, 4) and (8, 0, 8) both give 8.
    /// </summary>
    private static float Ring(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));

    [Fact]
    public void Open_blocks_of_a_template_show_the_tile_of_their_own_neighbours()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelContent.Spawn().GetComponent<LevelsGenerator>()!;
        generator.SpawnLevel(LevelTemplates.Starting[1]);
        foreach (var block in generator.CurrentLevel!.initialBlocks!.Where(b => b.IsOpen))
        {
            // The tile and rotation from the template are kept before UpdateMesh picks them again
            // from the neighbours. Any difference means the template was authored with the wrong
            // tile or turn.
            var authored = block.mesh!.Mesh;
            var rotation = block.mesh.Transform.Rotation;
            block.UpdateMesh();
            Assert.Same(authored, block.mesh.Mesh);
            Assert.True(Rotation.Angle(rotation, block.mesh.Transform.Rotation) < 0.01f, block.Name);
        }
    }

    [Fact]
    public void Ten_resets_leave_nothing_of_the_old_levels_behind()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        var generator = LevelContent.Spawn().GetComponent<LevelsGenerator>()!;
        generator.SpawnCurrentLevel();
        host.Frames(3);
        // Everything in the scene that doesn't belong to the level. This number must stay the same
        // through all resets, whatever size each level has, so any leftover object shows up as a
        // surplus.
        int others = LevelsTestKit.CountObjects(host.Scene) - LevelsTestKit.CountObjects(generator.CurrentLevel!.GameObject);
        var ids = new List<int> { generator.CurrentLevel.LevelID };

        for (int reset = 0; reset < 10; reset++)
        {
            generator.SpawnNextLevel();
            host.Frames(3);
            var level = generator.CurrentLevel!;
            ids.Add(level.LevelID);
            Assert.Equal(others + LevelsTestKit.CountObjects(level.GameObject), LevelsTestKit.CountObjects(host.Scene));
            Assert.Single(host.Scene.FindObjectsOfType<Level>(true));
        }

        // The starting levels come first and in order, then the ids stay within 4 and 5. With the
        // first spawn and ten resets there are eleven ids, so the last eight are checked against
        // that range.
        Assert.Equal(new[] { 1, 2, 3 }, ids.Take(3));
        Assert.All(ids.Skip(3), id => Assert.InRange(id, 4, 5));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_report_tells_which_level_is_in_play()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelContent.Spawn().GetComponent<LevelsGenerator>()!;
        generator.SpawnCurrentLevel();
        host.Frame();
        var report = (Dictionary<string, object?>)RunReportSections.Collect(Scene.Current!)["level"]!;
        var template = (Dictionary<string, object?>)report["template"]!;
        var blocks = (Dictionary<string, object?>)report["blocks"]!;
        var crystals = (Dictionary<string, object?>)report["crystals"]!;
        var level = generator.CurrentLevel!;

        // The id counts from one and the template index from zero, so the first level reports 1
        // and 0.
        Assert.Equal(1, report["levelId"]);
        Assert.Equal(0, template["index"]);
        Assert.Equal("templates", template["mode"]);
        Assert.Equal(level.initialBlocks!.Count, blocks["count"]);
        Assert.Equal(level.initialBlocks.Count(b => b.IsOpen), blocks["open"]);
        // The blocks' crystals and those of the crystal line, which stands on open ground.
        int line = level.crystalsLine!.GetComponentsInChildren<Cutable>(true).Count;
        Assert.Equal(level.initialBlocks.Sum(b => b.CrystalsCount) + line, crystals["count"]);
        Assert.Equal(level.initialBlocks.Where(b => b.IsOpen).Sum(b => b.CrystalsCount) + line, crystals["onOpenGround"]);
        // Without this, the two crystal comparisons above could pass on zero equal to zero.
        Assert.True((int)crystals["count"]! > 0);
    }

    [Fact]
    public void Clearing_the_saves_removes_the_file_of_the_spawned_level()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelContent.Spawn().GetComponent<LevelsGenerator>()!;
        generator.SpawnCurrentLevel();
        Assert.Equal(1, ZRSInitializer.SpawnedLevelId!());
        // A save file is named after the level's id. This one is planted by hand, so its
        // disappearance can only come from DeleteSave.
        var stray = Path.Combine(host.DataDir, "level1");
        File.WriteAllText(stray, "left from elsewhere");
        generator.CurrentLevel!.DeleteSave();
        Assert.False(File.Exists(stray));
    }
}
