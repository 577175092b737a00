/*
 * Runs the whole composed game scene headless to check two guards against falling out of the
 * level. One test plays scripted input for 1500 frames and keeps the lowest height the miner
 * reaches; the other puts the miner and a loose rigidbody far below the ground and expects both
 * back within ten frames. Each test creates the host, composes the scene, and only then reads the
 * miner and the spawn point, which come from static instances.
 */
using System.Numerics;
using Deepdrill.Cli;
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Hosting;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The edge of the level holds the miner, and whatever still ends up below the level comes back.</summary>
[Collection("Scene")]
public sealed class LevelEdgeTests
{
    private static Character Miner => PlayerController.Instance.Player!;

    public static TheoryData<float, float> Directions() => new()
    {
        // Toward the camera the first level is open up to its closed ring, then nothing.
        { 0.5f, 0.95f }, { 0.35f, 0.95f }, { 0.65f, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Running_at_the_edge_for_a_long_time_keeps_the_miner_on_the_level(float x, float y)
    {
        using var host = ControllerTestKit.Host();
        GameScene.Compose(host.Scene, autoplay: false);
        // Coordinates are formatted with the invariant culture so that 0.95 keeps its decimal
        // point on a machine whose culture writes a comma.
        var script = InputScript.Parse(new[]
        {
            "10 down 0.5 0.5",
            $"12 move {x.ToString(System.Globalization.CultureInfo.InvariantCulture)} {y.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "1500 up 0.5 0.5",
        }, "run.txt");
        float lowest = float.PositiveInfinity;
        // Keeps the minimum over the run, so a miner who fell and was then put back still fails;
        // the final position alone would hide that.
        new HeadlessHost(script).Run(host.Scene, 1500, _ => lowest = MathF.Min(lowest, Miner.Position.Y));

        Assert.True(lowest > -1f, $"the miner fell to {lowest}");
        var start = LevelsGenerator.Instance.CurrentLevel!.PlayerSpawnPoint!.Position;
        // Measured on X and Z only. Without this check a miner who never moved would pass the
        // height check above.
        Assert.True(Vector2.Distance(new(Miner.Position.X, Miner.Position.Z), new(start.X, start.Z)) > 3f, "the miner did run");
    }

    [Fact]
    public void A_miner_and_a_piece_below_the_level_come_back_to_the_ship()
    {
        using var host = ControllerTestKit.Host();
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(30);
        var spawn = LevelsGenerator.Instance.CurrentLevel!.PlayerSpawnPoint!.Position;
        var piece = new GameObject("Lost piece");
        piece.AddComponent<BoxCollider>();
        var body = piece.AddComponent<Rigidbody>();
        piece.Transform.Position = new Vector3(40f, -150f, 40f);
        Miner.Warp(new Vector3(60f, -80f, 0f));

        host.Frames(10);

        Assert.True(Vector3.Distance(spawn, Miner.Position) < 1.5f, $"miner at {Miner.Position}");
        Assert.True(piece.Transform.Position.Y > -1f, $"piece at {piece.Transform.Position}");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
