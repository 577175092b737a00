using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// The miner: the bundle of its movement and its view. The reach lists, the resource collector and
/// the pickaxe's blows join it with the mining code.
/// </summary>
public sealed class Character : Component
{
    public CharacterMovement? characterMovement;
    public CharacterView? characterView;

    public CharacterMovement? Movement => characterMovement;
    public CharacterView? View => characterView;

    /// <summary>Sets the character's position at once.</summary>
    public void Warp(Vector3 position)
    {
        if (characterMovement?.charRb is { } body) body.Position = position;
        else Transform.Position = position;
    }

    /// <summary>
    /// Called when the finger lifts: swing at what is in reach, or stand idle. Until the miner has
    /// reach lists nothing is ever in reach, so lifting the finger always brings it to rest.
    /// </summary>
    public void SlashNearest() => characterView?.PlayIdle();
}
