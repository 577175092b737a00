using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Mining;

/// <summary>
/// A crystal: a cluster of <see cref="CutableFragment"/> pieces under <see cref="fragmentsparent"/>
/// (the crystal's first child) with hit points. Each pickaxe blow shrinks the pieces nearest the hit
/// and knocks a few of them loose; the blow that uses up the hit points bursts the crystal: its
/// middle pieces vanish (their value moves to the others), the rest fly apart, and one second later
/// every piece is offered to whoever struck that blow through <see cref="OnCutableDestroyFragmentsProcess"/>.
/// A destroyed crystal can be made whole again in place with <see cref="Restore"/>.
/// </summary>
public sealed class Cutable : Component
{
    /// <summary>The tag by which pickaxes find crystals; a crystal without it cannot be slashed.</summary>
    public const string CutableTag = "Cutable";
    /// <summary>Seconds between the burst and the hand-over of the pieces.</summary>
    public const float HandOverDelay = 1f;
    /// <summary>The clean-up sphere's centre sits this far above the crystal's position.</summary>
    public const float CleanupCentreHeight = 0.2f;
    public const float ExplosionForce = 5f;
    public const float ExplosionRadius = 2f;
    public const float ExplosionUpwardsModifier = 1f;
    /// <summary>Radians per second of spin a burst gives each piece, at most, about a random axis.</summary>
    public const float BurstSpin = 7f;
    /// <summary>The hit burst plays this far above the crystal's position.</summary>
    public const float HitParticlesHeight = 1f;
    /// <summary>The point the pieces are first ordered from, so the top pieces come first.</summary>
    private const float TopOrderHeight = 200f;
    /// <summary>
    /// The physics layer of crystal pieces. Pieces do not collide with one another: a burst starts
    /// with every piece inside its neighbours, and sorting that out costs far more than debris is worth.
    /// </summary>
    public const int FragmentsLayer = 8;

    /// <summary>A crystal burst; raised after its pieces were knocked loose.</summary>
    private static readonly SceneEvent<Action<Cutable>> onCutableDestroyedEvent = new();
    public static event Action<Cutable>? OnCutableDestroyed { add => onCutableDestroyedEvent.Add(value); remove => onCutableDestroyedEvent.Remove(value); }
    /// <summary>One second after a burst, once per piece still listed: the attacker may take it.</summary>
    private static readonly SceneEvent<Action<Cutable, CutableFragment>> onCutableDestroyFragmentsProcessEvent = new();
    public static event Action<Cutable, CutableFragment>? OnCutableDestroyFragmentsProcess { add => onCutableDestroyFragmentsProcessEvent.Add(value); remove => onCutableDestroyFragmentsProcessEvent.Remove(value); }

    /// <summary>
    /// Where crystals get their inner colour when <see cref="generateColor"/> is set: the colour
    /// themes hand out the level's colours through this. Unset, the crystal palette of the content is used.
    /// </summary>
    public static Func<Color>? RandomInnerColor { get => randomInnerColor.Value; set => randomInnerColor.Value = value; }
    private static readonly SceneLocal<Func<Color>?> randomInnerColor = new(static () => null);

    public float health = 100f;
    public Transform? fragmentsparent;
    /// <summary>Shape of the shrink per hit over the distance rank of a piece (0 = nearest, 1 = farthest).</summary>
    public Curve? scaleCurve;
    /// <summary>The crystal's value in items.</summary>
    public int gemsAmount;
    /// <summary>Gem units per item; the crystal holds <see cref="gemsAmount"/> × this many.</summary>
    public int blockFillStep = 10;
    public float onDestroyCleanupRadius = 0.15f;
    public bool generateColor = true;
    /// <summary>1 for a crystal, 3 for a gold crystal (<see cref="ResourceType"/> numbers).</summary>
    public int type;
    public float currentHealth = 100f;
    public Collider? mainCollider;
    public NavMeshObstacle? navMeshObstacle;
    public List<CutableFragment> fragmentsRestorationCache = new();
    public List<CutableFragment> fragments = new();
    public Routine? afterDestroyFragmentsProcessCor;

    private readonly List<CutableFragment> scratch = new();
    private Vector3 sortPoint;
    private Comparison<CutableFragment>? byDistanceToSortPoint;
    private Action<CutableFragment>? onFragmentDestroyed;

    public bool IsInitialized { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Who struck the destroying blow.</summary>
    public Transform? Attacker { get; private set; }

    public int GemsAmount => gemsAmount;
    public int Type => type;

    protected override void Awake()
    {
        currentHealth = health;
        navMeshObstacle ??= GetComponent<NavMeshObstacle>();
        GameObject.Scene?.GetSystem<PhysicsWorld>().IgnoreLayerCollision(FragmentsLayer, FragmentsLayer);
        CrystalsReport.Register();
    }

    protected override void Start() => Initialize();

    protected override void OnCopied(Component original)
    {
        // A copied crystal (a level template spawned again) sets itself up afresh from its children.
        fragments = new List<CutableFragment>();
        fragmentsRestorationCache = new List<CutableFragment>();
        afterDestroyFragmentsProcessCor = null;
        onFragmentDestroyed = null;
        byDistanceToSortPoint = null;
        IsInitialized = false;
        IsDestroyed = false;
        Attacker = null;
    }

    protected override void OnDestroy()
    {
        if (onFragmentDestroyed != null) CutableFragment.OnDestroyed -= onFragmentDestroyed;
        onFragmentDestroyed = null;
    }

    /// <summary>Shares the value out over the pieces and orders them top first. Runs once; the crystal's first run calls it.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        mainCollider ??= GetComponent<Collider>();
        var innerColor = generateColor ? NextInnerColor() : Color.Clear;

        fragments.Clear();
        if (fragmentsparent != null)
        {
            int count = fragmentsparent.ChildCount;
            ulong total = (ulong)Math.Max(gemsAmount, 0) * (ulong)Math.Max(blockFillStep, 0);
            ulong share = count > 0 ? (total + (ulong)count - 1) / (ulong)count : 0;
            ulong left = total;
            for (int i = 0; i < count; i++)
            {
                var child = fragmentsparent.GetChild(i).GameObject;
                var fragment = child.GetComponent<CutableFragment>() ?? child.AddComponent<CutableFragment>();
                ulong value = left >= share ? share : left;
                left -= value;
                fragment.Initialize(this, value, innerColor);
                fragments.Add(fragment);
            }
        }
        SortFragmentsByDistance(Transform.Position + Vector3.UnitY * TopOrderHeight);

        currentHealth = health;
        IsInitialized = true;
        onFragmentDestroyed = OnFragmentDestroyed;
        CutableFragment.OnDestroyed += onFragmentDestroyed;
    }

    /// <summary>A pickaxe blow of <paramref name="damage"/> at <paramref name="hitPoint"/> by <paramref name="attacker"/>.</summary>
    public void Damage(float damage, Vector3 hitPoint, Transform? attacker)
    {
        if (IsDestroyed || !IsInitialized) return;
        currentHealth -= damage;
        if (currentHealth <= 0f) Burst(attacker);
        else Crack(hitPoint);
        ParticlesController.InstanceOrNull?.PlayCrystalHit(Transform.Position + Vector3.UnitY * HitParticlesHeight);
    }

    private void Crack(Vector3 hitPoint)
    {
        SortFragmentsByDistance(hitPoint);
        int n = fragments.Count;
        float f = 0.8f + 0.2f * currentHealth / health;
        for (int i = 0; i < n; i++)
        {
            var fragment = fragments[i];
            if (fragment.IsActivated) continue;
            float rank = n > 1 ? (float)i / (n - 1) : 0f;
            float factor = f + (1f - f) * (scaleCurve?.Evaluate(rank) ?? rank);
            fragment.Transform.LocalScale *= factor;
        }

        // A tenth of the pieces, more of them the more worn the crystal is.
        int k = (int)Math.Round(0.1 * n, MidpointRounding.ToEven);
        int loose = (int)(k * (1f - currentHealth / health));
        for (int i = 0; i < loose && i < fragments.Count; i++) fragments[i].Activate();
    }

    private void Burst(Transform? attacker)
    {
        Attacker = attacker;
        IsDestroyed = true;
        var centre = Transform.Position;

        if (onDestroyCleanupRadius > 0f) CleanUpMiddle(centre + Vector3.UnitY * CleanupCentreHeight);

        for (int i = 0; i < fragments.Count; i++)
        {
            var fragment = fragments[i];
            fragment.Activate();
            if (onDestroyCleanupRadius >= 0f)
                fragment.rigidbody?.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, ExplosionUpwardsModifier, ForceMode.Impulse);
            // A tumble of its own, so the pieces do not fly off stiffly in the cluster's pose.
            fragment.rigidbody?.AddTorque(GameRandom.InsideUnitSphere * BurstSpin, ForceMode.VelocityChange);
        }
        if (mainCollider != null) mainCollider.Enabled = false;

        if (afterDestroyFragmentsProcessCor != null) StopRoutine(afterDestroyFragmentsProcessCor);
        afterDestroyFragmentsProcessCor = StartRoutine(AfterDestroyFragmentsProcessCor());

        if (navMeshObstacle != null) navMeshObstacle.Enabled = false;
        onCutableDestroyedEvent.Handlers?.Invoke(this);
    }

    /// <summary>
    /// The pieces in the middle vanish and hand their value to the ones that remain, in turn. When
    /// every piece lies in the middle nothing would be left to take the value, so then none vanish.
    /// </summary>
    private void CleanUpMiddle(Vector3 middle)
    {
        scratch.Clear();
        float r2 = onDestroyCleanupRadius * onDestroyCleanupRadius;
        foreach (var fragment in fragments)
            if (Vector3.DistanceSquared(fragment.Position, middle) <= r2) scratch.Add(fragment);
        if (scratch.Count == 0 || scratch.Count == fragments.Count)
        {
            scratch.Clear();
            return;
        }
        foreach (var removed in scratch) removed.DestroyFragment();
        for (int i = 0; i < scratch.Count; i++)
            fragments[i % fragments.Count].GemsAmount += scratch[i].GemsAmount;
        scratch.Clear();
    }

    private IEnumerator AfterDestroyFragmentsProcessCor()
    {
        yield return new WaitSeconds(HandOverDelay);
        afterDestroyFragmentsProcessCor = null;
        // Receivers may take pieces out of the list; each piece listed now is offered once.
        scratch.Clear();
        scratch.AddRange(fragments);
        foreach (var fragment in scratch) onCutableDestroyFragmentsProcessEvent.Handlers?.Invoke(this, fragment);
        scratch.Clear();
    }

    /// <summary>
    /// Makes the crystal whole again at full hit points: shrunk pieces grow back, vanished ones come
    /// back from the restoration cache, and loose pieces are replaced by fresh ones in place while the
    /// loose ones stay in the world for anyone to pick up.
    /// </summary>
    public void Restore()
    {
        foreach (var fragment in fragments)
            if (!fragment.IsActivated) fragment.Transform.LocalScale = Vector3.One;

        for (int i = fragmentsRestorationCache.Count - 1; i >= 0; i--)
        {
            var copy = fragmentsRestorationCache[i];
            fragmentsRestorationCache.RemoveAt(i);
            if (!Component.Exists(copy)) continue;
            copy.GameObject.SetActive(true);
            fragments.Add(copy);
        }

        if (IsDestroyed)
        {
            if (mainCollider != null) mainCollider.Enabled = true;
            if (navMeshObstacle != null) navMeshObstacle.Enabled = true;
        }
        // Pieces not handed over yet are left lying; the whole crystal must not be offered again.
        if (afterDestroyFragmentsProcessCor != null)
        {
            StopRoutine(afterDestroyFragmentsProcessCor);
            afterDestroyFragmentsProcessCor = null;
        }

        scratch.Clear();
        for (int i = fragments.Count - 1; i >= 0; i--)
        {
            var loose = fragments[i];
            if (!loose.IsActivated) continue;
            scratch.Add(SpawnRestorationCopy(loose));
            loose.SetUnfitted();
            fragments.RemoveAt(i);
        }
        fragments.AddRange(scratch);
        scratch.Clear();

        IsDestroyed = false;
        currentHealth = health;
    }

    /// <summary>Marks every listed piece as free for any collector to take (a robot's crystal burst without it).</summary>
    public void SetFragmentsUnfitted()
    {
        foreach (var fragment in fragments) fragment.SetUnfitted();
    }

    /// <summary>Where the crystal is looked at: the middle of its pieces.</summary>
    public Vector3 ViewPoint => fragmentsparent != null ? fragmentsparent.Position : Transform.Position;

    /// <summary>The gem units of all listed pieces.</summary>
    public int CalculateCurrentOverallValue()
    {
        ulong sum = 0;
        foreach (var fragment in fragments) sum += fragment.GemsAmount;
        return (int)Math.Min(sum, int.MaxValue);
    }

    public List<CutableFragment> GetFragmentsInRadius(Vector3 point, float radius)
    {
        var found = new List<CutableFragment>();
        GetFragmentsInRadius(point, radius, found);
        return found;
    }

    /// <summary>Adds to <paramref name="into"/> the listed pieces at most <paramref name="radius"/> from <paramref name="point"/>.</summary>
    public void GetFragmentsInRadius(Vector3 point, float radius, List<CutableFragment> into)
    {
        float r2 = radius * radius;
        foreach (var fragment in fragments)
            if (Vector3.DistanceSquared(fragment.Position, point) <= r2) into.Add(fragment);
    }

    private void OnFragmentDestroyed(CutableFragment fragment)
    {
        if (fragment.parent != this || !fragments.Remove(fragment)) return;
        fragmentsRestorationCache.Add(SpawnRestorationCopy(fragment).Hide());
    }

    /// <summary>
    /// A fresh, attached copy of <paramref name="fragment"/> at its initial pose under the crystal's
    /// first child. It carries the piece's share from the crystal's set-up, so restoring after a burst
    /// gives the crystal back exactly its value, not the value the middle clean-up moved around.
    /// </summary>
    private CutableFragment SpawnRestorationCopy(CutableFragment fragment)
    {
        var holder = Transform.ChildCount > 0 ? Transform.GetChild(0) : fragmentsparent ?? Transform;
        var go = GameObject.Instantiate(fragment.GameObject, holder, fragment.initialPosition, fragment.initialRotation);
        go.Name = fragment.Name;
        go.Transform.LocalScale = fragment.initialScale;
        var copy = go.GetComponent<CutableFragment>()!;
        copy.Initialize(this, fragment.initialGemsAmount, fragment.InnerColor);
        copy.initialPosition = fragment.initialPosition;
        copy.initialRotation = fragment.initialRotation;
        copy.Deactivate();
        return copy;
    }

    private void SortFragmentsByDistance(Vector3 point)
    {
        sortPoint = point;
        byDistanceToSortPoint ??= (a, b) => Vector3.DistanceSquared(a.Position, sortPoint).CompareTo(Vector3.DistanceSquared(b.Position, sortPoint));
        fragments.Sort(byDistanceToSortPoint);
    }

    private static Color NextInnerColor() => RandomInnerColor?.Invoke() ?? CrystalTuning.RandomInnerColor();
}

internal static class CutableFragmentExtensions
{
    public static CutableFragment Hide(this CutableFragment fragment)
    {
        fragment.GameObject.SetActive(false);
        return fragment;
    }
}
