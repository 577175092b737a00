using Deepdrill.Engine.UI;

namespace Deepdrill.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, int Frame)
{
    /// <summary>The message without its rich-text tags, for plain sinks such as the log file.</summary>
    public string PlainMessage => RichText.Strip(Message);

    public override string ToString()
        => $"[{Level.ToString().ToUpperInvariant()}] {PlainMessage}" + (Context != null ? $" ({Context})" : "");
}

/// <summary>
/// The game's log. Messages are kept exactly as written, rich-text colour tags included; a ring of
/// recent lines feeds the in-game console, sinks (console, file) receive every line, and errors and
/// warnings are counted for the run report. Failures inside components are logged, never thrown on.
/// </summary>
public static class Log
{
    public const int RecentCapacity = 500;
    private static readonly LogEntry[] recent = new LogEntry[RecentCapacity];
    private static int recentStart, recentCount;
    private static readonly List<Action<LogEntry>> sinks = new();
    private static readonly object gate = new();

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>When false, info lines are dropped (errors and warnings always pass).</summary>
    public static bool InfoEnabled { get; set; } = true;

    /// <summary>Raised for every line after it is stored.</summary>
    public static event Action<LogEntry>? OnLine;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception ex, object? context = null)
        => Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);

    public static void Write(LogLevel level, string message, object? context)
    {
        if (level == LogLevel.Info && !InfoEnabled) return;
        var entry = new LogEntry(level, message, context?.ToString(), Scene.Current?.Clock.FrameCount ?? 0);
        Action<LogEntry>[] targets;
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            recent[(recentStart + recentCount) % RecentCapacity] = entry;
            if (recentCount < RecentCapacity) recentCount++;
            else recentStart = (recentStart + 1) % RecentCapacity;
            targets = sinks.ToArray();
        }
        foreach (var sink in targets) sink(entry);
        OnLine?.Invoke(entry);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent()
    {
        lock (gate)
        {
            var list = new LogEntry[recentCount];
            for (int i = 0; i < recentCount; i++) list[i] = recent[(recentStart + i) % RecentCapacity];
            return list;
        }
    }

    public static bool Contains(string exactMessage)
    {
        foreach (var e in Recent()) if (e.Message == exactMessage) return true;
        return false;
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    /// <summary>Forgets lines, counts, sinks and listeners; tests and new runs start from here.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            recentStart = recentCount = 0;
            ErrorCount = WarningCount = 0;
            sinks.Clear();
            InfoEnabled = true;
        }
        OnLine = null;
    }
}
