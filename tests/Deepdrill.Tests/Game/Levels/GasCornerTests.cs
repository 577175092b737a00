using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Levels;

/// <summary>The template levels' buildings and their areas, and the crystal line's vents.</summary>
[Collection("Scene")]
public sealed class GasCornerTests
{
    public static IEnumerable<object[]> Layouts() => LevelLayouts.Starting.Concat(LevelLayouts.Random).Select(l => new object[] { l.Name });

    /// <summary>The ground rectangle (min x, min z, max x, max z) a detector's box covers.</summary>
    private static (float X0, float Z0, float X1, float Z1) Footprint(BuildingCollisionDetector detector)
    {
        var box = detector.GetComponent<BoxCollider>()!;
        var t = detector.Transform;
        var a = t.TransformPoint(box.Center - box.Size * 0.5f);
        var b = t.TransformPoint(box.Center + box.Size * 0.5f);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
    }

    private static float Gap((float X0, float Z0, float X1, float Z1) a, (float X0, float Z0, float X1, float Z1) b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.X0 - b.X1, b.X0 - a.X1));
        float dz = MathF.Max(0f, MathF.Max(a.Z0 - b.Z1, b.Z0 - a.Z1));
        return MathF.Max(dx, dz);
    }

    /// <summary>
    /// Within one building the paying area works only while it is closed and the areas of its
    /// content only once it is bought, so those never act together; any other two areas may.
    /// </summary>
    private static bool CanActTogether(BuildingCollisionDetector a, BuildingCollisionDetector b)
    {
        var building = a.GetComponentInParent<Building>(true);
        if (building == null || building != b.GetComponentInParent<Building>(true) || building.content == null) return true;
        bool aInContent = a.Transform.IsChildOf(building.content.Transform), bInContent = b.Transform.IsChildOf(building.content.Transform);
        return aInContent == bInContent;
    }

    /// <summary>The blocks of one belt open one after the other, so only one of them is ever paid at a time.</summary>
    private static bool SameBelt(BuildingCollisionDetector a, BuildingCollisionDetector b)
    {
        var belt = a.GetComponentInParent<Conveyor>(true);
        return belt != null && belt == b.GetComponentInParent<Conveyor>(true);
    }

    private static string Describe(BuildingCollisionDetector area)
        => $"{area.GetComponentInParent<Building>(true)?.Name}/{area.Name} {Footprint(area)}";

    /// <summary>Every two paying or pick-up areas under <paramref name="root"/> that could act together and come within the miner's width of each other.</summary>
    private static List<string> TouchingAreas(GameObject root)
    {
        foreach (var belt in root.GetComponentsInChildren<Conveyor>(true)) belt.Initialize(0);
        // The miner's body is this wide: two areas closer than that could both hold it at once.
        float clear = 2f * PlayerTuning.ColliderRadius;
        var areas = root.GetComponentsInChildren<BuildingCollisionDetector>(true).Where(d => d.GetComponent<BoxCollider>() != null).ToList();
        var touching = new List<string>();
        for (int i = 0; i < areas.Count; i++)
            for (int j = i + 1; j < areas.Count; j++)
                if (CanActTogether(areas[i], areas[j]) && !SameBelt(areas[i], areas[j])
                    && Gap(Footprint(areas[i]), Footprint(areas[j])) <= clear)
                    touching.Add($"{Describe(areas[i])} - {Describe(areas[j])}");
        return touching;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_level_places_a_gas_plant_by_its_crystal_line_and_no_two_areas_are_within_the_miners_width_of_each_other(string name)
    {
        using var host = LevelsTestKit.Host();
        var layout = LevelLayouts.Starting.Concat(LevelLayouts.Random).Single(l => l.Name == name);
        var root = LevelTemplates.For(layout).Build();

        Assert.Single(root.GetComponentsInChildren<GasPlant>(true));
        Assert.Single(root.GetComponentsInChildren<CrystalsLine>(true));
        Assert.Single(root.GetComponentsInChildren<GasBoosterSize>(true));
        Assert.Single(root.GetComponentsInChildren<GasBoosterSpeed>(true));
        Assert.NotNull(root.GetComponent<CrystalsRegenerator>());

        var touching = TouchingAreas(root);
        Assert.True(touching.Count == 0, string.Join("\n", touching));
    }

    [Fact]
    public void A_plant_closes_the_nearer_vent_the_second_on_a_tie_and_a_single_vent_whichever_is_nearer()
    {
        using var host = LevelsTestKit.Host();
        CrystalsLine Line(bool first, bool second)
        {
            var line = new GameObject("Line").AddComponent<CrystalsLine>();
            if (first) { line.gas01 = new GameObject("Gas01"); line.gas01.Transform.Position = new Vector3(-2f, 0f, 0f); }
            if (second) { line.gas02 = new GameObject("Gas02"); line.gas02.Transform.Position = new Vector3(2f, 0f, 0f); }
            return line;
        }

        var both = Line(true, true);
        both.HideClosestGas(new Vector3(-5f, 0f, 0f));
        Assert.False(both.gas01!.ActiveSelf);
        Assert.True(both.gas02!.ActiveSelf);
        both.ShowClosestGas(new Vector3(-5f, 0f, 0f));
        Assert.True(both.gas01.ActiveSelf);
        both.HideClosestGas(Vector3.Zero);
        Assert.False(both.gas02.ActiveSelf);

        var single = Line(true, false);
        single.HideClosestGas(new Vector3(50f, 0f, 0f));
        Assert.False(single.gas01!.ActiveSelf);
        single.ShowClosestGas(Vector3.Zero);
        Assert.False(single.gas01.ActiveSelf);
        single.ShowGas(1);
        single.HideGas(3);
        Assert.True(single.gas01.ActiveSelf);
    }
}
