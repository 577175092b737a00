/*
 * Checks that AudioRecorder, after three times MaxKept plays, has let old voices go while the
 * newest is still last in the list and can be stopped by the id Play returned.
 */
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Audio;

public class AudioRecorderTests
{
    [Fact]
    public void A_long_run_keeps_only_the_newest_voices_and_the_newest_can_still_be_stopped()
    {
        var recorder = new AudioRecorder();
        var clip = new AudioClip("step", 0.1f);
        int last = 0;
        for (int i = 0; i < 3 * AudioRecorder.MaxKept; i++) last = recorder.Play(clip, new VoiceSettings(1f, 1f, false));

        // Accepting a range leaves open how many old voices are dropped at a time.
        Assert.InRange(recorder.Voices.Count, AudioRecorder.MaxKept / 2, AudioRecorder.MaxKept);
        Assert.Equal(last, recorder.Voices[^1].Id);
        recorder.Stop(last);
        recorder.Stop(1); // long forgotten: nothing happens
        Assert.True(recorder.Voices[^1].Stopped);
    }
}
