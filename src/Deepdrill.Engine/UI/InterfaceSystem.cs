using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>
/// The interface of one scene: its canvases, the layout of their rectangles, the list of what to draw,
/// the hit test of screen points and the pointer events (<see cref="Events"/>), plus the state of the
/// immediate-mode interface (<see cref="Gui"/>).
///
/// Every walk of the interface (drawing, hit testing, pointer processing) goes top-down over the active
/// objects of each canvas in drawing order and brings the layout up to date as it goes, so a change of
/// the window size or of an anchor shows in the same frame. Pointer events are dispatched in the
/// frame's system phase, after the components' updates and routines.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<float> orderedDistance = new();
    private readonly List<RaycastResult> hits = new();
    private int nextRegistration;

    // The walk's mode and outputs, kept in fields so the recursion passes little.
    private DrawList? drawTarget;
    private List<RaycastResult>? hitTarget;
    private Vector2 hitPoint;
    private int depth;

    public InterfaceSystem()
    {
        Events = new EventSystem(this);
    }

    private GuiState? guiState;
    internal GuiState GuiState
    {
        get
        {
            if (guiState == null)
            {
                guiState = new GuiState();
                guiState.Attach(Scene);
            }
            return guiState;
        }
    }

    /// <summary>Before the tweens, so a press and its tweens start in one frame.</summary>
    public override int Order => -100;

    public EventSystem Events { get; }
    public DrawList DrawList { get; } = new();

    /// <summary>The immediate-mode interface's draw list of the latest interface pass.</summary>
    public DrawList GuiDrawList => GuiState.List;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The current scene's interface (made on first use).</summary>
    public static InterfaceSystem? Current
    {
        get
        {
            var scene = Scene.Current;
            // Looking up first keeps the per-frame path free of the allocation that making one costs.
            return scene == null ? null : scene.FindSystem<InterfaceSystem>() ?? scene.GetSystem<InterfaceSystem>();
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Lays out every canvas (so code after the frame sees settled rectangles), then handles the pointer.</summary>
    protected internal override void Frame()
    {
        if (ordered.Count > 0 || canvases.Count > 0) UpdateLayout();
        Events.Process();
    }

    // ---- ordering ----

    /// <summary>Root canvases in drawing order: world-space first (far to near), then screen-space, each by sort order.</summary>
    private void OrderCanvases()
    {
        ordered.Clear();
        orderedDistance.Clear();
        var camera = Camera.Main;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot || c.RectTransform == null) continue;
            float distance = 0f;
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                var cam = c.ViewCamera ?? camera;
                distance = cam == null ? 0f : Vector3.DistanceSquared(cam.Transform.Position, c.Transform.Position);
            }
            // Insertion keeps equal keys in registration order.
            int at = ordered.Count;
            while (at > 0 && Before(c, distance, ordered[at - 1], orderedDistance[at - 1])) at--;
            ordered.Insert(at, c);
            orderedDistance.Insert(at, distance);
        }
    }

    private static bool Before(Canvas a, float da, Canvas b, float db)
    {
        int ma = a.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1, mb = b.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        if (ma != mb) return ma < mb;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        if (ma == 0 && da != db) return da > db;
        return a.registration < b.registration;
    }

    // ---- public passes ----

    /// <summary>Lays out every active canvas now (the walks do this themselves).</summary>
    public void UpdateLayout() => Walk(null, null, default);

    /// <summary>Fills <see cref="DrawList"/> with the retained interface, in drawing order.</summary>
    public DrawList BuildDrawList()
    {
        DrawList.Clear();
        Walk(DrawList, null, default);
        DrawList.Finish();
        DrawList.Frame = Scene.Clock.FrameCount;
        return DrawList;
    }

    /// <summary>
    /// Every raycast-target graphic under <paramref name="screenPoint"/> (pixels from the bottom-left),
    /// top-most first. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> into)
    {
        into.Clear();
        Walk(null, into, screenPoint);
        into.Reverse();
    }

    /// <summary>The top-most graphic under the point, or an invalid result.</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : default;
    }

    /// <summary>True when any graphic under the point is on one of <paramref name="layers"/>.</summary>
    public bool IsPointOverLayers(Vector2 screenPoint, ReadOnlySpan<int> layers)
    {
        var all = RaycastAll(screenPoint);
        for (int i = 0; i < all.Count; i++)
            if (layers.Contains(all[i].Layer)) return true;
        return false;
    }

    /// <summary>True when any graphic is under the point, or an immediate-mode control was drawn there last pass.</summary>
    public bool IsPointOverInterface(Vector2 screenPoint)
        => RaycastAll(screenPoint).Count > 0 || GuiState.HitsControl(screenPoint, Screen.Height);

    // ---- the walk ----

    private void Walk(DrawList? draw, List<RaycastResult>? hitList, Vector2 point)
    {
        drawTarget = draw;
        hitTarget = hitList;
        hitPoint = point;
        depth = 0;
        OrderCanvases();
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            canvas.Refresh();
            WalkNode(canvas.RectTransform!, canvas, 1f, true, null);
        }
        drawTarget = null;
        hitTarget = null;
    }

    private void WalkNode(Transform t, Canvas canvas, float alpha, bool blocks, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        var components = go.Components;

        if (CanvasGroup.FindOn(go) is { } group)
        {
            if (group.IgnoreParentGroups) { alpha = 1f; blocks = true; }
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }

        Rect? childClip = clip;
        if (t is RectTransform rt)
        {
            rt.ApplyLayout();
            // A group that fits itself to its children settles its own size before it is drawn.
            if (go.GetComponent<LayoutGroup>() is { } layout && layout.Enabled) layout.Arrange();
            Span<Vector3> world = stackalloc Vector3[4];
            Span<Vector2> screen = stackalloc Vector2[4];
            rt.GetWorldCorners(world);
            if (!Canvas.Project(canvas, world, screen)) return;
            var bounds = RectTransform.Bounds(screen);
            bool visible = bounds.Width > 0f && bounds.Height > 0f
                && bounds.Overlaps(new Rect(0, 0, Screen.Width, Screen.Height))
                && (clip is not { } c || bounds.Overlaps(c));

            if (drawTarget != null && visible && alpha > 0f)
            {
                ElementBox box = default;
                bool boxMade = false;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Graphic g || !g.Enabled || !g.IsAlive) continue;
                    if (!boxMade) { box = MakeBox(screen, rt.Rect); boxMade = true; }
                    var color = g.Color * g.Tint;
                    color = color with { A = color.A * alpha };
                    g.Emit(drawTarget, box, color, clip is { } cl ? cl.FlipY(Screen.Height) : null);
                }
            }
            if (hitTarget != null && blocks && (clip is not { } hc || hc.Contains(hitPoint)) && InQuad(screen, hitPoint))
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Graphic g || !g.Enabled || !g.IsAlive || !g.RaycastTarget) continue;
                    if (!g.HitTest(hitPoint)) continue;
                    hitTarget.Add(new RaycastResult(go, g, canvas, depth, hitPoint));
                }
            }
            depth++;

            if (go.GetComponent<RectMask>() is { } mask && mask.Enabled)
                childClip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) WalkNode(children[i], canvas, alpha, blocks, childClip);
    }

    /// <summary>The unrotated box, rotation and pixel scale of a projected quad, in top-left pixels.</summary>
    private static ElementBox MakeBox(ReadOnlySpan<Vector2> c, Rect local)
    {
        float h = Screen.Height;
        var centre = (c[0] + c[1] + c[2] + c[3]) * 0.25f;
        var across = c[3] - c[0];
        var up = c[1] - c[0];
        float width = across.Length(), height = up.Length();
        // Bottom-left y grows upwards; the drawer's rotation is clockwise with y growing downwards.
        float rotation = width > 1e-6f ? MathF.Atan2(-across.Y, across.X) * Mathf.Rad2Deg : 0f;
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
        float scale = local.Height > 1e-4f ? height / local.Height : local.Width > 1e-4f ? width / local.Width : 1f;
        var box = new Rect(centre.X - width * 0.5f, h - centre.Y - height * 0.5f, width, height);
        return new ElementBox(box, rotation, scale, local);
    }

    /// <summary>Inside a convex quad given in order (either winding).</summary>
    private static bool InQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0) pos = true;
            else if (cross < 0) neg = true;
            if (pos && neg) return false;
        }
        // A degenerate quad (zero size) contains nothing.
        return pos || neg;
    }
}
