/*
 * Covers the level timer, the GameManager settings and delayed work, and the analytics events down
 * to the lines in their file. The timer and the delayed work are driven by host frames, so they
 * advance in game time; the formatting and unload rules are called directly. The analytics tests
 * write real files below host.DataDir and read them back.
 */
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>
/// The tests change process-wide state such as Time.TimeScale, Log.InfoEnabled and
/// Application.Analytics. xUnit does not run tests of one collection in parallel, which keeps them
/// out of each other's way.
/// </summary>
[Collection("Scene")]
public sealed class TimingAndAnalyticsTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fractions are cut off, not rounded: 59.99 reads as 59 seconds. 3725 is 3600 + 2 * 60 + 5, so
    /// it reads 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(86399f, "23:59:59")]
    public void The_timer_reads_hours_minutes_and_seconds(float seconds, string expected)
        => Assert.Equal(expected, LevelTime.Format(seconds));

    [Fact]
    public void The_timer_counts_game_time_only_while_it_works_and_writes_every_text()
    {
        var go = new GameObject("Timer");
        var a = Ui.CreateText("A", Ui.CreateCanvas("Canvas").Transform, "");
        var b = Ui.CreateText("B", a.Transform, "");
        var timer = go.AddComponent<LevelTime>();
        // The null entry stands for an unassigned text, which must be skipped without stopping the
        // write to the one after it.
        timer.texts = new Text?[] { a, null, b };
        timer.currentTime = 3724.5f;

        host.Frames(10);
        // A timer that was not started neither counts nor writes, so the text is still empty.
        Assert.Equal(3724.5f, timer.currentTime);
        Assert.Equal("", a.Content);

        timer.StartTimer();
        // Sixty frames make one second: 3724.5 becomes 3725.5, shown without its half second as
        // 01:02:05.
        host.Frames(60);
        Assert.Equal(3725.5f, timer.currentTime, 2);
        Assert.Equal("01:02:05", a.Content);
        Assert.Equal("01:02:05", b.Content);

        timer.StopTimer();
        host.Frames(60);
        Assert.Equal(3725.5f, timer.currentTime, 2);
        timer.ResetTimer();
        Assert.Equal(0f, timer.currentTime);
    }

    /// <summary>
    /// Fast unloading needs all three conditions: the main ship, something that can be bought and
    /// more than 15 items. The last two rows fail one flag each despite 40 items.
    /// </summary>
    [Theory]
    [InlineData(true, true, 15, false)]
    [InlineData(true, true, 16, true)]
    [InlineData(true, false, 40, false)]
    [InlineData(false, true, 40, false)]
    public void Paying_the_ship_goes_fast_from_sixteen_carried_items(bool mainShip, bool canBuy, int carried, bool fast)
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.playerUnloadTime = 0.5f;
        manager.playerUnloadInterval = 0.4f;
        manager.playerUnloadTimeFast = 0.1f;
        manager.playerUnloadIntervalFast = 0.05f;
        Assert.Equal(fast, manager.UsesFastUnload(mainShip, canBuy, carried));
        Assert.Equal(fast ? (0.1f, 0.05f) : (0.5f, 0.4f), manager.PlayerUnloadTiming(mainShip, canBuy, carried));
    }

    [Fact]
    public void The_manager_asks_for_its_frame_rate_keeps_the_log_on_and_runs_delayed_work_in_game_time()
    {
        var go = new GameObject("GameManager");
        // The object is inactive while the component is added, so targetFPS can be set before the
        // activation below puts it to use.
        go.SetActive(false);
        var manager = go.AddComponent<GameManager>();
        manager.targetFPS = 30;
        go.SetActive(true);
        Assert.Equal(30, host.Scene.Clock.TargetFrameRate);
        Assert.Same(manager, GameManager.Instance);

        Log.InfoEnabled = false;
        // One frame is enough for the manager to switch the information log on again.
        host.Frame();
        Assert.True(Log.InfoEnabled);

        int calls = 0;
        manager.DoAfter(0.5f, () => calls++);
        // 0.45 of the 0.5 seconds pass, the second at time scale 0 adds nothing, and another 0.1
        // makes 0.55, so the call comes only then.
        host.Seconds(0.45f);
        Assert.Equal(0, calls);
        Time.TimeScale = 0f;
        host.Seconds(1f);
        Assert.Equal(0, calls);
        Time.TimeScale = 1f;
        host.Seconds(0.1f);
        Assert.Equal(1, calls);
        host.Seconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_manager_is_found_in_the_scene_when_none_has_registered()
    {
        var go = new GameObject("Managers");
        // An inactive object never registers itself, so Instance has to find the manager by a
        // search that includes inactive objects.
        go.SetActive(false);
        var manager = go.AddComponent<GameManager>();
        Assert.Same(manager, GameManager.Instance);
    }

    [Theory]
    [InlineData(1, "0001")]
    [InlineData(7, "0007")]
    [InlineData(120, "0120")]
    [InlineData(12345, "12345")]
    public void Level_numbers_are_at_least_four_digits(int level, string expected)
        => Assert.Equal(expected, Analytics.FormatLevelNumber(level));

    [Fact]
    public void The_desktop_analytics_append_one_json_line_per_event()
    {
        var file = new AnalyticsFile(host.DataDir);
        // The static Analytics methods pass their events to this object, with the level number
        // already formatted.
        Application.Analytics = file;
        Analytics.GameStarted(7);
        Analytics.GameFinished(7);
        Analytics.GameStarted(12345);
        Assert.Equal(
            "{\"event\":\"game_started\",\"level\":\"0007\"}\n" +
            "{\"event\":\"game_finished\",\"completed\":true,\"score\":0,\"level\":\"0007\"}\n" +
            "{\"event\":\"game_started\",\"level\":\"12345\"}\n",
            File.ReadAllText(Path.Join(host.DataDir, "analytics.jsonl")));

        // A second run adds to the record rather than replacing it.
        new AnalyticsFile(host.DataDir).GameStarted("0008");
        Assert.EndsWith("{\"event\":\"game_started\",\"level\":\"0008\"}\n", file.ReadAll());
        // Three events of the first writer and one of the second. The text ends in a newline, so
        // the empty last piece has to be dropped.
        Assert.Equal(4, file.ReadAll().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void An_unwritable_analytics_file_logs_once_and_never_throws()
    {
        // The parent directories do not exist, so both writes fail, but only the first may log an
        // error.
        var missing = Path.Join(host.DataDir, "no", "such", "dir");
        var file = new AnalyticsFile(missing);
        file.GameStarted("0001");
        file.GameFinished(true, 0, "0001", null);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains(file.FilePath, Log.Recent()[^1].Message);
    }
}
