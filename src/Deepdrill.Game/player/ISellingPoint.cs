using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>Where the miner sells what it carries for gold (the ship's upgrade section): carried items fly there while it is bought and open.</summary>
public interface ISellingPoint
{
    bool IsBoughtAndOpen { get; }
    GameObject GameObject { get; }
    Transform Transform { get; }
}
