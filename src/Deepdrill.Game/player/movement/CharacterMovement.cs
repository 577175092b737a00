using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Player;

/// <summary>What is moving the character right now, for the run report and for debugging.</summary>
public enum MovementMode { Idle, Joystick, Glide, Spline, Agent }

/// <summary>
/// Moves the miner. Its body is pushed straight to each new position every physics step rather than
/// driven by forces, so running stops dead the moment the finger lifts. Four callers, four ways:
/// joystick running (one call per physics step), a short eased glide to a point (out of a new
/// building's footprint), a walk along a spline (boarding the ship, the automatic walk) and a trip
/// with the navigation agent (the final walk to the ship).
///
/// <see cref="speed"/> is a distance per physics step, not per second.
/// </summary>
public sealed class CharacterMovement : Component
{
    private const float SplineReachDistance = 0.2f;
    private const float SplineLengthStep = 0.1f;
    /// <summary>An agent this close to the end of its path has arrived.</summary>
    private const float AgentArrivalDistance = 0.5f;

    public Character? rootCharacter;
    public Rigidbody? charRb;
    public NavMeshAgent? agent;
    public float speed = 0.12f;
    public bool rotation = true;
    /// <summary>Yaw in degrees added to every joystick direction (the camera's yaw, so "up" on the screen is away from it).</summary>
    public float rotationOffsetY;
    public float rotationSmoothness = 0.1f;

    public event Action? OnAgentMovementComplete;

    private Routine? doAfterCor;
    private Routine? moveOnSplineCor;
    private Routine? moveToPointCor;
    private int lastJoystickStep = -1;

    public Vector3 Position => charRb != null ? charRb.Position : Transform.Position;

    private Quaternion BodyRotation
    {
        get => charRb != null ? charRb.Rotation : Transform.Rotation;
        set
        {
            if (charRb != null) charRb.MoveRotation(value);
            else Transform.Rotation = value;
        }
    }

    private CharacterView? View => rootCharacter?.View;

    public MovementMode Mode
    {
        get
        {
            if (agent != null && agent.Enabled) return MovementMode.Agent;
            if (moveOnSplineCor is { IsRunning: true }) return MovementMode.Spline;
            if (moveToPointCor is { IsRunning: true }) return MovementMode.Glide;
            var scene = GameObject.Scene;
            if (scene != null && lastJoystickStep >= 0 && scene.GetSystem<PhysicsWorld>().StepCount - lastJoystickStep <= 1) return MovementMode.Joystick;
            return MovementMode.Idle;
        }
    }

    protected override void Awake()
    {
        RunReportSections.Register("player", Report);
    }

    protected override void Start()
    {
        DisableAgent();
        if (!rotation) BodyRotation = Engine.Rotation.LookRotation(-Vector3.UnitZ);
    }

    protected override void FixedUpdate()
    {
        if (agent == null || !agent.Enabled || agent.IsStopped) return;
        var v = agent.Velocity;
        View?.SetSpeed(v.LengthSquared() > 1e-10f ? 1f : 0f);
        // The agent may start next to its goal, or cover the last stretch in one step: any distance
        // within the arrival reach counts once the agent has a path, or such trips would never end.
        float remaining = agent.RemainingDistance;
        if (agent.HasPath && remaining <= AgentArrivalDistance)
        {
            agent.IsStopped = true;
            OnAgentMovementComplete?.Invoke();
        }
    }

    // ---- joystick running ----

    /// <summary>One physics step of running: <paramref name="direction"/> has a length of 0 to 1.</summary>
    public void MoveInDirectionContinuous(Vector3 direction)
    {
        var d = Vector3.Transform(direction, Engine.Rotation.AngleAxis(rotationOffsetY, Vector3.UnitY));
        MoveBody(Position + HeldAtEdge(d * speed));
        if (GameObject.Scene is { } scene) lastJoystickStep = scene.GetSystem<PhysicsWorld>().StepCount;
        if (rotation && d != Vector3.Zero)
        {
            var flat = new Vector3(d.X, 0f, d.Z);
            if (flat.LengthSquared() > 1e-12f)
            {
                var target = Engine.Rotation.LookRotation(flat, Vector3.UnitY);
                BodyRotation = Quaternion.Slerp(BodyRotation, target, rotationSmoothness);
            }
        }
    }

    /// <summary>Turns at once to face <paramref name="direction"/> on the ground plane.</summary>
    /// <summary>How far below the feet ground may be for a step onto it; farther is the level's edge.</summary>
    public const float EdgeProbeDepth = 1.5f;
    private const float EdgeProbeHeight = 1f;
    private static readonly RaycastHit[] edgeHits = new RaycastHit[8];

    /// <summary>
    /// The part of a step that keeps ground under the miner: the whole step, else its slide along
    /// the edge (one axis of it), else nothing. A miner already without ground below (thrown, or
    /// on something the probe does not see) is not held.
    /// </summary>
    private Vector3 HeldAtEdge(Vector3 step)
    {
        var at = Position;
        if (!HasGroundBelow(at) || HasGroundBelow(at + step)) return step;
        var alongX = new Vector3(step.X, 0f, 0f);
        if (HasGroundBelow(at + alongX)) return alongX;
        var alongZ = new Vector3(0f, 0f, step.Z);
        if (HasGroundBelow(at + alongZ)) return alongZ;
        return Vector3.Zero;
    }

    private bool HasGroundBelow(Vector3 point)
    {
        int count = Physics.RaycastNonAlloc(new Ray(point + Vector3.UnitY * EdgeProbeHeight, -Vector3.UnitY), edgeHits,
            EdgeProbeHeight + EdgeProbeDepth, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var self = rootCharacter != null ? rootCharacter.Transform : Transform;
        bool ground = false;
        for (int i = 0; i < count && !ground; i++)
        {
            var hit = edgeHits[i].Collider;
            ground = hit != null && hit.Transform != self && !hit.Transform.IsChildOf(self);
        }
        // The buffer outlives the level: it must not keep the colliders it saw.
        Array.Clear(edgeHits, 0, count);
        return ground;
    }

    public void LookAt(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var q = Engine.Rotation.LookRotation(flat, Vector3.UnitY);
        if (charRb != null) charRb.Rotation = q;
        else Transform.Rotation = q;
    }

    private void MoveBody(Vector3 position)
    {
        if (charRb != null) charRb.MovePosition(position);
        else Transform.Position = position;
    }

    /// <summary>Puts the body somewhere at once (glides move per frame, between physics steps).</summary>
    private void PlaceBody(Vector3 position)
    {
        if (charRb != null) charRb.Position = position;
        else Transform.Position = position;
    }

    // ---- gliding to a point ----

    public void MoveToPoint(Vector3 point, float time, bool playAnimations, Action? callback)
    {
        StopMovement(0f, false);
        if (playAnimations) View?.PlayRun();
        moveToPointCor = StartRoutine(MoveToPointCor(point, time, playAnimations, callback));
    }

    private IEnumerator MoveToPointCor(Vector3 point, float time, bool playAnimations, Action? callback)
    {
        var from = Position;
        float t = 0f;
        while (t <= time)
        {
            t += Time.DeltaTime;
            float x = time > 0f ? Mathf.Clamp01(t / time) : 1f;
            float k = (1f - MathF.Cos(MathF.PI * x)) / 2f;
            PlaceBody(Vector3.Lerp(from, point, k));
            yield return null;
        }
        StopMovement(0f, playAnimations);
        callback?.Invoke();
    }

    // ---- walking a spline ----

    /// <summary>
    /// Walks to the start of <paramref name="spline"/>, then along it to its end, one step of
    /// <see cref="speed"/> per physics step; <paramref name="callback"/> gets the character at the end.
    /// The walk always starts at the beginning and goes forward; both flags are accepted for callers
    /// that pass them.
    /// </summary>
    public void MoveOnSpline(SplinePath spline, bool reverseMove, bool startFromBegining, Action<Character?>? callback)
    {
        StopMovement(0f, false);
        View?.PlayRun();
        StopRoutine(moveOnSplineCor);
        moveOnSplineCor = StartRoutine(MoveOnSplineCor(spline, callback));
    }

    private IEnumerator MoveOnSplineCor(SplinePath spline, Action<Character?>? callback)
    {
        float maxLength = spline.Length;
        float currentLength = 0f;
        Vector3 At(float length) => spline.EvaluatePosition(maxLength > 0f ? length / maxLength : 0f);

        var startPoint = At(currentLength);
        float distance = Vector3.Distance(Position, startPoint);
        while (distance > SplineReachDistance)
        {
            var dir = startPoint - Position;
            // Measured before this step's move, as the walk has always done: one more step is taken.
            distance = Vector3.Distance(Position, At(currentLength));
            MoveBody(Position + dir.Normalized() * speed);
            TurnAlong(dir);
            yield return WaitForPhysicsStep.Instance;
        }

        var target = At(currentLength);
        while (true)
        {
            if (Vector3.Distance(Position, target) <= SplineReachDistance)
            {
                currentLength += SplineLengthStep;
                if (currentLength > maxLength)
                {
                    StopMovement(0f, true);
                    callback?.Invoke(rootCharacter);
                    yield break;
                }
                target = At(currentLength);
            }
            var dir = target - Position;
            MoveBody(Position + dir.Normalized() * speed);
            TurnAlong(dir);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private void TurnAlong(Vector3 dir)
    {
        if (!rotation) return;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        var target = Engine.Rotation.LookRotation(flat, Vector3.UnitY);
        BodyRotation = Quaternion.Slerp(BodyRotation, target, 1f - MathF.Exp(-10f * Time.DeltaTime));
    }

    // ---- stopping and delays ----

    public void StopMovement(float delay, bool playAnimation)
    {
        if (delay > 0f)
        {
            DoAfter(delay, () =>
            {
                StopGlideAndWalk();
                if (playAnimation) View?.PlayIdle();
            });
            return;
        }
        StopRoutine(doAfterCor);
        doAfterCor = null;
        StopGlideAndWalk();
        if (playAnimation) View?.PlayIdle();
    }

    private void StopGlideAndWalk()
    {
        StopRoutine(moveOnSplineCor);
        StopRoutine(moveToPointCor);
        moveOnSplineCor = null;
        moveToPointCor = null;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, replacing a pending one.</summary>
    public void DoAfter(float delay, Action action)
    {
        StopRoutine(doAfterCor);
        doAfterCor = StartRoutine(DoAfterCor(delay, action));
    }

    private static IEnumerator DoAfterCor(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    // ---- navigation agent ----

    /// <summary>Hands the body to the agent: physics no longer moves it.</summary>
    public void EnableAgent()
    {
        if (agent != null) agent.Enabled = true;
        if (charRb != null) charRb.IsKinematic = true;
    }

    public void DisableAgent()
    {
        if (agent != null) agent.Enabled = false;
        if (charRb != null) charRb.IsKinematic = false;
    }

    /// <summary>Starts a trip. Each trip reports its arrival once, so a new trip is not held by the last one's stop.</summary>
    public void MoveAgentTo(Vector3 position)
    {
        if (agent == null) return;
        agent.IsStopped = false;
        agent.SetDestination(position);
    }

    // ---- ground pull ----

    /// <summary>A continuous force along world down for this step.</summary>
    public void AddDownForce(float force) => charRb?.AddForce(-Vector3.UnitY * force, ForceMode.Force);

    // ---- report ----

    private object Report()
    {
        var p = Position;
        var animator = View?.animator;
        return new Dictionary<string, object?>
        {
            ["position"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            ["rotationYaw"] = Round(Engine.Rotation.ToEuler(BodyRotationNow).Y),
            [CharacterView.SpeedParameter] = animator != null && animator.HasParameter(CharacterView.SpeedParameter) ? Round(animator.GetFloat(CharacterView.SpeedParameter)) : 0f,
            [CharacterView.IsSlashingParameter] = animator != null && animator.HasParameter(CharacterView.IsSlashingParameter) && animator.GetBool(CharacterView.IsSlashingParameter),
            ["movementMode"] = Mode.ToString(),
        };
    }

    private Quaternion BodyRotationNow => charRb != null ? charRb.Rotation : Transform.Rotation;

    private static float Round(float v) => MathF.Round(v, 3);
}
