using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Player;

/// <summary>The sizes of the miner's reach and of its backpack.</summary>
public static class CharacterReachTuning
{
    /// <summary>The slash range: a ball a little ahead of the miner, so a crystal it runs up to is in reach a step before it bumps into it.</summary>
    public const float SlashRangeRadius = 1.2f;
    public static readonly Vector3 SlashRangeCenter = new(0f, 0.6f, 0.35f);
    /// <summary>The pick-up range: loose pieces the miner walks over.</summary>
    public const float PickupRangeRadius = 0.9f;
    public static readonly Vector3 PickupRangeCenter = new(0f, 0.5f, 0f);
    public const string PickupRangeTag = "FragmentsDetector";
    /// <summary>Where the pickaxe lands: in front of the miner at the height of a crystal's middle.</summary>
    public static readonly Vector3 AttackPoint = new(0f, 0.5f, 0.8f);

    /// <summary>
    /// The backpack: a single column two bricks deep that holds 30 items at first. Past 50 items it
    /// becomes two columns wide (the collector's layout rule), once boosters have made room for that.
    /// </summary>
    public const int BackpackWidth = 1;
    public const int BackpackHeight = 25;
    public const int BackpackDepth = 2;
    public const int BackpackCapacity = 30;
    public const string BackpackReportSection = "backpack";
}

/// <summary>
/// Gives the miner what it mines with: the slash range and the pick-up range (each a trigger with
/// its <see cref="CharacterCollisions"/>), the attack point, the backpack on its back frame and the
/// resource collector that fills it.
/// </summary>
public static class CharacterRigging
{
    public const string SlashRangeName = "SlashRange";
    public const string PickupRangeName = "PickupRange";
    public const string AttackPointName = "AttackPoint";
    public const string BackpackName = "Backpack";
    public const string AbsorbPointName = "AbsorbPoint";

    /// <summary>Equips <paramref name="character"/>; carried items stack on <paramref name="itemsAnchor"/>.</summary>
    public static void Equip(Character character, Transform itemsAnchor)
    {
        var root = character.GameObject;
        character.characterCollisions = Detector(character, SlashRangeName, CharacterCollisions.SlashRangeTag,
            CharacterReachTuning.SlashRangeRadius, CharacterReachTuning.SlashRangeCenter);
        Detector(character, PickupRangeName, CharacterReachTuning.PickupRangeTag,
            CharacterReachTuning.PickupRangeRadius, CharacterReachTuning.PickupRangeCenter);

        var attack = new GameObject(AttackPointName);
        attack.Transform.SetParent(root.Transform, false);
        attack.Transform.LocalPosition = CharacterReachTuning.AttackPoint;
        character.attackPoint = attack.Transform;

        var packGo = new GameObject(BackpackName);
        packGo.Transform.SetParent(root.Transform, false);
        var backpack = packGo.AddComponent<Backpack>();
        backpack.holder = itemsAnchor;
        backpack.widthCount = CharacterReachTuning.BackpackWidth;
        backpack.heightCount = CharacterReachTuning.BackpackHeight;
        backpack.depthCount = CharacterReachTuning.BackpackDepth;
        backpack.widthSpacing = ItemTuning.BackpackWidthSpacing;
        backpack.heightSpacing = ItemTuning.BackpackHeightSpacing;
        backpack.depthSpacing = ItemTuning.BackpackDepthSpacing;
        backpack.initialMaxCount = CharacterReachTuning.BackpackCapacity;
        backpack.fillType = Backpack.FillType.WidthDepthHeight;
        backpack.reportSection = CharacterReachTuning.BackpackReportSection;

        var absorb = new GameObject(AbsorbPointName);
        absorb.Transform.SetParent(root.Transform, false);

        var collector = root.AddComponent<CharacterResourcesCollector>();
        collector.backpack = backpack;
        collector.absorbPoint = absorb.Transform;
        character.characterResourcesCollector = collector;
    }

    private static CharacterCollisions Detector(Character character, string name, string tag, float radius, Vector3 center)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(character.Transform, false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        sphere.Center = center;
        var collisions = go.AddComponent<CharacterCollisions>();
        collisions.rootCharacter = character;
        return collisions;
    }
}
