using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>One leg of the player's automatic walk: a path to walk, then a pause before the next leg.</summary>
public sealed record AutoMovementData(float waitTimOnComplete, SplinePath spline);
