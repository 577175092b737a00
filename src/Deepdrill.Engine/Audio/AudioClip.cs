namespace Deepdrill.Engine;

/// <summary>
/// A sound: a name, a length in seconds and mono samples in -1..1 at a sample rate. The samples can be
/// given, made by a generator on first use (so declaring a clip costs nothing until something plays it
/// for real), or absent: a clip with a length only plays silently but is timed like any other.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private float[]? samples;
    private Func<int, float[]>? generator;

    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }

    /// <summary>True when the clip has (or can make) samples to hear.</summary>
    public bool HasSamples => samples != null || generator != null;

    /// <summary>A silent clip of the given length.</summary>
    public AudioClip(string name, float length)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        SampleRate = DefaultSampleRate;
        SampleCount = (int)MathF.Round(length * SampleRate);
    }

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException($"clip '{name}' has no samples", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        Length = samples.Length / (float)sampleRate;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Func<int, float[]> generator)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        Length = sampleCount / (float)sampleRate;
        this.generator = generator;
    }

    /// <summary>
    /// A clip of <paramref name="length"/> seconds whose samples <paramref name="generate"/> makes on first
    /// use, given the number of samples to make. A generator that returns another count is padded with
    /// silence or cut, so the clip's length always holds.
    /// </summary>
    public static AudioClip Generated(string name, float length, Func<int, float[]> generate, int sampleRate = DefaultSampleRate)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        return new AudioClip(name, Math.Max(1, (int)MathF.Round(length * sampleRate)), sampleRate, generate);
    }

    /// <summary>The samples, made now if the clip has a generator; null for a silent clip.</summary>
    public float[]? GetSamples()
    {
        if (samples == null && generator != null)
        {
            var made = generator(SampleCount);
            if (made.Length != SampleCount) Array.Resize(ref made, SampleCount);
            samples = made;
            generator = null;
        }
        return samples;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The clips the game can name. The host registers the sounds it makes at start-up; game content looks
/// them up by name, so it never depends on how or where a sound was made.
/// </summary>
public static class AudioClipLibrary
{
    private static readonly Dictionary<string, AudioClip> clips = new();
    private static readonly object gate = new();

    public static void Register(AudioClip clip)
    {
        lock (gate) clips[clip.Name] = clip;
    }

    public static AudioClip? Find(string name)
    {
        lock (gate) return clips.TryGetValue(name, out var c) ? c : null;
    }

    public static IReadOnlyList<AudioClip> All
    {
        get { lock (gate) return clips.Values.ToArray(); }
    }
}
