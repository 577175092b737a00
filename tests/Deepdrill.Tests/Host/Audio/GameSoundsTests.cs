/*
 * Renders the game's sounds to raw samples and checks their length, loudness and edges, then the
 * seamless loop, the WAV bytes and the opening of an output device. The sound tests walk
 * GameSounds.All, so a sound added to that table is tested with no change here. Samples are
 * checked without any device; only the backend test tries to open one, and it accepts both
 * machines that have a device and machines that have none.
 */
using System.Buffers.Binary;
using Deepdrill.Audio;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Host.Audio;

public class GameSoundsTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameSounds.All) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_renders_its_length_audibly_without_clipping_or_clicks(string name)
    {
        var sound = GameSounds.Find(name)!;
        var clip = sound.CreateClip(22050);
        var samples = clip.GetSamples()!;

        // The count is rounded to the nearest whole sample: a length of 0.5 s at 22050 Hz must
        // give 11025.
        Assert.Equal((int)MathF.Round(sound.Length * 22050), samples.Length);
        Assert.Equal(sound.Length, clip.Length, 3);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // The peak alone would pass a clip that is one loud spike in silence; the root mean square
        // over the whole clip catches that.
        double rms = Math.Sqrt(samples.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is too quiet: rms {rms:0.000}");
        Assert.DoesNotContain(samples, float.IsNaN);
        if (sound.Loop)
        {
            // The loop's end runs on into its start: no jump at the seam bigger than between neighbours.
            float seam = MathF.Abs(samples[^1] - samples[0]);
            // The yardstick comes from the clip itself, so a noisy loop may have a larger seam
            // than a smooth one.
            float typicalStep = Enumerable.Range(1, samples.Length - 1).Max(i => MathF.Abs(samples[i] - samples[i - 1]));
            Assert.True(seam <= typicalStep, $"{name} jumps by {seam} at the seam (largest step {typicalStep})");
        }
        else
        {
            Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void The_table_names_each_sound_once_and_renders_the_same_samples_every_time()
    {
        // Sounds are looked up by name, so a duplicate would make the lookup ambiguous.
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Select(s => s.Name).Distinct().Count());
        foreach (var s in GameSounds.All)
            Assert.Equal(s.CreateClip(8000).GetSamples(), s.CreateClip(8000).GetSamples());

        // The library is looked up by name below, so the sounds must be registered first.
        GameSounds.RegisterAll();
        foreach (var s in GameSounds.All)
            Assert.Equal(s.Length, AudioClipLibrary.Find(s.Name)!.Length, 3);
    }

    [Fact]
    public void A_seamless_loop_continues_into_its_start_where_the_render_went_on()
    {
        var synth = new Synth(12, 1000);
        // Each sample holds its own index, so the output shows which samples were mixed. Of the
        // 12, 8 are kept and the other 4 are faded into the start: output 1 is 9 * 3/4 + 1 * 1/4 =
        // 7, and output 2 is 10 / 2 + 2 / 2 = 6.
        for (int i = 0; i < 12; i++) synth.Buffer[i] = i;
        var loop = synth.ToSeamlessLoop(8);
        // After the last sample (7) comes the start, which fades from the rendered 8, 9, ... into its own 0, 1, ...
        Assert.Equal(new[] { 8f, 7f, 6f, 5f, 4f, 5f, 6f, 7f }, loop);
    }

    [Fact]
    public void Wav_images_carry_a_mono_16_bit_header_and_the_samples()
    {
        // Five samples of two bytes give the data size of 10. Full scale is 32767 both ways, 0.5
        // rounds from 16383.5 up to 16384, and 2 is clamped to full scale instead of wrapping
        // round.
        var bytes = WavEncoder.Encode(new[] { 0f, 1f, -1f, 0.5f, 2f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767 }, pcm);
    }
}

[Collection("Scene")]
public class RaylibAudioBackendTests
{
    [Fact]
    public void Without_an_output_device_the_game_runs_silently_after_one_info_line()
    {
        using var host = new TestHost();
        var backend = RaylibAudioBackend.TryOpen();
        if (backend != null)
        {
            // This machine has a device: nothing to report.
            backend.Dispose();
            Assert.DoesNotContain(Log.Recent(), e => e.Message == RaylibAudioBackend.NoDeviceMessage);
            return;
        }
        // A second failed attempt must add no second line, which the Single below checks.
        Assert.Null(RaylibAudioBackend.TryOpen());
        var line = Assert.Single(Log.Recent(), e => e.Message == RaylibAudioBackend.NoDeviceMessage);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("Audio: no output device, running silently", line.Message);
    }
}
