using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>
/// The game's part of the run report: each subsystem registers a named section that describes its
/// state at exit (level, player, backpack, currency, buildings, save). Several subsystems can fill
/// one section, each with its own part: parts that read as dictionaries are merged key by key.
/// Checks read these names, so they stay stable once published.
/// </summary>
public static class RunReportSections
{
    // Each scene reports its own subsystems: a new scene starts with no sections.
    private static readonly SceneLocal<List<(string Name, string Part, Func<object?> Read)>> sectionsOfScene = new(static () => new());
    private static List<(string Name, string Part, Func<object?> Read)> sections => sectionsOfScene.Value;

    /// <summary>Registers (or replaces) the whole of a section.</summary>
    public static void Register(string name, Func<object?> read) => RegisterPart(name, "", read);

    /// <summary>Registers (or replaces) one part of a section, merged with the section's other parts.</summary>
    public static void RegisterPart(string name, string part, Func<object?> read)
    {
        int i = sections.FindIndex(s => s.Name == name && s.Part == part);
        if (i >= 0) sections[i] = (name, part, read);
        else sections.Add((name, part, read));
    }

    /// <summary>Every section's current value, in registration order; a failing part reports its error.</summary>
    public static Dictionary<string, object?> Collect(Scene scene)
    {
        var result = new Dictionary<string, object?>();
        foreach (var (name, _, read) in sectionsOfScene.In(scene))
        {
            object? value;
            try { value = read(); }
            catch (Exception ex) { value = new Dictionary<string, object?> { ["error"] = ex.Message }; }
            if (result.TryGetValue(name, out var earlier) && earlier is IDictionary<string, object?> into && value is IDictionary<string, object?> more)
            {
                var merged = new Dictionary<string, object?>(into);
                foreach (var (key, v) in more) merged[key] = v;
                result[name] = merged;
            }
            else if (!result.ContainsKey(name) || value != null)
            {
                result[name] = value;
            }
        }
        return result;
    }
}
