using Deepdrill.Engine;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// Gas items are made and used up by the hundred a minute (plants, belts, factories, the ship), so a
/// used-up gas item waits here, hidden, for the next one asked for instead of a fresh copy of the
/// template being built each time. One pool per scene; an item destroyed with its holder (a level
/// unloaded) simply never comes back. Other kinds are copied fresh as before.
/// </summary>
public static class ItemPool
{
    private static readonly SceneLocal<Stack<BackpackItem>> free = new(static () => new Stack<BackpackItem>());

    /// <summary>An item of <paramref name="template"/> under <paramref name="parent"/>: for gas a used-up one when there is one.</summary>
    public static BackpackItem? Spawn(Template? template, Transform? parent = null)
    {
        if (template == null) return null;
        if (template != ItemTemplates.Gas) return template.Spawn(parent).GetComponent<BackpackItem>();
        var waiting = free.Value;
        while (waiting.Count > 0)
        {
            var item = waiting.Pop();
            if (!Component.Exists(item)) continue;
            item.LeavePool(parent);
            return item;
        }
        var made = template.Spawn(parent).GetComponent<BackpackItem>();
        if (made != null) made.IsPooled = true;
        return made;
    }

    internal static void Return(BackpackItem item) => free.Value.Push(item);
}
