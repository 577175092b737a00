namespace Deepdrill.Audio;

public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// A tiny synthesiser for the game's sound effects: oscillators with pitch sweeps, noise, one-pole
/// filters and envelopes, written into mono float buffers. Everything is deterministic (noise comes
/// from a seeded generator), so a sound is the same on every run and every machine.
/// </summary>
public sealed class Synth
{
    public int SampleRate { get; }
    public float[] Buffer { get; }
    private uint noiseState;

    public Synth(int sampleCount, int sampleRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        Buffer = new float[sampleCount];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>White noise in -1..1.</summary>
    public float Noise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    public float Random01() => (Noise() + 1f) * 0.5f;

    public static float Oscillator(Waveform wave, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return wave switch
        {
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds for <paramref name="length"/> seconds whose
    /// frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by
    /// a short attack and an exponential decay (<paramref name="decay"/> per second; 0 holds the level).
    /// </summary>
    public Synth Tone(float start, float length, float fromHz, float toHz, float volume, Waveform wave = Waveform.Sine,
        float attack = 0.002f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = Samples(start), n = Samples(length);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = fromHz * MathF.Pow(ratio, u);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += hz / SampleRate;
            Buffer[s0 + i] += Oscillator(wave, (float)phase) * volume * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass (cut-off gliding from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>), optionally with the low end taken out (a high-pass at <paramref name="highPassHz"/>).
    /// </summary>
    public Synth Noise(float start, float length, float volume, float fromHz, float toHz, float highPassHz = 0f,
        float attack = 0.002f, float decay = 0f)
    {
        int s0 = Samples(start), n = Samples(length);
        float low = 0f, lowForHigh = 0f;
        float hpAlpha = highPassHz > 0f ? OnePole(highPassHz) : 0f;
        for (int i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float cutoff = fromHz + (toHz - fromHz) * u;
            low += OnePole(cutoff) * (Noise() - low);
            float v = low;
            if (highPassHz > 0f)
            {
                lowForHigh += hpAlpha * (v - lowForHigh);
                v -= lowForHigh;
            }
            Buffer[s0 + i] += v * volume * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Short sine pings at random moments and pitches: glass and crystal splinters.</summary>
    public Synth Sparkles(float start, float spread, int count, float lowHz, float highHz, float volume, float decay)
    {
        for (int k = 0; k < count; k++)
        {
            float at = start + spread * Random01();
            float hz = lowHz * MathF.Pow(highHz / lowHz, Random01());
            Tone(at, 6f / decay, hz, hz * 0.97f, volume * (0.5f + 0.5f * Random01()), Waveform.Sine, 0.0005f, decay);
        }
        return this;
    }

    private float OnePole(float cutoffHz)
    {
        float x = MathF.Exp(-MathF.Tau * Math.Clamp(cutoffHz, 1f, SampleRate * 0.49f) / SampleRate);
        return 1f - x;
    }

    /// <summary>Attack ramp, exponential decay, and a few milliseconds of fade at the end so nothing clicks.</summary>
    private static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float d = decay > 0f ? MathF.Exp(-decay * t) : 1f;
        float release = MathF.Min(0.004f, length * 0.25f);
        float r = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * d * r;
    }

    /// <summary>Multiplies the whole buffer's level by an amplitude wobble (a rumble's throb).</summary>
    public Synth Tremolo(float hz, float depth)
    {
        for (int i = 0; i < Buffer.Length; i++)
            Buffer[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(MathF.Tau * hz * i / SampleRate));
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return this;
        float k = peak / max;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        return this;
    }

    /// <summary>
    /// The first <paramref name="length"/> samples made into a loop without a seam: the samples rendered
    /// past that length are cross-faded into the start, so what follows the last sample when the loop
    /// starts over is what followed it when it was rendered. Render the buffer longer by the fade.
    /// </summary>
    public float[] ToSeamlessLoop(int length)
    {
        int fade = Buffer.Length - length;
        if (length <= 0 || fade < 0 || fade > length) throw new ArgumentOutOfRangeException(nameof(length));
        var loop = new float[length];
        Array.Copy(Buffer, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = Buffer[i] * w + Buffer[length + i] * (1f - w);
        }
        return loop;
    }
}
