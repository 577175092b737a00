using System.Numerics;

namespace Deepdrill.Engine;

public enum CameraProjection { Perspective, Orthographic }

/// <summary>
/// A view of the world. The camera looks along its transform's +Z with +X to the right of the
/// picture and +Y up (the world is left-handed). Viewport coordinates run from (0, 0) at the
/// bottom-left to (1, 1) at the top-right, screen coordinates are pixels with the same origin, and
/// the z of both is the distance in front of the camera in world units. The camera's scale is ignored.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float? aspect;
    private RenderWorld? world;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the height of the orthographic view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.49f, 0.75f, 0.93f);
    /// <summary>The layers it draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The main camera of the current scene: the first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main => Scene.Current?.FindSystem<RenderWorld>()?.MainCamera;

    public bool Orthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>Width over height: the screen's unless set.</summary>
    public float Aspect
    {
        get => aspect ?? Screen.Aspect;
        set => aspect = value;
    }

    public void ResetAspect() => aspect = null;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>From world space to the camera's own space (+Z forward, left-handed).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var m);
            return m;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Half the view's width and height at distance <paramref name="depth"/>.</summary>
    private Vector2 HalfExtentAt(float depth)
    {
        float halfHeight = Orthographic ? OrthographicSize : depth * TanHalfFov;
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var half = HalfExtentAt(local.Z);
        return new Vector3(0.5f + 0.5f * local.X / half.X, 0.5f + 0.5f * local.Y / half.Y, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * half.X, (viewport.Y * 2f - 1f) * half.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel at the screen point's z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
        => new(PixelWidth == 0 ? 0f : screen.X / PixelWidth, PixelHeight == 0 ? 0f : screen.Y / PixelHeight, screen.Z);

    /// <summary>The ray from the near plane through a screen pixel (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    /// <summary>
    /// True when the point's viewport x and y both lie within [0, 1]; how far away it is, and whether
    /// it is behind the camera, is not checked.
    /// </summary>
    public bool IsInViewIgnoringDepth(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>The planes around what the camera sees between its near and far planes.</summary>
    public Frustum GetFrustum()
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        var f = new Frustum();
        void Set(int i, Vector3 normal, Vector3 point)
            => f.Set(i, Vector3.Transform(normal, rotation), position + Vector3.Transform(point, rotation));

        Set(0, Vector3.UnitZ, new Vector3(0, 0, NearClipPlane));
        Set(1, -Vector3.UnitZ, new Vector3(0, 0, FarClipPlane));
        if (Orthographic)
        {
            var half = HalfExtentAt(0f);
            Set(2, Vector3.UnitX, new Vector3(-half.X, 0, 0));
            Set(3, -Vector3.UnitX, new Vector3(half.X, 0, 0));
            Set(4, Vector3.UnitY, new Vector3(0, -half.Y, 0));
            Set(5, -Vector3.UnitY, new Vector3(0, half.Y, 0));
        }
        else
        {
            var half = HalfExtentAt(1f);
            Set(2, new Vector3(1, 0, half.X), Vector3.Zero);
            Set(3, new Vector3(-1, 0, half.X), Vector3.Zero);
            Set(4, new Vector3(0, 1, half.Y), Vector3.Zero);
            Set(5, new Vector3(0, -1, half.Y), Vector3.Zero);
        }
        return f;
    }

    protected override void OnEnable()
    {
        world = GameObject.Scene!.GetSystem<RenderWorld>();
        world.Register(this);
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
    }

    protected override void OnCopied(Component original) => world = null;
}
