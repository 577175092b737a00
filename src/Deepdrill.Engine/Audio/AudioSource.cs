namespace Deepdrill.Engine;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> plays the source's own <see cref="Clip"/> (restarting it
/// if it already plays), <see cref="PlayOneShot"/> layers a clip over whatever sounds, and
/// <see cref="Stop"/> silences both. Volume and pitch apply to every voice of the source, also while they
/// sound. <see cref="IsPlaying"/> is true from the call (through a delay, too) until the clip's length has
/// passed at the voice's pitch on the unscaled clock, for the own clip and for one-shots alike.
///
/// A source on an inactive object, or a disabled one, is silent: disabling stops its voices, and playing
/// it does nothing but log a warning once. With <see cref="PlayOnAwake"/> the own clip starts whenever
/// the source becomes enabled.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    private float volume = 1f;
    private float pitch = 1f;
    private float startTime;
    private AudioVoice? main;
    private readonly List<AudioVoice> voices = new();
    private bool warnedDisabled, warnedNoClip;
    private AudioSystem? system;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1; changes reach the voices that sound.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Mathf.Clamp01(value);
            foreach (var v in voices) system?.SetVolume(v, volume);
        }
    }

    /// <summary>Playback rate, clamped to 0.01..3; 2 sounds an octave higher and ends twice as soon.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, MinPitch, MaxPitch);
            foreach (var v in voices) system?.SetPitch(v, pitch);
        }
    }

    /// <summary>
    /// Seconds into the own clip: where it plays now, or where the next <see cref="Play"/> starts. Setting
    /// it while the clip plays restarts the clip there.
    /// </summary>
    public float Time
    {
        get
        {
            if (main == null || system == null || !main.Sounding(system.Now)) return startTime;
            double p = main.Position(system.Now);
            return (float)(main.Loop ? p % main.Clip.Length : p);
        }
        set
        {
            startTime = Clip == null ? Math.Max(0f, value) : Math.Clamp(value, 0f, Clip.Length);
            if (main != null && system != null && main.Sounding(system.Now) && main.BackendId != 0) Play();
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (system == null) return false;
            double now = system.Now;
            foreach (var v in voices) if (v.Sounding(now)) return true;
            return false;
        }
    }

    /// <summary>The source's own clip plays (one-shots aside).</summary>
    public bool IsPlayingClip => main != null && system != null && main.Sounding(system.Now);

    protected override void OnEnable()
    {
        system = GameObject.Scene!.GetSystem<AudioSystem>();
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => StopVoices();

    protected override void OnCopied(Component original)
    {
        voices.Clear();
        main = null;
        system = null;
    }

    /// <summary>Plays the own clip from <see cref="Time"/>, replacing it if it already plays.</summary>
    public void Play() => PlayMain(0f);

    /// <summary>Plays the own clip after <paramref name="seconds"/> of unscaled time.</summary>
    public void PlayDelayed(float seconds) => PlayMain(seconds);

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        voices.Add(system!.Start(this, clip, Math.Max(0f, volumeScale), pitch, loop: false, oneShot: true, delay: 0f, startPosition: 0f));
    }

    /// <summary>Stops the own clip and the one-shots.</summary>
    public void Stop()
    {
        StopVoices();
        startTime = 0f;
    }

    private void PlayMain(float delay)
    {
        if (!CanPlay()) return;
        if (Clip == null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on '{Name}' has no clip to play", this);
            warnedNoClip = true;
            return;
        }
        if (main != null) system!.End(main);
        main = system!.Start(this, Clip, 1f, pitch, Loop, oneShot: false, delay, startTime);
        voices.Add(main);
        startTime = 0f;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled && system != null) return true;
        if (!warnedDisabled) Log.Warning("Can not play a disabled audio source", this);
        warnedDisabled = true;
        return false;
    }

    private void StopVoices()
    {
        if (system != null)
            foreach (var v in voices) system.End(v);
        main = null;
    }

    /// <summary>The system released a finished voice.</summary>
    internal void Forget(AudioVoice v)
    {
        voices.Remove(v);
        if (main == v) main = null;
    }
}
