using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>
/// The transform of an interface element: a rectangle placed relative to its parent's rectangle by
/// anchors (fractions of the parent's size), a pivot (the fraction of its own size its position
/// refers to), a size difference and an anchored position. The rectangle lives in the transform's
/// local x-y plane, so scale, rotation and the 3D pose of a world-space canvas all apply to it.
///
/// The anchored position is the source of truth; the transform's local x and y follow it (the pivot's
/// place in the parent). Code that moves the local position directly (a tween, a re-parent that keeps
/// the world pose) is noticed and folded into the anchored position, so both ways of moving agree.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    // The local x-y this rectangle last wrote; a difference means someone else moved it.
    private Vector2 writtenLocal;

    /// <summary>The parent's rectangle transform, or null for a root or a child of a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Adopt(); anchorMin = value; ApplyLayout(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Adopt(); anchorMax = value; ApplyLayout(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Adopt(); pivot = value; ApplyLayout(); }
    }

    /// <summary>The size beyond what the anchors span: the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Adopt(); sizeDelta = value; ApplyLayout(); }
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get { Adopt(); return anchoredPosition; }
        set { Adopt(); anchoredPosition = value; ApplyLayout(); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Adopt(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Adopt();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            ApplyLayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Adopt(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Adopt();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            ApplyLayout();
        }
    }

    /// <summary>Sets the anchors, pivot, size and position at once (one layout instead of five).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Adopt();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
        ApplyLayout();
    }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
        => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-(left + right), -(bottom + top)),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f));

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            // A screen canvas's own size follows the window even between frames.
            if (Parent is not RectTransform && GetComponent<Canvas>() is { } canvas) canvas.Refresh();
            return ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in the transform's own local space: the pivot sits at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var sd = SizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    private Vector2 ParentSize() => ParentRect is { } p ? p.Size : Vector2.Zero;

    /// <summary>Where the anchors put the pivot in the parent's local space, before the anchored position.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var pr = p.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * anchor;
    }

    /// <summary>Folds a move of the local position made by someone else into the anchored position.</summary>
    private void Adopt()
    {
        var lp = LocalPosition;
        if (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y)
        {
            anchoredPosition += new Vector2(lp.X - writtenLocal.X, lp.Y - writtenLocal.Y);
            writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Puts the local position where the anchors and anchored position say, keeping z.</summary>
    internal void ApplyLayout()
    {
        Adopt();
        var target = AnchorReference() + anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target, lp.Z);
        writtenLocal = target;
    }

    /// <summary>
    /// Brings this rectangle and its ancestors up to date (canvas size, layout groups, anchors), top
    /// down, so a query made between frames sees the layout the next frame would draw.
    /// </summary>
    public void ForceUpdate()
    {
        var parent = ParentRect;
        if (parent != null) parent.ForceUpdate();
        else GetComponent<Canvas>()?.Refresh();
        if (parent != null && parent.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange();
        ApplyLayout();
    }

    /// <summary>The topmost canvas this rectangle belongs to, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.Parent)
                if (t.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>
    /// The four corners in screen pixels from the bottom-left, in the order of
    /// <see cref="GetWorldCorners"/>. Screen-space canvases are already in pixels; world-space ones
    /// are projected through their camera. False when a corner is behind that camera.
    /// </summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        ForceUpdate();
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        return Canvas.Project(RootCanvas, world, corners);
    }

    /// <summary>The bounding rectangle on the screen in pixels from the bottom-left (empty when behind the camera).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            return GetScreenCorners(c) ? Bounds(c) : Rect.Zero;
        }
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
