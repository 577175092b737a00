namespace Deepdrill.Engine;

/// <summary>How a voice is to sound: volume 0..1, pitch (1 = as recorded, 2 = an octave up and twice as fast), loop, start position in seconds.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, float StartTime = 0f);

/// <summary>
/// The sound output the host provides: it plays clips as voices that can be stopped and changed while
/// they sound. The engine decides when a voice has finished (from the clip's length and the pitch) and
/// stops it then, so a backend needs no clock of its own.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its id (never 0).</summary>
    int Play(AudioClip clip, VoiceSettings settings);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame, after the scene's frame; streaming backends refill their buffers here.</summary>
    void Update();
}

/// <summary>The output the host installed; scenes made after it is set play through it.</summary>
public static class AudioOutput
{
    /// <summary>Null until a host installs one; a scene without one records its voices in an <see cref="AudioRecorder"/>.</summary>
    public static IAudioBackend? Backend { get; set; }
}

/// <summary>
/// Keeps the voices that were played, with their settings and whether they were stopped: the
/// headless host's output and what tests read. The newest <see cref="MaxKept"/> are kept, so a
/// long headless run does not grow by every sound it ever played.
/// </summary>
public sealed class AudioRecorder : IAudioBackend
{
    public sealed class Voice
    {
        public int Id { get; init; }
        public AudioClip Clip { get; init; } = null!;
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; init; }
        public float StartTime { get; init; }
        /// <summary>The scene frame it started in (0 outside a scene).</summary>
        public int Frame { get; init; }
        public bool Stopped { get; internal set; }
        public override string ToString() => $"{Clip.Name} v{Volume:0.###} p{Pitch:0.###}{(Loop ? " loop" : "")}{(Stopped ? " stopped" : "")}";
    }

    public const int MaxKept = 4096;

    private readonly List<Voice> voices = new();
    private readonly Dictionary<int, Voice> byId = new();
    private int nextId = 1;

    /// <summary>The voices played, oldest first (the newest <see cref="MaxKept"/> of them).</summary>
    public IReadOnlyList<Voice> Voices => voices;
    public IEnumerable<Voice> Sounding => voices.Where(v => !v.Stopped);
    public int UpdateCount { get; private set; }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        var v = new Voice
        {
            Id = nextId++,
            Clip = clip,
            Volume = settings.Volume,
            Pitch = settings.Pitch,
            Loop = settings.Loop,
            StartTime = settings.StartTime,
            Frame = Scene.Current?.Clock.FrameCount ?? 0,
        };
        if (voices.Count == MaxKept) ForgetOldestHalf();
        voices.Add(v);
        byId[v.Id] = v;
        return v.Id;
    }

    private void ForgetOldestHalf()
    {
        int half = MaxKept / 2;
        for (int i = 0; i < half; i++) byId.Remove(voices[i].Id);
        voices.RemoveRange(0, half);
    }

    public void Stop(int voice)
    {
        if (byId.TryGetValue(voice, out var v)) v.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (byId.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (byId.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void Update() => UpdateCount++;

    public Voice? Find(int id) => byId.TryGetValue(id, out var v) ? v : null;

    public void Clear()
    {
        voices.Clear();
        byId.Clear();
    }
}
