/*
 * Covers the backpack as a container: adding, taking, capacity, layout, clearing, saving and its
 * report section. Each test makes a host, then a backpack with Make, and changes it through its
 * public methods while counting events and item callbacks. Many checks come before a frame is run,
 * because the list and the events change within the call, while flights and slides need time.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Backpacks.BackpackTestKit;

namespace Deepdrill.Tests.Game.Backpacks;

[Collection("Scene")]
public class BackpackTests
{
    [Fact]
    public void Added_items_fly_to_their_slots_and_the_item_filling_the_last_slot_raises_full_once()
    {
        using var host = new TestHost();
        var backpack = Make(max: 3);
        int full = 0, arrived = 0;
        backpack.OnFull += () => full++;
        var items = new List<BackpackItem>();
        for (int i = 0; i < 3; i++)
        {
            var item = Item(at: new Vector3(5f, 0f, 0f));
            items.Add(item);
            Assert.True(backpack.AddItem(item, 0.2f, Vector3.One, null, true, _ => arrived++));
        }
        // No frame has run yet: full is raised when the third item is accepted, not when it
        // arrives.
        Assert.Equal(1, full);
        Assert.True(items.TrueForAll(i => i.IsPicked && i.Transform.Parent == backpack.Holder));

        host.Seconds(0.25f);
        Assert.Equal(3, arrived);
        for (int i = 0; i < 3; i++) Near(new Vector3(0f, i, 0f), items[i].Transform.LocalPosition);

        var extra = Item();
        // The backpack holds 3 of 3, so a new item is refused and stays unpicked. Neither this
        // refusal nor the next raises full again.
        Assert.False(backpack.AddItem(extra, 0f, Vector3.Zero));
        Assert.False(extra.IsPicked);
        Assert.False(backpack.AddItem(items[0], 0f, Vector3.Zero));
        Assert.Equal((1, 3), (full, backpack.CurrentItemsCount));
    }

    [Fact]
    public void Taking_the_middle_of_five_lets_the_two_above_slide_down_over_a_tenth_of_a_second()
    {
        using var host = new TestHost();
        var backpack = Make();
        int pendingCalls = 0;
        var items = new List<BackpackItem>();
        for (int i = 0; i < 5; i++)
        {
            var item = Item();
            // After a zero-length add the callback stays pending until something ends or replaces
            // that placement, which is what the count below relies on.
            backpack.AddItem(item, 0f, Vector3.Zero, null, false, _ => pendingCalls++);
            items.Add(item);
        }
        BackpackItem? taken = null;
        backpack.OnItemTaken += i => taken = i;

        // GetItem removes: within this call the item is dropped and the two above it begin to
        // slide.
        var middle = backpack.GetItem(2);

        Assert.Same(items[2], middle);
        Assert.Same(middle, taken);
        Assert.False(middle!.IsPicked);
        Assert.Null(middle.Transform.Parent);
        // The slide replaced the placements of the two above, and the drop ended the taken one's.
        Assert.Equal(3, pendingCalls);
        Assert.Equal(new[] { items[0], items[1], items[3], items[4] }, backpack.items);

        // Three frames are half of the 0.1 second slide, so the item is between 3 and 2. The one
        // below the gap has not moved.
        host.Frames(3);
        float y = items[3].Transform.LocalPosition.Y;
        Assert.True(y < 3f && y > 2f, $"half way down, at {y}");
        Near(new Vector3(0f, 1f, 0f), items[1].Transform.LocalPosition);

        host.Seconds(0.1f);
        Near(new Vector3(0f, 2f, 0f), items[3].Transform.LocalPosition);
        Near(new Vector3(0f, 3f, 0f), items[4].Transform.LocalPosition);
        // Four items are left, so 4 is one past the end; it and -1 give null and do not throw.
        Assert.Null(backpack.GetItem(4));
        Assert.Null(backpack.GetItem(-1));
    }

    [Fact]
    public void Lowering_the_capacity_deletes_the_last_items()
    {
        using var host = new TestHost();
        var backpack = Make(max: 10);
        var items = backpack.Fill(Enumerable.Repeat(ResourceType.Crystal, 8).ToArray());
        var deleted = new List<BackpackItem>();
        backpack.OnItemDeleted += deleted.Add;

        backpack.SetCustomMaxItemsCount(6);

        // Items go from the top down, so index 7 is deleted before 6.
        Assert.Equal(new[] { items[7], items[6] }, deleted);
        Assert.Equal(6, backpack.CurrentItemsCount);
        host.Frame();
        Assert.False(items[7].IsAlive);
        Assert.True(items[5].IsAlive);

        // Capacity never drops below one: asking for 0 leaves room for one item, and one item
        // stays.
        backpack.SetCustomMaxItemsCount(0);
        Assert.Equal((1, 1), (backpack.MaxItemsCount, backpack.CurrentItemsCount));
    }

    [Fact]
    public void Dimensions_take_what_is_given_and_a_negative_capacity_falls_back_to_the_grid()
    {
        using var host = new TestHost();
        var backpack = Make(width: 1, height: 10, depth: 1, max: 30);
        // The capacity of 30 is kept although the grid has only 10 slots; the two are independent.
        Assert.Equal(new Deepdrill.Game.Backpacks.Backpack.Size(1, 10, 1, 30), backpack.initialDimensions);

        // A height of -1 keeps the present 10, and a capacity of -1 becomes the grid's own size: 2
        // x 10 x 3 = 60.
        backpack.SetDimensions(new Deepdrill.Game.Backpacks.Backpack.Size(2, -1, 3, -1));
        Assert.Equal((2, 10, 3, 60), (backpack.widthCount, backpack.heightCount, backpack.depthCount, backpack.MaxItemsCount));

        // Zero is not negative, so it does not fall back to the grid; it is raised to 1.
        backpack.SetDimensions(new Deepdrill.Game.Backpacks.Backpack.Size(-1, -1, -1, 0));
        Assert.Equal(1, backpack.MaxItemsCount);

        backpack.InitializeDimensions();
        Assert.Equal((1, 10, 1, 30), (backpack.widthCount, backpack.heightCount, backpack.depthCount, backpack.MaxItemsCount));
    }

    [Fact]
    public void A_re_layout_ends_a_flight_at_once_and_places_the_item_in_its_new_slot()
    {
        using var host = new TestHost();
        var backpack = Make(width: 1, height: 10, depth: 1);
        backpack.Fill(ResourceType.Crystal);
        var flying = Item(at: new Vector3(0f, 20f, 0f));
        int arrived = 0;
        // The flight to slot 1, at height 1 in a single column, lasts a second and is under way
        // when the layout changes.
        backpack.AddItem(flying, 1f, Vector3.Zero, null, true, _ => arrived++);
        host.Frames(5);

        // With two columns, centred at -0.5 and 0.5, slot 1 is the right-hand one on the floor.
        backpack.SetDimensions(new Deepdrill.Game.Backpacks.Backpack.Size(2, -1, -1, -1));

        Assert.Equal(1, arrived);
        Near(new Vector3(0.5f, 0f, 0f), flying.Transform.LocalPosition);
        // Waits past the old flight's end: it must not call back again or pull the item to its
        // former slot.
        host.Seconds(1.2f);
        Assert.Equal(1, arrived);
        Near(new Vector3(0.5f, 0f, 0f), flying.Transform.LocalPosition);
    }

    [Fact]
    public void Items_are_found_by_kind_from_the_top_and_saved_bottom_first()
    {
        using var host = new TestHost();
        var backpack = Make();
        var items = backpack.Fill(ResourceType.Crystal, ResourceType.Gas, ResourceType.Crystal, ResourceType.GoldCrystal);
        Assert.Equal(new[] { 1, 2, 1, 3 }, backpack.GetSaveData());
        Assert.Equal(2, backpack.GetItemsCount(ResourceType.Crystal));

        // No item is of kind 7, so nothing is found and nothing is removed.
        Assert.Null(backpack.GetLastItem(7));
        Assert.Equal(4, backpack.CurrentItemsCount);

        // Searching from the top finds the crystal at index 2 before the one at 0. It is taken
        // out, and the gold crystal moves down to index 2.
        Assert.Same(items[2], backpack.GetLastItem((int)ResourceType.Crystal));
        Assert.Same(items[3], backpack.PeekLastItem());
        Assert.Same(items[3], backpack.GetLastItem());
        // The peek before removed nothing, but the two takes did: only indexes 0 and 1 are left.
        Assert.Null(backpack.PeekItem(2));
        Assert.Equal(new[] { 1, 2 }, backpack.GetSaveData());
    }

    [Fact]
    public void Clearing_destroys_every_item_without_their_callbacks_and_stops_unloadings_unless_silent()
    {
        using var host = new TestHost();
        var backpack = Make();
        int callbacks = 0;
        for (int i = 0; i < 3; i++) backpack.AddItem(Item(), 0f, Vector3.Zero, null, false, _ => callbacks++);
        var items = backpack.items.ToList();
        var receiver = new GameObject("Receiver");
        backpack.StartUnloading(receiver, 0.1f, _ => false, _ => { });

        // The silent call leaves the unloading running; the plain call after it stops it.
        backpack.ClearAllItems(silent: true);
        Assert.True(backpack.IsUnloading);
        backpack.ClearAllItems();
        Assert.False(backpack.IsUnloading);

        // The items are checked for being destroyed only after a frame has run.
        host.Frame();
        Assert.Equal(0, callbacks);
        Assert.All(items, i => Assert.False(i.IsAlive));
        Assert.Equal(0, backpack.CurrentItemsCount);
    }

    [Fact]
    public void The_report_describes_a_named_backpack()
    {
        using var host = new TestHost();
        var backpack = Make(width: 2, max: 40, report: "backpack");
        backpack.Fill(ResourceType.Crystal, ResourceType.Gas, ResourceType.Crystal);
        var section = Assert.IsType<Dictionary<string, object?>>(RunReportSections.Collect(Scene.Current!)["backpack"]);
        var items = Assert.IsType<Dictionary<string, int>>(section["items"]);
        // A kind the backpack does not hold is still listed, with a count of 0.
        Assert.Equal((2, 1, 0), (items["Crystal"], items["Gas"], items["GoldCrystal"]));
        Assert.Equal((3, 40, 2), ((int)section["count"]!, (int)section["capacity"]!, (int)section["columns"]!));
    }
}
