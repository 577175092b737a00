namespace Deepdrill.Game;

/// <summary>The economy's process-wide state (singletons), cleared between runs and tests.</summary>
public static class EconomyStatics
{
    public static void Reset()
    {
        CurrencyController.ResetStatics();
        CurrencyViewController.ResetStatics();
    }
}
