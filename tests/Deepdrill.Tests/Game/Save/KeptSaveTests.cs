using Deepdrill.Engine;
using Deepdrill.Game;

namespace Deepdrill.Tests.Game.Save;

/// <summary>
/// A save file written by an earlier build of the game (the autoplay bot, 20,000 frames, in the
/// middle of level 5) must still restore the same game: players keep their files across updates.
/// </summary>
[Collection("Scene")]
public sealed class KeptSaveTests : IDisposable
{
    private TestHost host = new();

    public void Dispose() => host.Dispose();

    private static string Fixture => Path.Join(AppContext.BaseDirectory, "Game", "Save", "Fixtures", "level5-autoplay.save");

    /// <summary>The game restored from the kept save with its parts composed in <paramref name="parts"/>' order, as the run report describes it.</summary>
    private string RestoredWith(IEnumerable<Action> parts)
    {
        host.Dispose();
        host = new TestHost();
        File.Copy(Fixture, Path.Join(host.DataDir, ZRSInitializer.MainSaveFileName));
        GameScene.Compose(host.Scene, parts, autoplay: false, autoplayPaysShip: false);
        host.Frame();
        var report = RunReportSections.Collect(host.Scene);
        report.Remove("save"); // names the data directory
        report["theme"] = ColorsController.Instance.AppliedTheme?.name;
        return System.Text.Json.JsonSerializer.Serialize(Sorted(report));
    }

    /// <summary>Sections and their keys by name: the report lists them in the order the parts registered.</summary>
    private static object? Sorted(object? value) => value is IDictionary<string, object?> d
        ? new SortedDictionary<string, object?>(d.ToDictionary(e => e.Key, e => Sorted(e.Value)), StringComparer.Ordinal)
        : value;

    [Fact]
    public void Composing_the_parts_in_another_order_restores_the_same_game()
    {
        string inGameOrder = RestoredWith(GameScene.Parts);
        Assert.Contains("\"CurrentLevel\":4", inGameOrder);
        Assert.Equal(inGameOrder, RestoredWith(GameScene.Parts.Reverse()));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_save_of_an_earlier_build_restores_its_level_progress_and_backpack()
    {
        File.Copy(Fixture, Path.Join(host.DataDir, ZRSInitializer.MainSaveFileName));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frame();

        Assert.True(ZRS.DefaultZRSFile.PullResults.IsComplete);
        Assert.False(ZRS.DefaultZRSFile.PullResults.IsDataNew);
        Assert.Equal(4, ZRS.Load<int>(SaveKeys.CurrentLevel, -1));
        Assert.Equal(4, LevelController.Instance.CurrentLevel);
        Assert.Equal(4, LevelsGenerator.Instance.currentLevelsIndex);
        // That build played template levels after the tutorial; this one generates them, so the
        // game goes on with a generated level for the stored main-building level.
        Assert.Equal("Level 1", LevelsGenerator.Instance.CurrentLevel!.GameObject.Name);
        var report = RunReportSections.Collect(Scene.Current!);
        var backpack = (IDictionary<string, object?>)report["backpack"]!;
        Assert.Equal(9, backpack["count"]);

        host.Frames(10);
        Assert.Equal(0, Log.ErrorCount);
    }
}
