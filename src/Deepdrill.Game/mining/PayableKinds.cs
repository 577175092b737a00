using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Mining;

/// <summary>The level's main ship as the collector pays it: paid fast, and then it takes everything else.</summary>
public interface IMainShipPayable : IPayable
{
}

/// <summary>A payable bought level by level (a booster): once bought and open, each further level is paid with its level price.</summary>
public interface ILevelledPayable : IPayable
{
    bool IsBoughtAndOpen { get; }

    /// <summary>The price of the next level.</summary>
    Price CurrentBoosterPriceAtLevel { get; }
}
