/*
 * Drives FramePacer with invented clock readings, so no test sleeps or depends on real time. Next
 * takes the current time in Stopwatch ticks and the target rate, and returns the tick to wait for,
 * or null to go straight on. The pacer remembers its beat between calls, so each test makes its
 * own and calls it in rising time.
 */
using System.Diagnostics;
using Deepdrill.Rendering;

namespace Deepdrill.Tests.Host.Rendering;

public class FramePacerTests
{
    /// <summary>
    /// Ticks in one frame at 60 per second, about 16.7 ms, rounded down to a whole tick.
    /// </summary>
    private static readonly long Period = Stopwatch.Frequency / 60;
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    [Fact]
    public void Slots_follow_the_beat_whenever_the_frames_end()
    {
        var pacer = new FramePacer();
        long start = 1_000_000;
        Assert.Equal(start + Period, pacer.Next(start, 60));
        // Frames ending early or late within their slot, or a wait that overslept, do not shift the beat.
        Assert.Equal(start + 2 * Period, pacer.Next(start + Period + Ms(3), 60));
        Assert.Equal(start + 3 * Period, pacer.Next(start + 2 * Period + Ms(14), 60));
    }

    [Fact]
    public void A_frame_that_ran_past_its_slot_goes_straight_on_and_the_next_slot_makes_up_for_it()
    {
        var pacer = new FramePacer();
        long start = 0;
        pacer.Next(start, 60);
        Assert.Null(pacer.Next(start + 2 * Period + Ms(4), 60)); // the second slot ended 4 ms ago
        // The third slot still ends on the old beat, at 50 ms. The frame ends at about 42.3 ms and
        // waits only the remaining 7.7.
        Assert.Equal(start + 3 * Period, pacer.Next(start + 2 * Period + Ms(9), 60));
    }

    [Fact]
    public void After_a_stall_of_more_than_a_frame_the_beat_starts_afresh_instead_of_racing_to_catch_up()
    {
        var pacer = new FramePacer();
        pacer.Next(0, 60);
        // 40 ms past the slot's end is more than two whole periods.
        long stalled = 2 * Period + Ms(40);
        Assert.Null(pacer.Next(stalled, 60));
        // The new beat counts from the stalled call, not from this one 2 ms later.
        Assert.Equal(stalled + Period, pacer.Next(stalled + Ms(2), 60));
    }

    [Fact]
    public void No_target_rate_means_no_waiting_and_a_new_rate_starts_a_new_beat()
    {
        var pacer = new FramePacer();
        Assert.Null(pacer.Next(0, 0));
        Assert.Null(pacer.Next(Ms(1), -1));
        Assert.Equal(Ms(5) + Stopwatch.Frequency / 30, pacer.Next(Ms(5), 30));
        // The slot pending at 30 per second would end near 38 ms; the new rate drops it and counts
        // from now.
        Assert.Equal(Ms(6) + Period, pacer.Next(Ms(6), 60));
    }
}
