namespace Deepdrill.Game;

/// <summary>The levels' process-wide state (singletons, static events, the mode switch), cleared between runs and tests.</summary>
public static class LevelsStatics
{
    public static void Reset()
    {
        LevelsGenerator.ResetStatics();
        LevelsManager.ResetStatics();
        ColorsController.ResetStatics();
        Level.ResetStatics();
        LevelBlock.ResetStatics();
        Building.ResetStatics();
        Booster.ResetStatics();
        ShipUpgradeSection.ResetStatics();
        Buildings.GasPlant.ResetStatics();
        Buildings.BuildingsContext.Reset();
        Levels.CrystalsRegenerator.ResetStatics();
        VibrationsController.ResetStatics();
    }
}
