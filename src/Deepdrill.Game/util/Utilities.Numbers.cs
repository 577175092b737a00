namespace Deepdrill.Game.Util;

/// <summary>
/// The game's general helpers. This file holds the number helpers; the vector, geometry and search
/// helpers are in Utilities.Geometry.cs, and other files may add more to the class.
/// </summary>
public static partial class Utilities
{
    /// <summary>
    /// The smallest multiple of 5 not below <paramref name="num"/> (7 gives 10, 10 gives 10, -7 gives -5);
    /// the level counters group levels in fives. Above the largest multiple of 5 an int can hold, it
    /// stays at <see cref="int.MaxValue"/> instead of wrapping round to a negative number.
    /// </summary>
    public static int RoundUpTo5(int num)
    {
        int fives = num / 5;
        if (num % 5 > 0) fives++;
        long result = (long)fives * 5;
        return result > int.MaxValue ? int.MaxValue : (int)result;
    }

    /// <summary>
    /// Maps <paramref name="inputValue"/> from the input range onto the output range, extrapolating
    /// outside it. With <paramref name="clamp"/> the result is then limited: below rangeOutputMin gives
    /// rangeOutputMin, else above rangeOutputMax gives rangeOutputMax (in that order, so a range given
    /// high to low ends at rangeOutputMin). An empty input range counts as its start and gives rangeOutputMin.
    /// </summary>
    public static float Remap(float inputValue, float rangeInputMin, float rangeInputMax, float rangeOutputMin, float rangeOutputMax, bool clamp = false)
    {
        float inputSpan = rangeInputMax - rangeInputMin;
        float fraction = inputSpan == 0f ? 0f : (inputValue - rangeInputMin) / inputSpan;
        float result = rangeOutputMin + fraction * (rangeOutputMax - rangeOutputMin);
        if (clamp)
        {
            if (result < rangeOutputMin) result = rangeOutputMin;
            else if (result > rangeOutputMax) result = rangeOutputMax;
        }
        return result;
    }

    /// <summary>
    /// Where <paramref name="currentValue"/> lies between <paramref name="min"/> (0) and
    /// <paramref name="max"/> (1), or the reverse with <paramref name="inverse"/>. With
    /// <paramref name="clamp"/> the value is first limited to the range (above max gives max, else below
    /// min gives min). An empty range (min equal to max) counts as its start: 0, or 1 when inverse.
    /// </summary>
    public static float Normalize(float currentValue, float min, float max, bool inverse = false, bool clamp = false)
    {
        if (clamp)
        {
            if (currentValue > max) currentValue = max;
            else if (currentValue < min) currentValue = min;
        }
        float span = max - min;
        float n = span == 0f ? 0f : (currentValue - min) / span;
        return inverse ? 1f - n : n;
    }
}
