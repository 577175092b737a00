using Deepdrill.Engine;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Audio;

/// <summary>One generated sound: its clip name, what the game uses it for, its length and whether it is meant to loop.</summary>
public sealed record GameSound(string Name, string Use, float Length, bool Loop, Func<int, int, float[]> Render)
{
    public AudioClip CreateClip(int sampleRate = AudioClip.DefaultSampleRate)
        => AudioClip.Generated(Name, Length, count => Render(count, sampleRate), sampleRate);
}

/// <summary>
/// Every sound the game makes, synthesised at start-up (no recorded files), under the names of the
/// game's <see cref="SoundClips"/> table: content that plays a sound looks it up by that name through
/// <see cref="AudioClipLibrary"/>. Samples are rendered the first time a clip is really played, so
/// registering the table costs nothing in a headless run.
/// </summary>
public static class GameSounds
{
    // Equal-tempered notes used by the jingles.
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f;

    public static IReadOnlyList<GameSound> All { get; } = new GameSound[]
    {
        new(SoundClips.PickaxeHit, "the pickaxe strikes rock or a crystal", 0.18f, false, (n, sr) =>
            new Synth(n, sr, 11)
                .Noise(0f, 0.05f, 0.9f, 9000f, 3000f, highPassHz: 1500f, decay: 70f)
                .Tone(0f, 0.18f, 1850f, 1500f, 0.45f, Waveform.Sine, decay: 28f)
                .Tone(0f, 0.18f, 1850f * 2.76f, 1500f * 2.76f, 0.2f, Waveform.Sine, decay: 45f)
                .Tone(0f, 0.08f, 160f, 90f, 0.5f, Waveform.Sine, decay: 40f)
                .Normalize(0.85f).Buffer),

        new(SoundClips.CrystalCrack, "a crystal cracks under a blow", 0.3f, false, (n, sr) =>
            new Synth(n, sr, 23)
                .Noise(0f, 0.08f, 1f, 12000f, 5000f, highPassHz: 2500f, decay: 45f)
                .Tone(0f, 0.3f, 2637f, 2600f, 0.35f, Waveform.Sine, decay: 14f)
                .Tone(0f, 0.3f, 3951f, 3900f, 0.25f, Waveform.Sine, decay: 18f)
                .Tone(0.01f, 0.29f, 5274f, 5200f, 0.18f, Waveform.Sine, decay: 22f)
                .Sparkles(0.005f, 0.06f, 6, 3000f, 7000f, 0.2f, 60f)
                .Normalize(0.8f).Buffer),

        new(SoundClips.CrystalBurst, "a crystal bursts into fragments", 0.7f, false, (n, sr) =>
            new Synth(n, sr, 37)
                .Noise(0f, 0.35f, 0.8f, 14000f, 2500f, highPassHz: 800f, decay: 9f)
                .Tone(0f, 0.25f, 220f, 70f, 0.6f, Waveform.Triangle, decay: 14f)
                .Sparkles(0f, 0.35f, 28, 2200f, 8000f, 0.35f, 35f)
                .Tone(0.02f, 0.68f, 2093f, 2093f, 0.12f, Waveform.Sine, decay: 6f)
                .Normalize(0.9f).Buffer),

        new(SoundClips.Swing, "the pickaxe swings through the air", 0.28f, false, (n, sr) =>
            new Synth(n, sr, 41)
                .Noise(0f, 0.28f, 1f, 600f, 3500f, highPassHz: 300f, attack: 0.12f, decay: 10f)
                .Normalize(0.6f).Buffer),

        new(SoundClips.SwingMiss, "a swing that hits nothing", 0.32f, false, (n, sr) =>
            new Synth(n, sr, 43)
                .Noise(0f, 0.32f, 1f, 500f, 1800f, highPassHz: 250f, attack: 0.16f, decay: 8f)
                .Normalize(0.5f).Buffer),

        new(SoundClips.Footstep, "one footstep of the miner", 0.1f, false, (n, sr) =>
            new Synth(n, sr, 47)
                .Tone(0f, 0.1f, 110f, 70f, 0.8f, Waveform.Sine, decay: 40f)
                .Noise(0f, 0.06f, 0.6f, 1800f, 600f, decay: 60f)
                .Normalize(0.6f).Buffer),

        new(SoundClips.ItemPop, "an item pops into the backpack", 0.12f, false, (n, sr) =>
            new Synth(n, sr, 53)
                .Tone(0f, 0.12f, 420f, 980f, 0.8f, Waveform.Sine, attack: 0.003f, decay: 22f)
                .Tone(0f, 0.12f, 840f, 1960f, 0.2f, Waveform.Triangle, attack: 0.003f, decay: 30f)
                .Normalize(0.75f).Buffer),

        new(SoundClips.CoinTick, "one item or coin paid", 0.09f, false, (n, sr) =>
            new Synth(n, sr, 59)
                .Tone(0f, 0.035f, 1975.5f, 1975.5f, 0.5f, Waveform.Square, decay: 30f)
                .Tone(0.03f, 0.06f, 2637f, 2637f, 0.5f, Waveform.Square, decay: 45f)
                .Normalize(0.45f).Buffer),

        new(SoundClips.PurchaseFanfare, "something was bought", 0.95f, false, (n, sr) =>
            new Synth(n, sr, 61)
                .Tone(0.00f, 0.14f, C5, C5, 0.5f, Waveform.Triangle, decay: 6f)
                .Tone(0.11f, 0.14f, E5, E5, 0.5f, Waveform.Triangle, decay: 6f)
                .Tone(0.22f, 0.14f, G5, G5, 0.5f, Waveform.Triangle, decay: 6f)
                .Tone(0.33f, 0.62f, C6, C6, 0.6f, Waveform.Triangle, decay: 3.5f, vibratoHz: 6f, vibratoDepth: 0.006f)
                .Tone(0.33f, 0.62f, E6, E6, 0.2f, Waveform.Square, decay: 5f)
                .Normalize(0.8f).Buffer),

        new(SoundClips.UiClick, "a button is pressed", 0.05f, false, (n, sr) =>
            new Synth(n, sr, 67)
                .Tone(0f, 0.05f, 1400f, 900f, 0.7f, Waveform.Sine, attack: 0.001f, decay: 90f)
                .Noise(0f, 0.01f, 0.3f, 8000f, 8000f, highPassHz: 2000f, attack: 0.0005f, decay: 200f)
                .Normalize(0.5f).Buffer),

        new(SoundClips.DrillRumbleLoop, "the ship's drill, looped while it digs", 2f, true, (n, sr) =>
        {
            // Rendered a little longer than the loop and folded back, so the loop has no seam. The
            // tones make whole cycles in 2 s (55 and 110 Hz, a 6 Hz throb) and line up by themselves.
            int fade = (int)(0.25f * sr);
            var s = new Synth(n + fade, sr, 71)
                .Tone(0f, (n + fade) / (float)sr, 55f, 55f, 0.45f, Waveform.Saw, attack: 0f)
                .Tone(0f, (n + fade) / (float)sr, 110f, 110f, 0.25f, Waveform.Triangle, attack: 0f)
                .Noise(0f, (n + fade) / (float)sr, 0.9f, 350f, 350f, attack: 0f)
                .Tremolo(6f, 0.35f)
                .Normalize(0.7f);
            return s.ToSeamlessLoop(n);
        }),

        new(SoundClips.LevelComplete, "the level is complete", 1.5f, false, (n, sr) =>
            new Synth(n, sr, 73)
                .Tone(0.00f, 0.16f, G5, G5, 0.45f, Waveform.Square, decay: 8f)
                .Tone(0.14f, 0.16f, C6, C6, 0.45f, Waveform.Square, decay: 8f)
                .Tone(0.28f, 0.16f, E6, E6, 0.45f, Waveform.Square, decay: 8f)
                .Tone(0.42f, 1.08f, G6, G6, 0.4f, Waveform.Triangle, decay: 2.5f, vibratoHz: 5.5f, vibratoDepth: 0.008f)
                .Tone(0.42f, 1.08f, C6, C6, 0.3f, Waveform.Triangle, decay: 2.5f)
                .Tone(0.42f, 1.08f, E6, E6, 0.25f, Waveform.Triangle, decay: 2.5f)
                .Sparkles(0.45f, 0.6f, 14, 3000f, 7000f, 0.12f, 25f)
                .Tone(0.5f, 0.9f, D6 * 2f, D6 * 2f, 0.05f, Waveform.Sine, decay: 4f)
                .Normalize(0.8f).Buffer),
    };

    public static GameSound? Find(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Makes a clip of every sound and registers it by name; call once at start-up.</summary>
    public static void RegisterAll(int sampleRate = AudioClip.DefaultSampleRate)
    {
        foreach (var s in All) AudioClipLibrary.Register(s.CreateClip(sampleRate));
    }
}
