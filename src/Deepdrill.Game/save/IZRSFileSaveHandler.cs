namespace Deepdrill.Game.Save;

/// <summary>Outcome of a handler's most recent pull.</summary>
public readonly struct SaveHandlerPullResult
{
    /// <summary>True when the pull could be carried out, also when nothing was stored.</summary>
    public readonly bool Successfull;

    public SaveHandlerPullResult(bool successfull) => Successfull = successfull;

    public override string ToString() => $"Successfull = {Successfull}";
}

/// <summary>Receives a handler's answer to a pull: the stored dictionary, or null when there is none.</summary>
public delegate void PullCallback(IZRSFileSaveHandler handler, Dictionary<string, SaveValue>? data);

/// <summary>A storage back end of a save file.</summary>
public interface IZRSFileSaveHandler
{
    SaveHandlerPullResult LastPullResult { get; }

    /// <summary>Stores the whole dictionary under the name.</summary>
    void Commit(Dictionary<string, SaveValue> data, string fileName);

    /// <summary>Reads what is stored under the name and hands it to <paramref name="onPulled"/>, at once or later.</summary>
    void Pull(string fileName, PullCallback onPulled);

    void Exists(string fileName, Action<bool> callback);

    /// <summary>Deletes what is stored under the name and reports whether something was deleted.</summary>
    void Delete(string fileName, Action<bool>? callback);
}
