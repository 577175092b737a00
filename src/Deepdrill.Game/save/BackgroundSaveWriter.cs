namespace Deepdrill.Game.Save;

/// <summary>
/// Takes a save file's writes off the main thread. The main thread encodes each commit into
/// <see cref="Buffer"/> and hands it over with <see cref="Submit"/>, which only swaps buffers; one
/// writer thread, shared by every save file of the process, writes the bytes through an
/// <see cref="AtomicFile"/>. Commits that queue up while a write is running are coalesced: only the
/// newest is written next, so the file on disk always moves forward in the order the commits were
/// made, and a crash still leaves the old or the new file whole. The three buffers are reused, so a
/// commit allocates nothing once they have grown to the file's size.
///
/// Outcomes travel back to the main thread (<see cref="TakeOutcome"/>), which does the logging: the
/// log and its listeners belong to the main thread.
/// </summary>
internal sealed class BackgroundSaveWriter
{
    private static readonly object gate = new();
    private static readonly Queue<BackgroundSaveWriter> ready = new(8);
    private static readonly List<BackgroundSaveWriter> inFlight = new(8);
    private static Thread? thread;

    private readonly AtomicFile file;
    private MemoryStream front = new(), pending = new(), writing = new();
    private string? pendingPath, writingPath;
    private bool queued;
    private string? firstFailure;
    private bool anyCompleted, lastFailed;

    public BackgroundSaveWriter(AtomicFile file) => this.file = file;

    /// <summary>Where the main thread encodes the next commit. Not touched by the writer thread.</summary>
    public MemoryStream Buffer => front;

    /// <summary>Hands the encoded <see cref="Buffer"/> over to be written to <paramref name="path"/>;
    /// a commit still waiting is replaced by this newer one.</summary>
    public void Submit(string path)
    {
        lock (gate)
        {
            // A waiting commit of another file is not dropped: it is written first.
            while (pendingPath != null && pendingPath != path) Monitor.Wait(gate);
            (front, pending) = (pending, front);
            pendingPath = path;
            if (!inFlight.Contains(this)) inFlight.Add(this);
            if (!queued && writingPath == null)
            {
                ready.Enqueue(this);
                queued = true;
            }
            thread ??= StartThread();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every commit handed over has been written (or has failed).</summary>
    public void WaitUntilWritten()
    {
        lock (gate)
            while (pendingPath != null || writingPath != null) Monitor.Wait(gate);
    }

    /// <summary>Blocks until no save file of the process has a write of this path waiting or running,
    /// so a read sees the newest commit, whichever handler made it.</summary>
    public static void WaitForPath(string path)
    {
        lock (gate)
            while (IsInFlight(path)) Monitor.Wait(gate);
    }

    private static bool IsInFlight(string path)
    {
        foreach (var w in inFlight)
            if (w.pendingPath == path || w.writingPath == path) return true;
        return false;
    }

    /// <summary>What happened since the last call: the first failure (path and reason) if any write
    /// failed, and whether the latest finished write succeeded.</summary>
    public (string? Failure, bool LatestSucceeded) TakeOutcome()
    {
        lock (gate)
        {
            var outcome = (firstFailure, anyCompleted && !lastFailed);
            firstFailure = null;
            anyCompleted = false;
            return outcome;
        }
    }

    private static Thread StartThread()
    {
        var t = new Thread(WriteForever) { IsBackground = true, Name = "Save writer" };
        t.Start();
        return t;
    }

    private static void WriteForever()
    {
        while (true)
        {
            BackgroundSaveWriter w;
            string path;
            lock (gate)
            {
                while (ready.Count == 0) Monitor.Wait(gate);
                w = ready.Dequeue();
                w.queued = false;
                (w.pending, w.writing) = (w.writing, w.pending);
                path = w.writingPath = w.pendingPath!;
                w.pendingPath = null;
            }
            string? failure = null;
            try
            {
                w.file.Replace(path, w.writing.GetBuffer(), (int)w.writing.Length);
            }
            catch (Exception ex)
            {
                // Whatever the disk (or a test's hook) throws, the writer goes on and the main thread hears of it.
                failure = ex.Message;
            }
            lock (gate)
            {
                w.writingPath = null;
                w.anyCompleted = true;
                w.lastFailed = failure != null;
                if (failure != null) w.firstFailure ??= failure;
                if (w.pendingPath != null)
                {
                    ready.Enqueue(w);
                    w.queued = true;
                }
                else inFlight.Remove(w);
                Monitor.PulseAll(gate);
            }
        }
    }
}
