using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// What a gas plant needs of a gas robot that parks at it to load: the trunk it fills, and the two
/// orders it gives once the trunk is full. The robots implement it; the plant knows nothing more.
/// </summary>
public interface IGasRobot
{
    GameObject GameObject { get; }
    Backpack? Trunk { get; }
    void StopReceivingGas();
    void MoveBackToBase();
}
