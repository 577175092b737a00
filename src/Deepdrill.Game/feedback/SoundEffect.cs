using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// One effect of the game: a few clips played in turn (or at random) on an audio source, each time
/// with a slightly different pitch so that repeats do not sound mechanical.
///
/// The clips are named, not held: each play looks its clip up in <see cref="AudioClipLibrary"/>, so an
/// effect works with whatever sounds the host registered, and a clip that is not there is skipped
/// without a word (the headless runs register none). The source is the one on the effect's own object,
/// or the sound manager's shared one; a source that is switched off plays nothing.
/// </summary>
public sealed class SoundEffect : Component
{
    public AudioSource? audioSource;
    /// <summary>Names of the clips, in the order they are played in turn.</summary>
    public string[] sounds = Array.Empty<string>();
    /// <summary>Random pitch spread: x below, y above the initial pitch.</summary>
    public Vector2 pitchOffset = new(0.1f, 0.1f);
    public int currentSoundIndex;
    public float initialVolume = 1f;
    public float initialPitch = 1f;

    private bool isSetUp;

    public int Count => sounds.Length;

    public bool IsPlaying => audioSource != null && audioSource.IsPlaying;

    protected override void Start() => SetUp();

    protected override void OnCopied(Component original)
    {
        isSetUp = false;
        audioSource = null;
    }

    /// <summary>
    /// Takes its source and records the source's authored volume and pitch. Runs once, at the first run
    /// or at the first play, whichever comes first: the manager may play an effect whose object has
    /// never been active.
    /// </summary>
    private void SetUp()
    {
        if (isSetUp) return;
        audioSource ??= GetComponent<AudioSource>() ?? SoundManager.InstanceOrNull?.SfxAudioSource;
        if (audioSource == null) return;
        initialVolume = audioSource.Volume;
        initialPitch = audioSource.Pitch;
        isSetUp = true;
    }

    /// <summary>The next clip in turn layered over whatever the source plays, at <paramref name="volume"/> of the source's volume.</summary>
    public void Play(float volume = 1f, bool randomizePitch = true)
    {
        var source = ReadySource();
        if (source == null) return;
        var clip = Find(NextSound());
        if (clip == null) return;
        ApplyPitch(source, randomizePitch);
        source.Volume = initialVolume;
        source.PlayOneShot(clip, volume);
    }

    /// <summary>A clip chosen at random, layered over whatever the source plays.</summary>
    public void PlayRandom(bool randomizePitch = true)
    {
        var source = ReadySource();
        if (source == null) return;
        var clip = Find(RandomSound());
        if (clip == null) return;
        ApplyPitch(source, randomizePitch);
        source.Volume = initialVolume;
        source.PlayOneShot(clip, 1f);
    }

    /// <summary>
    /// The next clip in turn becomes the source's own clip and replaces whatever it played, from the
    /// start or from a random point. A volume of -1 means the source's authored volume.
    /// </summary>
    public void StopAndPlay(float volume = -1f, bool randomizePitch = true, bool randomizeTime = false)
    {
        var source = ReadySource();
        if (source == null) return;
        var clip = Find(NextSound());
        if (clip == null) return;
        Replace(source, clip, volume == -1f ? initialVolume : volume, randomizePitch, randomizeTime);
    }

    /// <summary>A random clip replaces whatever the source played, at exactly <paramref name="volume"/>.</summary>
    public void StopAndPlayRandom(float volume = 1f, bool randomizePitch = true, bool randomizeTime = false)
    {
        var source = ReadySource();
        if (source == null) return;
        var clip = Find(RandomSound());
        if (clip == null) return;
        Replace(source, clip, volume, randomizePitch, randomizeTime);
    }

    public void Stop() => audioSource?.Stop();

    /// <summary>Sets the source's pitch; with <paramref name="affectVolume"/> the volume rises with it, from the authored volume at pitch 1 to full at pitch 2.</summary>
    public void SetPitch(float pitch, bool affectVolume = false)
    {
        SetUp();
        if (audioSource == null) return;
        audioSource.Pitch = pitch;
        if (affectVolume) audioSource.Volume = Utilities.Remap(pitch, 1f, 2f, initialVolume, 1f);
    }

    /// <summary>Sets the source's pitch and makes it the pitch the random spread centres on.</summary>
    public void SetPitch(float value)
    {
        SetUp();
        if (audioSource == null) return;
        audioSource.Pitch = value;
        initialPitch = value;
    }

    private void Replace(AudioSource source, AudioClip clip, float volume, bool randomizePitch, bool randomizeTime)
    {
        ApplyPitch(source, randomizePitch);
        source.Stop();
        source.Clip = clip;
        source.Time = randomizeTime ? GameRandom.Range(0f, clip.Length) : 0f;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>The source if it can sound now; a switched-off source (sound turned off) stays quiet without warnings.</summary>
    private AudioSource? ReadySource()
    {
        SetUp();
        return audioSource != null && audioSource.IsActiveAndEnabled ? audioSource : null;
    }

    private void ApplyPitch(AudioSource source, bool randomize)
        => source.Pitch = randomize ? GameRandom.Range(initialPitch - pitchOffset.X, initialPitch + pitchOffset.Y) : initialPitch;

    /// <summary>The clip in turn; the turn moves on even when that clip is missing, so the others keep their places.</summary>
    private string? NextSound()
    {
        if (sounds.Length == 0) return null;
        if ((uint)currentSoundIndex >= (uint)sounds.Length) currentSoundIndex = 0;
        var name = sounds[currentSoundIndex];
        currentSoundIndex = (currentSoundIndex + 1) % sounds.Length;
        return name;
    }

    private string? RandomSound() => sounds.Length == 0 ? null : sounds[GameRandom.Range(0, sounds.Length)];

    private static AudioClip? Find(string? name) => string.IsNullOrEmpty(name) ? null : AudioClipLibrary.Find(name);
}
