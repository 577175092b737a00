using System.Numerics;

namespace Deepdrill.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, in pixels of the window.</summary>
    ScreenSpace,
    /// <summary>A panel placed in the 3D world and seen through the camera (labels, price tags).</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>The layout is authored for <see cref="Canvas.ReferenceResolution"/> and scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of an interface tree. A screen-space canvas sizes its rectangle to the window (divided by
/// its scale) and sits over the 3D view; its children are therefore laid out in canvas units, while
/// their world coordinates are screen pixels from the bottom-left. A world-space canvas keeps the pose
/// and size it is given and is projected through its camera (the main camera unless set).
///
/// Canvases draw in order: world-space ones first, then screen-space ones, each group by
/// <see cref="SortOrder"/> and, for equal orders, by the order they were enabled in.
/// </summary>
public sealed class Canvas : Component
{
    private InterfaceSystem? system;
    internal int registration;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The window size the layout was authored for (portrait phone by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    /// <summary>0 follows the width, 1 the height; in between blends the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The camera of a world-space canvas; null means the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRoot => Transform.Parent?.GetComponentInParent<Canvas>(true) == null;

    /// <summary>Pixels per canvas unit for the current window (1 for a world-space canvas).</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>The scale in use now.</summary>
    public float Scale => ComputeScale(Screen.Width, Screen.Height);

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public Camera? ViewCamera => WorldCamera != null && WorldCamera.IsAlive ? WorldCamera : Camera.Main;

    /// <summary>Fits a screen-space root to the window; a world-space canvas keeps its pose.</summary>
    internal void Refresh()
    {
        if (RenderMode != CanvasRenderMode.ScreenSpace || RectTransform is not { } rt || !IsRoot) return;
        float s = Scale;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != half || rt.AnchorMax != half || rt.Pivot != half || rt.SizeDelta != size)
            rt.Set(half, half, half, size, rt.AnchoredPosition);
        var scale = new Vector3(s, s, 1f);
        if (rt.Parent == null)
        {
            var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            if (rt.AnchoredPosition != centre) rt.AnchoredPosition = centre;
            if (rt.LocalPosition.Z != 0f) rt.LocalPosition = rt.LocalPosition with { Z = 0f };
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // A screen canvas under a 3D object still covers the window: undo the parent's pose.
            var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            if (rt.Position != centre) rt.Position = centre;
            if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
            var ps = rt.Parent.LossyScale;
            var local = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1f / NonZero(ps.Z));
            if (rt.LocalScale != local) rt.LocalScale = local;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>
    /// World points of an element of <paramref name="canvas"/> to screen pixels from the bottom-left.
    /// False when the canvas is world-space and a point is behind its camera (or there is no camera).
    /// </summary>
    internal static bool Project(Canvas? canvas, ReadOnlySpan<Vector3> world, Span<Vector2> screen)
    {
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            for (int i = 0; i < world.Length; i++) screen[i] = new Vector2(world[i].X, world[i].Y);
            return true;
        }
        var camera = canvas.ViewCamera;
        if (camera == null) return false;
        for (int i = 0; i < world.Length; i++)
        {
            var p = camera.WorldToScreenPoint(world[i]);
            if (p.Z <= camera.NearClipPlane * 0.5f) return false;
            screen[i] = new Vector2(p.X, p.Y);
        }
        return true;
    }

    protected override void OnEnable()
    {
        system = GameObject.Scene!.GetSystem<InterfaceSystem>();
        system.Register(this);
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
    }

    protected override void OnCopied(Component original) => system = null;
}
