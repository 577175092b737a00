/*
 * Reads a text script into a list of events ordered by frame and plays it into an InputState. Load
 * reads the file and Parse validates it, both reporting problems as FormatError. Apply is then
 * meant to be called once per frame with rising frame numbers: it keeps a cursor into the list and
 * the finger's state between calls, so one instance plays its script through once.
 */
using System.Globalization;
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Cli;

/// <summary>
/// Scripted input: one event per line, "&lt;frame&gt; down|move|up &lt;x&gt; &lt;y&gt;" with x and y as
/// fractions of the screen (0..1, origin top left), or "&lt;frame&gt; key &lt;KeyName&gt;"; '#' starts a
/// comment. Between a down and an up the finger stays on the screen.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Move, Up, Key }

    /// <summary>
    /// Point is used by touch events only and stays in screen fractions; Key is None for them.
    /// </summary>
    public readonly record struct Event(int Frame, Kind Kind, Vector2 Point, Key Key);

    private readonly List<Event> events;
    /// <summary>
    /// Index of the first event not yet applied; it only moves forward.
    /// </summary>
    private int next;
    private bool fingerDown;
    /// <summary>
    /// Last touch position in pixels, used for deltas and for a resting finger; it has meaning only
    /// while fingerDown is true.
    /// </summary>
    private Vector2 fingerPixels;
    private readonly List<Key> heldKeys = new();

    public IReadOnlyList<Event> Events => events;

    private InputScript(List<Event> events) => this.events = events;

    public sealed class FormatError(string message) : Exception(message);

    public static InputScript Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatError($"{path}: cannot read: {ex.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string fileName)
    {
        var events = new List<Event>();
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            // Throws on each call; the string return type only lets it be passed to Fraction.
            string Fail(string what) => throw new FormatError($"{fileName}:{n + 1}: {what}");

            // NumberStyles.None allows digits only, so signs are refused.
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                Fail($"frame must be a whole number of at least 1, got \"{words[0]}\"");
            // Equal frames are allowed and keep their line order. Apply relies on this ordering,
            // since it stops at the first event that lies ahead.
            if (events.Count > 0 && frame < events[^1].Frame)
                Fail($"frame {frame} comes before frame {events[^1].Frame} of the line above");
            if (words.Length < 2) Fail("missing the event (down, move, up or key)");

            switch (words[1])
            {
                case "down" or "move" or "up":
                    if (words.Length != 4) Fail($"{words[1]} needs x and y, as fractions of the screen");
                    float x = Fraction(words[2], "x", Fail), y = Fraction(words[3], "y", Fail);
                    var kind = words[1] switch { "down" => Kind.Down, "move" => Kind.Move, _ => Kind.Up };
                    events.Add(new Event(frame, kind, new Vector2(x, y), Key.None));
                    break;
                case "key":
                    if (words.Length != 3) Fail("key needs one key name, for example: key Delete");
                    // Enum.TryParse also accepts plain numbers, so IsDefined is needed to refuse
                    // those that match no key. Names are case-sensitive.
                    if (!Enum.TryParse<Key>(words[2], false, out var key) || key == Key.None || !Enum.IsDefined(key))
                        Fail($"unknown key \"{words[2]}\"");
                    events.Add(new Event(frame, Kind.Key, default, key));
                    break;
                default:
                    Fail($"unknown event \"{words[1]}\" (expected down, move, up or key)");
                    break;
            }
        }
        return new InputScript(events);
    }

    private static float Fraction(string word, string name, Func<string, string> fail)
    {
        // NaN would slip past both range comparisons, hence the finite check.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0f || v > 1f)
            fail($"{name} must be a fraction of the screen between 0 and 1, got \"{word}\"");
        return v;
    }

    /// <summary>Writes this frame's touch and keys into the scene's input (frames count from 1).</summary>
    public void Apply(InputState input, int frame, int screenWidth, int screenHeight)
    {
        // A scripted key is pressed for exactly one frame.
        foreach (var k in heldKeys) input.ReleaseKey(k);
        heldKeys.Clear();
        bool touched = false;
        // Using <= means that events of skipped frames are still played, on the next call.
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            if (e.Kind == Kind.Key) { input.PressKey(e.Key); heldKeys.Add(e.Key); continue; }
            // The script measures y from the top, the touch from the bottom: on a 600x1000 screen,
            // "0.5 0.25" becomes (300, 750).
            var pixels = new Vector2(e.Point.X * screenWidth, (1f - e.Point.Y) * screenHeight);
            var delta = fingerDown ? pixels - fingerPixels : Vector2.Zero;
            // A move without a preceding down starts a touch.
            var phase = e.Kind switch
            {
                Kind.Down => TouchPhase.Began,
                Kind.Up => TouchPhase.Ended,
                _ => fingerDown ? TouchPhase.Moved : TouchPhase.Began,
            };
            // An up with no finger down is dropped and does not count as a touch.
            if (e.Kind == Kind.Up && !fingerDown) continue;
            input.SetTouch(new Touch(0, pixels, delta, phase));
            fingerPixels = pixels;
            fingerDown = e.Kind != Kind.Up;
            touched = true;
        }
        // An ended touch is left in place for this frame; the next call without touch events
        // clears it. A finger still down is reported as stationary instead.
        if (touched) return;
        if (fingerDown) input.SetTouch(new Touch(0, fingerPixels, Vector2.Zero, TouchPhase.Stationary));
        else input.ClearTouches();
    }
}
