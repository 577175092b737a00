using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>
/// Turns the first touch into pointer events on interface objects, once per frame.
///
/// A touch that begins sends pointer-down to the nearest object (the hit one or an ancestor) with a
/// down handler; that object, or else the nearest with a click handler, is the pressed object. The
/// nearest object with a drag handler may be dragged: once the touch is
/// <see cref="PixelDragThreshold"/> pixels away from where it went down it gets begin-drag, then a
/// drag for every movement; if it is not the pressed object, the press ends there (pointer-up, no
/// click). While the touch moves, the objects under it get enter and exit. When the touch ends the
/// pressed object gets pointer-up, then a click if the touch ended over it (the same click handler)
/// and no other object took the drag, then the dragged object gets end-drag, and everything hovered
/// gets exit. A cancelled touch ends the same way without the click. The mouse wheel sends scroll
/// to the object under the mouse.
/// </summary>
public sealed class EventSystem
{
    private readonly InterfaceSystem ui;
    private readonly List<RaycastResult> hits = new();
    private readonly List<GameObject> scratch = new();

    internal EventSystem(InterfaceSystem ui) => this.ui = ui;

    /// <summary>The current scene's pointer system.</summary>
    public static EventSystem? Current => InterfaceSystem.Current?.Events;

    /// <summary>How far, in pixels, a touch must travel before it becomes a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The pointer as of the latest processing.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>Off: no pointer events are sent (the hit test still answers).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Handles this frame's input; the interface system calls it once per frame.</summary>
    public void Process()
    {
        if (!Enabled) return;
        var input = ui.Scene.Input;
        var p = Pointer;
        if (input.TouchCount == 0)
        {
            // The touch vanished without an end: treat it as cancelled.
            if (p.IsPressed) Release(p.Position, canceled: true);
            else if (p.Hovered.Count > 0) HandleEnterExit(null);
        }
        else
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (p.IsPressed) Release(p.Position, canceled: true);
                    Press(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p.IsPressed)
                    {
                        Move(touch.Position);
                        Drag();
                    }
                    break;
                case TouchPhase.Ended:
                    if (p.IsPressed)
                    {
                        // The last position counts for hovering, but a drag cannot start as the finger lifts.
                        Move(touch.Position);
                        Release(touch.Position, canceled: false);
                    }
                    break;
                case TouchPhase.Canceled:
                    if (p.IsPressed) Release(touch.Position, canceled: true);
                    break;
            }
        }
        if (input.ScrollDelta != 0f) Scroll(input.MousePosition, input.ScrollDelta);
    }

    private GameObject? TopHit(Vector2 position, out RaycastResult top)
    {
        ui.RaycastAll(position, hits);
        top = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private void Press(int fingerId, Vector2 position)
    {
        var p = Pointer;
        p.PointerId = fingerId;
        p.Position = position;
        p.PressPosition = position;
        p.Delta = Vector2.Zero;
        p.IsPressed = true;
        p.Dragging = false;
        p.EligibleForClick = true;
        p.UseDragThreshold = true;
        p.ResetUsed();

        var target = TopHit(position, out var top);
        p.PointerCurrentRaycast = top;
        p.PointerPressRaycast = top;
        HandleEnterExit(target);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, p, static (h, d) => h.OnPointerDown(d));
        pressed ??= GetEventHandler<IPointerClickHandler>(target);
        p.PointerPress = pressed;
        p.RawPointerPress = target;
        p.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (p.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(Vector2 position)
    {
        var p = Pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        var target = TopHit(position, out var top);
        p.PointerCurrentRaycast = top;
        HandleEnterExit(target);
    }

    private void Drag()
    {
        var p = Pointer;
        if (p.PointerDrag == null || p.Delta == Vector2.Zero) return;
        if (!p.Dragging)
        {
            float t = PixelDragThreshold;
            if (p.UseDragThreshold && (p.Position - p.PressPosition).LengthSquared() < t * t) return;
            Execute<IBeginDragHandler>(p.PointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.Dragging = true;
        }
        if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
        {
            // Another object took the gesture: the press ends without a click.
            Execute<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.PointerDrag != null) Execute<IDragHandler>(p.PointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 position, bool canceled)
    {
        var p = Pointer;
        p.Position = position;
        var pressed = p.PointerPress;
        if (pressed != null) Execute<IPointerUpHandler>(pressed, p, static (h, d) => h.OnPointerUp(d));

        var over = TopHit(position, out var top);
        p.PointerCurrentRaycast = top;
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (!canceled && pressed != null && pressed == clickHandler && p.EligibleForClick)
            Execute<IPointerClickHandler>(pressed, p, static (h, d) => h.OnPointerClick(d));

        if (p.Dragging && p.PointerDrag != null)
            Execute<IEndDragHandler>(p.PointerDrag, p, static (h, d) => h.OnEndDrag(d));

        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        // A lifted finger hovers over nothing.
        HandleEnterExit(null);
    }

    private void Scroll(Vector2 position, float delta)
    {
        var p = Pointer;
        var target = TopHit(position, out _);
        p.ScrollDelta = new Vector2(0f, delta);
        ExecuteHierarchy<IScrollHandler>(target, p, static (h, d) => h.OnScroll(d));
        p.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it reached, below their common ancestor.</summary>
    private void HandleEnterExit(GameObject? target)
    {
        var p = Pointer;
        // Objects destroyed while hovered just drop out.
        p.Hovered.RemoveAll(static g => !GameObject.Exists(g));
        if (p.PointerEnter != null && !GameObject.Exists(p.PointerEnter)) p.PointerEnter = null;

        if (target == null || p.PointerEnter == null)
        {
            // Innermost first: the chain from the entered object up, then anything left over.
            scratch.Clear();
            for (Transform? t = p.PointerEnter?.Transform; t != null; t = t.Parent)
                if (p.Hovered.Remove(t.GameObject)) scratch.Add(t.GameObject);
            scratch.AddRange(p.Hovered);
            p.Hovered.Clear();
            for (int i = 0; i < scratch.Count; i++)
                Execute<IPointerExitHandler>(scratch[i], p, static (h, d) => h.OnPointerExit(d));
            scratch.Clear();
            if (target == null) { p.PointerEnter = null; return; }
        }
        if (p.PointerEnter == target) return;

        var common = CommonRoot(p.PointerEnter, target);
        if (p.PointerEnter != null)
        {
            for (Transform? t = p.PointerEnter.Transform; t != null && t.GameObject != common; t = t.Parent)
            {
                Execute<IPointerExitHandler>(t.GameObject, p, static (h, d) => h.OnPointerExit(d));
                p.Hovered.Remove(t.GameObject);
            }
        }
        p.PointerEnter = target;
        for (Transform? t = target.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.GameObject, p, static (h, d) => h.OnPointerEnter(d));
            p.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }

    // ---- dispatch ----

    /// <summary>Sends an event to every active, enabled handler of <typeparamref name="T"/> on the object itself.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive) return false;
        bool handled = false;
        var components = target.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            handled = true;
            try { call(handler, data); }
            catch (Exception ex) { Log.Exception(ex, components[i]); }
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest object, from the target up, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(target);
        if (handler != null) Execute(handler, data, call);
        return handler;
    }

    /// <summary>The nearest object, from the target up, with an active, enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        for (Transform? t = target?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }
}
