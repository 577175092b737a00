using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Feedback;

/// <summary>
/// What the game tells the publisher's analytics: a game started and a game finished, each with the
/// level number written at least four digits wide ("0007", "12345"). The events go to whichever
/// port <see cref="Application.Analytics"/> holds.
/// </summary>
public static class Analytics
{
    public const string LevelNumberFormat = "0000";

    public static string FormatLevelNumber(int level) => level.ToString(LevelNumberFormat, CultureInfo.InvariantCulture);

    public static void GameStarted(int level) => Application.Analytics.GameStarted(FormatLevelNumber(level));

    /// <summary>A finished game always reports a completed level with a score of 0 and no extra properties.</summary>
    public static void GameFinished(int level) => Application.Analytics.GameFinished(true, 0, FormatLevelNumber(level), null);
}
