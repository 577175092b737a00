/*
 * Builds backpacks and items for the backpack tests and compares positions within a tolerance.
 * Make sets the fields inside a template and returns the spawned backpack; Item spawns single
 * items, and Fill adds such items with zero-length moves. Tests create their TestHost before they
 * spawn anything through these helpers.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Backpacks;

internal static class BackpackTestKit
{
    /// <summary>
    /// Absorbs float rounding; a caller can pass a wider one, as the spline test does.
    /// </summary>
    public const float Tolerance = 1e-4f;

    /// <summary>A backpack spawned from a template, so its authored values are in place before it wakes.</summary>
    public static Deepdrill.Game.Backpacks.Backpack Make(int width = 1, int height = 10, int depth = 1, int max = 10,
        Deepdrill.Game.Backpacks.Backpack.FillType fill = Deepdrill.Game.Backpacks.Backpack.FillType.WidthDepthHeight, float spacing = 1f, string? report = null)
    {
        var template = new Template("Pack", () =>
        {
            var go = new GameObject("Pack");
            var b = go.AddComponent<Deepdrill.Game.Backpacks.Backpack>();
            b.widthCount = width;
            b.heightCount = height;
            b.depthCount = depth;
            b.widthSpacing = b.heightSpacing = b.depthSpacing = spacing;
            b.initialMaxCount = max;
            b.fillType = fill;
            b.reportSection = report;
            return go;
        });
        return template.Spawn().GetComponent<Deepdrill.Game.Backpacks.Backpack>()!;
    }

    public static BackpackItem Item(ResourceType type = ResourceType.Crystal, Vector3? at = null)
    {
        var item = ItemTemplates.Spawn(type)!;
        // Sets the world position, before the item has a holder; null leaves it where it was
        // spawned.
        if (at is { } p) item.Transform.Position = p;
        return item;
    }

    /// <summary>Fills the backpack at once with items of the given kinds, bottom first.</summary>
    public static List<BackpackItem> Fill(this Deepdrill.Game.Backpacks.Backpack backpack, params ResourceType[] kinds)
    {
        var list = new List<BackpackItem>();
        foreach (var kind in kinds)
        {
            var item = Item(kind);
            // Zero time puts the item in its slot at once and zero scale leaves its size alone. A
            // refused item fails the test here, so the kinds must fit in the room left.
            Assert.True(backpack.AddItem(item, 0f, Vector3.Zero));
            list.Add(item);
        }
        return list;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
