namespace Deepdrill.Game.Buildings;

/// <summary>The level-by-level settings of the factory's and the belt's boosters.</summary>
public static class WorksBoosterSettings
{
    public static List<DoubleSizeSetting> FactorySize() => new() { new(20, 20), new(30, 30), new(40, 40), new(60, 60) };
    public static List<SpeedSetting> FactorySpeed() => new() { new(2f), new(2.6f), new(3.2f), new(4f) };
    /// <summary>The belt's speed in world units a second; the second number is not used.</summary>
    public static List<DoubleFloatSetting> ConveyorSpeed() => new() { new(1.6f, 0f), new(2.2f, 0f), new(2.8f, 0f), new(3.4f, 0f) };

    /// <summary>Gives a factory or belt booster its settings; any other building is left as it is.</summary>
    public static void Apply(Building building)
    {
        switch (building)
        {
            case FactoryBoosterSize size: size.settings = FactorySize(); break;
            case FactoryBoosterSpeed speed: speed.settings = FactorySpeed(); break;
            case ConveyorBoosterSpeed belt: belt.settings = ConveyorSpeed(); break;
        }
    }
}
