using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// One save file: a dictionary from keys to values and the handlers that write and read it. The
/// file has no dictionary until its first pull completes; from then on it always has one. Keyed
/// operations normally go through <see cref="ZRS"/>, which picks the file.
/// </summary>
public sealed class ZRSFile
{
    /// <summary>One handler's answer within a pull.</summary>
    public sealed record PullData(IZRSFileSaveHandler saveHandler, Dictionary<string, SaveValue>? data);

    /// <summary>Outcome of the last completed pull.</summary>
    public struct ZRSFilePullResults
    {
        /// <summary>No handler returned data, so an empty dictionary was created.</summary>
        public bool IsDataNew;
        /// <summary>Every handler reported a successful pull.</summary>
        public bool IsComplete;
        /// <summary>The handler whose data was taken, or null.</summary>
        public IZRSFileSaveHandler? HandlerThatDataLoadedFrom;

        public ZRSFilePullResults(bool isDataNew, bool isComplete, IZRSFileSaveHandler? handlerThatDataLoadedFrom)
        {
            IsDataNew = isDataNew;
            IsComplete = isComplete;
            HandlerThatDataLoadedFrom = handlerThatDataLoadedFrom;
        }

        public override readonly string ToString() => HandlerThatDataLoadedFrom == null
            ? string.Format(CultureInfo.InvariantCulture, "{{IsDataNew = {0}, IsComplete = {1}, Data by = null}}", IsDataNew, IsComplete)
            : string.Format(CultureInfo.InvariantCulture, "{{IsDataNew = {0}, IsComplete = {1}, Data by = {2}}}", IsDataNew, IsComplete, HandlerThatDataLoadedFrom.GetType().Name);
    }

    public const string CommitTimestampKey = "ZRSCommitTimestamp";

    private readonly IZRSFileSaveHandler[] saveHandlers;
    private Dictionary<string, SaveValue>? data;
    private Dictionary<string, SaveValue>? repeatedPullData;
    private float lastCommitRealtimeSinceStartup;
    private Action<ZRSFile, bool>? onPullRepeated;
    private List<IZRSFileSaveHandler>? repeatedPullSaveHandlers;
    private readonly List<PullData> tempPulledData = new();

    public ZRSFile(string fileName, IZRSFileSaveHandler[] saveHandlers)
    {
        FileName = fileName;
        this.saveHandlers = saveHandlers;
    }

    public string FileName { get; }
    public IZRSFileSaveHandler[] SaveHandlers => saveHandlers;
    public ZRSFilePullResults PullResults { get; private set; }
    public Dictionary<string, SaveValue>? RepeatedPullData => repeatedPullData;

    /// <summary>True once a pull has given the file its dictionary.</summary>
    public bool HasData => data != null;

    /// <summary>The current dictionary, or null before the first pull completes.</summary>
    internal Dictionary<string, SaveValue>? Data => data;

    /// <summary>Raised when a pull completes and when a repeated pull is accepted.</summary>
    public event Action? OnPulled;

    // ---- keyed operations ----

    /// <summary>False before the first pull, when there is nothing to look in.</summary>
    public bool KeyExists(string key) => data != null && data.ContainsKey(key);

    /// <summary>Sets the entry; ignored while the file has no dictionary yet.</summary>
    public void Save<T>(string key, T value)
    {
        if (data == null) return;
        data[key] = SaveValue.From(value);
    }

    /// <summary>The stored value; a missing key (or a file not pulled yet) is a <see cref="KeyNotFoundException"/>.</summary>
    public T Load<T>(string key)
    {
        if (data == null || !data.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"The save file {FileName} holds no key \"{key}\".");
        return value.As<T>();
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (data == null || !data.TryGetValue(key, out var value)) return defaultValue;
        return value.As<T>();
    }

    public void RemoveKey(string key) => data?.Remove(key);

    // ---- commit ----

    /// <summary>Adds the real time since the last commit to the running timestamp, then writes the
    /// whole dictionary through every handler in order.</summary>
    public void Commit()
    {
        if (data == null) return;
        float now = ZRS.RealtimeSinceStartup();
        float t = Load(CommitTimestampKey, 0f) + (now - lastCommitRealtimeSinceStartup);
        data[CommitTimestampKey] = SaveValue.FromFloat(t);
        lastCommitRealtimeSinceStartup = now;
        if (ZRS.Logging) Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - Commit, Timestamp = {0}", t));
        foreach (var handler in saveHandlers) handler.Commit(data, FileName);
    }

    // ---- pull ----

    /// <summary>Asks every handler for its data; the pull completes when all have answered.</summary>
    public void Pull()
    {
        tempPulledData.Clear();
        foreach (var handler in saveHandlers) handler.Pull(FileName, OnHandlerPulled);
    }

    private void OnHandlerPulled(IZRSFileSaveHandler handler, Dictionary<string, SaveValue>? pulled)
    {
        Receive(handler, pulled);
        if (tempPulledData.Count < saveHandlers.Length) return;

        bool complete = AllSuccessful();
        var withData = WithData();
        if (withData.Count == 0)
        {
            data = new Dictionary<string, SaveValue>();
            PullResults = new ZRSFilePullResults(true, complete, null);
        }
        else
        {
            var chosen = withData[ChooseLatest(withData)];
            data = chosen.data;
            PullResults = new ZRSFilePullResults(false, complete, chosen.saveHandler);
        }
        if (ZRS.Logging)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - data pulled, data count = {0}, Pull Results = {1}", data!.Count, PullResults));
        OnPulled?.Invoke();
    }

    /// <summary>Asks again the handlers whose last pull failed; meant for a file whose last pull was
    /// incomplete. The result goes to <paramref name="onPullRepeated"/>; the current data stays until
    /// the caller resolves.</summary>
    public void RepeatPull(Action<ZRSFile, bool> onPullRepeated)
    {
        if (PullResults.IsComplete) return;
        if (ZRS.Logging) Log.Info("ZRS - RepeatPull called");
        this.onPullRepeated = onPullRepeated;
        tempPulledData.Clear();
        // The list is complete before the first handler is asked: a handler that answers inside its
        // Pull call must not see a partial list and resolve the repeated pull early (and again later).
        repeatedPullSaveHandlers = new List<IZRSFileSaveHandler>();
        foreach (var handler in saveHandlers)
            if (!handler.LastPullResult.Successfull) repeatedPullSaveHandlers.Add(handler);
        foreach (var handler in repeatedPullSaveHandlers.ToArray())
        {
            handler.Pull(FileName, OnHandlerRepeatPulled);
            if (ZRS.Logging) Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - RepeatPull at {0}", handler.GetType().Name));
        }
    }

    private void OnHandlerRepeatPulled(IZRSFileSaveHandler handler, Dictionary<string, SaveValue>? pulled)
    {
        Receive(handler, pulled);
        if (repeatedPullSaveHandlers == null || tempPulledData.Count != repeatedPullSaveHandlers.Count) return;

        var results = PullResults;
        results.IsComplete = AllSuccessful();
        PullResults = results;
        var withData = WithData();
        if (withData.Count == 0)
        {
            repeatedPullData = null;
            onPullRepeated?.Invoke(this, false);
        }
        else
        {
            repeatedPullData = withData[ChooseLatest(withData)].data;
            onPullRepeated?.Invoke(this, true);
        }
    }

    /// <summary>Drops what a repeated pull found and keeps the current data.</summary>
    public void ResolveRepetedPullByKeepingCurrent()
    {
        if (repeatedPullData == null) return;
        repeatedPullData.Clear();
        repeatedPullData = null;
    }

    /// <summary>Makes what a repeated pull found the file's data and announces it as pulled.</summary>
    public void ResolveRepetedPullByAcceptingNew()
    {
        if (repeatedPullData == null) return;
        data = repeatedPullData;
        repeatedPullData = null;
        OnPulled?.Invoke();
    }

    // ---- shared steps of both pulls ----

    private void Receive(IZRSFileSaveHandler handler, Dictionary<string, SaveValue>? pulled)
    {
        tempPulledData.Add(new PullData(handler, pulled));
        if (pulled != null && !pulled.ContainsKey(CommitTimestampKey))
            pulled[CommitTimestampKey] = SaveValue.FromFloat(0f);
        if (!ZRS.Logging) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - data {0} loaded by {1}, success = {2}", tempPulledData.Count, handler.GetType().Name, pulled != null));
        if (pulled != null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - data = {0}", pulled.Count));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ZRS - data ZRSCommitTimestamp = {0}", pulled[CommitTimestampKey].AsFloat));
        }
    }

    private bool AllSuccessful()
    {
        foreach (var result in tempPulledData)
            if (!result.saveHandler.LastPullResult.Successfull) return false;
        return true;
    }

    private List<PullData> WithData()
    {
        var list = new List<PullData>(tempPulledData.Count);
        foreach (var result in tempPulledData)
            if (result.data != null) list.Add(result);
        return list;
    }

    /// <summary>The result with the greatest commit timestamp; on equal timestamps the first to
    /// arrive. With two results this is exactly "the later data wins". A timestamp that is not a
    /// float is an <see cref="InvalidCastException"/>.</summary>
    private static int ChooseLatest(List<PullData> results)
    {
        int chosen = 0;
        float best = results[0].data![CommitTimestampKey].AsFloat;
        for (int i = 1; i < results.Count; i++)
        {
            float t = results[i].data![CommitTimestampKey].AsFloat;
            if (t > best) { chosen = i; best = t; }
        }
        return chosen;
    }
}
