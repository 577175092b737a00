using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// What the player needs of the level being played: where the miner starts and the belts it takes
/// items off. The level spawner answers it (registered with the scene); without it the miner stays
/// where it is and finds no belts.
/// </summary>
public interface IPlayedLevel
{
    Transform? PlayerSpawnPoint { get; }

    /// <summary>The level's belts; each holds an <see cref="IConveyorItemsPickup"/> among its children.</summary>
    IReadOnlyList<Component>? Conveyors { get; }
}
