using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

// The kinds of building a level sorts its buildings into. Each kind brings its own behaviour in its
// own time; what the level needs of them already lives in Building and Booster. A kind is told
// apart by its class alone, so a kind must never derive from another kind the level lists (a gas
// warehouse is not a warehouse).

/// <summary>A buyable thing whose purchase opens a piece of level; it adds nothing to the base.</summary>
public class AreaOpener : Building { }

/// <summary>A table whose price tag does not answer the player and whose leaving does not stop a payment.</summary>
public class UpgradeTable : Building
{
    public override void OnPlayerEnter(int id) { }
    public override void OnPlayerExit(int id) { }
    protected override void OnBoughtAndOpen() { }
}

/// <summary>A building that grows segment by segment; the next segment opens through its own purchase.</summary>
public class UpgradableBuilding : Building
{
    public Building? segment;

    public void OpenNextSegment() { }
}

/// <summary>A shop with its own absorb point; kept for levels that place one.</summary>
public class Shop : Building
{
    public Transform? absorbPoint;
    public System.Numerics.Vector3 initialMeshScale = System.Numerics.Vector3.One;

    public Transform? AbsorbPoint => absorbPoint;

#pragma warning disable CS0067 // listeners may subscribe; nothing in the game raises them
    private static readonly SceneEvent<Action<Shop>> onPlayerEnterShopEvent = new();
    public static event Action<Shop>? OnPlayerEnterShop { add => onPlayerEnterShopEvent.Add(value); remove => onPlayerEnterShopEvent.Remove(value); }
    private static readonly SceneEvent<Action<Shop>> onPlayerExitShopEvent = new();
    public static event Action<Shop>? OnPlayerExitShop { add => onPlayerExitShopEvent.Add(value); remove => onPlayerExitShopEvent.Remove(value); }
#pragma warning restore CS0067
}
