namespace Deepdrill.Game.Economy;

/// <summary>
/// The kind of a carried resource. The numbers are also the <see cref="BackpackItem.ID"/> of an
/// item and what the save stores for each carried item, so they never change.
/// </summary>
public enum ResourceType
{
    Crystal = 1,
    Gas = 2,
    GoldCrystal = 3,
}
