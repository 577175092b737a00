/*
 * Checks what solid contacts report and how they end, by stepping small scenes and reading the
 * callbacks back. Each test opens a TestHost, builds objects with the PhysicsKit helpers, advances
 * whole physics steps and compares journal lines or positions. The journal must be attached before
 * the steps it should record, and some tests clear its lines so that a later assertion sees only
 * the next phase. Most scenes use a slab whose top lies at y = 0, so touching and clearing heights
 * follow from the shapes' sizes.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.PhysicsTests.PhysicsKit;

namespace Deepdrill.Tests.Engine.PhysicsTests;

/// <summary>
/// xUnit does not run classes of one named collection in parallel with each other, which matters
/// here because Physics is configured and queried through static members.
/// </summary>
[Collection("Scene")]
public class CollisionTests
{
    /// <summary>A ground block that the player buys by standing on it: one coin per physics step of contact.</summary>
    private sealed class PricedBlock : Component, ICollisionStayHandler
    {
        public int Price = 100;
        /// <summary>
        /// Only stay is handled, so the step that reports the enter costs nothing. The tag is read
        /// from the touching collider, not from the body's object.
        /// </summary>
        public void OnCollisionStay(Collision collision)
        {
            if (collision.Collider.CompareTag("Player")) Price--;
        }
    }

    /// <summary>
    /// The two-unit capsule is centred one unit above its parent, so its lowest point is exactly at
    /// feet. The body sits on the parent and the collider and tag on the child, which lets tests
    /// tell the two objects apart.
    /// </summary>
    private static (GameObject character, Rigidbody body, GameObject collider) Player(Vector3 feet)
    {
        var character = new GameObject("Character");
        character.Transform.Position = feet;
        var body = character.AddBody();
        body.FreezeRotation = true;
        var collider = Capsule("Collider", Vector3.Zero, 0.5f, 2f);
        collider.Transform.SetParent(character.Transform, false);
        collider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        collider.Tag = "Player";
        return (character, body, collider);
    }

    [Fact]
    public void Standing_on_a_block_reports_one_enter_then_a_stay_every_physics_step()
    {
        using var host = new TestHost();
        var block = Box("Block", new Vector3(0f, -0.5f, 0f), new Vector3(5f, 1f, 5f));
        var priced = block.AddComponent<PricedBlock>();
        var blockLog = block.AddJournal();
        var (character, _, _) = Player(new Vector3(0f, 0.5f, 0f));
        var characterLog = character.AddJournal();

        host.PhysicsFrames(40); // lands within half a second
        int landedAt = blockLog.Lines.IndexOf("collision enter Collider");
        Assert.True(landedAt >= 0);
        // The price is sampled after landing because the number of stays during the first 40 steps
        // depends on when the fall ended.
        int before = priced.Price;

        host.PhysicsFrames(25);
        Assert.Equal(before - 25, priced.Price);
        Assert.Equal(1, blockLog.Count("collision enter Collider"));
        Assert.Equal(0, blockLog.Count("collision exit Collider"));
        Assert.Equal(1, characterLog.Count("collision enter Block"));
        // The character's view: the block is below, so the normal points up to the character.
        Assert.Equal(Vector3.UnitY, characterLog.LastContact.Normal);
        // The two sides see opposite normals for the same contact: each one points toward the
        // object that receives the callback.
        Assert.Equal(-Vector3.UnitY, blockLog.LastContact.Normal);
        Assert.Equal(0f, characterLog.LastContact.Point.Y, 3);
        // The collision's Transform is that of the object holding the body, although the name in
        // the journal is that of the child collider.
        Assert.Same(character.Transform, blockLog.LastCollision!.Transform);
        Assert.Same(character.GetComponent<Rigidbody>(), blockLog.LastCollision.Rigidbody);

        // Tags are read as the callbacks run: a retagged collider no longer pays.
        character.Transform.Find("Collider")!.GameObject.Tag = "Untagged";
        // Contact continues for these five steps, so an unchanged price shows that the tag check
        // refused them.
        host.PhysicsFrames(5);
        Assert.Equal(before - 25, priced.Price);
    }

    [Fact]
    public void Leaving_the_block_reports_one_exit_and_coming_back_enters_again()
    {
        using var host = new TestHost();
        var block = Box("Block", new Vector3(0f, -0.5f, 0f), new Vector3(5f, 1f, 5f));
        var blockLog = block.AddJournal();
        // The feet start exactly on the top face, so the first step already reports the enter and
        // the next two report stays.
        var (character, body, _) = Player(new Vector3(0f, 0f, 0f));
        host.PhysicsFrames(3);
        Assert.Equal(new[] { "collision enter Collider", "collision stay Collider", "collision stay Collider" }, blockLog.Lines);
        blockLog.Lines.Clear();

        // Without gravity the body stays up at y = 3, so the three steps can give one exit and no
        // new landing.
        body.UseGravity = false;
        character.Transform.Position = new Vector3(0f, 3f, 0f);
        host.PhysicsFrames(3);
        Assert.Equal(new[] { "collision exit Collider" }, blockLog.Lines);

        body.UseGravity = true;
        character.Transform.Position = Vector3.Zero;
        host.PhysicsFrame();
        // The list was not cleared after the exit, so the old line comes first and only the enter
        // is new.
        Assert.Equal(new[] { "collision exit Collider", "collision enter Collider" }, blockLog.Lines);
    }

    [Fact]
    public void A_body_that_turns_kinematic_on_the_block_stops_touching_it_in_the_reports()
    {
        using var host = new TestHost();
        var block = Box("Block", new Vector3(0f, -0.5f, 0f), new Vector3(5f, 1f, 5f));
        var blockLog = block.AddJournal();
        var (_, body, _) = Player(Vector3.Zero);
        host.PhysicsFrames(2);

        body.IsKinematic = true; // walking on a navigation path now
        host.PhysicsFrames(2);
        // The shapes still overlap, but a kinematic body against a block without a body is no
        // longer a solid pair. The contact ends with one exit, and the second step adds nothing.
        Assert.Equal(new[] { "collision enter Collider", "collision stay Collider", "collision exit Collider" }, blockLog.Lines);
    }

    [Fact]
    public void A_floor_turned_into_a_trigger_stops_holding_the_body_and_reports_as_a_trigger()
    {
        using var host = new TestHost();
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(5f, 1f, 5f));
        var floorLog = floor.AddJournal();
        var ball = Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        ball.AddBody();
        host.PhysicsFrames(2);
        Assert.Equal(new[] { "collision enter Ball", "collision stay Ball" }, floorLog.Lines);
        floorLog.Lines.Clear();

        floor.GetComponent<Collider>()!.IsTrigger = true;
        host.PhysicsFrame();
        // The pair changes kind within one step, and the new trigger contact is reported before
        // the old solid one ends.
        Assert.Equal(new[] { "trigger enter Ball", "collision exit Ball" }, floorLog.Lines);
        Assert.False(Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore));

        host.PhysicsFrames(60);
        // The floor spans y = -1 to 0 and the ball's radius is 0.5, so a centre below -1.5 has
        // cleared its underside. That is why the last line is the trigger exit.
        Assert.True(ball.Transform.Position.Y < -1.5f);
        Assert.Equal("trigger exit Ball", floorLog.Lines[^1]);
    }

    [Fact]
    public void A_layer_pair_that_ignores_each_other_lets_a_body_fall_through()
    {
        using var host = new TestHost();
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(5f, 1f, 5f));
        floor.Layer = 8;
        var floorLog = floor.AddJournal();
        var ball = Sphere("Ball", new Vector3(0f, 1f, 0f), 0.5f);
        ball.Layer = 9;
        ball.AddBody();
        Physics.IgnoreLayerCollision(8, 9);

        host.PhysicsFrames(50);

        // The ball starts above the floor and must pass right through it; y = -2 is below the
        // underside at -1 by more than the radius.
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Empty(floorLog.Lines);
    }
}
