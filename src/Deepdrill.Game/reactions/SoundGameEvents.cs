using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Flow;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Reactions;

/// <summary>
/// Turns what happens in the game into the sound manager's effects. It sits on the manager's object
/// and listens to the game's own events, so none of the game's code has to know about sound:
/// - each blow of the miner's pickaxe: the swing and the hit when it struck a crystal, the crack of a
///   crystal that held, the burst of one that did not; a miss when the blow found nothing;
/// - an item arriving in the miner's backpack, an item leaving it (paying, selling, feeding a building);
/// - a building bought during a run, and the completed level;
/// - footsteps while the finger runs the miner with the joystick.
///
/// Crystals that robots burst stay quiet: they mine all over the level, most of it off screen.
/// </summary>
public sealed class SoundGameEvents : Component
{
    /// <summary>Shortest gap between two item pops: a crystal's worth of items arriving at once is heard as one.</summary>
    public float itemPopInterval = 0.06f;
    public float stepsInterval = SoundManager.DefaultStepsInterval;

    private SoundManager? manager;
    private bool burstThisBlow;
    private float lastItemPop = float.NegativeInfinity;
    private int savePulledFrame = -1;
    private bool stepping;
    private int popFrame = -1;

    private Action<Character>? onSlash;
    private Action<Cutable>? onCrystalBurst;
    private Action<BackpackItem>? onItemPicked;
    private Action<BackpackItem>? onItemOut;
    private Action? onBought, onLevelComplete, onInputDown, onInputUp, onSavePulled;

    protected override void Awake()
    {
        manager = GetComponent<SoundManager>();
        onSlash = OnSlash;
        onCrystalBurst = OnCrystalBurst;
        onItemPicked = OnItemPicked;
        onItemOut = OnItemOut;
        onBought = OnBuildingBought;
        onLevelComplete = OnLevelComplete;
        onInputDown = OnInputDown;
        onInputUp = OnInputUp;
        onSavePulled = OnSavePulled;
        Character.OnSlash += onSlash;
        Cutable.OnCutableDestroyed += onCrystalBurst;
        BackpackItem.OnPicked += onItemPicked;
        CharacterResourcesCollector.OnItemOutStart += onItemOut;
        Building.OnBoughtStatic += onBought;
        LevelController.OnCompleteLevel += onLevelComplete;
        PlayerController.OnPlayerInputDown += onInputDown;
        PlayerController.OnPlayerInputUp += onInputUp;
        ZRS.AddPullHandler(RestoreStep.Feedback, onSavePulled);
    }

    protected override void OnDestroy()
    {
        if (onSlash == null) return;
        Character.OnSlash -= onSlash;
        Cutable.OnCutableDestroyed -= onCrystalBurst;
        BackpackItem.OnPicked -= onItemPicked;
        CharacterResourcesCollector.OnItemOutStart -= onItemOut;
        Building.OnBoughtStatic -= onBought;
        LevelController.OnCompleteLevel -= onLevelComplete;
        PlayerController.OnPlayerInputDown -= onInputDown;
        PlayerController.OnPlayerInputUp -= onInputUp;
        ZRS.RemovePullHandler(OnSavePulled);
        onSlash = null;
    }

    protected override void OnCopied(Component original)
    {
        manager = null;
        onSlash = null;
        onCrystalBurst = null;
        onItemPicked = null;
        onItemOut = null;
        onBought = onLevelComplete = onInputDown = onInputUp = onSavePulled = null;
    }

    private SoundManager? Manager => manager != null && Component.Exists(manager) ? manager : null;

    // ---- the pickaxe ----

    /// <summary>A crystal burst under the miner's blow (raised inside the blow, before <see cref="Character.OnSlash"/>).</summary>
    private void OnCrystalBurst(Cutable crystal)
    {
        if (crystal.Attacker == null || crystal.Attacker.GetComponent<Character>() == null) return;
        burstThisBlow = true;
        Manager?.PlayCrystalBurst();
    }

    /// <summary>The pickaxe landed: the crystals still in reach that stand are the ones it cracked.</summary>
    private void OnSlash(Character character)
    {
        bool burst = burstThisBlow;
        burstThisBlow = false;
        var sounds = Manager;
        if (sounds == null) return;
        bool cracked = false;
        if (character.Collisions is { } reach)
            foreach (var crystal in reach.cutables)
                if (Component.Exists(crystal) && crystal.IsInitialized && !crystal.IsDestroyed)
                {
                    cracked = true;
                    break;
                }
        if (!burst && !cracked)
        {
            sounds.PlayWhipMiss();
            return;
        }
        // The blow is the landing itself, so nothing is delayed.
        sounds.PlayWhip(0f);
        sounds.PlayWhipHead(0f);
        if (cracked) sounds.PlayWhipArmor(0f);
    }

    // ---- items ----

    private void OnSavePulled() => savePulledFrame = Time.FrameCount;

    /// <summary>
    /// An item went into a holder: only the miner's backpack pops. The pop waits for the end of the
    /// frame: items put there while the save is pulled are the restored contents, not a pick-up, and
    /// the pull may be heard before or after them.
    /// </summary>
    private void OnItemPicked(BackpackItem item)
    {
        if (Manager is not { IsSoundEnabled: true }) return;
        var collector = item.GetComponentInParent<CharacterResourcesCollector>();
        if (collector?.Backpack is not { } backpack || !item.Transform.IsChildOf(backpack.Holder)) return;
        popFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        if (popFrame < 0) return;
        int frame = popFrame;
        popFrame = -1;
        if (frame == savePulledFrame) return;
        float now = Time.UnscaledTime;
        if (now - lastItemPop < itemPopInterval) return;
        lastItemPop = now;
        Manager?.PlayItemPop();
    }

    private void OnItemOut(BackpackItem item) => Manager?.PlayCoinTick();

    /// <summary>Buildings the level opens or restores while it is set up are not purchases.</summary>
    private void OnBuildingBought()
    {
        if (LevelController.InstanceOrNull is { IsOnLevel: false }) return;
        Manager?.PlayPurchase();
    }

    private void OnLevelComplete() => Manager?.PlayLevelComplete();

    // ---- footsteps ----

    private void OnInputDown() => Manager?.AllowSteps();

    private void OnInputUp()
    {
        var sounds = Manager;
        if (sounds == null) return;
        sounds.DisallowSteps();
        if (!stepping) return;
        stepping = false;
        if (sounds.StepsSoundIsPlaying) sounds.StopSteps();
    }

    /// <summary>
    /// Steps sound while the finger is down and the joystick actually runs the miner. Only the loop
    /// started here is stopped here: a loop someone else started is theirs to end.
    /// </summary>
    protected override void FixedUpdate()
    {
        var sounds = Manager;
        if (sounds == null) return;
        var movement = PlayerController.InstanceOrNull?.Player?.Movement;
        bool running = sounds.IsStepsSoundAllowed && movement != null && movement.Mode == MovementMode.Joystick;
        if (running && !sounds.StepsSoundIsPlaying)
        {
            sounds.PlaySteps(stepsInterval);
            stepping = true;
        }
        else if (!running && stepping)
        {
            stepping = false;
            if (sounds.StepsSoundIsPlaying) sounds.StopSteps();
        }
    }
}
