using Deepdrill.Engine;

namespace Deepdrill.Game.Util;

/// <summary>
/// The number of the level being played, counted from 1, as the level flow answers it. The folders
/// below the flow read it here instead of asking the flow; while no flow runs there is no answer
/// and each reader keeps its own fallback.
/// </summary>
public static class PlayedLevel
{
    public static Func<int?>? Answer { get => answer.Value; set => answer.Value = value; }
    private static readonly SceneLocal<Func<int?>?> answer = new(static () => null);

    /// <summary>The level being played, or <paramref name="fallback"/> without a flow.</summary>
    public static int NumberOr(int fallback) => Answer?.Invoke() ?? fallback;
}
