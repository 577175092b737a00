/*
 * Ties static game events to the presets of a vibrations controller on the same object. Start
 * looks the controller up once, builds one delegate per event, subscribes it and stores the
 * matching removal in a list, which OnDestroy runs. The events are static, so without those
 * removals they would keep calling into the controller after this component is gone. Handlers for
 * bursting crystals and smashed obstacles ask NearPlayer first; the others trigger at once.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Flow;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Reactions;

/// <summary>
/// Plays the vibrations controller's presets when the game's events happen: swings, bursts,
/// pieces and items on their way, buildings bought, boosters levelled, levels completed. It sits
/// on the controller's object; a destruction is felt only near the miner.
/// </summary>
public sealed class VibrationGameEvents : Component
{
    /// <summary>
    /// Each entry captures the very delegates that were subscribed, because removing a freshly
    /// written lambda would not match and would leave the handler attached.
    /// </summary>
    private readonly List<Action> unsubscribe = new();

    protected override void Start()
    {
        // Without a controller nothing is subscribed and the list stays empty, so OnDestroy has
        // nothing to undo.
        if (GetComponent<VibrationsController>() is not { } vibrations) return;
        Action<Character> slash = _ => vibrations.TriggerMediumImpact();
        Character.OnSlash += slash;
        unsubscribe.Add(() => Character.OnSlash -= slash);

        Action<Cutable> destroyed = crystal => { if (NearPlayer(crystal.Transform.Position)) vibrations.Trigger(vibrations.crystalDestroyed); };
        Cutable.OnCutableDestroyed += destroyed;
        unsubscribe.Add(() => Cutable.OnCutableDestroyed -= destroyed);

        // Smashing an obstacle next to the miner is felt hard.
        Action<Destroyable> smashed = obstacle => { if (NearPlayer(obstacle.Transform.Position)) vibrations.TriggerHeavyImpact(); };
        Destroyable.OnDestroyedStatic += smashed;
        unsubscribe.Add(() => Destroyable.OnDestroyedStatic -= smashed);

        Action<CutableFragment> pickUp = _ => vibrations.Trigger(vibrations.crystalFragmentPickUp);
        Action<CutableFragment> pickedUp = _ => vibrations.Trigger(vibrations.crystalFragmentPickedUp);
        Action<BackpackItem> inStart = _ => vibrations.Trigger(vibrations.itemInStart);
        Action<BackpackItem> inFinish = _ => vibrations.Trigger(vibrations.itemInFinish);
        Action<BackpackItem> outStart = _ => vibrations.Trigger(vibrations.itemOutStart);
        Action<BackpackItem> outFinish = _ => vibrations.Trigger(vibrations.itemOutFinish);
        CharacterResourcesCollector.OnFragmentPickUp += pickUp;
        CharacterResourcesCollector.OnFragmentPickedUp += pickedUp;
        CharacterResourcesCollector.OnItemInStart += inStart;
        CharacterResourcesCollector.OnItemInFinish += inFinish;
        CharacterResourcesCollector.OnItemOutStart += outStart;
        CharacterResourcesCollector.OnItemOutFinish += outFinish;
        // One entry undoes all six collector subscriptions, so a handler added to the group above
        // needs its removal in here too.
        unsubscribe.Add(() =>
        {
            CharacterResourcesCollector.OnFragmentPickUp -= pickUp;
            CharacterResourcesCollector.OnFragmentPickedUp -= pickedUp;
            CharacterResourcesCollector.OnItemInStart -= inStart;
            CharacterResourcesCollector.OnItemInFinish -= inFinish;
            CharacterResourcesCollector.OnItemOutStart -= outStart;
            CharacterResourcesCollector.OnItemOutFinish -= outFinish;
        });

        Action bought = () => vibrations.Trigger(vibrations.buildingBought);
        Building.OnBoughtStatic += bought;
        unsubscribe.Add(() => Building.OnBoughtStatic -= bought);

        Action<Booster, int> levelUp = (_, _) => vibrations.Trigger(vibrations.upgradeBought);
        Booster.OnLevelUpGlobalEvent += levelUp;
        unsubscribe.Add(() => Booster.OnLevelUpGlobalEvent -= levelUp);

        Action complete = () => vibrations.Trigger(vibrations.levelComplete);
        LevelController.OnCompleteLevel += complete;
        unsubscribe.Add(() => LevelController.OnCompleteLevel -= complete);
    }

    protected override void OnDestroy()
    {
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
    }

    /// <summary>
    /// Leaves the copy without inherited removals, so its OnDestroy undoes only what is subscribed
    /// after this point.
    /// </summary>
    protected override void OnCopied(Component original) => unsubscribe.Clear();

    /// <summary>
    /// False while there is no player controller or no character, so destructions then go unfelt.
    /// The distance includes height and is compared squared, which spares a square root; a position
    /// exactly at the limit still counts as near.
    /// </summary>
    private static bool NearPlayer(Vector3 position)
        => PlayerController.InstanceOrNull?.Player is { } character
           && Vector3.DistanceSquared(position, character.Position) <= VibrationsController.FeltDistanceSquared;
}
