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
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private static string Fixture => Path.Join(AppContext.BaseDirectory, "Game", "Save", "Fixtures", "level5-autoplay.save");

    [Fact]
    public void A_save_of_an_earlier_build_restores_its_level_progress_and_backpack()
    {
        File.Copy(Fixture, Path.Join(host.DataDir, ZRSInitializer.MainSaveFileName));
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frame();

        Assert.True(ZRS.DefaultZRSFile.PullResults.IsComplete);
        Assert.False(ZRS.DefaultZRSFile.PullResults.IsDataNew);
        Assert.Equal(4, ZRS.Load<int>(SaveKeys.CurrentLevel, -1));
        Assert.Equal(4, LevelController.Instance!.CurrentLevel);
        Assert.Equal(4, LevelsGenerator.Instance!.currentLevelsIndex);
        Assert.Equal("LevelLagoon" + Template.CloneSuffix, LevelsGenerator.Instance.CurrentLevel!.GameObject.Name);
        var report = RunReportSections.Collect();
        var blocks = (IDictionary<string, object?>)((IDictionary<string, object?>)report["level"]!)["blocks"]!;
        Assert.Equal(26, blocks["open"]);
        var backpack = (IDictionary<string, object?>)report["backpack"]!;
        Assert.Equal(9, backpack["count"]);

        host.Frames(10);
        Assert.Equal(0, Log.ErrorCount);
    }
}
