using System.Text;
using System.Text.Json;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// The desktop stand-in for the publisher's analytics: every event becomes one JSON line appended
/// to "analytics.jsonl" in the data directory, for example
/// <c>{"event":"game_started","level":"0007"}</c> and
/// <c>{"event":"game_finished","completed":true,"score":0,"level":"0007"}</c>.
/// A line is written and flushed as the event happens, so a crash loses nothing already reported.
/// A failed write (a full disk) drops the event and counts it; the first one is logged, every later
/// event tries again; analytics never stop the game.
/// </summary>
public sealed class AnalyticsFile : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private bool failureLogged;

    public AnalyticsFile(string directory) => FilePath = Path.Join(directory, FileName);

    public string FilePath { get; }

    /// <summary>Events that could not be written.</summary>
    public int DroppedEvents { get; private set; }

    public void GameStarted(string levelNumber)
        => Append(w =>
        {
            w.WriteString("event", "game_started");
            w.WriteString("level", levelNumber);
        });

    public void GameFinished(bool won, int score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
        => Append(w =>
        {
            w.WriteString("event", "game_finished");
            w.WriteBoolean("completed", won);
            w.WriteNumber("score", score);
            w.WriteString("level", levelNumber);
            if (properties is { Count: > 0 })
            {
                w.WritePropertyName("properties");
                JsonSerializer.Serialize(w, properties);
            }
        });

    private void Append(Action<Utf8JsonWriter> writeMembers)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writeMembers(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.WriteTo(file);
            file.Flush(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DroppedEvents++;
            if (failureLogged) return;
            failureLogged = true;
            Log.Error($"Analytics: cannot write {FilePath}: {ex.Message}; later failures are not logged");
        }
    }

    /// <summary>The file's text, for checks; empty when nothing was written.</summary>
    public string ReadAll() => File.Exists(FilePath) ? File.ReadAllText(FilePath, Encoding.UTF8) : "";
}
