using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Player;

/// <summary>Every number that decides how the miner runs, how the joystick feels and how the camera frames it.</summary>
public static class PlayerTuning
{
    /// <summary>The upgrades window's prices in gold: each next level costs the per-level price times the level reached (pickaxe: times the next level).</summary>
    public const int PickaxePricePerLevel = 30;
    public const int BackpackPricePerLevel = 40;
    /// <summary>Places each backpack capacity level adds.</summary>
    public const int BackpackPlacesPerLevel = 5;

    /// <summary>Where the "+N" of a sale shows, from the ship section's pad: over the SELL square in front of it, where the miner stands, clear of the section's tag and of the HUD in either framing.</summary>
    public static readonly System.Numerics.Vector3 GoldTextOffset = new(0f, 1.8f, -3.3f);
    /// <summary>How far each "+N" may stray from that point, per axis.</summary>
    public static readonly System.Numerics.Vector3 GoldTextSpread = new(0.6f, 0.3f, 0.3f);

    // ---- running ----

    /// <summary>Seconds the miner takes to run across one 30-unit block at full deflection.</summary>
    public const float SecondsPerBlock = 5f;
    public const float BlockSize = 30f;
    /// <summary>Distance per physics step at full deflection: 30 units in 5 s is 6 units a second, 0.12 per 0.02 s step.</summary>
    public const float RunSpeedPerStep = BlockSize / SecondsPerBlock * Clock.DefaultFixedDeltaTime;
    /// <summary>The camera looks straight along +Z, so screen-up already means world forward.</summary>
    public const float RotationOffsetY = 0f;
    public const float RotationSmoothness = 0.1f;

    // ---- the body ----

    /// <summary>Heavy enough that the ground pull (a force of 10000) drops it briskly without flinging it.</summary>
    public const float BodyMass = 25f;
    public const float ColliderRadius = 0.35f;
    /// <summary>The backpack's size tag floats over the miner's head when it pops up.</summary>
    public static readonly Vector3 SizeTagPosition = new(0f, 2.4f, 0f);
    public const float SizeTagSize = 0.8f;
    public const float ColliderHeight = 1.7f;
    public const float GroundProbeRadius = 0.22f;
    public const float GroundProbeHeight = 0.08f;

    // ---- the navigation agent (final walk to the ship) ----

    public const float AgentSpeed = 6f;
    public const float AgentAcceleration = 40f;
    public const float AgentAngularSpeed = 720f;

    // ---- the joystick ----

    /// <summary>Depth of the plane the drag is measured on.</summary>
    public const float JoystickCamZ = 10f;
    /// <summary>A full deflection: about a tenth of the view's width at that depth (~60 px on a 600 px wide window).</summary>
    public const float JoystickRadius = 0.36f;
    public const bool JoystickFixedOrigin = false;
    public const float JoystickSmoothness = -1f;

    /// <summary>The ring sits at the depth where one unit is the drag of a full axis, so the knob reaches the rim exactly then.</summary>
    public const float JoystickViewZ = JoystickCamZ / JoystickRadius;
    public const float JoystickViewRadius = 1f;
    public static readonly Color JoystickRingColor = new(1f, 1f, 1f, 0.55f);
    public static readonly Color JoystickKnobColor = new(1f, 1f, 1f, 0.85f);
    /// <summary>Over the 3D view, under the game's windows.</summary>
    public const int JoystickCanvasSortOrder = -10;
}

/// <summary>The camera rig: where it sits relative to the miner, how it follows and what it sees.</summary>
public static class CameraTuning
{
    /// <summary>Horizontal field of view, the same on every window shape.</summary>
    public const float Fov = 20f;
    /// <summary>Looking down at the miner at this angle, from this far away.</summary>
    public const float Pitch = 52f;
    public const float Distance = 28f;
    public static Vector3 PositionOffset => -Vector3.Transform(Vector3.UnitZ, Rotation.Euler(Pitch, 0f, 0f)) * Distance;
    public static Quaternion RigRotation => Rotation.Euler(Pitch, 0f, 0f);
    /// <summary>Share of the way to the miner closed each physics step.</summary>
    public const float Smoothness = 0.12f;
    public const float RotationSmoothness = 5f;
    public const float LookYOffset = 0f;
    public const float MoveAtTargetTime = 0.5f;
    public const float MoveAtTargetPauseDuration = 1.5f;
    public const EasingFunction.Ease MoveAtTargetEasing = EasingFunction.Ease.EaseInOutSine;
    public const float NearClip = 1f;
    public const float FarClip = 200f;
    public static readonly Color Background = new(0.45f, 0.72f, 0.93f);
}
