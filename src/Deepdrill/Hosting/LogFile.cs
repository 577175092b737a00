using System.Text;
using Deepdrill.Engine;

namespace Deepdrill.Hosting;

/// <summary>
/// Sends the log to the console and to &lt;data-dir&gt;/deepdrill.log (rich-text tags stripped).
/// The file never stops the game: a line that cannot be written (a full disk, a vanished
/// directory) is dropped and counted, and the first such failure is said once on stderr.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "deepdrill.log";

    private readonly FileStream? file;
    private readonly Action<LogEntry> sink;
    private readonly object gate = new();
    private bool failureReported;

    public LogFile(string dataDir, bool echoInfoToConsole)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // Unbuffered: a line either reaches the file when it is logged or is dropped, never
            // held back to fail again later.
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file unavailable in {dataDir}: {ex.Message}");
        }
        sink = entry =>
        {
            string line = entry.ToString();
            WriteToFile($"{entry.Frame,6} {line}\n");
            if (entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
            else if (echoInfoToConsole) Console.WriteLine(line);
        };
        Log.AddSink(sink);
    }

    /// <summary>Lines that could not be written to the file.</summary>
    public int DroppedLines { get; private set; }

    private void WriteToFile(string line)
    {
        if (file == null) return;
        lock (gate)
        {
            try
            {
                file.Write(Encoding.UTF8.GetBytes(line));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DroppedLines++;
                if (failureReported) return;
                failureReported = true;
                Console.Error.WriteLine($"deepdrill: cannot write the log file {file.Name} ({ex.Message}); the game goes on and lines that cannot be written are dropped");
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        try { file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
