using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The names of the sound clips, the one table the game and the host share: the host registers a
/// sound under each (<see cref="AudioClipLibrary"/>), the game's effects play them by these names.
/// A name the host did not register would mute its effect, so at start-up the host checks every clip
/// the game's effects play and logs each missing one as an error.
/// </summary>
public static class SoundClips
{
    public const string PickaxeHit = "PickaxeHit";
    public const string CrystalCrack = "CrystalCrack";
    public const string CrystalBurst = "CrystalBurst";
    public const string Swing = "Swing";
    public const string SwingMiss = "SwingMiss";
    public const string Footstep = "Footstep";
    public const string ItemPop = "ItemPop";
    public const string CoinTick = "CoinTick";
    public const string PurchaseFanfare = "PurchaseFanfare";
    public const string UiClick = "UiClick";
    public const string DrillRumbleLoop = "DrillRumbleLoop";
    public const string LevelComplete = "LevelComplete";

    public static readonly IReadOnlyList<string> All = new[]
    {
        PickaxeHit, CrystalCrack, CrystalBurst, Swing, SwingMiss, Footstep, ItemPop, CoinTick,
        PurchaseFanfare, UiClick, DrillRumbleLoop, LevelComplete,
    };

    /// <summary>The log line of a clip the host has not registered.</summary>
    public static string MissingLog(string name) => $"Sound clip \"{name}\" is not registered: its effect stays silent";

    /// <summary>
    /// Logs an error for every clip of <paramref name="asked"/> (the clips the game's effects play) that
    /// is not among <paramref name="registered"/> (the names the host registered); the number missing.
    /// </summary>
    public static int LogMissing(IEnumerable<string> asked, IEnumerable<string> registered)
    {
        var names = registered.ToHashSet(StringComparer.Ordinal);
        int missing = 0;
        foreach (var name in asked.Distinct())
        {
            if (names.Contains(name)) continue;
            Log.Error(MissingLog(name));
            missing++;
        }
        return missing;
    }
}
