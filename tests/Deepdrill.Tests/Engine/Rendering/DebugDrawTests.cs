/*
 * Checks how long debug lines stay in the list that the scene's RenderWorld holds. Lines are added
 * through the static DebugDraw calls, from a component's Update or straight from the test, and
 * each host frame lets them age and expire.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Engine.Rendering;

[Collection("Scene")]
public class DebugDrawTests
{
    private sealed class DrawsOnce : Component
    {
        public bool Draw;

        protected override void Update()
        {
            // Clearing the flag afterwards limits the drawing to one Update, so a line still
            // listed after the next frame would be a leftover.
            if (Draw) DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
            Draw = false;
        }
    }

    [Fact]
    public void A_line_without_duration_lasts_for_the_frame_it_was_drawn_in()
    {
        using var host = new TestHost();
        var lines = host.Scene.GetSystem<RenderWorld>().DebugLines;
        var drawer = new GameObject("Drawer").AddComponent<DrawsOnce>();
        host.Frame();
        drawer.Draw = true;
        host.Frame();
        Assert.Equal(1, lines.Count);
        Assert.Equal(Vector3.UnitX, lines.Lines[0].To);
        host.Frame();
        Assert.Equal(0, lines.Count);
    }

    [Fact]
    public void A_timed_line_expires_after_its_seconds_even_while_the_game_is_paused()
    {
        using var host = new TestHost();
        var lines = host.Scene.GetSystem<RenderWorld>().DebugLines;
        host.Frame();
        DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.Green, 0.5f);
        DebugDraw.Ray(Vector3.Zero, Vector3.UnitZ, Color.Blue, 0.1f);
        // With game time stopped, the lines can expire only if their age is counted in unscaled
        // time.
        host.Scene.Clock.TimeScale = 0f;
        // Ten frames must outlast 0.1 seconds but not 0.5, and the 35 in total must outlast 0.5.
        // That holds for a frame step from about 0.0143 up to just under 0.05 seconds.
        host.Frames(10);
        Assert.Equal(1, lines.Count);
        Assert.Equal(Color.Green, lines.Lines[0].Color);
        host.Frames(25);
        Assert.Equal(0, lines.Count);
    }
}
