using Deepdrill.Engine;
namespace Deepdrill.Game.Buildings;

/// <summary>
/// What buildings need to know of the game around them and cannot ask for themselves without
/// reaching up to the level flow: the flow answers it when it wakes.
/// </summary>
public static class BuildingsContext
{
    /// <summary>The number of the level being played, counted from 1; 1 until the flow answers.</summary>
    public static Func<int> GameLevel { get => gameLevelOfScene.Value; set => gameLevelOfScene.Value = value; }
    private static readonly SceneLocal<Func<int>> gameLevelOfScene = new(static () => DefaultGameLevel);

    private static int DefaultGameLevel() => 1;

}
