/*
 * Runs the pooled gold labels through frames of a TestHost and reads back their text, scale,
 * height and order in the pool. Controller builds the pool at a chosen size, each test then calls
 * Show and steps time, and xUnit disposes the host after each test. Both tests read the label
 * shown last from the end of the pool.
 */
using System.Numerics;

namespace Deepdrill.Tests.Game.Feedback;

[Collection("Scene")]
public sealed class HitTextTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private HitGoldTextController Controller(int poolSize)
    {
        var controller = HitTextContent.SpawnController();
        controller.poolSize = poolSize;
        host.Frame();
        controller.InitializePool();
        return controller;
    }

    [Fact]
    public void A_label_rises_swells_shrinks_fades_and_hides_but_stays_in_the_pool()
    {
        var controller = Controller(2);
        controller.Show(new Vector3(1f, 0f, 0f), 7);
        var label = controller.Pool.Last();
        Assert.Equal("+7", label.Content);
        float peak = 0f;
        for (float t = 0f; t < label.AnimTime * 0.5f; t += TestHost.FrameTime)
        {
            host.Frame();
            peak = MathF.Max(peak, label.Transform.LocalScale.X);
        }
        float initial = HitTextContent.WorldSize / 100f;
        Assert.Equal(initial * label.scaleMax, peak, 3);
        // Half the animation has already run, so another full AnimTime carries the label past its
        // end, where scale and height are final.
        host.Seconds(label.AnimTime);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(initial * label.scaleMin, label.Transform.LocalScale.X, 3);
        Assert.Equal(label.moveUpDistance, label.Transform.Position.Y, 3);
        Assert.Equal(2, controller.Pool.Count);
    }

    [Fact]
    public void More_amounts_than_the_pool_holds_restart_the_oldest_label_at_its_new_place()
    {
        var controller = Controller(2);
        controller.Show(Vector3.Zero, 1);
        controller.Show(Vector3.Zero, 2);
        host.Frames(5);
        controller.Show(new Vector3(5f, 0f, 0f), 3);
        host.Frame();
        var shown = controller.Pool.Select(l => l.Content).ToArray();
        // Amount 1 was the oldest, so its label is reused for 3 and moves to the end.
        Assert.Equal(new[] { "+2", "+3" }, shown);
        Assert.True(controller.Pool.Last().Transform.Position.X > 4f);
    }
}
