using System.Numerics;

namespace Deepdrill.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content always covers the viewport; content smaller than it sticks to its top-left.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: a <see cref="Content"/> rectangle (a child of <see cref="Viewport"/>) that a drag or
/// the mouse wheel moves inside the viewport, with inertia after a flick. Give the viewport a
/// <see cref="RectMask"/> to clip the content to it. Positions are the content's anchored position.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIEvent<Vector2> onValueChanged = new();
    private Vector2 pointerStart, contentStart, previousPosition;
    private bool hasPrevious;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }
    /// <summary>Raised with <see cref="NormalizedPosition"/> when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    private RectTransform? View => Viewport ?? Transform as RectTransform;

    /// <summary>
    /// Where the view is over the content, per axis 0 to 1: x 0 shows the left edge, y 0 the bottom
    /// edge (1 the top). An axis whose content fits in the view reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.XMin, content.XMin, content.Width - view.Width),
                Normalized(view.YMin, content.YMin, content.Height - view.Height));
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            var delta = Vector2.Zero;
            if (content.Width > view.Width) delta.X = view.XMin - value.X * (content.Width - view.Width) - content.XMin;
            if (content.Height > view.Height) delta.Y = view.YMin - value.Y * (content.Height - view.Height) - content.YMin;
            SetContentPosition(Content.AnchoredPosition + delta);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    private static float Normalized(float viewMin, float contentMin, float range)
        => range <= 1e-4f ? 0f : (viewMin - contentMin) / range;

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>The viewport's rectangle and the content's, both in the viewport's local space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is not { } c || View is not { } v) return false;
        view = v.Rect;
        var r = c.Rect;
        var s = c.LocalScale;
        Vector2 origin;
        if (c.Parent == v)
        {
            origin = new Vector2(c.LocalPosition.X, c.LocalPosition.Y);
        }
        else
        {
            var w = v.InverseTransformPoint(c.Position);
            origin = new Vector2(w.X, w.Y);
        }
        content = new Rect(origin.X + r.X * s.X, origin.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        return true;
    }

    /// <summary>The move that keeps the content covering the view (Clamped), for a content moved by <paramref name="delta"/>.</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        if (Movement != ScrollMovement.Clamped || !Bounds(out var view, out var content)) return Vector2.Zero;
        content = content with { X = content.X + delta.X, Y = content.Y + delta.Y };
        var offset = Vector2.Zero;
        if (content.Width <= view.Width) offset.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) offset.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        if (content.Height <= view.Height) offset.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) offset.Y = view.YMin - content.YMin;
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is not { } c) return;
        var current = c.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        position += ClampOffset(position - current);
        if (position == current) return;
        c.AnchoredPosition = position;
        onValueChanged.Invoke(NormalizedPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null || View is not { } v) return;
        // From where the finger went down, so the content stays under the finger once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPoint(v, eventData.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null || View is not { } v) return;
        if (!RectTransformUtility.ScreenPointToLocalPoint(v, eventData.Position, out var now)) return;
        SetContentPosition(contentStart + (now - pointerStart));
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = eventData.ScrollDelta;
        // A vertical-only view scrolls with either wheel axis.
        if (Vertical && !Horizontal) d = new Vector2(0f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y);
        if (Horizontal && !Vertical) d = new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X, 0f);
        // Wheel up shows what is above: the content moves down.
        StopMovement();
        SetContentPosition(Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity);
    }

    protected override void LateUpdate()
    {
        if (Content is not { } c) return;
        float dt = Time.UnscaledDeltaTime;
        var position = c.AnchoredPosition;
        if (IsDragging)
        {
            if (hasPrevious && dt > 0f)
                Velocity = Vector2.Lerp(Velocity, (position - previousPosition) / dt, MathF.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
            var target = position + Velocity * dt;
            SetContentPosition(target);
            var reached = c.AnchoredPosition;
            // Hitting an edge stops that axis.
            if (MathF.Abs(reached.X - target.X) > 1e-3f) Velocity = Velocity with { X = 0f };
            if (MathF.Abs(reached.Y - target.Y) > 1e-3f) Velocity = Velocity with { Y = 0f };
        }
        else
        {
            if (!Inertia) Velocity = Vector2.Zero;
            // Keep the content inside the view when either of them changed size.
            if (ClampOffset(Vector2.Zero) != Vector2.Zero) SetContentPosition(position);
        }
        previousPosition = c.AnchoredPosition;
        hasPrevious = true;
    }

    protected override void OnCopied(Component original) => onValueChanged = new UIEvent<Vector2>();
}
