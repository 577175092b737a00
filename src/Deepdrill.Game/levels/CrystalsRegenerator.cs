using System.Collections;
using Deepdrill.Engine;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Keeps a level from running dry. It watches the level's crystals; whenever the gem units left in
/// them fall to <see cref="minRestorationValue"/> or below, it makes destroyed crystals whole again
/// in place, oldest first, choosing only crystals the camera cannot see, so nothing pops into view.
/// It tries after every burst, whenever the player lifts the finger in the ship's selling area,
/// every <see cref="restoreInterval"/> seconds, and on the developer key V. Nothing is restored on
/// the levels before the progression's <c>allowCrystalsRegenerateFrom</c>.
/// </summary>
public sealed class CrystalsRegenerator : Component
{
    public const string MainStructureLog = "<color=white>MainStructurePlayerEventHandler</color>";
    public const string DestroyLog = "<color=orange>CrystalsRegenerator OnDestroy</color>";
    /// <summary>Attempts in one burst, one per frame.</summary>
    public const int BurstAttempts = 5;

    public int minRestorationValue;
    public float restoreInterval = 2f;
    public List<Cutable> allLevelCrystals = new();
    public List<Cutable> destroyedCrystals = new();
    public bool isInitialized;
    public float currentTime;
    public Routine? tryToRestoreCor;

    /// <summary>Crystals restored by every regenerator of this run, for the run report.</summary>
    public static int RestoredCount { get => restoredCountOfScene.Value; private set => restoredCountOfScene.Value = value; }
    private static readonly SceneLocal<int> restoredCountOfScene = new(static () => 0);

    private Action<Cutable>? onDestroyed;
    private Action<ShipUpgradeSection>? onMainStructure;

    protected override void Awake() => RunReportSections.RegisterPart("crystals", "regeneration", Report);

    protected override void Start()
    {
        if (!isInitialized) Initialize(-1);
    }

    protected override void OnCopied(Component original)
    {
        allLevelCrystals = new List<Cutable>();
        destroyedCrystals = new List<Cutable>();
        isInitialized = false;
        tryToRestoreCor = null;
        onDestroyed = null;
        onMainStructure = null;
    }

    /// <summary>Once: takes the level's crystals and starts listening; −1 keeps the authored minimum.</summary>
    public void Initialize(int minRestoration)
    {
        if (isInitialized) return;
        isInitialized = true;
        if (minRestoration != -1) minRestorationValue = minRestoration;
        var level = GetComponentInParent<Level>(true);
        allLevelCrystals = level != null ? new List<Cutable>(level.Crystals) : new List<Cutable>();
        onDestroyed = OnCutableDestroyed;
        Cutable.OnCutableDestroyed += onDestroyed;
        onMainStructure = MainStructurePlayerEventHandler;
        ShipUpgradeSection.OnPlayerEnterAndInputUpEvent += onMainStructure;
        currentTime = restoreInterval;
    }

    protected override void OnDestroy()
    {
        if (!isInitialized) return;
        Log.Info(DestroyLog);
        if (onDestroyed != null) Cutable.OnCutableDestroyed -= onDestroyed;
        if (onMainStructure != null) ShipUpgradeSection.OnPlayerEnterAndInputUpEvent -= onMainStructure;
        onDestroyed = null;
        onMainStructure = null;
    }

    private void OnCutableDestroyed(Cutable crystal)
    {
        if (allLevelCrystals.Contains(crystal)) destroyedCrystals.Add(crystal);
        TryToRestore();
    }

    private void MainStructurePlayerEventHandler(ShipUpgradeSection section)
    {
        Log.Info(MainStructureLog);
        TryToRestore();
    }

    protected override void Update()
    {
        if (DeveloperAids.Enabled && Input.GetKeyDown(Key.V)) TryToRestore();
        if (restoreInterval <= 0f) return;
        currentTime -= Time.DeltaTime;
        if (currentTime > 0f) return;
        currentTime = restoreInterval;
        TryToRestoreOnce(out _, out _);
    }

    /// <summary>Starts a burst of up to five attempts, one per frame, that ends at the first with nothing to do.</summary>
    public void TryToRestore()
    {
        if (tryToRestoreCor != null) StopRoutine(tryToRestoreCor);
        tryToRestoreCor = StartRoutine(TryToRestoreCor());
    }

    private IEnumerator TryToRestoreCor()
    {
        for (int i = 0; i < BurstAttempts; i++)
        {
            TryToRestoreOnce(out bool noNeedToRestore, out _);
            if (noNeedToRestore) break;
            yield return null;
        }
        tryToRestoreCor = null;
    }

    /// <summary>
    /// One attempt: when the watched crystals hold at most the minimum, the oldest destroyed crystal
    /// out of the camera's view is restored and listed on the level again.
    /// </summary>
    public void TryToRestoreOnce(out bool noNeedToRestore, out bool failedToGetCrystal)
    {
        noNeedToRestore = false;
        failedToGetCrystal = false;
        if (!(LevelsManager.InstanceOrNull?.IsCrystalsRegenerationAllowed ?? true) || minRestorationValue < TotalValue())
        {
            noNeedToRestore = true;
            return;
        }
        var crystal = TakeFirstHidden();
        if (crystal == null)
        {
            failedToGetCrystal = true;
            return;
        }
        crystal.Restore();
        LevelsGenerator.InstanceOrNull?.CurrentLevel?.AddCrystal(crystal);
        RestoredCount++;
    }

    private long TotalValue()
    {
        long total = 0;
        foreach (var crystal in allLevelCrystals)
            if (Component.Exists(crystal)) total += crystal.CalculateCurrentOverallValue();
        return total;
    }

    private Cutable? TakeFirstHidden()
    {
        var camera = CameraController.InstanceOrNull?.MainCamera;
        for (int i = 0; i < destroyedCrystals.Count; i++)
        {
            var crystal = destroyedCrystals[i];
            if (!Component.Exists(crystal))
            {
                destroyedCrystals.RemoveAt(i--);
                continue;
            }
            if (camera != null && camera.IsVisible(crystal.ViewPoint)) continue;
            destroyedCrystals.RemoveAt(i);
            return crystal;
        }
        return null;
    }

    private static object Report() => new Dictionary<string, object?> { ["restored"] = RestoredCount };
}
