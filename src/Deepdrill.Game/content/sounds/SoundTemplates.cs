using Deepdrill.Engine;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Reactions;

/// <summary>
/// The sound manager as it stands in the scene: one shared source for effects and one child object per
/// effect. <see cref="Effects"/> is the one table of which clips each effect plays, by the names of
/// <see cref="SoundClips"/>, and how loud its source is.
/// </summary>
public static class SoundTemplates
{
    public const string ManagerName = "SoundManager";
    public const string SfxSourceName = "Sfx";

    /// <summary>One effect: the manager field it fills, its clips in turn, and its source's volume and pitch.</summary>
    public sealed record EffectEntry(string Name, string[] Clips, float SourceVolume = 1f, float SourcePitch = 1f);

    /// <summary>
    /// Every effect and its clips. The swing is the pickaxe's whoosh, the head hit the strike on the
    /// crystal, the armour hit the crack of a crystal that holds.
    /// </summary>
    public static readonly EffectEntry[] Effects =
    {
        new(nameof(SoundManager.levelComplete), new[] { SoundClips.LevelComplete }),
        new(nameof(SoundManager.whip), new[] { SoundClips.Swing }),
        new(nameof(SoundManager.whipMiss), new[] { SoundClips.SwingMiss }),
        new(nameof(SoundManager.whipHead), new[] { SoundClips.PickaxeHit }),
        new(nameof(SoundManager.whipArmor), new[] { SoundClips.CrystalCrack }),
        new(nameof(SoundManager.steps), new[] { SoundClips.Footstep }),
        new(nameof(SoundManager.crystalBurst), new[] { SoundClips.CrystalBurst }),
        new(nameof(SoundManager.itemPop), new[] { SoundClips.ItemPop }),
        new(nameof(SoundManager.coinTick), new[] { SoundClips.CoinTick }),
        new(nameof(SoundManager.purchase), new[] { SoundClips.PurchaseFanfare }),
        new(nameof(SoundManager.uiClick), new[] { SoundClips.UiClick }),
    };

    /// <summary>Every clip the effects play, each once.</summary>
    public static IEnumerable<string> Clips => Effects.SelectMany(e => e.Clips).Distinct();

    public static readonly Template Manager = new(ManagerName, Build);

    /// <summary>
    /// Spawns the sound manager. Its switch listens for the save pull from this moment, so it must be
    /// spawned before the save puller.
    /// </summary>
    public static SoundManager Spawn() => Manager.Spawn().GetComponent<SoundManager>()!;

    private static GameObject Build()
    {
        var root = new GameObject(ManagerName);
        var manager = root.AddComponent<SoundManager>();
        root.AddComponent<SoundGameEvents>();

        var sfx = new GameObject(SfxSourceName);
        sfx.Transform.SetParent(root.Transform, false);
        manager.sfxAudioSource = Source(sfx, 1f, 1f);

        foreach (var entry in Effects)
        {
            var go = new GameObject(entry.Name);
            go.Transform.SetParent(root.Transform, false);
            var effect = go.AddComponent<SoundEffect>();
            effect.audioSource = Source(go, entry.SourceVolume, entry.SourcePitch);
            effect.sounds = (string[])entry.Clips.Clone();
            Assign(manager, entry.Name, effect);
        }
        return root;
    }

    private static AudioSource Source(GameObject go, float volume, float pitch)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = volume;
        source.Pitch = pitch;
        return source;
    }

    private static void Assign(SoundManager manager, string field, SoundEffect effect)
    {
        switch (field)
        {
            case nameof(SoundManager.levelComplete): manager.levelComplete = effect; break;
            case nameof(SoundManager.whip): manager.whip = effect; break;
            case nameof(SoundManager.whipMiss): manager.whipMiss = effect; break;
            case nameof(SoundManager.whipHead): manager.whipHead = effect; break;
            case nameof(SoundManager.whipArmor): manager.whipArmor = effect; break;
            case nameof(SoundManager.steps): manager.steps = effect; break;
            case nameof(SoundManager.crystalBurst): manager.crystalBurst = effect; break;
            case nameof(SoundManager.itemPop): manager.itemPop = effect; break;
            case nameof(SoundManager.coinTick): manager.coinTick = effect; break;
            case nameof(SoundManager.purchase): manager.purchase = effect; break;
            case nameof(SoundManager.uiClick): manager.uiClick = effect; break;
            default: throw new InvalidOperationException($"no sound effect field '{field}'");
        }
    }
}
