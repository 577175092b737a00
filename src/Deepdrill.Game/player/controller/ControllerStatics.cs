namespace Deepdrill.Game;

/// <summary>The miner's process-wide state (its static events), cleared between runs and tests.</summary>
public static class ControllerStatics
{
    public static void Reset()
    {
        Character.ResetStatics();
        CharacterCollisions.ResetStatics();
    }
}
