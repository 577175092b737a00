/*
 * Places crystals around a miner, lets the scene run until the slash range has noticed them, then
 * taps and follows the swing through the static slash event and the health of the crystals. The
 * list of cutables in reach links the parts: it decides whether a lift starts a swing, which
 * crystal takes the blows and when the swing ends. The last test leaves the miner out and checks
 * the choice of the closest crystal on a bare collisions component.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Controller;

/// <summary>The pickaxe: what is in reach, the looping swing after a lift, the blows and their end.</summary>
[Collection("Scene")]
public class SlashingTests
{
    [Fact]
    public void Lifting_the_finger_next_to_a_big_crystal_bursts_it_in_five_blows_and_its_five_items_reach_the_backpack()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var crystal = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        // The reach list fills only while frames run, so these must pass before the tap or the
        // lift would find nothing to hit.
        host.StepFrames(10);
        Assert.Equal(new[] { crystal }, rig.Character.Collisions!.cutables);

        var healthAtBlows = new List<float>();
        Character.OnSlash += c =>
        {
            Assert.Same(rig.Character, c);
            // The event comes after the damage is dealt: the first value recorded is 80, not 100.
            healthAtBlows.Add(crystal.currentHealth);
        };
        host.Tap();
        var view = rig.Character.View!;
        Assert.True(view.IsSlashing);

        host.Until(() => crystal.IsDestroyed, 600);
        Assert.Equal(new[] { 80f, 60f, 40f, 20f, 0f }, healthAtBlows);
        Assert.Same(rig.Character.Transform, crystal.Attacker);
        Assert.Empty(rig.Character.Collisions.cutables);

        // The swing that burst it is the last: nothing is left in reach when it ends.
        host.Until(() => !view.IsSlashing, 60);
        host.Until(() => rig.Items() == 5, 300);
        // The extra seconds would reveal a late sixth blow or an item delivered twice.
        host.Seconds(3f);
        Assert.Equal(5, rig.Items());
        Assert.Equal(5, healthAtBlows.Count);
        Assert.All(rig.Character.Resources!.Backpack!.Items, i => Assert.Equal(ResourceType.Crystal, i.Kind));
    }

    [Fact]
    public void A_second_crystal_in_reach_waits_until_the_first_bursts_and_the_same_swing_goes_on_to_it()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var a = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        var b = ControllerTestKit.Big(new Vector3(1.5f, 0f, 0.9f));
        host.StepFrames(10);
        // The same list object is read in every later frame, so this test needs the list to be
        // changed in place and not replaced.
        var reach = rig.Character.Collisions!.cutables;
        Assert.Single(reach);
        // Either crystal may be caught first, so the test takes whichever one is in the list and
        // calls the other the second.
        var first = reach[0];
        var second = first == a ? b : a;

        int blows = 0;
        Character.OnSlash += _ => blows++;
        host.Tap();
        // The cap of 1200 frames makes a stalled swing fail at the assertion below instead of
        // looping forever.
        for (int i = 0; i < 1200 && !(a.IsDestroyed && b.IsDestroyed); i++)
        {
            host.Frame(ControllerTestKit.Step);
            Assert.True(reach.Count <= 1, "the slash range holds one crystal at a time");
            if (!first.IsDestroyed) Assert.Equal(100f, second.currentHealth);
        }
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        // Five blows for each crystal at 20 damage, all from a single tap.
        Assert.Equal(10, blows);
        host.Until(() => rig.Items() == 10, 400);
    }

    [Fact]
    public void Lifting_the_finger_with_nothing_in_reach_stands_the_miner_idle_and_deals_no_blow()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var far = ControllerTestKit.Big(new Vector3(0f, 0f, 6f));
        host.StepFrames(10);
        int blows = 0;
        Character.OnSlash += _ => blows++;

        host.TouchDown(300f, 300f);
        host.StepFrame();
        // The drag sets the miner running first, so the lift has to end a run as well as find
        // nothing to slash.
        host.TouchMove(300f, 420f);
        host.StepFrames(5);
        var view = rig.Character.View!;
        Assert.True(view.IsRunning);
        host.TouchUp();
        host.StepFrame();
        host.NoTouch();

        Assert.False(view.IsRunning);
        Assert.False(view.IsSlashing);
        host.Seconds(2f);
        Assert.Equal(0, blows);
        Assert.Equal(far.health, far.currentHealth);
    }

    [Fact]
    public void Touching_the_screen_again_stops_the_swing_before_the_crystal_bursts()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner();
        var crystal = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        host.StepFrames(10);
        host.Tap();
        // 60 is reached after the second blow, which leaves the crystal three blows from bursting
        // when the finger returns.
        host.Until(() => crystal.currentHealth <= 60f, 200);

        host.TouchDown(300f, 300f);
        host.StepFrame();
        Assert.False(rig.Character.View!.IsSlashing);
        host.TouchHold();
        // Health is read after the frame that handled the new touch, so the two seconds that
        // follow must not lower it at all.
        float health = crystal.currentHealth;
        host.Seconds(2f);
        Assert.Equal(health, crystal.currentHealth);
        Assert.False(crystal.IsDestroyed);
    }

    /// <summary>
    /// With 2 and -2 both lie at distance 2, and the one listed first wins. A burst crystal is
    /// passed over even when it is nearer, and an empty list or one with only burst crystals gives
    /// null.
    /// </summary>
    public static TheoryData<float[], int[], int> ClosestCases => new()
    {
        // crystal x positions on a line, which of them have burst, the one expected nearest the origin (-1: none)
        { new[] { 2f, 4f }, Array.Empty<int>(), 0 },
        { new[] { 4f, 2f }, Array.Empty<int>(), 1 },
        { new[] { 2f, 4f }, new[] { 0 }, 1 },
        { new[] { 2f, -2f }, Array.Empty<int>(), 0 },
        { new[] { 2f, 3f }, new[] { 0, 1 }, -1 },
        { Array.Empty<float>(), Array.Empty<int>(), -1 },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void The_closest_crystal_is_the_nearest_standing_one_and_the_first_listed_on_a_tie(float[] xs, int[] burst, int expected)
    {
        using var host = ControllerTestKit.Host();
        var crystals = xs.Select(x => ControllerTestKit.Big(new Vector3(x, 0f, 0f))).ToList();
        // No frame runs in this test, so the crystals are initialized by hand before they are
        // damaged.
        foreach (var c in crystals) c.Initialize();
        foreach (int i in burst) crystals[i].Damage(1000f, crystals[i].Transform.Position, null);
        var collisions = new GameObject("Reach") { Tag = CharacterCollisions.SlashRangeTag }.AddComponent<CharacterCollisions>();
        collisions.cutables.AddRange(crystals);

        var closest = collisions.GetClosest(Vector3.Zero);
        Assert.Same(expected < 0 ? null : crystals[expected], closest);

        // The filter shortens the list itself: two crystals with one burst leave a count of 1.
        collisions.FilterNonDestroyedCutablesInRadius();
        Assert.Equal(crystals.Count - burst.Length, collisions.cutables.Count);
    }
}
