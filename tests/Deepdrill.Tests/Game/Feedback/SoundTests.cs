/*
 * Plays sounds in a TestHost and asserts on the voices an AudioRecorder has kept, so nothing has
 * to be heard. Host registers short clips by name before any effect plays, Effect builds a single
 * SoundEffect for the first tests, and later ones spawn the SoundManager through SoundTemplates
 * and trigger it directly or through play, such as mining, walking, paying and buying. Played
 * reduces the recording to clip names in the order they started. Spawning must come before the
 * action under test, since the manager has to exist to react to it. Saved state arrives only when
 * PullSave is called.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Mining;
using Deepdrill.Tests.Game.Player;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Feedback;

/// <summary>The effects, the sound switch and its save key, and the sounds the game's events make.</summary>
[Collection("Scene")]
public class SoundTests
{
    private static TestHost Host()
    {
        var host = ControllerTestKit.Host();
        // Silent stand-ins under the names the host registers its generated sounds by.
        foreach (var name in SoundTemplates.Effects.SelectMany(e => e.Clips).Append("A").Append("B").Append("C"))
            AudioClipLibrary.Register(new AudioClip(name, 0.2f));
        return host;
    }

    private static AudioRecorder Recorder(TestHost host) => host.Scene.GetSystem<AudioSystem>().Recorder!;

    private static string[] Played(TestHost host) => Recorder(host).Voices.Select(v => v.Clip.Name).ToArray();

    private static SoundEffect Effect(float volume, float pitch, params string[] clips)
    {
        var go = new GameObject("Effect");
        var source = go.AddComponent<AudioSource>();
        // Off, so that the recording holds only the plays a test asks for.
        source.PlayOnAwake = false;
        source.Volume = volume;
        source.Pitch = pitch;
        var effect = go.AddComponent<SoundEffect>();
        effect.sounds = clips;
        return effect;
    }

    // ---- the effect ----

    [Theory]
    [InlineData("A,B,C", "A,B,C,A")]
    // A clip the host never registered is skipped, and the others keep their turns.
    [InlineData("A,Missing,C", "A,C,A")]
    public void Play_goes_through_the_clips_in_turn_and_starts_over(string clips, string expected)
    {
        using var host = Host();
        var effect = Effect(1f, 1f, clips.Split(','));
        host.Frame();
        // With Missing in the list, the four calls give A, nothing, C, A: the unknown clip uses up
        // its turn in silence.
        for (int i = 0; i < 4; i++) effect.Play();
        Assert.Equal(expected.Split(','), Played(host));
    }

    [Fact]
    public void Play_scales_the_authored_volume_and_spreads_the_pitch_around_the_authored_pitch()
    {
        using var host = Host();
        var effect = Effect(0.5f, 1.2f, "A");
        effect.pitchOffset = new Vector2(0.1f, 0.2f);
        host.Frame();
        // With affectVolume the pitch setting goes into the volume of the source and leaves the
        // centre of the spread at 1.2, as the ranges below show.
        effect.SetPitch(1.5f, affectVolume: true);
        // The source's pitch reaches every voice it still sounds, so each is read as it starts.
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            effect.Play(0.3f);
            pitches.Add(Recorder(host).Voices[^1].Pitch);
        }
        var voices = Recorder(host).Voices;
        // 0.3 × the authored 0.5 is 0.15; the source volume raised by SetPitch does not enter.
        Assert.All(voices, v => Assert.Equal(0.15f, v.Volume, 4));
        // The two offsets are separate limits: 1.2 − 0.1 = 1.1 at the bottom and 1.2 + 0.2 = 1.4
        // at the top.
        Assert.All(pitches, p => Assert.InRange(p, 1.1f - 1e-4f, 1.4f + 1e-4f));
        Assert.True(pitches.Distinct().Count() > 10, "the pitch varies from play to play");

        effect.Play(1f, randomizePitch: false);
        Assert.Equal(1.2f, voices[^1].Pitch, 4);
    }

    [Fact]
    public void StopAndPlay_replaces_the_sounding_clip_and_a_volume_of_minus_one_restores_the_authored_volume()
    {
        using var host = Host();
        var effect = Effect(0.5f, 1f, "A", "B");
        host.Frame();
        effect.SetPitch(1.5f, affectVolume: true);
        // 0.5 × 1.5 = 0.75 is what the next call has to undo.
        Assert.Equal(0.75f, effect.audioSource!.Volume, 4);

        effect.StopAndPlay();
        var first = Recorder(host).Voices[^1];
        // Called without a volume, the effect returns to the authored 0.5 instead of the 0.75 set
        // on the source.
        Assert.Equal(("A", 0.5f), (first.Clip.Name, first.Volume));

        effect.StopAndPlay(0.3f, randomizePitch: false);
        var second = Recorder(host).Voices[^1];
        Assert.True(first.Stopped);
        // Here the given volume is taken as it is, 0.3, where Play would scale it by the authored
        // 0.5 to 0.15.
        Assert.Equal(("B", 0.3f, 1f), (second.Clip.Name, second.Volume, second.Pitch));

        effect.StopAndPlayRandom(0.9f, randomizePitch: false, randomizeTime: true);
        var third = Recorder(host).Voices[^1];
        Assert.True(second.Stopped);
        Assert.Equal(0.9f, third.Volume, 4);
        // The clip is picked at random, so its name is not checked; the start time has to fall
        // within its 0.2 seconds.
        Assert.InRange(third.StartTime, 0f, 0.2f);
    }

    [Fact]
    public void Setting_the_pitch_alone_moves_the_centre_of_the_random_spread()
    {
        using var host = Host();
        var effect = Effect(1f, 1f, "A");
        host.Frame();
        effect.SetPitch(2f);
        for (int i = 0; i < 20; i++) effect.Play();
        // Without affectVolume the centre moves to 2, and the default offsets keep each play
        // within 0.1 of it.
        Assert.All(Recorder(host).Voices, v => Assert.InRange(v.Pitch, 1.9f - 1e-4f, 2.1f + 1e-4f));
    }

    // ---- the switch ----

    [Theory]
    [InlineData(false, true)] // a fresh install: nothing stored
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_pulled_save_sets_the_switch_and_the_icon(bool stored, bool value)
    {
        using var host = Host();
        var shown = new List<bool>();
        // Subscribed before the spawn, so an extra announcement ahead of the pulled one would show
        // up in the list.
        SoundManager.OnDisplaySounds += shown.Add;
        var sounds = SoundTemplates.Spawn();
        host.Frame();
        if (stored) ControllerTestKit.PullSave((SaveKeys.IsSoundEnabled, value));
        else ControllerTestKit.PullSave();

        Assert.Equal(value, sounds.IsSoundEnabled);
        Assert.Equal(new[] { value }, shown);
        // The switch also decides whether the manager's object is active.
        Assert.Equal(value, sounds.GameObject.ActiveSelf);
    }

    [Fact]
    public void Toggling_stores_the_switch_and_twice_leaves_sound_on_and_the_manager_active()
    {
        using var host = Host();
        var sounds = SoundTemplates.Spawn();
        host.Frame();
        ControllerTestKit.PullSave();
        var shown = new List<bool>();
        // Subscribed after the pull, so only the two toggles are recorded.
        SoundManager.OnDisplaySounds += shown.Add;

        sounds.ToggleSounds();
        Assert.False(ZRS.Load<bool>(SaveKeys.IsSoundEnabled, -1));
        Assert.False(sounds.GameObject.ActiveSelf);
        sounds.ToggleSounds();
        Assert.True(ZRS.Load<bool>(SaveKeys.IsSoundEnabled, -1));
        Assert.True(sounds.GameObject.ActiveSelf);
        Assert.Equal(new[] { false, true }, shown);
    }

    [Fact]
    public void With_sound_off_nothing_plays()
    {
        using var host = Host();
        var sounds = SoundTemplates.Spawn();
        host.Frame();
        ControllerTestKit.PullSave((SaveKeys.IsSoundEnabled, false));
        sounds.PlayLevelComplete();
        sounds.PlayWhip();
        sounds.PlayWhipMiss();
        sounds.PlayWhipHead();
        sounds.PlayWhipArmor();
        // Some sounds are delayed, so the silence has to last beyond their due time.
        host.Seconds(1f);
        Assert.Empty(Recorder(host).Voices);
        // Muted requests must also be dropped quietly, without logging a warning.
        Assert.DoesNotContain(Log.Recent(), e => e.Level == LogLevel.Warning);
    }

    // ---- delays and footsteps ----

    [Fact]
    public void A_delayed_play_sounds_after_its_delay_and_the_switch_counts_when_it_was_asked_for()
    {
        using var host = Host();
        var sounds = SoundTemplates.Spawn();
        host.Frame();
        sounds.PlayWhip();
        host.Seconds(0.3f);
        Assert.Empty(Recorder(host).Voices);
        host.Seconds(0.2f);
        // The delay of the swing lies between 0.3 and 0.5 seconds: silent at the first check,
        // sounded by the second.
        var swing = Assert.Single(Recorder(host).Voices);
        Assert.Equal((SoundClips.Swing, SoundManager.WhipVolume), (swing.Clip.Name, swing.Volume));

        // Asked for while off: turning sound on before it is due does not bring it back.
        sounds.DisableSound();
        sounds.PlayWhipHead();
        sounds.EnableSound();
        host.Seconds(1f);
        // The one voice is still the earlier swing.
        Assert.Single(Recorder(host).Voices);
    }

    [Fact]
    public void The_footstep_loop_steps_at_its_interval_until_stopped()
    {
        using var host = Host();
        var sounds = SoundTemplates.Spawn();
        host.Frame();
        sounds.PlaySteps(0.5f);
        host.Seconds(1.1f);
        // The first step sounds at once, then one each half second: 0, 0.5 and 1.0 fall within 1.1
        // seconds.
        Assert.Equal(new[] { SoundClips.Footstep, SoundClips.Footstep, SoundClips.Footstep }, Played(host));
        Assert.True(sounds.StepsSoundIsPlaying);

        // Starting again replaces the loop rather than adding a second one.
        sounds.PlaySteps(0.5f);
        host.Seconds(0.3f);
        // The restart sounds a step immediately, the fourth, and its next is not due until 0.5
        // seconds.
        Assert.Equal(4, Played(host).Length);
        sounds.StopSteps();
        host.Seconds(1.5f);
        // 1.5 seconds covers three intervals, so a first loop that survived the restart would be
        // heard here.
        Assert.Equal(4, Played(host).Length);
        Assert.False(sounds.StepsSoundIsPlaying);
    }

    // ---- the game's events ----

    [Fact]
    public void Mining_a_crystal_sounds_each_blow_the_cracks_the_burst_and_the_items_arriving()
    {
        using var host = Host();
        var rig = ControllerTestKit.Miner();
        var crystal = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        SoundTemplates.Spawn();
        host.StepFrames(10);
        var voicesAtBlows = new List<string[]>();
        Character.OnSlash += _ => voicesAtBlows.Add(Played(host));

        host.Tap();
        host.Until(() => crystal.IsDestroyed, 600);
        host.Until(() => rig.Items() == 5, 300);
        host.Seconds(1f);

        var played = Played(host);
        // One swing and one hit for each of the five blows.
        Assert.Equal(5, played.Count(n => n == SoundClips.Swing));
        Assert.Equal(5, played.Count(n => n == SoundClips.PickaxeHit));
        // Four blows crack the crystal, the fifth bursts it.
        Assert.Equal(4, played.Count(n => n == SoundClips.CrystalCrack));
        Assert.Equal(1, played.Count(n => n == SoundClips.CrystalBurst));
        Assert.DoesNotContain(SoundClips.SwingMiss, played);
        Assert.Contains(SoundClips.ItemPop, played);
        // Five items arrive, yet fewer pops are accepted, so the test sets only an upper limit.
        Assert.True(played.Count(n => n == SoundClips.ItemPop) <= 5);
        // The burst sounds with the blow that caused it, before the items pop.
        Assert.True(Array.IndexOf(played, SoundClips.CrystalBurst) < Array.IndexOf(played, SoundClips.ItemPop));
        // Skip starts at the burst's own index, so no crack may follow it.
        Assert.DoesNotContain(SoundClips.CrystalCrack, played.Skip(Array.IndexOf(played, SoundClips.CrystalBurst)));
    }

    [Fact]
    public void A_blow_that_finds_nothing_left_in_reach_is_a_miss()
    {
        using var host = Host();
        var rig = ControllerTestKit.Miner();
        var crystal = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        SoundTemplates.Spawn();
        host.StepFrames(10);
        host.Tap();
        // The crystal is gone before the pickaxe lands.
        GameObject.Destroy(crystal.GameObject);
        host.Until(() => Played(host).Length > 0, 200);
        // An exact match: no hit, crack or burst may sound with the miss.
        Assert.Equal(new[] { SoundClips.SwingMiss }, Played(host));
    }

    [Fact]
    public void Running_under_the_finger_steps_and_lifting_it_stops_the_steps()
    {
        using var host = Host();
        ControllerTestKit.Miner();
        SoundTemplates.Spawn();
        host.StepFrames(5);

        host.TouchDown(300f, 300f);
        // Press and drag fall in separate frames; the 120 unit move starts the run.
        host.StepFrame();
        host.TouchMove(300f, 420f);
        host.StepFrames(60);
        int steps = Played(host).Count(n => n == SoundClips.Footstep);
        Assert.InRange(steps, 2, 3);

        host.TouchUp();
        host.StepFrame();
        host.NoTouch();
        host.Seconds(2f);
        // Two seconds without touch leave time for several more steps if the loop were still
        // running.
        Assert.Equal(steps, Played(host).Count(n => n == SoundClips.Footstep));
        Assert.False(SoundManager.Instance.StepsSoundIsPlaying);
    }

    [Fact]
    public void Items_the_save_puts_back_into_the_backpack_do_not_pop()
    {
        using var host = Host();
        // The player controller restores the saved backpack from level 3 on.
        var rig = ControllerTestKit.Miner(initialize: false);
        SoundTemplates.Spawn();
        host.StepFrames(3);
        ControllerTestKit.PullSave((SaveKeys.CurrentLevel, 3), (SaveKeys.Backpack, new[] { 1, 1, 3 }));
        host.Seconds(0.5f);
        Assert.Equal(3, rig.Items());
        Assert.DoesNotContain(SoundClips.ItemPop, Played(host));

        // An item added during play does pop, which shows that the silence before came from the
        // restore and not from a missing sound.
        rig.Character.Resources!.AddItemCrystalNow();
        host.Frame();
        Assert.Equal(new[] { SoundClips.ItemPop }, Played(host));
    }

    [Fact]
    public void Paying_ticks_once_for_every_item_that_leaves_the_backpack()
    {
        using var host = Host();
        var collector = MiningTestKit.Collector();
        collector.Carry(MiningTestKit.Many(ResourceType.Crystal, 5));
        var shop = TestPayable.Make(3);
        SoundTemplates.Spawn();
        host.Frame();
        collector.StartPaying(shop, null, null, false);
        host.Seconds(4f);
        Assert.Equal(0, shop.Price.CurrentPriceCrystals);
        // The shop takes 3 of the 5 carried items, so a tick for each carried item would give 5.
        Assert.Equal(3, Played(host).Count(n => n == SoundClips.CoinTick));
    }

    [Theory]
    [InlineData(false, 0)] // the level opening its buildings while it is set up
    [InlineData(true, 1)]
    public void A_building_bought_during_a_run_sounds_the_purchase(bool onLevel, int fanfares)
    {
        using var host = Host();
        // IsOnLevel is the only difference between the two cases; the building opens in both.
        new GameObject("LevelFlow").AddComponent<LevelController>().IsOnLevel = onLevel;
        SoundTemplates.Spawn();
        host.Frame();
        var building = new GameObject("Plant").AddComponent<GasPlant>();
        building.buildingPrice = new Price(5, -1, -1);
        // Opens the building within Initialize, without a payment.
        building.isOpenOnStart = true;
        building.Initialize();
        Assert.True(building.IsBoughtAndOpen);
        Assert.Equal(fanfares, Played(host).Count(n => n == SoundClips.PurchaseFanfare));
    }

    [Fact]
    public void The_completed_level_sounds_its_jingle()
    {
        using var host = Host();
        var flow = new GameObject("LevelFlow").AddComponent<LevelController>();
        SoundTemplates.Spawn();
        host.Frame();
        flow.CompleteLevel();
        // Single also rules out a jingle played twice.
        var jingle = Assert.Single(Recorder(host).Voices);
        Assert.Equal((SoundClips.LevelComplete, SoundManager.LevelCompleteVolume), (jingle.Clip.Name, jingle.Volume));
    }
}
