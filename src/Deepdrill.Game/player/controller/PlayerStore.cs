using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The player side's way into the save store. A scene without a store (a bare test scene, a tool)
/// reads the defaults and writes nothing; a value stored as another kind than expected is reported
/// and read as the default, so a damaged key never stops the miner from being set up.
/// </summary>
internal static class PlayerStore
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

    public static void Save<T>(string key, T value)
    {
        if (IsReady) ZRS.Save(key, value, -1);
    }
}
