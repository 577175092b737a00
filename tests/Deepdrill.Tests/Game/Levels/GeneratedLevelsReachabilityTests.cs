using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>Every rule, with a few seeds, builds a level the miner can play out: every crystal and building can be walked to.</summary>
[Collection("Scene")]
public sealed class GeneratedLevelsReachabilityTests
{
    /// <summary>The pickaxe reaches a crystal from this far (its centre to the miner's).</summary>
    private const float CrystalReach = 1.6f;

    public static IEnumerable<object[]> RulesAndSeeds()
    {
        foreach (var line in OutpostRules.Lines)
            foreach (int seed in new[] { 1, 2, 3 })
                yield return new object[] { line.Until, seed };
    }

    [Theory]
    [MemberData(nameof(RulesAndSeeds))]
    public void Every_crystal_and_building_is_reachable_once_the_islands_are_bought_and_the_obstacles_smashed(int mainBuildingLevel, int seed)
    {
        using var host = GeneratedLevelsTestKit.Host(seed);
        var level = GeneratedLevelsTestKit.Start(host, mainBuildingLevel);
        // Whatever stands on open ground is the level's from the start, the rest once it opens.
        Assert.All(level.GetComponentsInChildren<Cutable>(false), c => Assert.Contains(c, level.Crystals));
        GeneratedLevelsTestKit.OpenEverything(host, level);
        Assert.All(level.GetComponentsInChildren<Cutable>(true), c => Assert.Contains(c, level.Crystals));
        var start = level.PlayerSpawnPoint!.Position;

        var unreachable = new List<string>();
        foreach (var crystal in level.GetComponentsInChildren<Cutable>(true))
            if (!GeneratedLevelsTestKit.CanReach(start, crystal.Transform.Position, CrystalReach)) unreachable.Add($"crystal at {crystal.Transform.Position}");
        foreach (var building in level.GetComponentsInChildren<Building>(true))
        {
            var area = building.collisionDetectors.FirstOrDefault(d => d.Id == Building.PayingAreaId)?.GetComponent<BoxCollider>();
            if (area == null) continue;
            float reach = MathF.Min(area.Size.X, area.Size.Z) * 0.5f;
            if (!GeneratedLevelsTestKit.CanReach(start, area.Transform.Position, reach)) unreachable.Add($"{building.Name} at {building.Transform.Position}");
        }
        Assert.Empty(unreachable);
        Assert.Equal(0, Log.ErrorCount);
    }
}
