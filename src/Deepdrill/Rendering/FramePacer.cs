using System.Diagnostics;

namespace Deepdrill.Rendering;

/// <summary>
/// Keeps the window's frames on a fixed beat. Each frame owns a slot of one period; the pacer says
/// until when to wait for the slot to end. Slots follow each other from the previous deadline, not
/// from when the wait ended, so a wait that overslept or a frame that ran long is made up by the
/// next ones and the average holds the target rate; a loop that waits "one period minus the time
/// this frame took" loses every oversleep for good, and a busy machine oversleeps often. A frame
/// more than a whole period late starts the beat afresh, so a stall is not followed by a burst of
/// frames drawn as fast as possible.
/// </summary>
internal sealed class FramePacer
{
    private long deadline;
    private int rate;

    /// <summary>The timestamp (in <see cref="Stopwatch"/> ticks) to wait for after a frame that
    /// ended at <paramref name="now"/>, or null to go straight on; a rate of 0 or less sets no limit.</summary>
    public long? Next(long now, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            rate = 0;
            return null;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        if (framesPerSecond != rate)
        {
            rate = framesPerSecond;
            deadline = now;
        }
        deadline += period;
        if (now < deadline) return deadline;
        if (now - deadline > period) deadline = now;
        return null;
    }

    /// <summary>Sleeps most of the way to <paramref name="until"/> and spins the last stretch, which
    /// a sleep could overshoot.</summary>
    public static void WaitUntil(long until)
    {
        long spin = Stopwatch.Frequency * 3 / 2000; // 1.5 ms
        while (true)
        {
            long remaining = until - Stopwatch.GetTimestamp();
            if (remaining <= 0) return;
            if (remaining > spin) Thread.Sleep(Math.Max(1, (int)((remaining - spin) * 1000 / Stopwatch.Frequency)));
            else Thread.Yield();
        }
    }
}
