/*
 * Checks how obstacles lose hit points and disappear: first by direct TakeDamage calls, then by
 * pickaxe swings, and last as the lock of a closed area. A test creates its host, builds the
 * objects in it, and then advances frames or physics steps so that the bar, the reach list and the
 * removal of objects catch up. Effects expected inside the damage call itself are asserted before
 * another frame runs.
 */
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Tests.Game.Levels;
using Deepdrill.Tests.Game.Player;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Mining;

/// <summary>Obstacles: their hit points and bar, the events of their end, and the pickaxe that smashes them with the crystals in reach.</summary>
[Collection("Scene")]
public sealed class DestroyableTests
{
    private static TestHost Host() => ControllerTestKit.Host();

    private static Destroyable Obstacle(float health, Vector3 at)
    {
        var holder = new GameObject("Holder");
        var plan = OutpostLandBlocks.Crate with { Health = health, Size = new Vector3(0.8f, 1f, 0.8f) };
        return OutpostLandBlocks.Obstacle(holder, plan, at);
    }

    [Fact]
    public void Blows_of_20_take_50_hit_points_to_30_then_10_and_the_third_destroys_it_raising_each_event_once_the_instance_event_first()
    {
        using var host = Host();
        var obstacle = Obstacle(50f, Vector3.Zero);
        host.Frame();
        Assert.Equal("50", obstacle.progressBar!.label!.Text);
        var order = new List<string>();
        // The handler reads currentHealth while the event runs, so "own 0" proves that 10 minus 20
        // was already cut off at 0 and not stored as -10.
        obstacle.OnDestroyed += () => order.Add($"own {obstacle.currentHealth}");
        Destroyable.OnDestroyedStatic += d => order.Add(d == obstacle ? "any" : "other");

        obstacle.TakeDamage(20f);
        // The fill is what is left over the starting hit points: 30 / 50 = 0.6.
        Assert.Equal(("30", 0.6f), (obstacle.progressBar.label.Text, obstacle.progressBar.Fill));
        obstacle.TakeDamage(20f);
        Assert.Equal("10", obstacle.progressBar.label.Text);
        Assert.Equal(Color.Black, obstacle.progressBar.label.Color);
        Assert.Empty(order);

        // More than is left: the hit points stop at 0 before anyone hears of it.
        obstacle.TakeDamage(20f);
        Assert.Equal(new[] { "own 0", "any" }, order);
        Assert.True(obstacle.IsDestroyed);
        host.Frame();
        Assert.False(Component.Exists(obstacle));
    }

    [Fact]
    public void The_pickaxe_smashes_an_obstacle_in_reach_together_with_the_crystal_and_the_reach_lists_and_forgets_it()
    {
        using var host = Host();
        var rig = ControllerTestKit.Miner();
        var crystal = ControllerTestKit.Big(new Vector3(0f, 0f, 1.6f));
        var obstacle = Obstacle(60f, new Vector3(-1.3f, 0f, 0.8f));
        var vibrations = new GameObject("Vibrations");
        vibrations.AddComponent<VibrationsController>();
        vibrations.AddComponent<VibrationGameEvents>();
        host.StepFrames(10);
        var reach = rig.Character.Collisions!;
        Assert.Contains(obstacle, reach.Destroyables);
        Assert.True(Log.Contains("<color=white>Destroyables.Add</color>"));

        var blows = new List<(float Crystal, float Obstacle)>();
        // Samples both targets at each slash, with -1 standing for an obstacle that no longer
        // exists and so has no hit points to read.
        Character.OnSlash += _ => blows.Add((crystal.currentHealth, Component.Exists(obstacle) ? obstacle.currentHealth : -1f));
        host.Tap();
        host.Until(() => crystal.IsDestroyed, 600);

        // Each blow takes 20 from both, and the samples show it already taken: 60 becomes 40, 20,
        // 0. At the third slash the obstacle still exists with 0; by the fourth it is gone, and
        // the crystal alone goes on down to 0.
        Assert.Equal(new[] { (80f, 40f), (60f, 20f), (40f, 0f), (20f, -1f), (0f, -1f) }, blows.Take(5));
        Assert.DoesNotContain(obstacle, reach.Destroyables);
        // Smashed right next to the miner: felt hard.
        Assert.Contains(HapticPreset.HeavyImpact, host.Haptics.Played);
    }

    [Fact]
    public void An_obstacle_alone_in_reach_is_swung_at_and_one_walked_away_from_is_forgotten()
    {
        using var host = Host();
        var rig = ControllerTestKit.Miner();
        // At 20 a blow, 1000 hit points need 50 blows, so the obstacle outlives the swings and
        // leaves the reach list by distance, not by being destroyed.
        var obstacle = Obstacle(1000f, new Vector3(0f, 0f, 1.2f));
        host.StepFrames(10);
        host.Tap();
        Assert.True(rig.Character.View!.IsSlashing);
        host.Seconds(2f);
        Assert.True(obstacle.currentHealth < 1000f);

        rig.Character.Warp(new Vector3(0f, 0f, -8f));
        host.StepFrames(10);
        Assert.Empty(rig.Character.Collisions!.Destroyables);
        Assert.True(Log.Contains("<color=white>Destroyables.Remove</color>"));
    }

    [Fact]
    public void An_area_waiting_for_a_crate_opens_when_the_crate_is_smashed_and_its_crystals_join_the_level()
    {
        using var host = GeneratedLevelsTestKit.Host();
        var level = GeneratedLevelsTestKit.Start(host, mainBuildingLevel: 4);
        // Single also fails the test if the level holds no such area, or more than one.
        var area = level.GetComponentsInChildren<Area>(true).Single(a => a.destroyableToOpen != null);
        var crate = area.destroyableToOpen!;
        Assert.False(area.IsOpened);
        Assert.False(area.content!.ActiveSelf);
        int before = level.Crystals.Count;

        // Leaves exactly 1 hit point, to show that damage alone does not open the area.
        crate.TakeDamage(crate.health - 1f);
        Assert.False(area.IsOpened);
        crate.TakeDamage(1f);

        Assert.True(area.IsOpened);
        Assert.True(area.content.ActiveSelf);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.Equal(before + area.crystals.Length, level.Crystals.Count);
        Assert.All(area.crystals, c => Assert.Contains(c, level.Crystals));
        host.Frames(2);
        Assert.False(Component.Exists(crate));
    }
}
