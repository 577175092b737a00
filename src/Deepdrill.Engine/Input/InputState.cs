using System.Numerics;

namespace Deepdrill.Engine;

/// <summary>
/// What the host saw of the player this frame: the touch list with phases, the mouse and the keys.
/// The host (window, headless script or test) writes it before <see cref="Scene.Tick"/>.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new(4);
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> held = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Vector2 MousePosition { get; set; }
    public float ScrollDelta { get; set; }
    /// <summary>A gamepad's left stick, each axis -1 to 1, y up; zero without a gamepad.</summary>
    public Vector2 Stick { get; set; }

    public Touch GetTouch(int index) => touches[index];

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    public void SetTouch(Touch touch)
    {
        touches.Clear();
        touches.Add(touch);
    }

    public void ClearTouches() => touches.Clear();

    public void PressKey(Key key)
    {
        down.Add(key);
        held.Add(key);
    }

    public void ReleaseKey(Key key) => held.Remove(key);

    public bool GetKeyDown(Key key) => down.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Keys count as "went down" for one frame only.</summary>
    internal void EndFrame() => down.Clear();
}

/// <summary>Static access to the current scene's input and the screen, the way component code reads them.</summary>
public static class Input
{
    private static InputState S => Scene.Current?.Input ?? throw new InvalidOperationException("No current scene");
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
}

/// <summary>The window's size in pixels and its pixel density; the host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; set; } = 600;
    public static int Height { get; set; } = 1000;
    public static float Dpi { get; set; } = 96f;
    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
