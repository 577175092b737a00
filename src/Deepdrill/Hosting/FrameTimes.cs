using System.Globalization;

namespace Deepdrill.Hosting;

/// <summary>
/// The lengths of a run's frames, in the figures a player feels: the median, the 95th and 99th
/// percentile, and how many frames missed one beat of a 60 Hz screen (over 16.7 ms) or two (over
/// 33 ms). Averages hide the hitches that make a game feel rough, so they are not enough on their
/// own. Frames go into a fixed histogram of 0.05 ms bins, so recording one allocates nothing and a
/// long run costs no more memory than a short one; percentiles are exact to a bin.
/// </summary>
public sealed class FrameTimes
{
    public const double OneBeatMilliseconds = 16.7;
    public const double TwoBeatsMilliseconds = 33.0;
    private const double BinMilliseconds = 0.05;
    /// <summary>Frames longer than the bins reach (250 ms) share the last bin.</summary>
    private readonly int[] bins = new int[5000];

    public int Count { get; private set; }
    public double TotalMilliseconds { get; private set; }
    public double LongestMilliseconds { get; private set; }
    public int OverOneBeat { get; private set; }
    public int OverTwoBeats { get; private set; }

    public double FramesPerSecond => TotalMilliseconds > 0 ? Count * 1000.0 / TotalMilliseconds : 0;
    public double Median => Percentile(50);
    public double P95 => Percentile(95);
    public double P99 => Percentile(99);

    public void Add(double milliseconds)
    {
        if (milliseconds < 0) milliseconds = 0;
        Count++;
        TotalMilliseconds += milliseconds;
        if (milliseconds > LongestMilliseconds) LongestMilliseconds = milliseconds;
        if (milliseconds > OneBeatMilliseconds) OverOneBeat++;
        if (milliseconds > TwoBeatsMilliseconds) OverTwoBeats++;
        bins[Math.Min(bins.Length - 1, (int)(milliseconds / BinMilliseconds))]++;
    }

    /// <summary>The frame time that <paramref name="percent"/> % of the frames do not exceed: the
    /// middle of its bin, or the longest frame when that lies past the bins (0 with no frames).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Count * percent / 100.0));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen < rank) continue;
            if (i == bins.Length - 1) return LongestMilliseconds;
            return Math.Min((i + 0.5) * BinMilliseconds, LongestMilliseconds);
        }
        return LongestMilliseconds;
    }

    /// <summary>"59.8 FPS, median 16.65 ms, p95 17.10 ms, p99 19.40 ms, 12 over 16.7 ms, 0 over 33 ms".</summary>
    public string Summary()
        => string.Create(CultureInfo.InvariantCulture,
            $"{FramesPerSecond:F1} FPS, median {Median:F2} ms, p95 {P95:F2} ms, p99 {P99:F2} ms, {OverOneBeat} over 16.7 ms, {OverTwoBeats} over 33 ms");

    /// <summary>The figures under the run report's stable names.</summary>
    public Dictionary<string, object> ToReport() => new()
    {
        ["count"] = Count,
        ["fps"] = Math.Round(FramesPerSecond, 2),
        ["medianMs"] = Math.Round(Median, 3),
        ["p95Ms"] = Math.Round(P95, 3),
        ["p99Ms"] = Math.Round(P99, 3),
        ["longestMs"] = Math.Round(LongestMilliseconds, 3),
        ["over16.7ms"] = OverOneBeat,
        ["over33ms"] = OverTwoBeats,
    };
}
