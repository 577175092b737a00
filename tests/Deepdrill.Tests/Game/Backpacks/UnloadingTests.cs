/*
 * Exercises the two ways a backpack hands its items to a receiver over time: by a predicate, which
 * goes on until it is stopped, and by a list of kinds and counts, which ends with a callback.
 * Every test fills a fresh backpack under its own host, starts an unloading, lets frames pass and
 * compares the items received with what GetSaveData says is left. The receiver object is also the
 * key by which an unloading is stopped.
 */
using Deepdrill.Engine;
using static Deepdrill.Tests.Game.Backpacks.BackpackTestKit;

namespace Deepdrill.Tests.Game.Backpacks;

[Collection("Scene")]
public class UnloadingTests
{
    /// <summary>
    /// Read inside the item callback to date a handover to its frame; it needs a current scene, so
    /// it works only while a host is running.
    /// </summary>
    private static int Frame => Scene.Current!.Clock.FrameCount;
    private static bool IsCrystal(BackpackItem i) => i.Kind == ResourceType.Crystal;

    [Fact]
    public void A_predicate_unloading_hands_out_the_topmost_match_once_per_interval_and_a_frame_and_keeps_watching()
    {
        using var host = new TestHost();
        var backpack = Make();
        var items = backpack.Fill(ResourceType.Crystal, ResourceType.Gas, ResourceType.Crystal, ResourceType.Gas);
        var receiver = new GameObject("Receiver");
        var got = new List<(BackpackItem Item, int Frame)>();
        int taken = 0;
        backpack.OnItemTaken += _ => taken++;

        backpack.StartUnloading(receiver, 0.5f, IsCrystal, i => got.Add((i, Frame)));

        // The first item comes out within StartUnloading itself, before a frame has run. The gas
        // at index 3 lies higher but does not match, so the crystal at index 2 is the topmost
        // match.
        Assert.Equal(new[] { items[2] }, got.Select(g => g.Item));
        host.Frames(40);
        Assert.Equal(new[] { items[2], items[0] }, got.Select(g => g.Item));
        // The 0.5 second interval takes 30 frames at 60 a second, and one more frame passes before
        // the next item: 30 + 1 = 31.
        Assert.Equal(31, got[1].Frame - got[0].Frame);
        Assert.Equal(2, taken);

        // Nothing matches now: it keeps looking, a frame at a time, and takes a crystal as soon as one comes.
        host.Frames(100);
        Assert.True(backpack.IsUnloading);
        var late = backpack.Fill(ResourceType.Crystal)[0];
        host.Frame();
        Assert.Same(late, got[^1].Item);
        Assert.Equal(new[] { 2, 2 }, backpack.GetSaveData());

        backpack.StopUnloading(receiver);
        Assert.False(backpack.IsUnloading);
        // A matching crystal is put in after the stop, so an unloading that was still watching
        // would take it and raise the count above 3.
        backpack.Fill(ResourceType.Crystal);
        host.Frames(60);
        Assert.Equal(3, got.Count);
    }

    [Fact]
    public void An_item_list_unloading_waits_for_the_missing_items_and_calls_back_only_when_all_are_out()
    {
        using var host = new TestHost();
        var backpack = Make();
        backpack.Fill(ResourceType.Crystal, ResourceType.Crystal, ResourceType.Gas);
        var receiver = new GameObject("Receiver");
        var got = new List<BackpackItem>();
        int done = 0;

        // Three crystals are asked for and two are there, so the unloading must hand out both,
        // leave the gas alone and stay open for the third.
        backpack.StartUnloading(receiver, 0.1f, got.Add, () => done++, new[] { ((int)ResourceType.Crystal, 3) });
        host.Frames(60);

        Assert.Equal(2, got.Count);
        Assert.True(got.TrueForAll(IsCrystal));
        Assert.Equal(new[] { 2 }, backpack.GetSaveData());
        Assert.Equal(0, done);
        Assert.True(backpack.IsUnloading);

        backpack.Fill(ResourceType.Crystal);
        host.Frame();
        Assert.Equal((3, 0), (got.Count, done));
        // Done is noticed after the last item's interval and its frame.
        host.Seconds(0.1f);
        host.Frame();
        Assert.Equal(1, done);
        Assert.False(backpack.IsUnloading);
        host.Frames(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_item_list_counts_every_entry_of_a_kind_and_a_count_of_minus_one_never_ends()
    {
        using var host = new TestHost();
        var backpack = Make();
        backpack.Fill(ResourceType.Gas, ResourceType.Crystal, ResourceType.Gas, ResourceType.Gas);
        var receiver = new GameObject("Receiver");
        var got = new List<BackpackItem>();
        int done = 0;

        // Two entries for gas: the first decides, and every gas item counts for both.
        var data = backpack.StartUnloading(receiver, 0f, got.Add, () => done++, new[] { (2, 2), (2, 5), (1, -1) });
        host.Frames(30);

        // From the top, two gas items go out and fill the first gas entry (2 of 2). The crystal
        // follows, and the lowest gas stays although the second entry asks for 5. The crystal
        // entry of -1 keeps the unloading running, so done stays 0.
        Assert.Equal(new[] { 2, 2, 1 }, got.Select(i => i.id));
        Assert.Equal(new[] { 2 }, backpack.GetSaveData());
        Assert.Equal((2, 2, 1), (data.itemsData![0].unloaded, data.itemsData[1].unloaded, data.itemsData[2].unloaded));
        Assert.Equal(0, done);
        Assert.True(backpack.IsUnloading);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_empty_request_calls_back_at_once(int entries)
    {
        using var host = new TestHost();
        var backpack = Make();
        backpack.Fill(ResourceType.Crystal);
        int done = 0;
        // No entries at all, or one entry asking for 0 of kind 1: both count as finished before a
        // frame runs, and the crystal in the backpack is not touched.
        var request = entries == 0 ? Array.Empty<(int, int)>() : new[] { (1, 0) };

        backpack.StartUnloading(new GameObject("Receiver"), 0.5f, _ => { }, () => done++, request);

        Assert.Equal(1, done);
        Assert.False(backpack.IsUnloading);
        Assert.Equal(1, backpack.CurrentItemsCount);
    }

    [Fact]
    public void Stopping_ends_only_the_first_unloading_into_a_target()
    {
        using var host = new TestHost();
        var backpack = Make();
        var a = new GameObject("A");
        var b = new GameObject("B");
        // The predicates refuse everything, so no items move and the list of unloadings changes
        // only through the stop calls below.
        backpack.StartUnloading(a, 0.1f, _ => false, _ => { });
        backpack.StartUnloading(a, 0.1f, _ => false, _ => { });
        backpack.StartUnloading(b, 0.1f, _ => false, _ => { });

        backpack.StopUnloading(new GameObject("Unknown"));
        Assert.Equal(3, backpack.unloadingData.Count);
        backpack.StopUnloading(a);
        // One of the two entries for a is gone and the other still runs ahead of b; a second stop
        // would be needed to end it.
        Assert.Equal(new[] { a, b }, backpack.unloadingData.Select(d => d.target));
        backpack.StopAllUnloading();
        Assert.False(backpack.IsUnloading);
        // Clearing the list is not enough: the routines behind the unloadings must have ended too,
        // or they would go on running in the scene.
        Assert.Equal(0, host.Scene.RunningRoutineCount);
    }
}
