/*
 * Checks the ways a character is moved: joystick steps, timed glides and spline walks. Miner
 * builds the character that these tests and other test classes use, and each test steps its own
 * host to make time pass. Joystick runs go through Driver, which calls the movement from the
 * physics step; glides and walks are started by one call and then advance by themselves. Mode
 * shows which movement is active and returns to Idle when it ends or is stopped.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Movement;

[Collection("Scene")]
public class CharacterMovementTests
{
    private const float Speed = 0.1f;

    /// <summary>Calls the joystick run once per physics step, as the input cycle does.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Assigned only after the component has been added; while it is null, a physics step does
        /// nothing.
        /// </summary>
        public CharacterMovement? Movement;
        public Vector3 Direction;
        protected override void FixedUpdate() => Movement?.MoveInDirectionContinuous(Direction);
    }

    /// <summary>
    /// A miner without a model: a body (gravity off unless asked), its movement and a view on a
    /// parameters-only animator, built as a template so every field is in place before it wakes.
    /// </summary>
    internal static Character Miner(Vector3 at, bool gravity = false, Action<Character>? configure = null)
    {
        var template = new Template("Character", () =>
        {
            var go = new GameObject("Character");
            var character = go.AddComponent<Character>();
            var movement = go.AddComponent<CharacterMovement>();
            var view = go.AddComponent<CharacterView>();
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = gravity;
            body.FreezeRotation = true;
            var animator = go.AddComponent<Animator>();
            // The view writes these parameters by name, so they must exist on the controller. The
            // single state has no transitions, so animator values change only when code sets them.
            var controller = new AnimatorController("Params");
            controller.AddFloat(CharacterView.SpeedParameter);
            controller.AddBool(CharacterView.IsSlashingParameter);
            controller.AddTrigger(CharacterView.SlashParameter);
            controller.AddState("Any");
            animator.Controller = controller;
            character.characterMovement = movement;
            character.characterView = view;
            movement.rootCharacter = character;
            movement.charRb = body;
            movement.speed = Speed;
            view.rootCharacter = character;
            view.animator = animator;
            // Runs last, so it can override the values above, and still before the character
            // wakes, so anything it attaches is there when the view starts.
            configure?.Invoke(character);
            return go;
        });
        return template.Spawn(at, Quaternion.Identity).GetComponent<Character>()!;
    }

    /// <summary>
    /// Heading in degrees, with +Z as 0, +X as 90 and negative angles reported from the top of the
    /// circle, so -45 reads as 315.
    /// </summary>
    private static float Yaw(Character c) => Rotation.ToEuler(c.Transform.Rotation).Y;

    [Fact]
    public void Half_deflection_moves_half_the_speed_per_step_and_turns_a_tenth_of_the_remaining_angle()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(Vector3.Zero);
        var driver = miner.GameObject.AddComponent<Driver>();
        driver.Movement = miner.Movement;
        driver.Direction = new Vector3(0.5f, 0f, 0f);

        // Three steps of 0.5 × 0.1 make 0.15 units along X. Each step turns a tenth of what is
        // left, so 90° shrinks to 81, 72.9 and then 65.6.
        host.StepFrames(3);

        Assert.Equal(3 * 0.5f * Speed, miner.Transform.Position.X, 4);
        Assert.Equal(0f, miner.Transform.Position.Z, 4);
        // Facing +Z, heading +X: 90° to go, of which 0.9³ remain after three steps.
        float remaining = Rotation.Angle(miner.Transform.Rotation, Rotation.LookRotation(Vector3.UnitX));
        Assert.Equal(90f * 0.9f * 0.9f * 0.9f, remaining, 1);
    }

    [Fact]
    public void A_zero_direction_neither_moves_nor_turns()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(new Vector3(1f, 0f, 2f));
        // The argument is a direction, not a point: X = -1 and Z = 1 give a yaw of 315° whatever
        // the height. Read as a point seen from (1, 0, 2), it would give about 243°.
        miner.Movement!.LookAt(new Vector3(-1f, 5f, 1f));
        host.StepFrame();
        var before = miner.Transform.Rotation;

        // Direction keeps its default of zero, so the run is called on each step but has no
        // heading to follow.
        var driver = miner.GameObject.AddComponent<Driver>();
        driver.Movement = miner.Movement;
        host.StepFrames(2);

        Assert.Equal(new Vector3(1f, 0f, 2f), miner.Transform.Position);
        Assert.Equal(before, miner.Transform.Rotation);
        Assert.Equal(315f, Yaw(miner), 2);
    }

    [Fact]
    public void The_yaw_offset_turns_every_joystick_direction()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(Vector3.Zero);
        // A 90° yaw turns +Z into +X, so a full push forward must move the miner one whole step of
        // 0.1 along X.
        miner.Movement!.rotationOffsetY = 90f;
        var driver = miner.GameObject.AddComponent<Driver>();
        driver.Movement = miner.Movement;
        driver.Direction = new Vector3(0f, 0f, 1f);
        host.StepFrame();
        Assert.Equal(Speed, miner.Transform.Position.X, 4);
        Assert.Equal(0f, miner.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_glide_of_time_zero_arrives_in_its_first_frame_and_finishes_in_the_next()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(Vector3.Zero);
        host.Frame();
        int calls = 0;
        var point = new Vector3(2f, 0f, -1f);

        // The glide does its first frame's work inside this call, so the miner is at the point
        // before the host runs again. The callback waits for the next frame, which lets the caller
        // finish its own work first.
        miner.Movement!.MoveToPoint(point, 0f, false, () => calls++);
        Assert.Equal(point, miner.Transform.Position);
        Assert.Equal(MovementMode.Glide, miner.Movement.Mode);
        Assert.Equal(0, calls);

        host.Frame();
        Assert.Equal(1, calls);
        Assert.Equal(MovementMode.Idle, miner.Movement.Mode);
        host.Frames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_glide_eases_in_and_out_and_plays_run_then_idle_when_asked()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(Vector3.Zero);
        // Leaves a frame time of 0.05 on the clock, which the glide uses for the part it runs
        // inside the MoveToPoint call.
        host.Frame(0.05f);
        bool done = false;
        miner.Movement!.MoveToPoint(new Vector3(4f, 0f, 0f), 0.5f, true, () => done = true);
        Assert.True(miner.View!.IsRunning);
        // First frame: t = 0.05 of 0.5, sine ease (1 − cos(0.1π)) / 2.
        Assert.Equal(4f * (1f - MathF.Cos(0.1f * MathF.PI)) / 2f, miner.Transform.Position.X, 3);

        host.Frames(4, 0.05f);   // t = 0.25: halfway in time is halfway in space
        Assert.Equal(2f, miner.Transform.Position.X, 3);

        // Brings the time to 0.75, well beyond the 0.5 of the glide, so the closing frame with its
        // callback and idle animation has run as well.
        host.Frames(10, 0.05f);
        Assert.True(done);
        Assert.Equal(4f, miner.Transform.Position.X, 4);
        Assert.False(miner.View.IsRunning);
    }

    /// <summary>
    /// A linear path of two points, so distances and headings along it can be worked out by hand.
    /// </summary>
    private static SplinePath Line(Vector3 from, Vector3 to)
    {
        var go = new GameObject("Path");
        var path = go.AddComponent<SplinePath>();
        path.Mode = SplineMode.Linear;
        path.SetPointsWorld(new[] { from, to });
        return path;
    }

    /// <summary>
    /// The path runs along +Z and the miner stands beside its start on the X axis. A step towards
    /// the start therefore has no Z part, and any clear Z movement means that the path is already
    /// being followed.
    /// </summary>
    [Theory]
    [InlineData(0.15f, true)]   // within 0.2 of the start: the approach is skipped, the first step already heads along the path
    [InlineData(0.3f, false)]   // farther: the first step heads straight for the start
    public void A_spline_walk_approaches_the_start_only_from_beyond_the_reach(float sideOffset, bool headsAlongPathAtOnce)
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(new Vector3(-sideOffset, 0f, 0f));
        var path = Line(Vector3.Zero, new Vector3(0f, 0f, 5f));
        host.StepFrame();

        miner.Movement!.MoveOnSpline(path, false, true, null);
        host.StepFrame();

        var moved = miner.Transform.Position - new Vector3(-sideOffset, 0f, 0f);
        Assert.Equal(Speed, moved.Length(), 4);
        Assert.Equal(headsAlongPathAtOnce, moved.Z > 0.01f);
    }

    [Fact]
    public void A_spline_walk_ends_at_the_path_end_with_one_callback_and_the_idle_animation()
    {
        using var host = PlayerTestKit.Host();
        var start = new Vector3(2f, 0f, -3f);
        var miner = Miner(start);
        var end = new Vector3(0f, 0f, 3f);
        var path = Line(Vector3.Zero, end);
        host.StepFrame();
        var arrivals = new List<Character?>();
        bool passedStart = false;

        miner.Movement!.MoveOnSpline(path, true, false, c => arrivals.Add(c));
        Assert.True(miner.View!.IsRunning);
        // The way is about 3.6 units to the start and 3 along the path, some 66 steps of 0.1. The
        // limit of 400 only ends the loop if the walk never arrives.
        for (int i = 0; i < 400 && arrivals.Count == 0; i++)
        {
            host.StepFrame();
            // The approach ends within 0.2 of the start and not exactly on it, so the check allows
            // slightly more than that reach.
            passedStart |= miner.Transform.Position.Length() <= 0.25f;
            Assert.True(miner.Transform.Position.Z <= end.Z + 0.2f, "never walks past the end");
        }

        Assert.True(passedStart, "walks to the start before following the path");
        Assert.Equal(new Character?[] { miner }, arrivals);
        Assert.True(Vector3.Distance(miner.Transform.Position, end) <= 0.2f);
        Assert.False(miner.View.IsRunning);
        Assert.Equal(MovementMode.Idle, miner.Movement.Mode);
        host.StepFrames(20);
        Assert.Single(arrivals);
    }

    [Fact]
    public void A_stopped_walk_never_calls_back_and_a_delayed_stop_waits()
    {
        using var host = PlayerTestKit.Host();
        var miner = Miner(Vector3.Zero);
        var path = Line(Vector3.Zero, new Vector3(0f, 0f, 3f));
        host.StepFrame();
        int calls = 0;

        miner.Movement!.MoveOnSpline(path, false, true, _ => calls++);
        // A delay of 0.1 s is five physics steps: after three the walk goes on, after six it has
        // stopped.
        miner.Movement.StopMovement(0.1f, true);
        host.StepFrames(3);
        Assert.Equal(MovementMode.Spline, miner.Movement.Mode);
        Assert.True(miner.View!.IsRunning);

        host.StepFrames(3);
        Assert.Equal(MovementMode.Idle, miner.Movement.Mode);
        Assert.False(miner.View.IsRunning);
        var stoppedAt = miner.Transform.Position;
        // 100 steps would cover 10 units, far more than the 3 of the path, so a walk that was
        // still alive would have arrived and called back.
        host.StepFrames(100);
        Assert.Equal(0, calls);
        Assert.Equal(stoppedAt, miner.Transform.Position);
    }
}
