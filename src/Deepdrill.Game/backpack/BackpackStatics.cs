namespace Deepdrill.Game;

/// <summary>The backpack side's process-wide state (the items' static events), cleared between runs and tests.</summary>
public static class BackpackStatics
{
    public static void Reset() => BackpackItem.ResetStatics();
}
