using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

/// <summary>
/// One rule of the level generator: the main-building levels it covers (up to and including
/// <see cref="shipLevelUntil"/>, from the previous rule's end), how many ship upgrades one run of
/// its levels may buy, the size of its blocks and the pieces its levels are drawn from.
/// </summary>
public sealed class OutpostLevelGeneratorRule
{
    public int shipLevelUntil;
    public int shipUpgradesCount;
    public OutpostLevelBlockSize blockSize;
    /// <summary>The ground; none takes the generator's default ground.</summary>
    public Template? ground;
    public List<Template> crystalLines = new();
    public List<Template> buildings = new();
    /// <summary>Blocks laid out in the quarters around the main block, in this order.</summary>
    public List<Template> additionalBlocks = new();
    public bool spawnTutorial;

    public int LevelUntil => shipLevelUntil;
    public int MainUpgradesCount => shipUpgradesCount;
}
