using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Interface;

namespace Deepdrill.Game.Player;

/// <summary>
/// Single-finger touch queries for the whole game. Exactly one touch must be on the screen for any
/// query to answer true; a second finger suspends all input. The frame a touch begins and the frame
/// it ends both count as held. A cancelled touch is never an "up": the system took the finger away,
/// the player did not lift it.
///
/// <see cref="IsOverUI"/> latches when a touch begins over an interface layer, so a drag that starts
/// on a button never steers the miner even after it leaves the button; it is released after the
/// frame in which a single touch ends (unless input is blocked). This component must update before
/// the ones that read it, so it is made first.
/// </summary>
public sealed class InputController : Component
{
    public static InputController Instance => SceneServices.Current.Get<InputController>();
    public static InputController? InstanceOrNull => Scene.Current?.Services.TryGet<InputController>();

    /// <summary>Layer numbers that count as the interface for the over-the-interface test.</summary>
    public int[] uiLayersIndicies = { LayerMask.UI };

    /// <summary>While true every query that does not ask to ignore the block answers false.</summary>
    public bool IsBlocked { get; set; }

    public bool IsOverUI { get; set; }

    /// <summary>
    /// A button of the interface took the current touch: its press and release are the button's,
    /// not a touch of the level, until the touch ends.
    /// </summary>
    public bool IsTouchClaimed { get; private set; }

    public void ClaimTouch() => IsTouchClaimed = true;

    protected override void Awake()
    {
        Services.Register(this);
        BaseButton.OnTouchClaimed += ClaimTouch;
    }

    protected override void OnDestroy()
    {
        BaseButton.OnTouchClaimed -= ClaimTouch;
        Services.Unregister(this);
    }

    protected override void Update()
    {
        if (GetTouchDown() && IsPointerOverUI()) IsOverUI = true;
    }

    protected override void LateUpdate()
    {
        if (!IsBlocked && GetTouchUp()) IsOverUI = false;
        if (GetTouchUp() || !GetTouchHeld()) IsTouchClaimed = false;
    }

    private InputState? Touches => GameObject?.Scene?.Input ?? Scene.Current?.Input;

    public bool GetTouchDown()
        => Touches is { TouchCount: 1 } input && input.GetTouch(0).Phase == TouchPhase.Began;

    public bool GetTouchHeld() => Touches is { TouchCount: 1 };

    public bool GetTouchUp()
        => Touches is { TouchCount: 1 } input && input.GetTouch(0).Phase == TouchPhase.Ended;

    public bool GetPointerDown(bool blockUIClick, bool ignoreGlobalBlock) => Gate(GetTouchDown(), blockUIClick, ignoreGlobalBlock);
    public bool GetPointerHeld(bool blockUIClick, bool ignoreGlobalBlock) => Gate(GetTouchHeld(), blockUIClick, ignoreGlobalBlock);
    public bool GetPointerUp(bool blockUIClick, bool ignoreGlobalBlock) => Gate(GetTouchUp(), blockUIClick, ignoreGlobalBlock);

    private bool Gate(bool touch, bool blockUIClick, bool ignoreGlobalBlock)
    {
        if (!ignoreGlobalBlock && IsBlocked) return false;
        return touch && !(blockUIClick && IsOverUI);
    }

    /// <summary>The pointer in pixels from the bottom-left (the first touch on a touch screen), z = 0.</summary>
    public Vector3 PointerPosition
    {
        get
        {
            var input = Touches;
            if (input == null) return Vector3.Zero;
            var p = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>The world point <paramref name="zDistance"/> in front of the camera under a screen point, in the camera's own coordinates.</summary>
    public static Vector3 ScreenToLocalCamPos(Vector3 screenPoint, float zDistance, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(screenPoint with { Z = zDistance });
        return camera.Transform.InverseTransformPoint(world);
    }

    /// <summary>True when an interface object the first touch hovers is on one of <see cref="uiLayersIndicies"/>.</summary>
    public bool IsPointerOverUI()
    {
        var module = CustomStandaloneInputModule.InstanceOrNull;
        if (module == null) return false;
        var hovered = module.GetPointerData().Hovered;
        foreach (var go in hovered)
            if (Array.IndexOf(uiLayersIndicies, go.Layer) >= 0) return true;
        return false;
    }

    /// <summary>The camera the game's screen conversions use: the rig's main camera, else the scene's.</summary>
    public static Camera? MainCamera => CameraController.InstanceOrNull?.MainCamera?.Camera ?? Camera.Main;
}
