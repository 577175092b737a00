namespace Deepdrill.Game.Save;

/// <summary>
/// The order in which the game restores itself when the save is pulled, written once: every pull
/// handler names its step (<see cref="ZRS.AddPullHandler"/>) and the steps run top to bottom,
/// however the scene was put together. Handlers of one step do not depend on each other.
/// </summary>
public enum RestoreStep
{
    /// <summary>The level spawner's template index: the flow needs it when it spawns the level.</summary>
    LevelTemplate,
    /// <summary>The level number and the main-building level; the level is spawned and started.</summary>
    LevelFlow,
    /// <summary>Gold and gems.</summary>
    Currency,
    /// <summary>The player: backpack, pickaxe, the miner at the level's spawn point.</summary>
    Player,
    /// <summary>The colour theme, picked by the level number the flow has restored.</summary>
    ColourTheme,
    /// <summary>The player's switches for vibrations and sound.</summary>
    Feedback,
}
