using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The player object: owns the miner and runs the player's input cycle. Each frame a finger going
/// down stops the swing and tells the level (<see cref="OnPlayerInputDown"/>), a finger lifting
/// lets the miner swing and tells the level (<see cref="OnPlayerInputUp"/>). Each physics step a
/// held finger runs the miner along the joystick's axis; inside the dead zone it stands idle.
/// Nothing happens while the player is inactive or the camera is showing a building.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Squared axis length at or below which the joystick counts as centred (a length of about 0.0316).</summary>
    public const float DeadZoneSquared = 0.001f;

    public static PlayerController? Instance { get; private set; }

    public static event Action? OnPlayerInputDown;
    public static event Action? OnPlayerInputUp;

    /// <summary>
    /// Whether a level is being played; the level flow answers it. Until it takes over, the game is
    /// always on its level.
    /// </summary>
    public static Func<bool> IsOnLevel { get; set; } = static () => true;

    public Character? player;
    public bool IsActive { get; set; } = true;

    public Character? Player => player;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static bool IsLookingAtBuilding => CameraController.Instance?.MainCamera?.IsLookingAtBuilding ?? false;

    protected override void Update()
    {
        var input = InputController.Instance;
        if (!IsActive || IsLookingAtBuilding || input == null) return;

        if (input.GetPointerDown(false, false))
        {
            player?.View?.StopSlashing();
            OnPlayerInputDown?.Invoke();
        }
        if (input.GetPointerUp(false, false))
        {
            player?.SlashNearest();
            OnPlayerInputUp?.Invoke();
        }
    }

    protected override void FixedUpdate()
    {
        var input = InputController.Instance;
        var stick = InputJoyStick.Instance;
        if (!IsActive || !IsOnLevel() || IsLookingAtBuilding || input == null || stick == null) return;
        if (!input.GetPointerHeld(false, false)) return;

        var axis = stick.GetAxis();
        if (axis.LengthSquared() <= DeadZoneSquared)
        {
            player?.View?.PlayIdle();
            return;
        }
        player?.Movement?.MoveInDirectionContinuous(new System.Numerics.Vector3(axis.X, 0f, axis.Y));
        player?.View?.SetSpeed(axis.Length());
    }

    public static void ResetStatics()
    {
        Instance = null;
        OnPlayerInputDown = null;
        OnPlayerInputUp = null;
        IsOnLevel = static () => true;
    }
}
