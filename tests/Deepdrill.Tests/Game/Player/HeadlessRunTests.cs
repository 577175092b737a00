using System.Text.Json;
using Deepdrill.Cli;
using Deepdrill.Hosting;

namespace Deepdrill.Tests.Game.Player;

/// <summary>A scripted drag through the headless host, read back from the run report.</summary>
[Collection("Scene")]
public class HeadlessRunTests
{
    [Fact]
    public void A_scripted_hold_and_drag_runs_the_miner_the_dragged_way_and_the_report_says_so()
    {
        using var host = PlayerTestKit.Host();
        PlayerTestKit.SpawnRig();
        var script = InputScript.Parse(new[]
        {
            "10 down 0.5 0.6",
            "12 move 0.55 0.6",
            "14 move 0.7 0.6    # 120 px right: beyond a full deflection",
            "74 up 0.7 0.6",
        }, "drag.txt");
        var headless = new HeadlessHost(script);
        headless.Run(host.Scene, 90);

        using var json = JsonDocument.Parse(RunReport.Build(host.Scene, 0, headless.Frames, null));
        var player = json.RootElement.GetProperty("game").GetProperty("player");
        var p = player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();

        // About one second at full speed (6 units a second), plus the ramp of the first drag frames.
        Assert.InRange(p[0], 5.5f, 7.2f);
        Assert.InRange(p[2], -0.05f, 0.05f);
        Assert.InRange(p[1], -0.05f, 0.05f);
        Assert.InRange(player.GetProperty("rotationYaw").GetSingle(), 85f, 95f);
        Assert.Equal(0f, player.GetProperty("Speed").GetSingle());
        Assert.False(player.GetProperty("IsSlashing").GetBoolean());
        Assert.Equal("Idle", player.GetProperty("movementMode").GetString());
    }
}
