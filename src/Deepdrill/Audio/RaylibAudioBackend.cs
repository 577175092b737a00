using System.Runtime.InteropServices;
using Deepdrill.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Audio;

/// <summary>
/// Plays the engine's voices through Raylib's audio device. A clip becomes a Raylib sound the first
/// time it plays (its samples are rendered then); each voice that plays once gets its own alias of
/// that sound, so the same clip can overlap itself, and aliases are reused once they fall silent.
/// Looping voices and voices that start part-way into their clip are streamed instead, from a WAV image
/// of the clip held in unmanaged memory for as long as the backend lives, because Raylib's streams
/// loop seamlessly and can seek while its sounds can do neither. Silent clips (no samples) get an id
/// and nothing else.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "Audio: no output device, running silently";

    private static bool reportedNoDevice;

    private sealed class ClipData
    {
        public Sound Sound;
        public readonly List<Sound> FreeAliases = new();
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public ClipData Data = null!;
        public bool Streamed;
        public Sound Alias;
        public Music Music;
        public bool Loop;
    }

    private readonly bool ownsDevice;
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice?> voices = new();
    private readonly List<int> finished = new();
    private int nextId = 1;
    private bool disposed;

    private RaylibAudioBackend(bool ownsDevice) => this.ownsDevice = ownsDevice;

    /// <summary>
    /// Opens the default output device (or takes the one already open) and returns a backend for it;
    /// without a device it logs one info line, once per run, and returns null: the game then runs silently.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (IsAudioDeviceReady()) return new RaylibAudioBackend(ownsDevice: false);
        if (QuietAudioDevice.Open()) return new RaylibAudioBackend(ownsDevice: true);
        if (!reportedNoDevice) Log.Info(NoDeviceMessage);
        reportedNoDevice = true;
        return null;
    }

    /// <summary>The device's overall volume, 0..1.</summary>
    public float MasterVolume
    {
        get => GetMasterVolume();
        set => SetMasterVolume(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Renders and uploads clips ahead of time, so their first play does not stall a frame.</summary>
    public void Preload(IEnumerable<AudioClip> toLoad)
    {
        foreach (var clip in toLoad) DataFor(clip);
    }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        int id = nextId++;
        var data = DataFor(clip);
        if (data == null || disposed)
        {
            voices[id] = null;
            return id;
        }
        var voice = new Voice { Data = data, Loop = settings.Loop };
        if (settings.Loop || settings.StartTime > 0f)
        {
            if (data.Wav == null)
            {
                var samples = clip.GetSamples()!;
                var image = WavEncoder.Encode(samples, clip.SampleRate);
                data.Wav = (byte*)NativeMemory.Alloc((nuint)image.Length);
                image.AsSpan().CopyTo(new Span<byte>(data.Wav, image.Length));
                data.WavLength = image.Length;
            }
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = LoadMusicStreamFromMemory(type, data.Wav, data.WavLength);
            if (!IsMusicValid(music))
            {
                voices[id] = null;
                return id;
            }
            music.Looping = settings.Loop;
            voice.Streamed = true;
            voice.Music = music;
            SetMusicVolume(music, settings.Volume);
            SetMusicPitch(music, settings.Pitch);
            PlayMusicStream(music);
            if (settings.StartTime > 0f) SeekMusicStream(music, settings.StartTime);
        }
        else
        {
            Sound alias;
            if (data.FreeAliases.Count > 0)
            {
                alias = data.FreeAliases[^1];
                data.FreeAliases.RemoveAt(data.FreeAliases.Count - 1);
            }
            else alias = LoadSoundAlias(data.Sound);
            voice.Alias = alias;
            SetSoundVolume(alias, settings.Volume);
            SetSoundPitch(alias, settings.Pitch);
            PlaySound(alias);
        }
        voices[id] = voice;
        return id;
    }

    public void Stop(int id)
    {
        if (!voices.Remove(id, out var voice) || voice == null) return;
        Release(voice);
    }

    public void SetVolume(int id, float volume)
    {
        if (!voices.TryGetValue(id, out var v) || v == null) return;
        if (v.Streamed) SetMusicVolume(v.Music, volume); else SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int id, float pitch)
    {
        if (!voices.TryGetValue(id, out var v) || v == null) return;
        if (v.Streamed) SetMusicPitch(v.Music, pitch); else SetSoundPitch(v.Alias, pitch);
    }

    /// <summary>Refills the streams and hands aliases that fell silent back to their clip.</summary>
    public void Update()
    {
        if (disposed) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v == null) continue;
            if (v.Streamed)
            {
                UpdateMusicStream(v.Music);
                if (!v.Loop && !IsMusicStreamPlaying(v.Music)) finished.Add(id);
            }
            else if (!IsSoundPlaying(v.Alias)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    private void Release(Voice voice)
    {
        if (voice.Streamed)
        {
            StopMusicStream(voice.Music);
            UnloadMusicStream(voice.Music);
        }
        else
        {
            StopSound(voice.Alias);
            voice.Data.FreeAliases.Add(voice.Alias);
        }
    }

    private ClipData? DataFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data)) return data;
        var samples = clip.GetSamples();
        if (samples == null || disposed)
        {
            return null;
        }
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = WavEncoder.ToPcm16(samples[i]);
        fixed (short* p = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            data = new ClipData { Sound = LoadSoundFromWave(wave) }; // Raylib copies the samples
        }
        clips[clip] = data;
        return data;
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var v in voices.Values)
            if (v != null) Release(v);
        voices.Clear();
        foreach (var data in clips.Values)
        {
            foreach (var alias in data.FreeAliases) UnloadSoundAlias(alias);
            UnloadSound(data.Sound);
            if (data.Wav != null) NativeMemory.Free(data.Wav);
        }
        clips.Clear();
        disposed = true;
        if (ownsDevice && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
