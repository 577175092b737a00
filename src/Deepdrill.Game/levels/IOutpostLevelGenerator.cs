namespace Deepdrill.Game.Levels;

/// <summary>
/// What level spawning asks of the generator that assembles levels from rules. With one attached,
/// every level is generated for the current main-building level instead of copied from a template.
/// </summary>
public interface IOutpostLevelGenerator
{
    /// <summary>True when a rule covers <paramref name="mainBuildingLevel"/>.</summary>
    bool HasRuleFor(int mainBuildingLevel);

    /// <summary>Builds and initializes a level for <paramref name="mainBuildingLevel"/>; null when it could not.</summary>
    Level? Generate(int mainBuildingLevel);

    /// <summary>How many ship upgrades one level run may buy at <paramref name="mainBuildingLevel"/>; null without a rule.</summary>
    int? MainUpgradesCount(int mainBuildingLevel) => null;
}
