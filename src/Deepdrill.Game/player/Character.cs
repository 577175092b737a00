using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Player;

/// <summary>
/// The miner: the bundle of its movement, its view, its reach (the slash range) and its resource
/// collector, and the one who deals the pickaxe's blows.
///
/// Lifting the finger starts the looping swing when a crystal is in reach; every time the pickaxe
/// lands, each listed crystal and every listed obstacle take a blow. At the end of every swing the loop
/// stops once nothing is left in reach, so a burst crystal ends the swinging unless another one
/// has come into reach meanwhile.
///
/// The pickaxe's level multiplies its damage; the level is bought with gold and kept in the save,
/// and read back at start so a bought upgrade is not lost on the next run.
/// </summary>
public sealed class Character : Component
{
    public CharacterMovement? characterMovement;
    public CharacterView? characterView;
    /// <summary>The slash range.</summary>
    public CharacterCollisions? characterCollisions;
    public CharacterResourcesCollector? characterResourcesCollector;
    /// <summary>Where the pickaxe lands; the crystals shrink and crack around this point.</summary>
    public Transform? attackPoint;
    public float pickaxeDamagePerLevel = 20f;
    public int pickaxeDamagePricePerLevel = 30;
    public bool isInitialized;
    public int pickaxeDamageLevel = 1;
    /// <summary>Places each backpack capacity level adds, and the gold per level its next level costs.</summary>
    public int jarCapacityPerLevel = 5;
    public int jarCapacityPricePerLevel = 40;
    public int jarCapacityLevel = 1;

    /// <summary>Raised after every blow.</summary>
    private static readonly SceneEvent<Action<Character>> onSlashEvent = new();
    public static event Action<Character>? OnSlash { add => onSlashEvent.Add(value); remove => onSlashEvent.Remove(value); }

    private readonly List<Cutable> struck = new();
    private readonly List<Destroyable> obstacles = new();
    private CharacterView? hookedView;

    public CharacterMovement? Movement => characterMovement;
    public CharacterView? View => characterView;
    public CharacterCollisions? Collisions => characterCollisions;
    public CharacterResourcesCollector? Resources => characterResourcesCollector;
    public Vector3 Position => characterMovement != null ? characterMovement.Position : Transform.Position;

    public int CurrentPickaxeDamageLevel => pickaxeDamageLevel;
    /// <summary>The damage of one blow at the current level.</summary>
    public float PickaxeDamage => pickaxeDamagePerLevel * pickaxeDamageLevel;

    protected override void OnDestroy()
    {
        if (hookedView == null) return;
        hookedView.OnSlash -= OnSlashHit;
        hookedView.OnSlashFinished -= OnSlashFinished;
        hookedView = null;
    }

    /// <summary>
    /// Once per run, after the save was pulled: fills the backpack from <paramref name="backpackLoadedData"/>
    /// (the kinds of the saved items, or nothing), takes the saved pickaxe level and starts listening
    /// to the swing.
    /// </summary>
    public void Initialize(int[]? backpackLoadedData)
    {
        if (isInitialized) return;
        isInitialized = true;
        characterResourcesCollector?.Initialize(backpackLoadedData);
        pickaxeDamageLevel = LoadPickaxeLevel();
        jarCapacityLevel = Math.Max(1, TolerantStore.LoadInt(SaveKeys.JarCapacityLevel, 1));
        ApplyJarCapacity();
        if (characterView != null)
        {
            hookedView = characterView;
            characterView.OnSlash += OnSlashHit;
            characterView.OnSlashFinished += OnSlashFinished;
        }
    }

    /// <summary>Sets the character's position at once.</summary>
    public void Warp(Vector3 position)
    {
        if (characterMovement?.charRb is { } body) body.Position = position;
        else Transform.Position = position;
    }

    private bool AnythingInReach => characterCollisions != null && (characterCollisions.GetClosest(Position) != null || characterCollisions.HasDestroyable);

    /// <summary>Called when the finger lifts: swing at what is in reach, or stand idle.</summary>
    public void SlashNearest()
    {
        if (AnythingInReach) characterView?.StartSlashing();
        else characterView?.PlayIdle();
    }

    /// <summary>The pickaxe lands: every crystal in reach takes a blow; a crystal that bursts leaves the list.</summary>
    private void OnSlashHit()
    {
        if (characterCollisions != null)
        {
            var point = attackPoint != null ? attackPoint.Position : Position;
            float damage = PickaxeDamage;
            // A burst takes the crystal out of the list while we go through it.
            struck.Clear();
            struck.AddRange(characterCollisions.cutables);
            foreach (var crystal in struck)
            {
                if (!Component.Exists(crystal) || crystal.IsDestroyed) continue;
                crystal.Damage(damage, point, Transform);
                if (crystal.IsDestroyed) characterCollisions.RemoveCutable(crystal);
            }
            // Dust rises where the pickaxe bites for as long as the miner keeps mining.
            if (struck.Count > 0) ParticlesController.InstanceOrNull?.PlayMining(point);
            struck.Clear();
            // The same blow lands on every obstacle in reach, each once.
            characterCollisions.FilterNonDestroyedDestroyablesInRadius();
            obstacles.Clear();
            obstacles.AddRange(characterCollisions.Destroyables);
            foreach (var obstacle in obstacles)
            {
                obstacle.TakeDamage(damage);
                if (obstacle.IsDestroyed) characterCollisions.RemoveDestroyable(obstacle);
            }
            obstacles.Clear();
        }
        onSlashEvent.Handlers?.Invoke(this);
    }

    private void OnSlashFinished()
    {
        if (!AnythingInReach) characterView?.StopSlashing();
    }

    // ---- the pickaxe upgrade ----

    /// <summary>Gold the next pickaxe level costs.</summary>
    public ulong GetPickaxeNextPrice()
    {
        long price = (long)pickaxeDamagePricePerLevel * (pickaxeDamageLevel + 1L);
        return price > 0 ? (ulong)price : 0UL;
    }

    /// <summary>Buys the next pickaxe level if the gold covers it; without enough gold nothing happens.</summary>
    public bool TryToLevelUpPickaxe()
    {
        var currency = CurrencyController.InstanceOrNull;
        ulong price = GetPickaxeNextPrice();
        if (currency == null || currency.GoldAmount < price) return false;
        currency.ReduceGold(price);
        PickaxeDamageLevelUp();
        return true;
    }

    // ---- the backpack capacity upgrade ----

    /// <summary>Gold the next backpack capacity level costs: it grows with the level.</summary>
    public ulong GetJarNextPrice()
    {
        long price = (long)jarCapacityPricePerLevel * jarCapacityLevel;
        return price > 0 ? (ulong)price : 0UL;
    }

    /// <summary>Buys the next capacity level if the gold covers it: the backpack takes more at once.</summary>
    public bool TryToLevelUpJar()
    {
        var currency = CurrencyController.InstanceOrNull;
        ulong price = GetJarNextPrice();
        if (currency == null || currency.GoldAmount < price) return false;
        currency.ReduceGold(price);
        jarCapacityLevel++;
        TolerantStore.Save(SaveKeys.JarCapacityLevel, jarCapacityLevel);
        ApplyJarCapacity();
        return true;
    }

    /// <summary>Places the capacity upgrade adds to the backpack: none at level 1.</summary>
    public int JarCapacityBonus => (jarCapacityLevel - 1) * jarCapacityPerLevel;

    private void ApplyJarCapacity() => characterResourcesCollector?.Backpack?.SetBonusMaxItemsCount(JarCapacityBonus);

    public void PickaxeDamageLevelUp()
    {
        pickaxeDamageLevel++;
        TolerantStore.Save(SaveKeys.PickaxeDamageLevel, pickaxeDamageLevel);
    }

    /// <summary>The stored pickaxe level; a missing, damaged or impossible value (below 1) is level 1.</summary>
    private static int LoadPickaxeLevel()
    {
        int level = TolerantStore.LoadInt(SaveKeys.PickaxeDamageLevel, 1);
        return level >= 1 ? level : 1;
    }
}
