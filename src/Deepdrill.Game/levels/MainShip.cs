using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The main ship: the goal of every level. Buying it ends the level; the character starts each
/// level at its <see cref="PlayerSpawnPoint"/>. Its remaining price is kept in the store (outside
/// the tutorial) so that a partly paid ship survives a restart. The final sequence's props (door,
/// drill, moves underground) arrive with the ship's own behaviour.
/// </summary>
public class MainShip : Building
{
    public Transform? playerSpawnPoint;
    public ShipUpgradeSection? shipUpgradeSection;

    public Transform? PlayerSpawnPoint => playerSpawnPoint;
    public ShipUpgradeSection? ShipUpgradeSection => shipUpgradeSection;

    /// <summary>Stores the remaining price; during the tutorial nothing about progress is stored.</summary>
    public void SaveShipPrice()
    {
        if (!TutorialManager.IsTutorial) LevelStore.Save(SaveKeys.MainBuildingCurrentPrice, buildingPrice);
    }

    /// <summary>The stored remaining price, or none.</summary>
    public Price? LoadShipPrice() => LevelStore.Load<Price?>(SaveKeys.MainBuildingCurrentPrice, null);
}
