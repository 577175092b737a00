/*
 * Holds the constants that RobotTemplates reads while building a robot. Several depend on each
 * other without being computed from one another, so check the related values when changing one.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Robots;

/// <summary>Every number of the robots' look and work, in one place.</summary>
public static class RobotTuning
{
    // ---- driving ----

    public const float Speed = 3.2f;
    public const float Acceleration = 12f;
    public const float AngularSpeed = 360f;
    /// <summary>
    /// Half of BodySize.X, but entered by hand. It stays just under the 0.45 Clearance that
    /// BuildingPieces adds around solid buildings.
    /// </summary>
    public const float AgentRadius = 0.4f;

    // ---- work ----

    public const float MiningInterval = 0.5f;
    public const float UnloadingInterval = 0.3f;
    public const float SawSpeed = 14f;
    /// <summary>The trunk: two wide, two deep, three high, ten items.</summary>
    public const int TrunkWidth = 2;
    public const int TrunkDepth = 2;
    public const int TrunkHeight = 3;
    /// <summary>
    /// A separate limit from the grid: 2 x 2 x 3 gives 12 places, of which the starting limit uses
    /// 10.
    /// </summary>
    public const int TrunkMaxCount = 10;

    // ---- the body ----

    public static readonly Vector3 BodySize = new(0.8f, 0.42f, 1.05f);
    public const float BodyLift = 0.22f;
    public const float WheelRadius = 0.2f;
    public const float WheelWidth = 0.14f;
    public const float SawRadius = 0.34f;
    /// <summary>
    /// Must follow BodyLift and BodySize.Y: the hull ends at 0.64 and the tray at 0.68, so 0.7
    /// starts just above it.
    /// </summary>
    public static readonly Vector3 TrunkOrigin = new(0f, 0.7f, -0.42f);

    public static readonly Color BodyColor = new(0.98f, 0.72f, 0.16f);
    public static readonly Color GasBodyColor = new(0.5f, 0.82f, 0.3f);
    public static readonly Color TrimColor = new(0.25f, 0.27f, 0.3f);
    public static readonly Color WheelColor = new(0.16f, 0.16f, 0.18f);
    public static readonly Color SawColor = new(0.82f, 0.85f, 0.9f);
    public static readonly Color EyeColor = new(0.3f, 0.9f, 1f);
}
