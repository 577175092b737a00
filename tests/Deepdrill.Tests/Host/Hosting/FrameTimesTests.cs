/*
 * Feeds known frame lengths in milliseconds to FrameTimes and checks the percentiles, missed-beat
 * counts and rate it derives, including with no frames and with one far too long.
 */
using Deepdrill.Hosting;

namespace Deepdrill.Tests.Host.Hosting;

public sealed class FrameTimesTests
{
    [Fact]
    public void Percentiles_and_missed_beats_come_from_the_slow_tail_not_the_average()
    {
        var times = new FrameTimes();
        // 97 steady frames, two that miss one beat, one that misses two.
        for (int i = 0; i < 97; i++) times.Add(16.6);
        times.Add(20.0);
        times.Add(25.0);
        times.Add(40.0);

        Assert.Equal(100, times.Count);
        // With 100 frames the percentile is the rank in sorted order: the 98th is 20.0, the 99th
        // 25.0 and the 100th 40.0.
        Assert.Equal(16.6, times.Median, 0.05);
        Assert.Equal(16.6, times.P95, 0.05);
        Assert.Equal(20.0, times.Percentile(98), 0.05);
        Assert.Equal(25.0, times.P99, 0.05);
        Assert.Equal(40.0, times.Percentile(100), 0.05);
        Assert.Equal(3, times.OverOneBeat);
        Assert.Equal(1, times.OverTwoBeats);
        // The rate is frames over total time: 85 is 20 + 25 + 40, so 100 frames in 1695.2 ms give
        // about 59 per second.
        Assert.Equal(100 * 1000.0 / (97 * 16.6 + 85.0), times.FramesPerSecond, 6);
    }

    [Fact]
    public void A_frame_past_the_histogram_reports_its_real_length_and_no_frames_report_zero()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.P99);
        Assert.Equal(0, times.FramesPerSecond);

        times.Add(2.0);
        times.Add(900.0);
        Assert.Equal(900.0, times.P99);
        // Of two frames the median is the shorter one, not their mean of 451.
        Assert.Equal(2.0, times.Median, 0.05);
        Assert.Equal(900.0, times.LongestMilliseconds);
    }
}
