namespace Deepdrill.Engine;

/// <summary>One clip sounding (or waiting to sound) on behalf of a source.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool Loop;
    public bool OneShot;
    /// <summary>Unscaled time at which it begins; later than now for a delayed play.</summary>
    public double StartAt;
    /// <summary>The position (seconds into the clip) it had at <see cref="BaseTime"/>; it moves at <see cref="Pitch"/> from there.</summary>
    public double BaseTime;
    public double BasePosition;
    public float Pitch;
    public int BackendId;
    public bool Ended;

    public double Position(double now) => now <= BaseTime ? BasePosition : BasePosition + (now - BaseTime) * Pitch;

    public bool Sounding(double now) => !Ended && (Loop || Position(now) < Clip.Length);
}

/// <summary>
/// The scene's voices. Playback is timed on the scene's unscaled clock, the clock real sound follows: a
/// voice lasts its clip's length divided by its pitch, pauses of the game (time scale 0) do not hold it,
/// and a looping voice lasts until it is stopped. At the end of every frame the voices whose time came
/// are started, finished ones are stopped and released, and the backend gets its update.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioBackend? backend;
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> pool = new();

    /// <summary>Where the voices go: the host's output, or a fresh recorder when there is none.</summary>
    public IAudioBackend Backend
    {
        get => backend ??= AudioOutput.Backend ?? new AudioRecorder();
        set => backend = value;
    }

    /// <summary>The recorder when the scene plays into one (headless runs and tests).</summary>
    public AudioRecorder? Recorder => Backend as AudioRecorder;

    /// <summary>Voices sounding now, delayed ones included.</summary>
    public int VoiceCount
    {
        get
        {
            double now = Now;
            int n = 0;
            foreach (var v in voices) if (v.Sounding(now)) n++;
            return n;
        }
    }

    internal double Now => Scene.Clock.UnscaledTime;

    internal AudioVoice Start(AudioSource? source, AudioClip clip, float volumeScale, float pitch, bool loop, bool oneShot, float delay, float startPosition)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        double now = Now;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Pitch = pitch;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.StartAt = now + Math.Max(0f, delay);
        v.BaseTime = v.StartAt;
        v.BasePosition = Math.Clamp(startPosition, 0f, clip.Length);
        v.BackendId = 0;
        v.Ended = false;
        voices.Add(v);
        if (delay <= 0f) Begin(v);
        return v;
    }

    private void Begin(AudioVoice v)
    {
        float volume = v.Source?.Volume ?? 1f;
        v.BackendId = Backend.Play(v.Clip, new VoiceSettings(volume * v.VolumeScale, v.Pitch, v.Loop, (float)v.BasePosition));
    }

    internal void End(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        if (v.BackendId != 0) Backend.Stop(v.BackendId);
    }

    internal void SetVolume(AudioVoice v, float sourceVolume)
    {
        if (v.BackendId != 0 && !v.Ended) Backend.SetVolume(v.BackendId, sourceVolume * v.VolumeScale);
    }

    internal void SetPitch(AudioVoice v, float pitch)
    {
        double now = Now;
        if (now > v.BaseTime)
        {
            v.BasePosition = v.Position(now);
            v.BaseTime = now;
        }
        v.Pitch = pitch;
        if (v.BackendId != 0 && !v.Ended) Backend.SetPitch(v.BackendId, pitch);
    }

    protected internal override void EndOfFrame()
    {
        double now = Now;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Ended && v.BackendId == 0 && now + 1e-6 >= v.StartAt) Begin(v);
            if (v.Sounding(now)) continue;
            End(v);
            v.Source?.Forget(v);
            voices.RemoveAt(i);
            v.Source = null;
            v.Clip = null!;
            pool.Push(v);
        }
        Backend.Update();
    }
}
