using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Robots;

/// <summary>
/// What robots need to know of the level they work on and cannot ask for themselves without reaching
/// up to the levels: the crystals they may saw, the gas plants they may load at, and the moment new
/// crystals appear. The level spawner answers it for its scene; until then there is nothing to work on.
/// </summary>
public static class RobotsWorld
{
    private static readonly IReadOnlyList<Cutable> noCrystals = Array.Empty<Cutable>();
    private static readonly IReadOnlyList<GasPlant> noPlants = Array.Empty<GasPlant>();
    private static readonly SceneLocal<Func<IReadOnlyList<Cutable>>> crystals = new(static () => static () => noCrystals);
    private static readonly SceneLocal<Func<IReadOnlyList<GasPlant>>> gasPlants = new(static () => static () => noPlants);
    private static readonly SceneEvent<Action> crystalsAdded = new();

    /// <summary>The crystals of the level in play.</summary>
    public static Func<IReadOnlyList<Cutable>> Crystals { get => crystals.Value; set => crystals.Value = value; }
    /// <summary>Every gas plant of the level in play, bought or not.</summary>
    public static Func<IReadOnlyList<GasPlant>> GasPlants { get => gasPlants.Value; set => gasPlants.Value = value; }

    /// <summary>Raised when crystals were added to the level in bulk: idle robots look for work.</summary>
    public static event Action? OnCrystalsAdded { add => crystalsAdded.Add(value); remove => crystalsAdded.Remove(value); }

    public static void RaiseCrystalsAdded() => crystalsAdded.Handlers?.Invoke();
}
