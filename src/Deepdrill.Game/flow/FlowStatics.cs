namespace Deepdrill.Game;

/// <summary>The flow's and the interface's process-wide state (singletons and static events), cleared between runs and tests.</summary>
public static class FlowStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        LevelController.ResetStatics();
        LevelTime.ResetStatics();
        UI.ResetStatics();
        UIWindow.ResetStatics();
        HUD.ResetStatics();
        MainMenu.ResetStatics();
        CompletedWindow.ResetStatics();
        GameOverWindow.ResetStatics();
    }
}
