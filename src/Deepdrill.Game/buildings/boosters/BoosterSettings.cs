using System.Globalization;

namespace Deepdrill.Game.Buildings;

// The settings a booster applies to its parent, one entry per level: entry i is the setting of
// level index i. Their text is what the boosters' log lines show.

[Serializable]
public record struct SizeSetting(int maxCount)
{
    public override readonly string ToString() => maxCount.ToString(CultureInfo.InvariantCulture);
}

[Serializable]
public record struct DoubleSizeSetting(int inMaxCount, int outMaxCount);

[Serializable]
public record struct SpeedSetting(float speed)
{
    public override readonly string ToString() => speed.ToString(CultureInfo.InvariantCulture);
}

[Serializable]
public record struct DoubleFloatSetting(float float1, float float2);
