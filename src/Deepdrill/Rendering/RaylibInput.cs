/*
 * Polls Raylib once per Feed call and writes the cursor, wheel, keys, gamepad and at most one
 * source of touches into the engine's InputState. FeedMouse is tried first, FeedTouchPoints only
 * when it reports nothing, and the touches are cleared when neither does. Phases and deltas come
 * from comparing this call with what the fields kept from the call before, so Feed belongs once in
 * each frame.
 */
using System.Numerics;
using Deepdrill.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Key = Deepdrill.Engine.Key;
using Touch = Deepdrill.Engine.Touch;

namespace Deepdrill.Rendering;

/// <summary>
/// Turns Raylib's mouse, touch points and keys into the engine's input for one frame. The left
/// mouse button is a single finger; real touch points are used when the mouse is not pressed.
/// Positions are converted to pixels from the bottom-left corner.
/// </summary>
internal sealed class RaylibInput
{
    private const int MaxFingers = 10;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Refilled on each pass through FeedTouchPoints, to avoid a new list per frame.
    /// </summary>
    private readonly List<Touch> touches = new(MaxFingers);
    /// <summary>
    /// Runs parallel to fingerPositions; only the first fingerCount entries of both are valid.
    /// </summary>
    private readonly int[] fingerIds = new int[MaxFingers];
    private readonly Vector2[] fingerPositions = new Vector2[MaxFingers];
    private int fingerCount;
    /// <summary>
    /// Already flipped to bottom-left, and updated even while no button is down.
    /// </summary>
    private Vector2 lastMouse;
    private bool mouseEndPending;

    public void Feed(InputState input, int height)
    {
        var mouse = GetMousePosition();
        // Raylib counts y from the top: with height 600, a mouse y of 100 becomes 500.
        var position = new Vector2(mouse.X, height - mouse.Y);
        input.MousePosition = position;
        input.ScrollDelta = GetMouseWheelMove();
        FeedKeys(input);
        FeedGamepad(input);

        // The short-circuit matters: while the mouse supplies the touch, the touch points are not
        // even read.
        if (!FeedMouse(input, position) && !FeedTouchPoints(input, height)) input.ClearTouches();
        lastMouse = position;
    }

    private bool FeedMouse(InputState input, Vector2 position)
    {
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        bool down = IsMouseButtonDown(MouseButton.Left);
        bool released = IsMouseButtonReleased(MouseButton.Left);
        TouchPhase phase;
        if (pressed)
        {
            phase = TouchPhase.Began;
            // A click shorter than a frame still ends, one frame later.
            mouseEndPending = !down;
        }
        else if (down) phase = position == lastMouse ? TouchPhase.Stationary : TouchPhase.Moved;
        else if (released || mouseEndPending)
        {
            // Reached on a normal release, or on the call after a click that was already up when
            // it was seen.
            phase = TouchPhase.Ended;
            mouseEndPending = false;
        }
        else return false;
        // A beginning touch gets no delta, since the cursor may have travelled with the button up.
        // Later, going from (100, 500) to (110, 500) gives (10, 0) and Moved.
        input.SetTouch(new Touch(0, position, phase == TouchPhase.Began ? Vector2.Zero : position - lastMouse, phase));
        // Forgets the tracked fingers, so a point still down after the mouse lets go begins anew.
        fingerCount = 0;
        return true;
    }

    private bool FeedTouchPoints(InputState input, int height)
    {
        int count = Math.Min(GetTouchPointCount(), MaxFingers);
        // With no points now but some remembered, the method must go on to end them; the next call
        // then returns false.
        if (count == 0 && fingerCount == 0) return false;
        touches.Clear();
        // Scratch space, because the remembered ids and positions are still needed for comparison
        // below.
        Span<int> ids = stackalloc int[MaxFingers];
        Span<Vector2> positions = stackalloc Vector2[MaxFingers];
        for (int i = 0; i < count; i++)
        {
            ids[i] = GetTouchPointId(i);
            var p = GetTouchPosition(i);
            positions[i] = new Vector2(p.X, height - p.Y);
            int before = IndexOf(ids[i]);
            if (before < 0) touches.Add(new Touch(ids[i], positions[i], Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = positions[i] - fingerPositions[before];
                touches.Add(new Touch(ids[i], positions[i], delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        // A remembered finger missing from this frame ends at its last known position. With 3 and
        // 7 remembered and only 7 present, 7 moves or rests and 3 ends.
        for (int j = 0; j < fingerCount; j++)
            if (ids[..count].IndexOf(fingerIds[j]) < 0)
                touches.Add(new Touch(fingerIds[j], fingerPositions[j], Vector2.Zero, TouchPhase.Ended));
        // Overwrites the memory only after both loops have used it; stale entries past count are
        // ignored through fingerCount.
        ids[..count].CopyTo(fingerIds);
        positions[..count].CopyTo(fingerPositions);
        fingerCount = count;
        input.SetTouches(touches);
        return true;
    }

    /// <summary>
    /// Finds a finger's slot by id, as its index among the touch points may change between frames;
    /// -1 means it is new.
    /// </summary>
    private int IndexOf(int id)
    {
        for (int j = 0; j < fingerCount; j++)
            if (fingerIds[j] == id) return j;
        return -1;
    }

    /// <summary>The first gamepad's left stick (y up) and its A button, which plays the part of Space.</summary>
    private static void FeedGamepad(InputState input)
    {
        if (!IsGamepadAvailable(0))
        {
            // Centres the stick so that an unplugged gamepad does not leave it pushed.
            input.Stick = Vector2.Zero;
            return;
        }
        // Raylib reports the stick's y as positive downwards, hence the minus.
        input.Stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // The button's release is held back while the keyboard's Space is still down, so letting
        // go of one does not release the other.
        if (IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) input.PressKey(Key.Space);
        else if (IsGamepadButtonReleased(0, GamepadButton.RightFaceDown) && !IsKeyDown(KeyboardKey.Space)) input.ReleaseKey(Key.Space);
    }

    private static void FeedKeys(InputState input)
    {
        foreach (var (key, raylib) in KeyMap)
        {
            if (IsKeyPressed(raylib)) input.PressKey(key);
            else if (IsKeyReleased(raylib)) input.ReleaseKey(key);
        }
    }

    /// <summary>
    /// The three loops rely on both enums numbering letters, digits and function keys
    /// consecutively: i = 2 pairs Key.C with KeyboardKey.C.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Backquote, KeyboardKey.Grave),
        });
        return map.ToArray();
    }
}
