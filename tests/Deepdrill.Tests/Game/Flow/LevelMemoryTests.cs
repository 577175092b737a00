using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Flow;

/// <summary>Levels played one after another in one process leave nothing behind.</summary>
[Collection("Scene")]
public sealed class LevelMemoryTests
{
    private readonly record struct Census(int Objects, int Renderers, int Tweens, int Routines, int EventHandlers, int Bodies, int Colliders);

    private static int CountObjects(Scene scene)
    {
        int count = 0;
        void Walk(Transform t)
        {
            count++;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in scene.RootObjects) Walk(root.Transform);
        return count;
    }

    private static Census Take(Scene scene) => new(
        CountObjects(scene),
        scene.GetSystem<RenderWorld>().RendererCount,
        scene.GetSystem<TweenRunner>().ActiveCount,
        scene.RunningRoutineCount,
        scene.Services.EventHandlerCount,
        scene.GetSystem<PhysicsWorld>().BodyCount,
        scene.GetSystem<PhysicsWorld>().ColliderCount);

    /// <summary>Completes the level and starts the next one from the same random draw, so every
    /// level is built alike; the miner runs a few steps on it and stops.</summary>
    private static void NextLevel(TestHost host)
    {
        LevelController.Instance.CompleteLevel();
        host.Frames(30);
        GameRandom.Seed(77);
        LevelController.Instance.ResetLevel();
        host.Frames(60);
        host.TouchDown(300f, 500f);
        host.Frames(2);
        host.TouchMove(300f, 560f);
        host.Frames(30);
        host.TouchUp();
        host.Frames(240);
    }

    [Fact]
    public void Ten_levels_in_a_row_leave_no_level_behind_and_as_many_objects_renderers_tweens_routines_and_handlers_as_the_first()
    {
        using var host = ControllerTestKit.Host();
        GameScene.Compose(host.Scene, autoplay: false);
        // Every level the same template, so that each one is built of the same things.
        var generator = LevelsGenerator.Instance;
        var crossing = LevelTemplates.Random[0];
        generator.startingLevelTemplates = new[] { crossing, crossing, crossing };
        generator.randomLevelTemplates = new[] { crossing, crossing };
        host.Frames(60);

        var census = new List<Census>();
        var finished = new List<WeakReference>();
        for (int level = 1; level <= 10; level++)
        {
            finished.Add(WeakCurrentLevel());
            NextLevel(host);
            census.Add(Take(host.Scene));
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Nothing holds a finished level: not a list of touched colliders, not a pool, not a handler.
        Assert.Equal(0, finished.Count(w => w.IsAlive));

        // The tutorial's own guides live on levels 1 and 2; from level 3 on, every level is alike.
        var first = census[2];
        Assert.All(census.Skip(3), c => Assert.Equal(first, c));
        Assert.Equal(11, LevelController.Instance.CurrentLevel);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakCurrentLevel() => new(LevelsGenerator.Instance.CurrentLevel!.GameObject);
}
