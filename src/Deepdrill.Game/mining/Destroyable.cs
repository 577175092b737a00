using Deepdrill.Engine;

namespace Deepdrill.Game.Mining;

/// <summary>
/// An obstacle with hit points (a boulder, a crate) that the miner's pickaxe smashes together with
/// the crystals in reach. Its bar shows what is left; when nothing is, it tells its listeners (an
/// area waiting to open, the vibrations) and is gone. Its collider carries <see cref="DestroyableTag"/>,
/// by which the pickaxe's reach finds it.
/// </summary>
public sealed class Destroyable : Component
{
    public const string DestroyableTag = "Destroyable";

    public DestroyableBar? progressBar;
    /// <summary>Hit points when whole.</summary>
    public float health = 100f;
    public float currentHealth;

    /// <summary>Raised once, when the last hit point is gone.</summary>
    public event Action? OnDestroyed;
    /// <summary>Raised right after <see cref="OnDestroyed"/>, for any destroyable.</summary>
    private static readonly SceneEvent<Action<Destroyable>> onDestroyedStaticEvent = new();
    public static event Action<Destroyable>? OnDestroyedStatic { add => onDestroyedStaticEvent.Add(value); remove => onDestroyedStaticEvent.Remove(value); }

    public bool IsDestroyed => currentHealth <= 0f;

    protected override void Start()
    {
        currentHealth = health;
        UpdateBar();
    }

    /// <summary>One pickaxe blow. The blow that uses up the hit points destroys the obstacle.</summary>
    public void TakeDamage(float damage)
    {
        currentHealth -= damage;
        UpdateBar();
        if (currentHealth > 0f) return;
        currentHealth = 0f;
        OnDestroyed?.Invoke();
        onDestroyedStaticEvent.Handlers?.Invoke(this);
        GameObject.Destroy(GameObject);
    }

    private void UpdateBar() => progressBar?.Show(health != 0f ? currentHealth / health : 0f, ((int)currentHealth).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
