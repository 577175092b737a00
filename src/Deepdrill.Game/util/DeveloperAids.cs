namespace Deepdrill.Game.Util;

/// <summary>
/// Whether the developer aids are on for this run: the "Win" and "Back" buttons of the HUD, the
/// "DevMenu" button and the developer keys. The executable turns them on with its --dev option;
/// normal play never shows them.
/// </summary>
public static class DeveloperAids
{
    public static bool Enabled { get; set; }
}
