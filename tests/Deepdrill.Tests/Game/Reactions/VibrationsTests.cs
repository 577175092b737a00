/*
 * Sends direct requests and game events to a VibrationsController and compares what the haptics
 * recorder has collected. Tests call Controller first, so that the listener is in place before an
 * event is raised. xUnit creates a new instance for each test, so each one gets its own host and
 * disposes it.
 */
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Reactions;

/// <summary>The haptics of the game's events: throttled strong effects, presets set to none, the switch, and the lost level.</summary>
[Collection("Scene")]
public sealed class VibrationsTests : IDisposable
{
    private readonly TestHost host = ControllerTestKit.Host();

    public void Dispose() => host.Dispose();

    private VibrationsController Controller()
    {
        var vibrations = new GameObject("Vibrations").AddComponent<VibrationsController>();
        vibrations.GameObject.AddComponent<VibrationGameEvents>();
        // Runs a frame so that both components have started before a test raises anything.
        host.Frame();
        return vibrations;
    }

    private List<HapticPreset> Played => ((HapticsRecorder)Application.Haptics).Played;

    /// <summary>
    /// The two gaps lie on either side of the throttle time: 0.03 s swallows the second impact,
    /// 0.06 s lets it through.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.06f, 2)]
    public void Two_swings_closer_than_the_throttle_vibrate_once(float apart, int expected)
    {
        var vibrations = Controller();
        vibrations.TriggerMediumImpact();
        host.Seconds(apart, apart / 3f);
        vibrations.TriggerMediumImpact();
        Assert.Equal(expected, Played.Count(p => p == HapticPreset.MediumImpact));
    }

    [Fact]
    public void Event_presets_play_unthrottled_a_none_preset_plays_nothing_and_the_switch_silences_all()
    {
        var vibrations = Controller();
        vibrations.buildingBought = HapticPreset.Success;
        vibrations.levelComplete = HapticPreset.None;
        var building = new GameObject("B").AddComponent<Building>();
        building.buildingPrice = new Price(1);
        building.Initialize();
        building.DebugBuyAndOpen();
        // Bought again with no time in between; both successes count, so the throttle does not
        // apply to event presets.
        building.DebugBuyAndOpen();
        Assert.Equal(2, Played.Count(p => p == HapticPreset.Success));

        vibrations.Trigger(HapticPreset.None);
        Assert.Equal(2, Played.Count);

        vibrations.DisableVibro();
        // Tries both routes, a direct request and a game event; the total must stay at 2.
        vibrations.TriggerHeavyImpact();
        building.DebugBuyAndOpen();
        Assert.Equal(2, Played.Count);
    }

    [Fact]
    public void Losing_a_level_plays_the_failure_preset()
    {
        Controller();
        new GameObject("Flow").AddComponent<LevelController>().LooseLevel();
        Assert.Equal(new[] { HapticPreset.Failure }, Played);
    }
}
