namespace Deepdrill.Game;

/// <summary>The miner's and the autoplay's process-wide state (static events), cleared between runs and tests.</summary>
public static class ControllerStatics
{
    public static void Reset()
    {
        Character.ResetStatics();
        CharacterCollisions.ResetStatics();
        AutoplayBot.ResetStatics();
    }
}
