namespace Deepdrill.Tests.Game.Levels;

/// <summary>The building sets' layout: what a warehouse brings along stands where nothing else does.</summary>
[Collection("Scene")]
public sealed class OutpostBuildingSetsTests : IDisposable
{
    private readonly TestHost host = LevelsTestKit.Host();

    public void Dispose() => host.Dispose();

    public static IEnumerable<object[]> RulesAndSides()
    {
        foreach (var line in OutpostRules.Lines)
            foreach (bool mirrored in new[] { false, true })
                yield return new object[] { line.Until, mirrored };
    }

    /// <summary>
    /// A depot standing on a belt hides the belt's blocks under its solid plate, where they can never
    /// be paid. (A set as full as the medium block's last rule finds its depot no place at all.)
    /// </summary>
    [Theory]
    [MemberData(nameof(RulesAndSides))]
    public void The_depot_keeps_off_every_belt(int mainBuildingLevel, bool mirrored)
    {
        var line = OutpostRules.Lines.First(l => l.Until == mainBuildingLevel);
        var kinds = LevelTuning.KindsUnlockedUpTo(mainBuildingLevel);
        var set = OutpostBuildingSets.For(line.Size, kinds, mirrored).Build();

        var depot = set.GetComponentInChildren<DepotSegments>(true);
        bool placed = kinds.Contains(LevelsManager.Settings.BuildingTypes.Warehouse) && !(line.Size == OutpostLevelBlockSize.Medium && line.Until == 12);
        Assert.Equal(placed, depot != null);
        if (depot == null) return;
        foreach (var belt in set.GetComponentsInChildren<ConveyorBuilding>(true))
            Assert.True(OutpostBuildingSets.DistanceToPath(belt.Conveyor!.spline!, depot.Transform.LocalPosition) >= OutpostBuildingSets.DepotBeltClearance,
                $"the depot at {depot.Transform.LocalPosition} stands on {belt.Name}");
    }
}
