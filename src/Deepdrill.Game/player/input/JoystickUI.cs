using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;

namespace Deepdrill.Game.Player;

/// <summary>
/// The joystick on the screen: a ring where the finger landed and a knob that eases toward the
/// joystick's axis. Both are thought of as points <see cref="z"/> units in front of the main camera,
/// kept in the camera's own coordinates so they ride along as the camera follows the miner, and are
/// drawn as interface images at the pixels those points project to. Their sizes come from the same
/// projection, so the ring fits the drag of a full axis on any window shape.
///
/// The ring stays where the touch began; it does not follow the joystick's dragged origin. A touch
/// that began over the interface shows nothing.
/// </summary>
public sealed class JoystickUI : Component
{
    /// <summary>The ring.</summary>
    public Image? outline;
    /// <summary>The knob.</summary>
    public Image? point;
    /// <summary>The farthest the knob moves from the ring's centre, in units at depth <see cref="z"/>.</summary>
    public float radius = 1f;
    /// <summary>Depth in front of the camera at which the ring and knob are placed.</summary>
    public float z = 1f;

    /// <summary>Ring diameter, knob diameter and ring line width, as multiples of <see cref="radius"/>.</summary>
    public float outlineDiameter = 2.3f;
    public float pointDiameter = 0.95f;
    public float outlineThickness = 0.14f;

    private Vector3 outlineLocal;
    private Vector3 pointLocal;

    public bool IsShown => outline != null && outline.GameObject.ActiveSelf;

    /// <summary>The ring's and the knob's centres in the camera's coordinates.</summary>
    public Vector3 OutlineCamLocalPosition => outlineLocal;
    public Vector3 PointCamLocalPosition => pointLocal;

    /// <summary>The world point <see cref="z"/> in front of the main camera under the pointer.</summary>
    public Vector3 TouchPosition
    {
        get
        {
            var camera = InputController.MainCamera;
            var input = InputController.InstanceOrNull;
            if (camera == null || input == null) return Vector3.Zero;
            return camera.Transform.TransformPoint(InputController.ScreenToLocalCamPos(input.PointerPosition, z, camera));
        }
    }

    protected override void Awake() => Hide();

    protected override void Update()
    {
        var input = InputController.InstanceOrNull;
        if (input == null) return;
        if (input.GetPointerDown(true, false)) Show();
        else if (input.GetPointerUp(true, false)) Hide();
    }

    protected override void FixedUpdate()
    {
        var input = InputController.InstanceOrNull;
        var stick = InputJoyStick.InstanceOrNull;
        if (input == null || stick == null || !input.GetPointerHeld(true, false)) return;
        var axis = stick.GetAxis();
        var offset = new Vector3(axis.X, axis.Y, 0f);
        float length = offset.Length();
        if (length > radius && length > 0f) offset *= radius / length;
        // Camera coordinates are the ring's own frame: screen right and screen up.
        pointLocal = Vector3.Lerp(pointLocal, outlineLocal + offset, 0.25f);
    }

    protected override void LateUpdate() => Place();

    public void Show()
    {
        var camera = InputController.MainCamera;
        var input = InputController.InstanceOrNull;
        if (camera != null && input != null)
            outlineLocal = pointLocal = InputController.ScreenToLocalCamPos(input.PointerPosition, z, camera);
        outline?.GameObject.SetActive(true);
        point?.GameObject.SetActive(true);
        Place();
    }

    public void Hide()
    {
        outline?.GameObject.SetActive(false);
        point?.GameObject.SetActive(false);
    }

    /// <summary>Puts both images at the pixels their points project to, sized by the same projection.</summary>
    private void Place()
    {
        if (!IsShown) return;
        var camera = InputController.MainCamera;
        if (camera == null) return;
        var centre = ToScreen(camera, outlineLocal);
        float unit = Vector2.Distance(centre, ToScreen(camera, outlineLocal + new Vector3(1f, 0f, 0f))) * radius;
        if (outline != null) Put(outline, centre, unit * outlineDiameter, unit * outlineThickness);
        if (point != null) Put(point, ToScreen(camera, pointLocal), unit * pointDiameter, 0f);
    }

    private static Vector2 ToScreen(Camera camera, Vector3 camLocal)
    {
        var s = camera.WorldToScreenPoint(camera.Transform.TransformPoint(camLocal));
        return new Vector2(s.X, s.Y);
    }

    private static void Put(Image image, Vector2 screen, float diameterPixels, float thicknessPixels)
    {
        if (image.Transform is not RectTransform rt) return;
        // Canvas units are turned into pixels by the canvas scale; undo it so sizes stay exact.
        float scale = rt.RootCanvas?.Scale ?? 1f;
        if (scale <= 0f) scale = 1f;
        var root = rt.RootCanvas?.RectTransform;
        var local = root != null ? root.InverseTransformPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(diameterPixels, diameterPixels) / scale;
        rt.AnchoredPosition = new Vector2(local.X, local.Y);
        if (thicknessPixels > 0f) image.Thickness = thicknessPixels / scale;
    }
}
