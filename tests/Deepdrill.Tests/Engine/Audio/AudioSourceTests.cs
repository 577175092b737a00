/*
 * Drives AudioSource through a TestHost scene and checks which voices reach the AudioRecorder and
 * when they end. Tests usually build a speaker with the Source helper, start playback, then
 * advance whole frames of Dt and compare the source's own state with the recorded voices. Voices
 * stay in the recorder in the order they were started, so an index names one particular play, even
 * after it has stopped. Timing is counted in frames of a sixteenth of a second, which makes a
 * quarter-second clip last four frames. The last test covers AudioClip alone and needs no scene.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Audio;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. These tests need that because the
/// current scene and AudioOutput.Backend are static state that another running test would change
/// under them.
/// </summary>
[Collection("Scene")]
public class AudioSourceTests
{
    /// <summary>A frame time binary floats hold exactly, so lengths land on frame boundaries.</summary>
    private const float Dt = 1f / 16f;

    /// <summary>
    /// Builds a speaker in the host's current scene and returns it with the recorder its audio
    /// system plays into. The host must therefore exist first. A null clip gives a source that can
    /// only play one-shots.
    /// </summary>
    private static (AudioSource Source, AudioRecorder Recorder) Source(TestHost host, AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        go.SetActive(false); // so the values below are in place before it wakes
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = playOnAwake;
        go.SetActive(true);
        return (source, host.Scene.GetSystem<AudioSystem>().Recorder!);
    }

    /// <summary>
    /// The frame counts bracket length / pitch / Dt. At length 0.5 and pitch 2 the clip lasts 0.25
    /// s, or 4 frames, so it is checked after 3 and after 5. At length 1 and pitch 1.25 it lasts
    /// 0.8 s, or 12.8 frames, so it still plays after 12 and is over after 13.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 7, 9)]
    [InlineData(0.5f, 2f, 3, 5)]
    [InlineData(0.5f, 0.5f, 15, 17)]
    [InlineData(1f, 1.25f, 12, 13)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch(float length, float pitch, int stillPlayingAfter, int doneAfter)
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("tone", length));
        source.Pitch = pitch;
        host.Frame(Dt);
        source.Play();
        host.Frames(stillPlayingAfter, Dt);
        Assert.True(source.IsPlaying);
        Assert.False(recorder.Voices[0].Stopped);
        host.Frames(doneAfter - stillPlayingAfter, Dt);
        Assert.False(source.IsPlaying);
        Assert.True(recorder.Voices[0].Stopped); // the engine tells the backend it is over
        Assert.Equal(pitch, recorder.Voices[0].Pitch);
    }

    [Fact]
    public void Playback_is_timed_on_the_unscaled_clock_so_a_paused_game_does_not_hold_sounds()
    {
        using var host = new TestHost();
        var (source, _) = Source(host, new AudioClip("tone", 0.5f));
        // Scaled time now stands still, so only the unscaled clock can end the clip. Its 0.5 s are
        // 8 frames, and 9 are run.
        host.Scene.Clock.TimeScale = 0f;
        source.Play();
        host.Frames(9, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_backend_records_each_voice_with_its_settings_and_hears_changes_while_it_sounds()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("rumble", 1f));
        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        source.Loop = true;
        source.Play();
        // The recorded voice is a live object: the later checks read the same v again and see the
        // changed volume and pitch and the stop, with no second voice being started.
        var v = Assert.Single(recorder.Voices);
        Assert.Equal(("rumble", 0.8f, 1.5f, true), (v.Clip.Name, v.Volume, v.Pitch, v.Loop));

        source.Volume = 0.25f;
        source.Pitch = 0.9f;
        Assert.Equal((0.25f, 0.9f), (v.Volume, v.Pitch));

        host.Frames(80, Dt); // five seconds: a loop never ends by itself
        Assert.True(source.IsPlaying);
        Assert.False(v.Stopped);
        source.Stop();
        Assert.True(v.Stopped);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_at_a_scaled_volume_and_stop_with_the_source()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("music", 2f));
        source.Volume = 0.5f;
        source.Play();
        // A one-shot's volume is multiplied by the source's, so 0.5 * 0.5 gives the 0.25 checked
        // below. The voices are now music at index 0 and the two hits at 1 and 2.
        source.PlayOneShot(new AudioClip("hit", 0.25f), 0.5f);
        source.PlayOneShot(new AudioClip("hit", 0.25f), 0.5f);
        Assert.Equal(3, recorder.Voices.Count);
        Assert.Equal(0.25f, recorder.Voices[1].Volume);

        // Play stops the clip's earlier voice and appends a new one at index 3, while the
        // one-shots keep sounding.
        source.Play(); // restarts the own clip only
        Assert.True(recorder.Voices[0].Stopped);
        Assert.False(recorder.Voices[1].Stopped);
        Assert.Equal("music", recorder.Voices[3].Clip.Name);

        // A hit of 0.25 s takes 4 frames, so after 5 both are over, while the music has used only
        // about 0.31 s of its 2 s.
        host.Frames(5, Dt); // the one-shots have ended, the clip goes on
        Assert.True(recorder.Voices[1].Stopped && recorder.Voices[2].Stopped);
        Assert.True(source.IsPlayingClip);

        // A fresh one-shot is added so that Stop has both a clip voice and a one-shot voice to
        // end.
        source.PlayOneShot(new AudioClip("hit", 0.25f));
        source.Stop();
        Assert.All(recorder.Voices, x => Assert.True(x.Stopped));
    }

    [Fact]
    public void A_one_shot_alone_makes_the_source_play_until_it_ends()
    {
        using var host = new TestHost();
        var (source, _) = Source(host);
        source.PlayOneShot(new AudioClip("pop", 0.25f));
        Assert.True(source.IsPlaying);
        // IsPlaying counts one-shots too, whereas IsPlayingClip looks at the source's own clip
        // only, which is null here.
        Assert.False(source.IsPlayingClip);
        host.Frames(5, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sources_on_inactive_objects_are_silent()
    {
        using var host = new TestHost();
        var parent = new GameObject("SoundManager");
        var (source, recorder) = Source(host, new AudioClip("loop", 1f));
        // The speaker is already awake when it moves under the parent, so its own active flag
        // stays on and only the ancestor can silence it.
        source.Transform.SetParent(parent.Transform, false);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(new AudioClip("hit", 0.5f));

        parent.SetActive(false); // deactivating an ancestor silences what it carries
        Assert.All(recorder.Voices, v => Assert.True(v.Stopped));
        Assert.False(source.IsPlaying);

        // Both calls are refused while the parent is inactive: the count stays at the two earlier
        // voices, and the two refusals leave a single log entry between them.
        source.Play();
        source.PlayOneShot(new AudioClip("hit", 0.5f));
        Assert.Equal(2, recorder.Voices.Count);
        Assert.Single(Log.Recent(), e => e.Message == "Can not play a disabled audio source");

        parent.SetActive(true);
        Assert.False(source.IsPlaying); // no play on awake: it stays quiet
        // PlayOnAwake takes effect on being enabled, so the source is switched off and on again
        // around setting it. That start is the third recorded voice.
        source.Enabled = false;
        source.PlayOnAwake = true;
        source.Enabled = true; // with play on awake it starts when enabled
        Assert.True(source.IsPlaying);
        Assert.Equal(3, recorder.Voices.Count);
    }

    [Fact]
    public void Destroying_the_object_stops_its_voices()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("loop", 1f));
        source.Loop = true;
        source.Play();
        // Destroy takes effect at the end of a frame, so one frame must run before the voice is
        // stopped and the audio system's count is back to zero.
        GameObject.Destroy(source.GameObject);
        host.Frame(Dt);
        Assert.True(recorder.Voices[0].Stopped);
        Assert.Equal(0, host.Scene.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_delayed_play_starts_its_voice_after_the_delay_and_counts_as_playing_meanwhile()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("chime", 0.25f));
        // The delay of 0.5 s is 8 frames: none of the first 7 starts a voice and the eighth does.
        // The 0.25 s clip then needs 4 more frames, so it still plays after 3 and ends on the
        // next.
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        host.Frames(7, Dt);
        Assert.Empty(recorder.Voices);
        host.Frame(Dt);
        Assert.Single(recorder.Voices);
        host.Frames(3, Dt);
        Assert.True(source.IsPlaying);
        host.Frame(Dt);
        Assert.False(source.IsPlaying);
        Assert.True(recorder.Voices[0].Stopped);
    }

    [Fact]
    public void Changing_pitch_mid_play_keeps_the_position_reached_and_moves_on_at_the_new_rate()
    {
        using var host = new TestHost();
        var (source, _) = Source(host, new AudioClip("whistle", 1f));
        source.Play();
        host.Frames(4, Dt); // a quarter in
        Assert.Equal(0.25f, source.Time, 4);
        // Each frame now advances the position by 2/16 s. Five frames add 0.625 to the 0.25
        // reached, giving 0.875, and the sixth brings it to the clip's end at 1.
        source.Pitch = 2f; // the remaining 0.75 s now take 0.375 s
        host.Frames(5, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.875f, source.Time, 4);
        host.Frame(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_set_before_play_is_where_the_clip_starts_and_a_loop_wraps_its_time()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host, new AudioClip("steps", 1f));
        // Only the last quarter second is left to play, which is 4 frames. The position also goes
        // to the backend as StartTime, so that the sound and the engine's timing agree.
        source.Time = 0.75f;
        source.Play();
        Assert.Equal(0.75f, recorder.Voices[0].StartTime);
        host.Frames(3, Dt);
        Assert.True(source.IsPlaying);
        host.Frame(Dt);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play(); // from the start again: a play uses the set time once
        // Twenty frames are 1.25 s, so a one-second loop started from zero has wrapped once and
        // stands at 0.25. Had the earlier 0.75 been used again, it would stand at 0 instead.
        host.Frames(20, Dt);
        Assert.Equal(0.25f, source.Time, 4);
    }

    [Fact]
    public void Playing_without_a_clip_logs_once_and_does_nothing()
    {
        using var host = new TestHost();
        var (source, recorder) = Source(host);
        source.Play();
        // The repeated call must not add a second message, or a Play called every frame would
        // flood the log.
        source.Play();
        Assert.Empty(recorder.Voices);
        Assert.Single(Log.Recent(), e => e.Message == "AudioSource on 'speaker' has no clip to play");
    }

    [Fact]
    public void A_scene_plays_into_the_installed_output_when_there_is_one()
    {
        using var host = new TestHost(); // starts every test without an installed output
        var installed = new AudioRecorder();
        // The backend has to be set before Source runs, because that helper reads the recorder the
        // audio system has chosen.
        AudioOutput.Backend = installed;
        try
        {
            var (source, recorder) = Source(host, new AudioClip("x", 1f));
            source.Play();
            Assert.Same(installed, recorder);
            Assert.Single(installed.Voices);
        }
        finally
        {
            // The backend is static and outlives the host, so it is cleared even when an assertion
            // fails.
            AudioOutput.Backend = null;
        }
    }

    [Fact]
    public void A_generated_clip_renders_once_on_first_use_to_exactly_its_length()
    {
        int renders = 0;
        // The renderer counts its calls and returns seven samples more than asked. For 0.5 s at
        // 8000 Hz the clip has 4000 samples, so a length of exactly 4000 below shows that the
        // surplus is cut off.
        var clip = AudioClip.Generated("beep", 0.5f, n => { renders++; return new float[n + 7]; }, sampleRate: 8000);
        Assert.Equal(0, renders);
        Assert.True(clip.HasSamples);
        Assert.Equal(4000, clip.SampleCount);
        Assert.Equal(4000, clip.GetSamples()!.Length);
        clip.GetSamples();
        Assert.Equal(1, renders);

        var silent = new AudioClip("placeholder", 0.3f);
        Assert.False(silent.HasSamples);
        Assert.Null(silent.GetSamples());
        // A clip made from samples derives its length from them: 2000 / 8000 is 0.25 s.
        Assert.Equal(0.25f, new AudioClip("given", new float[2000], 8000).Length);
    }
}
