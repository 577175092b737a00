/*
 * Checks when the scattered pieces of a burst crystal can be collected. The crystal is burst with
 * no attacker while the miner stands far off; the miner is then warped onto one piece twice,
 * before and after the pieces are marked unfitted, and a static pick-up event counts the pulls.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Player.Controller;

/// <summary>Pieces the miner did not burst: they are left alone until nobody takes them, then walking into them picks them up.</summary>
[Collection("Scene")]
public class LoosePiecesTests
{
    [Fact]
    public void Pieces_of_a_crystal_burst_by_someone_else_are_taken_only_once_unfitted_and_walked_into()
    {
        using var host = ControllerTestKit.Host();
        var rig = ControllerTestKit.Miner(new Vector3(-10f, 0f, 0f));
        var crystal = ControllerTestKit.Big(new Vector3(5f, 0f, 0f));
        host.StepFrames(5);
        int pulls = 0;
        CharacterResourcesCollector.OnFragmentPickUp += _ => pulls++;

        crystal.Damage(1000f, crystal.Transform.Position, null);
        host.Seconds(2.5f);
        Assert.Equal(0, pulls);

        var lying = crystal.fragments.First(f => Component.Exists(f));
        var there = new Vector3(lying.Position.X, 0f, lying.Position.Z);
        rig.Character.Warp(there);
        host.StepFrames(30);
        Assert.Equal(0, pulls);

        // Moving away first makes the second warp a fresh approach, made after the pieces are
        // unfitted.
        rig.Character.Warp(new Vector3(-10f, 0f, 0f));
        host.StepFrames(5);
        crystal.SetFragmentsUnfitted();
        rig.Character.Warp(there);
        host.StepFrames(5);
        Assert.True(pulls > 0);
        Assert.True(lying.IsBusy || !Component.Exists(lying));
    }
}
