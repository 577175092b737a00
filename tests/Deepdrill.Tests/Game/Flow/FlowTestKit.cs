using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>The flow's side of the game scene: the save, the level flow, the interface and the puller, in the game's order.</summary>
internal static class FlowTestKit
{
    public static void BuildFlowScene()
    {
        new GameObject("Save").AddComponent<ZRSInitializer>();
        var flow = new GameObject("LevelFlow");
        flow.AddComponent<GameManager>();
        flow.AddComponent<LevelController>();
        flow.AddComponent<LevelTime>();
        GameInterface.Template.SpawnNamedLikeTemplate();
        new GameObject("SavePuller").AddComponent<ZRSPuller>();
    }

    /// <summary>Writes a save file with these entries where the next pull will find it.</summary>
    public static void StoreSave(params (string Key, object? Value)[] entries)
    {
        var data = new Dictionary<string, SaveValue>();
        foreach (var (key, value) in entries) data[key] = SaveValue.From(value);
        new LocalSaveHandler(false, null).Commit(data, ZRSInitializer.MainSaveFileName);
    }

    /// <summary>What the file on disk holds now.</summary>
    public static Dictionary<string, SaveValue> ReadSave()
    {
        Dictionary<string, SaveValue>? data = null;
        new LocalSaveHandler(false, null).Pull(ZRSInitializer.MainSaveFileName, (_, d) => data = d);
        return data ?? new Dictionary<string, SaveValue>();
    }

    public static LevelController Controller => LevelController.Instance;

    public static int? StoredLevel => ZRS.KeyExists(SaveKeys.CurrentLevel, -1) ? ZRS.Load<int>(SaveKeys.CurrentLevel, -1) : null;

    /// <summary>A press on a button as the pointer gives it: ignored when the button is not interactable.</summary>
    /// <summary>A press and a clean release on the button, as a finger makes them.</summary>
    public static void Click(BaseButton button)
    {
        button.OnPointerDown(new PointerEventData());
        button.OnPointerUp(new PointerEventData());
    }

    public static int Count(this IEnumerable<LogEntry> lines, string message) => lines.Count(l => l.Message == message);

    public static string[] Events(this AnalyticsRecorder recorder)
        => recorder.Events.Select(e => e.Name == "gameStarted" ? $"started {e.LevelNumber}" : $"finished {e.LevelNumber} {e.Won} {e.Score}").ToArray();
}
