using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// The game's forgiving way into the save store for the levels and the player. A scene without a
/// store (a bare test scene, a tool) reads the defaults and writes nothing; a value stored as another
/// kind than expected is reported and read as the default, so a damaged key never stops a level or
/// the miner from being set up.
/// </summary>
internal static class TolerantStore
{
    public static bool IsReady => ZRS.DefaultSaveNumber >= 1 && ZRS.DefaultSaveNumber <= ZRS.ZRSFiles.Count;

    public static T Load<T>(string key, T defaultValue)
    {
        if (!IsReady) return defaultValue;
        try
        {
            return ZRS.Load(key, defaultValue, -1);
        }
        catch (InvalidCastException ex)
        {
            Log.Warning($"{key}: {ex.Message}");
            return defaultValue;
        }
    }

    public static int LoadInt(string key, int defaultValue) => Load(key, defaultValue);

    public static object?[]? LoadRecords(string key) => Load<object?[]?>(key, null);

    public static void Save<T>(string key, T value)
    {
        if (IsReady) ZRS.Save(key, value, -1);
    }
}
