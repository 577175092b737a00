using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Mining;

/// <summary>The run report's "crystals" section: how many crystals stand, how many burst, and the gem units still to be had.</summary>
internal static class CrystalsReport
{
    private static readonly Func<object?> read = Read;

    public static void Register() => RunReportSections.Register("crystals", read);

    private static object? Read()
    {
        var crystals = Scene.Current?.FindObjectsOfType<Cutable>() ?? new List<Cutable>();
        int standing = 0, destroyed = 0;
        long gemUnits = 0;
        foreach (var crystal in crystals)
        {
            if (crystal.IsDestroyed) destroyed++;
            else standing++;
            gemUnits += crystal.IsInitialized ? crystal.CalculateCurrentOverallValue() : (long)crystal.gemsAmount * crystal.blockFillStep;
        }
        return new Dictionary<string, object?>
        {
            ["standing"] = standing,
            ["destroyed"] = destroyed,
            ["gemUnitsLeft"] = gemUnits,
        };
    }
}
