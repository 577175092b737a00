using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

[Collection("Scene")]
public class LevelsGeneratorTests
{
    private static readonly Template[] Starting =
    {
        LevelsTestKit.LevelTemplate("S0", 1), LevelsTestKit.LevelTemplate("S1", 2), LevelsTestKit.LevelTemplate("S2", 3),
    };
    private static readonly Template[] Random = { LevelsTestKit.LevelTemplate("R0", 4), LevelsTestKit.LevelTemplate("R1", 5) };

    /// <summary>
    /// A spawned level's name carries the clone suffix, which is removed so that it can be compared
    /// with the template's name.
    /// </summary>
    private static string CurrentName(LevelsGenerator generator) => generator.CurrentLevel!.Name.Replace(Template.CloneSuffix, "");

    [Fact]
    public void Starting_templates_come_in_order_then_a_random_one_names_the_index()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelsTestKit.Generator(Starting, Random);

        generator.SpawnCurrentLevel();
        Assert.Equal("S0", CurrentName(generator));
        generator.SpawnNextLevel();
        Assert.Equal("S1", CurrentName(generator));
        generator.SpawnNextLevel();
        Assert.Equal("S2", CurrentName(generator));
        Assert.Equal(2, generator.currentLevelsIndex);

        generator.SpawnNextLevel();
        // The draw is random, so the test works back from the name to the position. An unknown
        // name gives -1 and fails the range check.
        int k = Array.FindIndex(Random, t => t.Name == CurrentName(generator));
        Assert.InRange(k, 0, 1);
        // The index continues past the starting templates, so drawing R1, at position 1, must
        // leave 4.
        Assert.Equal(3 + k, generator.currentLevelsIndex);
    }

    [Fact]
    public void After_a_restart_the_stored_index_spawns_the_same_random_template()
    {
        string drawn;
        Dictionary<string, SaveValue> saved;
        using (var host = LevelsTestKit.Host())
        {
            LevelsTestKit.Store();
            var generator = LevelsTestKit.Generator(Starting, Random);
            // Index 2 is the last starting template, which makes the next spawn a random draw.
            generator.currentLevelsIndex = 2;
            generator.SpawnNextLevel();
            drawn = CurrentName(generator);
            generator.SaveCurrentLevelIndex();
            // Copied while the first host is alive, so the values can be put into the store again
            // under the second one.
            saved = new Dictionary<string, SaveValue>(LevelsTestKit.Stored);
        }

        using (var host = LevelsTestKit.Host())
        {
            var generator = LevelsTestKit.Generator(Starting, Random);
            LevelsTestKit.Store(saved.Select(kv => (kv.Key, kv.Value.ToObject())).ToArray());
            generator.SpawnCurrentLevel();
            Assert.Equal(drawn, CurrentName(generator));
        }
    }

    [Fact]
    public void The_bag_gives_every_random_template_once_before_any_repeats()
    {
        using var host = LevelsTestKit.Host();
        // The five entries are null. Only the length matters, because indices are drawn and no
        // level is spawned.
        var generator = LevelsTestKit.Generator(Starting, new Template[5]);
        for (int round = 0; round < 4; round++)
        {
            var drawn = Enumerable.Range(0, 5).Select(_ => generator.GetRandomLevelsIndex()).ToArray();
            // Each run of five draws, once sorted, must be exactly 0 to 4. Four rounds also cover
            // the refill, which has to fall exactly between rounds.
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, drawn.OrderBy(i => i));
        }
    }

    [Fact]
    public void A_new_level_replaces_the_old_one_and_the_pieces_left_at_the_root()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelsTestKit.Generator(Starting, Random);
        generator.SpawnCurrentLevel();
        var first = generator.CurrentLevel!;
        var piece = new GameObject("Piece");
        // The fragment is created at the scene root, outside the level, so destroying the old
        // level alone would not take it away.
        piece.AddComponent<CutableFragment>();

        generator.SpawnNextLevel();
        host.Frame();

        Assert.False(first.IsAlive);
        Assert.False(piece.IsAlive);
        Assert.True(generator.CurrentLevel!.IsAlive);
        Assert.True(generator.CurrentLevel.isInitialized);
        Assert.Single(host.Scene.FindObjectsOfType<Level>());
    }

    [Fact]
    public void Without_random_templates_the_index_is_kept_within_the_starting_ones()
    {
        using var host = LevelsTestKit.Host();
        var generator = LevelsTestKit.Generator(Starting, Array.Empty<Template>());
        // Past the end of the three starting templates, so it is brought down to 2, the last one.
        generator.currentLevelsIndex = 7;
        generator.SpawnCurrentLevel();
        Assert.Equal("S2", CurrentName(generator));

        // With no starting templates nothing spawns, even though random ones are present.
        var none = LevelsTestKit.Generator(Array.Empty<Template>(), Random);
        none.SpawnCurrentLevel();
        Assert.Null(none.CurrentLevel);
    }

    // ---- generator mode ----

    private sealed class RecordingGenerator : IOutpostLevelGenerator
    {
        /// <summary>
        /// The main-building levels asked for, in call order. An empty list means the generator was
        /// never consulted.
        /// </summary>
        public readonly List<int> Asked = new();
        public bool ReturnsNothing;
        /// <summary>
        /// A rule exists for every level here, so a missing rule cannot influence what these tests
        /// see.
        /// </summary>
        public bool HasRuleFor(int mainBuildingLevel) => true;

        public Level? Generate(int mainBuildingLevel)
        {
            Asked.Add(mainBuildingLevel);
            if (ReturnsNothing) return null;
            var level = LevelsTestKit.BareLevel($"Level {mainBuildingLevel}");
            // The requested main-building level becomes the level's ID, so a test can read from
            // the spawned level what was asked for.
            level.Initialize(mainBuildingLevel, null, null, null);
            return level;
        }
    }

    private static (LevelsGenerator, RecordingGenerator) GeneratorMode(int mainBuildingLevel)
    {
        // Needs a live host. It forces generated mode, so a test that wants another mode has to
        // change ModeOverride after this call.
        var generator = LevelsTestKit.Generator(Starting, Random);
        var outpost = new RecordingGenerator();
        generator.outpostLevelGenerator = outpost;
        // Generated from the first level on, tutorial included.
        LevelsGenerator.ModeOverride = LevelsMode.Generated;
        LevelsManager.Instance.MainBuildingCurrentLevel = mainBuildingLevel;
        return (generator, outpost);
    }

    [Fact]
    public void An_unfinished_generated_level_is_built_again_for_its_own_main_building_level()
    {
        using var host = LevelsTestKit.Host();
        // Says that the level generated for main-building level 4 was not finished, while the
        // current main-building level below is 6. The index of 3 keeps this from counting as the
        // very first level.
        LevelsTestKit.Store((SaveKeys.LevelCompleteStatus, (4, false)));
        LevelsTestKit.Flow(5);
        var (generator, outpost) = GeneratorMode(6);
        generator.currentLevelsIndex = 3;

        generator.SpawnCurrentLevel();

        Assert.Equal(new[] { 4 }, outpost.Asked);
        Assert.Equal(4, generator.CurrentLevel!.LevelID);
        // The status written on spawning holds the current main-building level, 6, and not the 4
        // this level was rebuilt for.
        Assert.Equal((6, false), ZRS.Load<(int, bool)>(SaveKeys.LevelCompleteStatus, -1));
    }

    [Theory]
    [InlineData(4, true, 3, 6)]   // the last generated level was finished: the current main-building level
    [InlineData(-1, false, 3, 6)] // nothing generated yet
    [InlineData(4, false, 0, 0)]  // the very first level: main-building level 0, whatever was stored
    public void Generator_mode_chooses_the_main_building_level(int storedLevel, bool finished, int index, int expected)
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store((SaveKeys.LevelCompleteStatus, (storedLevel, finished)));
        var (generator, outpost) = GeneratorMode(6);
        generator.currentLevelsIndex = index;
        generator.SpawnCurrentLevel();
        Assert.Equal(new[] { expected }, outpost.Asked);
    }

    [Fact]
    public void During_the_tutorial_the_completion_status_is_not_stored()
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        LevelsTestKit.Flow(2);
        var (generator, _) = GeneratorMode(1);
        generator.SpawnCurrentLevel();
        // Shows that a level did spawn, so the missing key below is not just the result of nothing
        // having happened.
        Assert.NotNull(generator.CurrentLevel);
        Assert.False(ZRS.KeyExists(SaveKeys.LevelCompleteStatus, -1));
    }

    [Fact]
    public void A_generator_that_returns_nothing_is_reported_after_the_old_level_went()
    {
        using var host = LevelsTestKit.Host();
        var (generator, outpost) = GeneratorMode(2);
        // Puts a template level up directly, despite generated mode, so that there is an old level
        // to remove.
        generator.SpawnLevel(Starting[0]);
        var old = generator.CurrentLevel!;
        outpost.ReturnsNothing = true;

        generator.SpawnNextLevel();
        host.Frame();

        Assert.True(Log.Contains("Generated level is null"));
        // The old level goes even though no new one arrives, which leaves CurrentLevel null.
        Assert.False(old.IsAlive);
        Assert.Null(generator.CurrentLevel);
    }

    [Fact]
    public void Forced_into_generated_mode_without_a_generator_nothing_spawns()
    {
        using var host = LevelsTestKit.Host();
        LevelsGenerator.ModeOverride = LevelsMode.Generated;
        // outpostLevelGenerator is left unset. Unlike a generator that returns null, this must end
        // quietly with no error logged.
        var generator = LevelsTestKit.Generator(Starting, Random);
        generator.SpawnCurrentLevel();
        generator.SpawnNextLevel();
        Assert.Null(generator.CurrentLevel);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Forced_into_template_mode_a_generator_is_ignored()
    {
        using var host = LevelsTestKit.Host();
        var (generator, outpost) = GeneratorMode(3);
        // Has to follow GeneratorMode, which sets the override to Generated.
        LevelsGenerator.ModeOverride = LevelsMode.Templates;
        generator.SpawnCurrentLevel();
        Assert.Empty(outpost.Asked);
        Assert.Equal("S0", CurrentName(generator));
    }

    [Theory]
    [InlineData(1, LevelsMode.Templates)]
    [InlineData(2, LevelsMode.Templates)]
    [InlineData(3, LevelsMode.Generated)]
    [InlineData(9, LevelsMode.Generated)]
    public void Unforced_the_tutorial_levels_come_from_the_templates_and_every_later_level_from_the_generator(int levelNumber, LevelsMode mode)
    {
        using var host = LevelsTestKit.Host();
        LevelsTestKit.Store();
        LevelsTestKit.Flow(levelNumber);
        var (generator, outpost) = GeneratorMode(4);
        // Clears the override that GeneratorMode set, so the generator picks the mode from the
        // level number: templates for 1 and 2, generated from 3 on.
        LevelsGenerator.ModeOverride = null;
        generator.currentLevelsIndex = levelNumber - 1;
        generator.SpawnCurrentLevel();
        Assert.Equal(mode, generator.Mode);
        Assert.Equal(mode == LevelsMode.Generated, outpost.Asked.Count == 1);
    }

    [Fact]
    public void The_stored_template_index_is_restored_when_the_save_is_pulled()
    {
        using var host = LevelsTestKit.Host();
        var handler = new Deepdrill.Tests.Game.Save.FakeHandler { Stored = Deepdrill.Tests.Game.Save.FakeHandler.Data((SaveKeys.CurrentLevelsIndex, 4)) };
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        // Created before the pull, because the index reaches it through the pull and no later call
        // loads it.
        var generator = LevelsTestKit.Generator(Starting, Random);
        ZRS.Pull(-1);
        Assert.Equal(4, generator.currentLevelsIndex);
        generator.SpawnCurrentLevel();
        // Index 4 less the three starting templates is position 1 among the random ones.
        Assert.Equal("R1", CurrentName(generator));
    }

    /// <summary>
    /// Three starting and two random templates make 0 to 4 valid. -1 and 5 lie just outside, and
    /// the huge values would expose index arithmetic that overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(1_000_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_stored_template_index_that_names_no_template_starts_from_the_first_and_the_next_levels_follow(int stored)
    {
        using var host = LevelsTestKit.Host();
        var handler = new Deepdrill.Tests.Game.Save.FakeHandler { Stored = Deepdrill.Tests.Game.Save.FakeHandler.Data((SaveKeys.CurrentLevelsIndex, stored)) };
        ZRS.Initialize(1, new[] { new ZRSFile("main.save", new IZRSFileSaveHandler[] { handler }) });
        var generator = LevelsTestKit.Generator(Starting, Random);
        ZRS.Pull(-1);

        Assert.Equal(0, generator.currentLevelsIndex);
        // Exactly one warning is expected, and it has to name the rejected number.
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning).Message);
        generator.SpawnCurrentLevel();
        Assert.Equal("S0", CurrentName(generator));
        // Four steps from S0 pass S1 and S2 and then draw twice at random, so the reset index has
        // to work across the change from starting to random templates.
        for (int i = 0; i < 4; i++) generator.SpawnNextLevel();
        Assert.NotNull(generator.CurrentLevel);
    }
}
