using System.Numerics;
using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Player;

/// <summary>
/// A belt the player can take items off by standing near it with the finger off the screen. The
/// player controller asks every conveyor of the level in turn, each for no more than the
/// backpack's remaining free places.
/// </summary>
public interface IConveyorItemsPickup
{
    /// <summary>Takes up to <paramref name="count"/> items near <paramref name="center"/> off the belt and hands them over, in a list the belt may refill at its next call.</summary>
    List<BackpackItem> GetItemsInRadius(Vector3 center, int count);
}
