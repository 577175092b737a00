using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game;
using Deepdrill.Tests.Game.Player.Controller;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Fixtures of the generated-level tests: the whole game scene on a generated level for a chosen main-building level.</summary>
internal static class GeneratedLevelsTestKit
{
    public static TestHost Host(int seed = 1234)
    {
        var host = ControllerTestKit.Host();
        GameRandom.Seed(seed);
        return host;
    }

    /// <summary>
    /// The game scene started on level <paramref name="levelNumber"/> with main-building level
    /// <paramref name="mainBuildingLevel"/>, levels generated (or, in template mode, the template
    /// the level number runs to).
    /// </summary>
    public static Level Start(TestHost host, int mainBuildingLevel, int levelNumber = 5, LevelsMode mode = LevelsMode.Generated)
    {
        Flow.FlowTestKit.StoreSave((SaveKeys.CurrentLevel, levelNumber), (SaveKeys.CurrentLevelsIndex, levelNumber - 1),
            (SaveKeys.MainBuildingCurrentLevel, mainBuildingLevel));
        LevelsGenerator.ModeOverride = mode;
        GameScene.Compose(host.Scene, autoplay: false);
        host.Frames(2);
        return LevelsGenerator.Instance!.CurrentLevel!;
    }

    /// <summary>Buys every island of the level, parents before children, and smashes every obstacle; the walkable grid follows.</summary>
    public static void OpenEverything(TestHost host, Level level)
    {
        bool bought;
        do
        {
            bought = false;
            foreach (var island in level.GetComponentsInChildren<Island>(true))
                if (!island.IsBoughtAndOpen && island.IsCanBePayed)
                {
                    island.BuyAndOpen();
                    bought = true;
                }
        } while (bought);
        foreach (var obstacle in level.GetComponentsInChildren<Destroyable>(true)) obstacle.TakeDamage(obstacle.health);
        host.Frames(2);
    }

    /// <summary>Whether the miner can walk from <paramref name="from"/> to within <paramref name="reach"/> of <paramref name="target"/> on the walkable grid.</summary>
    public static bool CanReach(Vector3 from, Vector3 target, float reach)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(from, target, path) || path.Corners.Count == 0) return false;
        var end = path.Corners[^1];
        return new Vector2(end.X - target.X, end.Z - target.Z).Length() <= reach;
    }
}
