using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>
/// Every level the game can put up spawns clean: a warning at spawn means a piece of content came
/// incomplete (a booster without its link, a building without its placeholder), and a long run's
/// log should hold none.
/// </summary>
[Collection("Scene")]
public sealed class LevelSpawnLogTests
{
    /// <summary>Every rule at the last main-building level it covers, where it shows the most kinds.</summary>
    public static IEnumerable<object[]> Rules() => OutpostRules.Lines.Select(l => new object[] { l.Until });

    /// <summary>Every template the levels run through, by level number (the first one per template).</summary>
    public static IEnumerable<object[]> Templates()
        => Enumerable.Range(1, LevelTemplates.Starting.Length + LevelTemplates.Random.Length).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_generated_level_of_every_rule_spawns_without_a_warning(int mainBuildingLevel)
    {
        using var host = GeneratedLevelsTestKit.Host();
        var level = GeneratedLevelsTestKit.Start(host, mainBuildingLevel);
        host.Frames(30);
        Assert.StartsWith("Level ", level.Name);
        Assert.Empty(WarningsAndErrors());
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_level_spawns_without_a_warning(int levelNumber)
    {
        using var host = GeneratedLevelsTestKit.Host();
        var level = GeneratedLevelsTestKit.Start(host, mainBuildingLevel: 15, levelNumber, LevelsMode.Templates);
        host.Frames(30);
        Assert.StartsWith(levelNumber <= LevelTemplates.Starting.Length
            ? LevelTemplates.Starting[levelNumber - 1].Name
            : LevelTemplates.Random[levelNumber - 1 - LevelTemplates.Starting.Length].Name, level.Name);
        Assert.Empty(WarningsAndErrors());
    }

    private static List<string> WarningsAndErrors()
        => Log.Recent().Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Message} ({l.Context})").ToList();
}
