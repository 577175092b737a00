namespace Deepdrill.Game;

/// <summary>
/// The game's part of the run report: each subsystem registers a named section that describes its
/// state at exit (level, player, backpack, currency, buildings, save). Checks read these names, so
/// they stay stable once published.
/// </summary>
public static class RunReportSections
{
    private static readonly List<(string Name, Func<object?> Read)> sections = new();

    public static void Register(string name, Func<object?> read)
    {
        sections.RemoveAll(s => s.Name == name);
        sections.Add((name, read));
    }

    public static void Clear() => sections.Clear();

    /// <summary>Every section's current value, in registration order; a failing section reports its error.</summary>
    public static Dictionary<string, object?> Collect()
    {
        var result = new Dictionary<string, object?>();
        foreach (var (name, read) in sections)
        {
            try { result[name] = read(); }
            catch (Exception ex) { result[name] = new Dictionary<string, string> { ["error"] = ex.Message }; }
        }
        return result;
    }
}
