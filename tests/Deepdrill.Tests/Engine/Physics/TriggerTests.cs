/*
 * Checks when trigger contacts begin, continue and end, which pairs report at all, and who hears
 * the callbacks in which order. Tests build a small overlap, step the TestHost one physics step at
 * a time and compare the journals of both sides. The small private components react inside
 * callbacks or fixed hooks, which lets the tests cover ordering, failing handlers and changes made
 * while contacts are being reported. The last test covers layer names and needs no scene.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.PhysicsTests.PhysicsKit;

namespace Deepdrill.Tests.Engine.PhysicsTests;

/// <summary>
/// In the same xUnit collection as the other scene tests, so that static settings such as gravity,
/// the layer matrix and layer names are not changed by two classes at once.
/// </summary>
[Collection("Scene")]
public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_an_area_enters_once_stays_every_step_and_exits_once_on_both_sides()
    {
        using var host = new TestHost();
        var area = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        var areaLog = area.AddJournal();
        var mover = Sphere("Mover", new Vector3(-3f, 0f, 0f), 0.5f);
        mover.AddBody(kinematic: true);
        var moverLog = mover.AddJournal();

        // Touching starts at x = -1.5 (the sphere's edge on the box's face) and ends after 1.5.
        for (float x = -3f; x <= 3f; x += 0.5f)
        {
            mover.Transform.Position = new Vector3(x, 0f, 0f);
            host.PhysicsFrame();
        }

        var expected = new List<string> { "trigger enter Mover" };
        // Seven positions touch, from -1.5 to 1.5: the first gives the enter and the other six
        // give stays. The exit comes at x = 2, and later steps add nothing.
        expected.AddRange(Enumerable.Repeat("trigger stay Mover", 6));
        expected.Add("trigger exit Mover");
        Assert.Equal(expected, areaLog.Lines);
        // Both sides hear the same phases; only the name of the other object differs.
        Assert.Equal(expected.Select(l => l.Replace("Mover", "Area")), moverLog.Lines);
    }

    /// <summary>
    /// The first four act on the moving side and the last two on the area. The parent case checks
    /// that switching off an ancestor counts as removing the collider.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyImmediate, DisableCollider_OfTheArea, DeactivateParent_OfTheArea }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.DisableCollider_OfTheArea)]
    [InlineData(Removal.DeactivateParent_OfTheArea)]
    public void Taking_a_collider_away_ends_its_contacts_silently_and_bringing_it_back_enters_again(Removal removal)
    {
        using var host = new TestHost();
        var building = new GameObject("Building");
        var area = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        area.Transform.SetParent(building.Transform);
        var areaLog = area.AddJournal();
        var mover = Sphere("Mover", Vector3.Zero, 0.5f);
        mover.AddBody(kinematic: true);
        var moverLog = mover.AddJournal();
        // The contact must be running before the removal, or there would be nothing to end.
        host.PhysicsFrames(3);
        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover", "trigger stay Mover" }, areaLog.Lines);
        areaLog.Lines.Clear();
        moverLog.Lines.Clear();

        // Each helper removes the collider at once or schedules it, and returns the action that
        // brings it back, so one test body serves all the cases.
        Action restore = removal switch
        {
            Removal.DisableCollider => Toggle(mover.GetComponent<Collider>()!),
            Removal.DeactivateObject => Toggle(mover),
            Removal.DestroyObject => Destroy(mover, immediate: false),
            Removal.DestroyImmediate => Destroy(mover, immediate: true),
            Removal.DisableCollider_OfTheArea => Toggle(area.GetComponent<Collider>()!),
            _ => Toggle(building),
        };
        host.Frame(0f); // no physics step, but a deferred destroy goes through
        host.PhysicsFrames(3);
        // Removal gives neither side an exit, unlike moving away or changing to an ignored layer.
        // Code that counts enters and exits cannot rely on an exit here.
        Assert.Empty(areaLog.Lines);
        Assert.Empty(moverLog.Lines);

        restore();
        host.PhysicsFrames(2);
        // A destroyed object cannot be brought back; the restore action is empty, so the area must
        // stay silent.
        if (removal is Removal.DestroyObject or Removal.DestroyImmediate)
        {
            Assert.Empty(areaLog.Lines);
            return;
        }
        // The contact starts with an enter rather than a stay, so the old pair was forgotten and
        // not merely paused.
        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover" }, areaLog.Lines);
        Assert.Equal(new[] { "trigger enter Area", "trigger stay Area" }, moverLog.Lines);
    }

    private static Action Toggle(Collider c)
    {
        c.Enabled = false;
        return () => c.Enabled = true;
    }

    private static Action Toggle(GameObject go)
    {
        go.SetActive(false);
        return () => go.SetActive(true);
    }

    private static Action Destroy(GameObject go, bool immediate)
    {
        if (immediate) GameObject.DestroyImmediate(go);
        else GameObject.Destroy(go);
        // Destruction cannot be undone, so the action does nothing and the caller can still invoke
        // it without a special case.
        return () => { };
    }

    /// <summary>
    /// Static means that no Rigidbody is added; the other two differ in the body's kinematic flag.
    /// </summary>
    public enum Side { Static, Kinematic, Dynamic }

    /// <summary>Trigger pairs need a body on some side (kinematic counts); solid pairs need a dynamic one.</summary>
    [Theory]
    [InlineData(true, Side.Static, false, Side.Static, false)]
    [InlineData(true, Side.Static, true, Side.Static, false)]
    [InlineData(true, Side.Static, false, Side.Kinematic, true)]
    [InlineData(true, Side.Static, false, Side.Dynamic, true)]
    [InlineData(true, Side.Kinematic, false, Side.Static, true)]
    [InlineData(true, Side.Static, true, Side.Kinematic, true)]
    [InlineData(false, Side.Static, false, Side.Kinematic, false)]
    [InlineData(false, Side.Kinematic, false, Side.Kinematic, false)]
    [InlineData(false, Side.Static, false, Side.Dynamic, true)]
    [InlineData(false, Side.Kinematic, false, Side.Dynamic, true)]
    public void Which_overlapping_pairs_report(bool firstIsTrigger, Side first, bool secondIsTrigger, Side second, bool reports)
    {
        using var host = new TestHost();
        // Without gravity a dynamic body is not pulled out of its starting overlap, so the rows
        // differ only in kind and body.
        Physics.Gravity = Vector3.Zero;
        var a = Box("A", Vector3.Zero, new Vector3(2f), trigger: firstIsTrigger);
        var b = Sphere("B", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: secondIsTrigger);
        if (first != Side.Static) a.AddBody(kinematic: first == Side.Kinematic);
        if (second != Side.Static) b.AddBody(kinematic: second == Side.Kinematic);
        var aLog = a.AddJournal();
        var bLog = b.AddJournal();

        host.PhysicsFrame();

        // One trigger on either side makes the whole pair a trigger pair; only two solid colliders
        // give collision callbacks.
        string kind = firstIsTrigger || secondIsTrigger ? "trigger" : "collision";
        Assert.Equal(reports, aLog.Lines.Contains($"{kind} enter B"));
        Assert.Equal(reports, bLog.Lines.Contains($"{kind} enter A"));
        if (!reports)
        {
            // A pair that should not report must leave no line of any kind, which the check for
            // one enter line would not show.
            Assert.Empty(aLog.Lines);
            Assert.Empty(bLog.Lines);
        }
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var host = new TestHost();
        var areaLog = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true).AddJournal();
        var character = new GameObject("Character");
        character.Transform.Position = new Vector3(10f, 0f, 0f);
        character.AddBody(kinematic: true);
        var characterLog = character.AddJournal();
        // The body is on the parent, so this collider belongs to it. Both objects carry a journal,
        // to show that one contact is delivered to each of them.
        var feet = Sphere("Feet", Vector3.Zero, 0.3f, trigger: true);
        feet.Transform.SetParent(character.Transform, false);
        var feetLog = feet.AddJournal();
        host.PhysicsFrame();
        Assert.Empty(characterLog.Lines);

        character.Transform.Position = Vector3.Zero;
        host.PhysicsFrame();

        Assert.Equal(new[] { "trigger enter Area" }, feetLog.Lines);
        Assert.Equal(new[] { "trigger enter Area" }, characterLog.Lines);
        // The area hears one enter, named after the collider, although two objects on the other
        // side were told.
        Assert.Equal(new[] { "trigger enter Feet" }, areaLog.Lines);
        Assert.Same(character.GetComponent<Rigidbody>(), feet.GetComponent<Collider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// Logs the two frame hooks and the trigger callback into one list, so that their relative
    /// order can be read directly.
    /// </summary>
    private sealed class Order : Component, ITriggerEnterHandler
    {
        public List<string> Lines = new();
        protected override void FixedUpdate() => Lines.Add("fixed");
        protected override void Update() => Lines.Add("update");
        public void OnTriggerEnter(Collider other) => Lines.Add("enter");
    }

    [Fact]
    public void Callbacks_run_inside_the_physics_step_after_the_fixed_hooks_and_before_the_frame_hooks()
    {
        using var host = new TestHost();
        Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        var mover = Sphere("Mover", new Vector3(5f, 0f, 0f), 0.5f);
        mover.AddBody(kinematic: true);
        var order = mover.AddComponent<Order>();
        host.PhysicsFrame();
        // The first frame runs with the mover far away and logs its own hooks; clearing leaves
        // just the frame in which contact begins.
        order.Lines.Clear();

        mover.Transform.Position = Vector3.Zero;
        host.PhysicsFrame();

        Assert.Equal(new[] { "fixed", "enter", "update" }, order.Lines);
    }

    [Fact]
    public void A_body_moved_in_a_fixed_hook_reports_in_the_same_step()
    {
        using var host = new TestHost();
        var areaLog = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true).AddJournal();
        var mover = Sphere("Mover", new Vector3(5f, 0f, 0f), 0.5f);
        var body = mover.AddBody(kinematic: true);
        var driver = mover.AddComponent<FixedMover>();
        driver.Body = body;
        host.PhysicsFrame();
        Assert.Empty(areaLog.Lines);

        // The target is set between frames, but the move itself happens in the next fixed hook.
        // The enter in that same step shows that contacts are found after the fixed hooks have
        // run.
        driver.Target = Vector3.Zero;
        host.PhysicsFrame();
        Assert.Equal(new[] { "trigger enter Mover" }, areaLog.Lines);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    private sealed class FixedMover : Component
    {
        /// <summary>
        /// Must be assigned before a step runs with a Target set, since the hook uses it without a
        /// null check.
        /// </summary>
        public Rigidbody Body = null!;
        /// <summary>
        /// Null means stay put. Once set, the move is requested again in each fixed step, which is
        /// harmless when the body is already there.
        /// </summary>
        public Vector3? Target;
        protected override void FixedUpdate()
        {
            if (Target is { } t) Body.MovePosition(t);
        }
    }

    private sealed class Thrower : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var host = new TestHost();
        var area = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        // Added before the journal on the same object, so the journal's enter line shows that a
        // throwing handler does not stop the handlers beside it.
        area.AddComponent<Thrower>();
        var areaLog = area.AddJournal();
        var mover = Sphere("Mover", Vector3.Zero, 0.5f);
        mover.AddBody(kinematic: true);
        var moverLog = mover.AddJournal();

        host.PhysicsFrames(2);

        // Two steps run but one error is logged, because the thrower handles the enter only and
        // the second step is a stay.
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains(Log.Recent(), e => e.Message.Contains("handler failed"));
        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover" }, areaLog.Lines);
        Assert.Equal(new[] { "trigger enter Area", "trigger stay Area" }, moverLog.Lines);
    }

    [Fact]
    public void Disabled_handlers_still_hear()
    {
        using var host = new TestHost();
        var areaLog = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true).AddJournal();
        // This disables the journal component, not the collider or the object, so the contact
        // still exists and is still delivered.
        areaLog.Enabled = false;
        Sphere("Mover", Vector3.Zero, 0.5f).AddBody(kinematic: true);

        host.PhysicsFrames(2);

        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover" }, areaLog.Lines);
    }

    [Fact]
    public void A_side_switched_off_by_the_other_sides_handler_hears_nothing_then_or_later()
    {
        using var host = new TestHost();
        var area = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        var areaLog = area.AddJournal();
        // Each object has its journal and then its switch, so whichever side hears first can log
        // its line before it disables the other.
        var areaSwitch = area.AddComponent<SwitchOff>();
        var mover = Sphere("Mover", Vector3.Zero, 0.5f);
        mover.AddBody(kinematic: true);
        var moverLog = mover.AddJournal();
        var moverSwitch = mover.AddComponent<SwitchOff>();

        host.PhysicsFrame();
        // Whichever side heard first switched the other off before it could hear.
        Assert.Equal(1, areaLog.Lines.Count + moverLog.Lines.Count);
        // Exactly one switch has fired, whichever it was; the test deliberately does not fix which
        // side is told first.
        Assert.True(areaSwitch.Seen != null ^ moverSwitch.Seen != null);

        // With one collider disabled the pair is gone, and the side that heard the enter gets
        // neither a stay nor an exit.
        host.PhysicsFrames(2);
        Assert.Equal(1, areaLog.Lines.Count + moverLog.Lines.Count);
    }

    private sealed class SwitchOff : Component, ITriggerEnterHandler
    {
        public Collider? Seen;
        public void OnTriggerEnter(Collider other)
        {
            Seen = other;
            // Changes the other collider while the step's callbacks are still being delivered,
            // which must take effect before that side's turn.
            other.Enabled = false;
        }
    }

    [Fact]
    public void The_layer_collision_matrix_keeps_pairs_apart_until_it_lets_them_meet_again()
    {
        using var host = new TestHost();
        var area = Box("Area", Vector3.Zero, new Vector3(2f), trigger: true);
        area.Layer = 8;
        var areaLog = area.AddJournal();
        var mover = Sphere("Mover", Vector3.Zero, 0.5f);
        mover.Layer = 9;
        mover.AddBody(kinematic: true);

        // The pair is set as (9, 8) and read back as (8, 9), because the order of the two layers
        // must not matter.
        Physics.IgnoreLayerCollision(9, 8);
        Assert.True(Physics.GetIgnoreLayerCollision(8, 9));
        host.PhysicsFrames(2);
        Assert.Empty(areaLog.Lines);

        Physics.IgnoreLayerCollision(8, 9, false);
        // The shapes overlapped all along, so allowing the pair again starts a fresh contact with
        // an enter.
        host.PhysicsFrame();
        Assert.Equal(new[] { "trigger enter Mover" }, areaLog.Lines);

        // Moving the object to an ignored layer at run time ends the pair like leaving it.
        mover.Layer = 10;
        Physics.IgnoreLayerCollision(8, 10);
        host.PhysicsFrame();
        // Here the collider remains enabled and only the pair stops being allowed, so the area
        // does hear an exit, unlike when a collider is taken away.
        Assert.Equal(new[] { "trigger enter Mover", "trigger exit Mover" }, areaLog.Lines);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // Unknown names add no bit and raise no error, so the result is 16 + 32 = 48.
        Assert.Equal((1 << 4) | (1 << 5), LayerMask.GetMask("Water", "UI", "No such layer"));
        // An unknown name gives -1, which is not a layer and must be checked before it is used in
        // a shift.
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        try
        {
            LayerMask.SetLayerName(3, "Ground");
            // Layer 3 is bit 3, so its mask is 1 << 3 = 8. The cast below reads that number as a
            // mask, not as a layer index.
            Assert.Equal(8, LayerMask.GetMask("Ground"));
            Assert.Equal("Ground", LayerMask.LayerToName(3));
            Assert.True(((LayerMask)8).Contains(3));
            Assert.False(((LayerMask)8).Contains(4));
            // Built-in names cannot be replaced, and a layer index must fit the 32 bits of a mask,
            // so 31 is the highest.
            Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(LayerMask.UI, "Menus"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Beyond"));
        }
        finally
        {
            // Layer names are static and would outlive this test, so they are reset even when an
            // assertion above fails.
            LayerMask.ResetLayerNames();
        }
        Assert.Equal("", LayerMask.LayerToName(3));
    }
}
