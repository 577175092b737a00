using Deepdrill.Game.Economy;

namespace Deepdrill.Game.Interface;

/// <summary>The price of the level's ship, which the HUD's progress bar follows; the level spawner answers it (registered with the scene).</summary>
public interface IShipPriceSource
{
    Price? ShipPrice { get; }
}
