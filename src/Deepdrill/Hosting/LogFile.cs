using Deepdrill.Engine;

namespace Deepdrill.Hosting;

/// <summary>Sends the log to the console and to &lt;data-dir&gt;/deepdrill.log (rich-text tags stripped).</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? writer;
    private readonly Action<LogEntry> sink;

    public LogFile(string dataDir, bool echoInfoToConsole)
    {
        try
        {
            writer = new StreamWriter(Path.Combine(dataDir, "deepdrill.log"), append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file unavailable in {dataDir}: {ex.Message}");
        }
        sink = entry =>
        {
            string line = entry.ToString();
            writer?.WriteLine($"{entry.Frame,6} {line}");
            if (entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
            else if (echoInfoToConsole) Console.WriteLine(line);
        };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        writer?.Dispose();
    }
}
