namespace Deepdrill.Game;

/// <summary>The player side's process-wide state (singletons and static events), cleared between runs and tests.</summary>
public static class PlayerStatics
{
    public static void Reset()
    {
        InputController.ResetStatics();
        InputJoyStick.ResetStatics();
        CustomStandaloneInputModule.ResetStatics();
        CameraController.ResetStatics();
        PlayerController.ResetStatics();
        ControllerStatics.Reset();
    }
}
