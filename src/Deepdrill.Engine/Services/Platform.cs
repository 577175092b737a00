namespace Deepdrill.Engine;

/// <summary>The vibration presets the game plays, with the numbers the phone services use.</summary>
public enum HapticPreset
{
    None = -1,
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>Plays a vibration preset; the desktop host has no motor and records them.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>The publisher's analytics: told that a game started and that it finished.</summary>
public interface IAnalytics
{
    void GameStarted(string levelNumber);
    void GameFinished(bool won, int score, string levelNumber, IReadOnlyDictionary<string, object>? properties);
}

/// <summary>Keeps what was sent so tests and the run report can read it.</summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    public readonly record struct Event(string Name, string LevelNumber, bool Won, int Score);
    public List<Event> Events { get; } = new();

    public void GameStarted(string levelNumber) => Events.Add(new Event("gameStarted", levelNumber, false, 0));

    public void GameFinished(bool won, int score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
        => Events.Add(new Event("gameFinished", levelNumber, won, score));
}

public sealed class HapticsRecorder : IHaptics
{
    public List<HapticPreset> Played { get; } = new();
    public void Play(HapticPreset preset) => Played.Add(preset);
}

/// <summary>Application-wide facts and the ports the host provides.</summary>
public static class Application
{
    /// <summary>The directory for the save file and the log; the host sets and creates it.</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "deepdrill");
    public static bool IsFocused { get; set; } = true;
    public static bool IsPlaying { get; set; } = true;
    public static bool QuitRequested { get; private set; }
    public static IHaptics Haptics { get; set; } = new HapticsRecorder();
    public static IAnalytics Analytics { get; set; } = new AnalyticsRecorder();

    public static int TargetFrameRate
    {
        get => Scene.Current?.Clock.TargetFrameRate ?? 60;
        set { if (Scene.Current != null) Scene.Current.Clock.TargetFrameRate = value; }
    }

    public static void Quit() => QuitRequested = true;

    /// <summary>Back to a fresh start for a new run or test.</summary>
    public static void Reset()
    {
        IsFocused = true;
        IsPlaying = true;
        QuitRequested = false;
        Haptics = new HapticsRecorder();
        Analytics = new AnalyticsRecorder();
    }
}
