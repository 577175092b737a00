namespace Deepdrill.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string Scene { get; init; } = "game";
    public string? InputFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? ReportFile { get; init; }
    public string? FontFile { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The bot also pays the ship and goes on from level to level.</summary>
    public bool AutoplayLevels { get; init; }
    /// <summary>The bot also sells a full backpack and buys pickaxe levels through the upgrades window.</summary>
    public bool AutoplayUpgrades { get; init; }
    /// <summary>Null: the game decides; otherwise "templates" or "generated".</summary>
    public string? Levels { get; init; }
    /// <summary>"auto" (the default), "low" or "high": how the window draws.</summary>
    public string Quality { get; init; } = "auto";
    /// <summary>A save file to print as JSON instead of playing.</summary>
    public string? InspectSave { get; init; }
    public bool Help { get; init; }
    /// <summary>The developer aids are on.</summary>
    public bool Dev { get; init; }
}
