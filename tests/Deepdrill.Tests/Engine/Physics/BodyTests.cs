/*
 * Runs rigid bodies through a fixed-step simulation and compares where they end up with results
 * worked out by hand. Each test opens a TestHost, sets world-wide values such as gravity or
 * friction if it needs them, builds shapes with the PhysicsKit helpers, gives some of them bodies
 * and then advances physics steps. Forces and moves requested between steps take effect in the
 * next one, so the checks on motion come after a step. The nested Driver component supplies tests
 * with a push or a move that repeats in each step.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.PhysicsTests.PhysicsKit;

namespace Deepdrill.Tests.Engine.PhysicsTests;

/// <summary>
/// The shared collection keeps xUnit from running this class alongside ParticleSystemTests. These
/// tests write to static physics settings, which a test running at the same time could see.
/// </summary>
[Collection("Scene")]
public class BodyTests
{
    /// <summary>
    /// Centred half a thickness below zero, so the top face is at y = 0 whatever the thickness: 0.2
    /// puts the centre at -0.1. The resting heights in the tests count on this.
    /// </summary>
    private static GameObject Ground(float thickness = 1f, float width = 40f)
        => Box("Ground", new Vector3(0f, -thickness / 2f, 0f), new Vector3(width, thickness, width));

    /// <summary>
    /// The names must match the arms in Dropped. One without an arm of its own falls through to the
    /// last, which builds the lying capsule.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "sphere", "box", "turned box", "capsule", "lying capsule" };

    /// <summary>
    /// The centre goes half the shape's height above the bottom: 0.5 for most, 1 for the upright
    /// capsule, and 0.5 for the lying one, whose half height is its radius. The object comes back
    /// without a body; the caller adds it.
    /// </summary>
    private static GameObject Dropped(string shape, float bottom)
    {
        // Every shape is 1 tall except the upright capsule (2), placed so its lowest point is at `bottom`.
        return shape switch
        {
            "sphere" => Sphere("Body", new Vector3(0.3f, bottom + 0.5f, -0.2f), 0.5f),
            "box" => Box("Body", new Vector3(0.3f, bottom + 0.5f, -0.2f), Vector3.One),
            "turned box" => Box("Body", new Vector3(0.3f, bottom + 0.5f, -0.2f), new Vector3(1f, 1f, 2f), 30f),
            "capsule" => Capsule("Body", new Vector3(0.3f, bottom + 1f, -0.2f), 0.5f, 2f),
            _ => Capsule("Body", new Vector3(0.3f, bottom + 0.5f, -0.2f), 0.5f, 2f, direction: 0),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_dropped_body_lands_and_rests_on_the_ground_without_sinking_or_bouncing(string shape)
    {
        using var host = new TestHost();
        Ground();
        var go = Dropped(shape, bottom: 3f);
        var body = go.AddBody();
        var collider = go.GetComponent<Collider>()!;
        var start = go.Transform.Position;

        float lowest = float.MaxValue, highestAfterLanding = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            host.PhysicsFrame();
            // The lowest point of the bounds is used rather than the position, so one set of
            // limits fits shapes of different heights.
            float bottom = collider.Bounds.Min.Y;
            lowest = MathF.Min(lowest, bottom);
            // This has to come before the landed flag is set. The step that lands may end with the
            // bottom still almost 0.01 above the ground, and counting it would break the 0.001
            // bounce limit below.
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, bottom);
            landed |= bottom < 0.01f;
        }

        // Without a landing the highest value would stay at float.MinValue and the bounce check
        // would pass without having tested anything.
        Assert.True(landed);
        Assert.True(lowest > -1e-3f, $"sank to {lowest}");
        Assert.True(highestAfterLanding < 1e-3f, $"bounced to {highestAfterLanding}");
        Assert.Equal(0f, collider.Bounds.Min.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");
        // A straight drop must not drift sideways, not even for the turned box or the round
        // shapes.
        Assert.Equal(start.X, go.Transform.Position.X, 4);
        Assert.Equal(start.Z, go.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_body_thrown_into_a_wall_slides_along_it_without_entering()
    {
        using var host = new TestHost();
        // Without friction the speed along the wall has to survive the contact in full, which the
        // exact check on X below depends on.
        Physics.World.Friction = 0f;
        Ground();
        Box("Wall", new Vector3(0f, 1f, 2.5f), new Vector3(40f, 2f, 1f)); // its face is at z = 2
        var ball = Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        var body = ball.AddBody();
        body.Velocity = new Vector3(3f, 0f, 3f);

        float farthestZ = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.PhysicsFrame();
            farthestZ = MathF.Max(farthestZ, ball.Transform.Position.Z);
        }

        // The wall's face is at z = 2 and the ball's radius is 0.5, so its centre may get to 1.5.
        // The farthest value is tracked in each step, because a ball that went in and was pushed
        // out again would look right at the end.
        Assert.True(farthestZ <= 1.5f + 1e-3f, $"entered the wall to {farthestZ}");
        Assert.Equal(1.5f, ball.Transform.Position.Z, 3);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 3);
        // The contact removes only the part of the velocity that points into the wall: of (3, 0,
        // 3) the X part stays and the Z part goes.
        Assert.Equal(3f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        Assert.Equal(3f * 60 * Step, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void Friction_brings_a_sliding_body_to_a_stop()
    {
        using var host = new TestHost();
        Ground();
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = crate.AddBody();
        body.Velocity = new Vector3(2f, 0f, 0f);

        host.PhysicsFrames(60);

        // Coulomb friction: the slide is v² / (2 μ g) long.
        float expected = 2f * 2f / (2f * 0.4f * 9.81f);
        // Here 4 / (2 × 0.4 × 9.81) gives a slide of about 0.51. The 0.4 must match the world's
        // friction, which this test leaves at its default. The velocity has to be exactly zero, so
        // a crate that still creeps fails.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.InRange(crate.Transform.Position.X, expected - 0.05f, expected + 0.05f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_explosion_throws_nearby_pieces_outward_and_up_weaker_with_distance_and_leaves_the_rest()
    {
        using var host = new TestHost();
        // With gravity off, the velocities after the step come from the blast alone.
        Physics.Gravity = Vector3.Zero;
        var center = new Vector3(0f, 0.5f, 0f);
        // Three pieces lie 0.5 from the centre and the fourth about 1.41, all inside the radius of
        // 2. Far, at 3, lies outside it, and Held is within reach but kinematic.
        var offsets = new[] { new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(1f, 0f, -1f) };
        var pieces = offsets.Select((o, i) => Box($"Piece{i}", center + o, new Vector3(0.2f)).AddBody()).ToList();
        var far = Box("Far", center + new Vector3(3f, 0f, 0f), new Vector3(0.2f)).AddBody();
        var held = Box("Held", center + new Vector3(0f, 0f, -0.5f), new Vector3(0.2f)).AddBody(kinematic: true);

        foreach (var body in pieces.Append(far).Append(held))
            body.AddExplosionForce(5f, center, 2f, 1f, ForceMode.Impulse);
        host.PhysicsFrame();

        for (int i = 0; i < offsets.Length; i++)
        {
            // Pushed away from a point one unit below the blast, weakened linearly over the radius.
            var toPiece = offsets[i] + Vector3.UnitY;
            // Direction and strength use different points: the direction starts one unit below the
            // blast, which gives the lift, while the weakening uses the distance from the true
            // centre. Piece 0 gets 5 × (1 - 0.5 / 2) = 3.75, piece 3 about 5 × 0.29 = 1.46.
            var expected = Vector3.Normalize(toPiece) * 5f * (1f - offsets[i].Length() / 2f);
            Assert.True(Vector3.Distance(expected, pieces[i].Velocity) < 1e-4f, $"piece {i}: {pieces[i].Velocity}, expected {expected}");
            Assert.True(pieces[i].Velocity.Y > 0f);
        }
        Assert.True(pieces[0].Velocity.Length() > pieces[3].Velocity.Length());
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(Vector3.Zero, held.Velocity);

        host.PhysicsFrames(10);
        Assert.True(pieces[0].Position.X > 0.5f && pieces[1].Position.X < -0.5f && pieces[2].Position.Z > 0.5f);
        Assert.Equal(center + new Vector3(0f, 0f, -0.5f), held.Position);
    }

    /// <summary>
    /// With a push of 4 on a mass of 2, Force is divided by the mass and multiplied by the step,
    /// Acceleration only multiplied by the step, Impulse only divided by the mass (2), and
    /// VelocityChange taken as it is (4).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 4f / 2f * Step)]
    [InlineData(ForceMode.Acceleration, 4f * Step)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_the_velocity_over_one_step(ForceMode mode, float expectedSpeed)
    {
        using var host = new TestHost();
        var body = Sphere("Ball", Vector3.Zero, 0.5f).AddBody(gravity: false, mass: 2f);
        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        // Torques take the same modes, with the mass standing in for the inertia.
        var spinner = Sphere("Spinner", new Vector3(0f, 0f, 5f), 0.5f).AddBody(gravity: false, mass: 2f);
        // Angular drag would take a little off the spin in each step and spoil the comparison with
        // the exact value.
        spinner.AngularDrag = 0f;
        spinner.AddTorque(new Vector3(0f, 4f, 0f), mode);
        host.PhysicsFrame();
        Assert.Equal(expectedSpeed, body.Velocity.X, 5);
        // The position already moves with the new velocity, so the velocity is updated first
        // within a step.
        Assert.Equal(expectedSpeed * Step, body.Position.X, 5);
        Assert.Equal(expectedSpeed, spinner.AngularVelocity.Y, 5);

        // Continuous forces last one step; impulses happen once.
        host.PhysicsFrame();
        Assert.Equal(expectedSpeed, body.Velocity.X, 5);
        Assert.Equal(expectedSpeed, spinner.AngularVelocity.Y, 5);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_stops_it_and_back_to_dynamic_starts_it_from_rest()
    {
        using var host = new TestHost();
        var go = Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var body = go.AddBody();
        host.PhysicsFrames(10);
        // Ten steps of free fall, with no drag taking anything away.
        Assert.Equal(-9.81f * 10 * Step, body.Velocity.Y, 4);

        body.IsKinematic = true;
        var held = body.Position;
        // The velocity is cleared by the switch itself; no step has run in between.
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A kinematic body must drop this push, not store it. Had it been kept, it would show up
        // in the velocity checked after the switch back.
        body.AddForce(Vector3.UnitY * 100f, ForceMode.VelocityChange);
        host.PhysicsFrames(10);
        Assert.Equal(held, body.Position);

        body.IsKinematic = false;
        host.PhysicsFrame();
        Assert.Equal(-9.81f * Step, body.Velocity.Y, 5);
        // One step from rest: the speed becomes 9.81 × Step, and the body moves by that speed
        // times Step again.
        Assert.Equal(held.Y - 9.81f * Step * Step, body.Position.Y, 5);
    }

    /// <summary>
    /// Body has to be assigned after AddComponent and before the first physics step, because
    /// FixedUpdate uses it without a null check.
    /// </summary>
    private sealed class Driver : Component
    {
        public Rigidbody Body = null!;
        public Vector3 StepMove;
        public float DownForce;
        protected override void FixedUpdate()
        {
            if (DownForce != 0f) Body.AddForce(new Vector3(0f, -DownForce, 0f));
            // The target is set from the current position in each step, so the move adds up over
            // time. With StepMove left at zero it asks for the place where the body already is.
            Body.MovePosition(Body.Position + StepMove);
        }
    }

    [Fact]
    public void A_kinematic_body_moved_each_step_takes_its_pose_and_shoves_a_dynamic_body_ahead()
    {
        using var host = new TestHost();
        Ground();
        var pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        var pusherBody = pusher.AddBody(kinematic: true);
        var driver = pusher.AddComponent<Driver>();
        driver.Body = pusherBody;
        driver.StepMove = new Vector3(0.05f, 0f, 0f);
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.AddBody();
        var crateLog = crate.AddJournal();

        host.PhysicsFrames(60);

        // Sixty moves of 0.05 add up to 3, from -2 to 1.
        Assert.Equal(-2f + 60 * 0.05f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 5); // a kinematic body is not pushed out of the ground
        // Two half widths make 1, so the crate's centre must stay at least that far ahead, with
        // 0.02 of slack for overlap within a step. The gap of 1 between the faces closes after 20
        // steps, and the crate is shoved for the rest.
        Assert.True(crate.Transform.Position.X >= pusher.Transform.Position.X + 1f - 0.02f, $"crate at {crate.Transform.Position.X}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 2);
        Assert.Contains("collision enter Pusher", crateLog.Lines);
        Assert.DoesNotContain(pusher.GetComponents<ContactJournal>(), _ => true);
    }

    [Fact]
    public void A_character_held_down_by_a_huge_force_runs_across_tile_seams_glued_to_the_ground()
    {
        using var host = new TestHost();
        // Tiles at x = -4, 0 and 4, each 4 wide, form a floor from -6 to 6 with seams at -2 and 2
        // and its top at y = 0.
        for (int i = -1; i <= 1; i++) Box($"Tile{i}", new Vector3(i * 4f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var character = Capsule("Character", new Vector3(-5f, 1f, 0f), 0.5f, 2f);
        var body = character.AddBody();
        body.FreezeRotation = true;
        var driver = character.AddComponent<Driver>();
        driver.Body = body;
        driver.DownForce = 10000f;
        // Ninety steps lead from x = -5 to 4, across both seams, and to z = 1.8, still within the
        // tiles' half width of 2.
        driver.StepMove = new Vector3(0.1f, 0f, 0.02f);

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int step = 1; step <= 90; step++)
        {
            host.PhysicsFrame();
            var p = character.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            // Checked in each step, so that catching on a seam shows up at once, even if the
            // character would make up the distance later.
            Assert.Equal(-5f + 0.1f * step, p.X, 3);
        }
        Assert.True(lowest > 1f - 1e-3f && highest < 1f + 1e-3f, $"height ranged {lowest}..{highest}");
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
    }

    [Fact]
    public void A_character_pulled_down_hard_from_above_lands_on_a_thin_floor_instead_of_passing_through()
    {
        using var host = new TestHost();
        Ground(thickness: 0.2f);
        // The capsule's lowest point starts at 0.4. The floor is only 0.2 thick, so a 4 m move
        // tested just at its end would come out far below it without ever overlapping.
        var character = Capsule("Character", new Vector3(0f, 1.4f, 0f), 0.5f, 2f);
        var body = character.AddBody();
        var driver = character.AddComponent<Driver>();
        driver.Body = body;
        driver.DownForce = 10000f; // 4 m in one step at the fixed rate

        host.PhysicsFrame();
        // The first step must already end at the contact, with the centre one half height above
        // the floor.
        Assert.Equal(1f, character.Transform.Position.Y, 3);
        host.PhysicsFrames(20);
        Assert.Equal(1f, character.Transform.Position.Y, 3);
    }

    [Fact]
    public void Overlapping_dynamic_bodies_are_pushed_apart_the_lighter_one_farther()
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var light = Sphere("Light", new Vector3(-0.25f, 0f, 0f), 0.5f).AddBody(mass: 1f);
        var heavy = Sphere("Heavy", new Vector3(0.25f, 0f, 0f), 0.5f).AddBody(mass: 3f);

        host.PhysicsFrames(3);

        float gap = heavy.Position.X - light.Position.X;
        Assert.True(gap >= 1f - 1e-3f, $"still overlapping: {gap}");
        // The centres start 0.5 apart and need 1, so 0.5 has to be made up. It is shared in
        // inverse proportion to the masses: about 0.375 for the light sphere and 0.125 for the
        // heavy one, a ratio of 3.
        Assert.Equal(3f, (-0.25f - light.Position.X) / (heavy.Position.X - 0.25f), 2);
    }

    [Fact]
    public void A_box_dropped_on_a_resting_box_comes_to_rest_on_top_of_it()
    {
        using var host = new TestHost();
        Ground();
        var lower = Box("Lower", new Vector3(0f, 0.5f, 0f), Vector3.One);
        lower.AddBody();
        // The upper box starts one unit above the lower one's top. The 0.2 offset makes the
        // contact uneven but leaves its centre well over the box below, so it should not tip.
        var upper = Box("Upper", new Vector3(0.2f, 2.5f, 0f), Vector3.One);
        upper.AddBody();

        host.PhysicsFrames(150);

        Assert.Equal(0.5f, lower.Transform.Position.Y, 2);
        Assert.Equal(1.5f, upper.Transform.Position.Y, 2);
        Assert.True(lower.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.True(upper.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_compound_body_rests_on_all_its_colliders_and_its_root_hears_each_contact()
    {
        using var host = new TestHost();
        Ground();
        var dumbbell = new GameObject("Dumbbell");
        dumbbell.Transform.Position = new Vector3(0f, 2f, 0f);
        foreach (var x in new[] { -1f, 1f })
        {
            // The ends get colliders but no bodies of their own, so the body on the root takes
            // both, as the count of attached colliders confirms.
            var end = Sphere($"End{x}", Vector3.Zero, 0.4f);
            end.Transform.SetParent(dumbbell.Transform, false);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
        var body = dumbbell.AddBody();
        body.FreezeRotation = true;
        var log = dumbbell.AddJournal();

        host.PhysicsFrames(100);

        Assert.Equal(0.4f, dumbbell.Transform.Position.Y, 3);
        // One enter for each sphere, although both touch the same ground. More than two would mean
        // that a contact was lost and made again while settling.
        Assert.Equal(2, log.Count("collision enter Ground"));
        Assert.Equal(2, body.AttachedColliders.Count);
    }

    [Fact]
    public void A_body_that_falls_off_the_level_is_left_alone_below_the_kill_height()
    {
        using var host = new TestHost();
        Physics.World.KillHeight = -5f;
        var ball = Sphere("Ball", new Vector3(0f, 0f, 0f), 0.5f);
        var body = ball.AddBody();

        host.PhysicsFrames(60);
        float y = ball.Transform.Position.Y;
        // The ball passes -5 partway through a step, so it stops a little below that height; the
        // 0.5 allows for this.
        Assert.InRange(y, -5.5f, -5f);

        body.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        host.PhysicsFrames(20);
        // Neither gravity nor the sideways push may move the ball any more, hence the exact
        // comparison with the height read before.
        Assert.Equal(new Vector3(0f, y, 0f), ball.Transform.Position);
    }

    [Fact]
    public void Frozen_axes_hold_against_gravity_torque_and_velocity()
    {
        using var host = new TestHost();
        var body = Box("Crate", Vector3.Zero, Vector3.One).AddBody();
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The upward 5 is written straight into the velocity, so the frozen axis has to cancel it
        // as well as gravity. X is not frozen and carries on at 1.
        body.Velocity = new Vector3(1f, 5f, 0f);
        body.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // The same torque on an unconstrained box. It must turn visibly, otherwise the unchanged
        // rotation of the crate would prove nothing.
        var spinner = Box("Spinner", new Vector3(5f, 0f, 0f), Vector3.One).AddBody(gravity: false);
        spinner.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);

        host.PhysicsFrames(10);

        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(10 * Step, body.Position.X, 4);
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.True(Rotation.Angle(Quaternion.Identity, spinner.Rotation) > 15f);
    }
}
