using Deepdrill.Engine;

namespace Deepdrill.Game.Economy;

/// <summary>
/// Anything the player buys with carried items: the resource collector flies paid items to
/// <see cref="ItemsAbsorbPoint"/> and lowers the matching remaining amount of <see cref="Price"/>
/// as each one arrives.
/// </summary>
public interface IPayable
{
    /// <summary>Where paid items fly to and disappear.</summary>
    Transform ItemsAbsorbPoint { get; }

    /// <summary>The price being paid.</summary>
    Price Price { get; }
}
