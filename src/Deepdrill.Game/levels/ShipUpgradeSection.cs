namespace Deepdrill.Game;

/// <summary>
/// The ship's upgrade section: a booster whose level is the main-building level. The number of
/// its levels bought during one level run is capped and starts again at every reset. Paying for
/// its levels arrives with the boosters.
/// </summary>
public class ShipUpgradeSection : Booster
{
    public int currentMainUpgradesPerGameLevel;

    public void SaveCurrentMainUpgradesPerGameLevel()
        => LevelStore.Save(SaveKeys.CurrentMainUpgradesPerGameLevel, currentMainUpgradesPerGameLevel);

    public void LoadCurrentMainUpgradesPerGameLevel()
        => currentMainUpgradesPerGameLevel = LevelStore.LoadInt(SaveKeys.CurrentMainUpgradesPerGameLevel, 0);

    /// <summary>A new level run: no upgrades bought yet. Stored also during the tutorial.</summary>
    public void ResetCurrentMainUpgradesPerGameLevel()
    {
        currentMainUpgradesPerGameLevel = 0;
        SaveCurrentMainUpgradesPerGameLevel();
    }
}
