using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>Puts the game's managers and the first level into a fresh scene.</summary>
public static class GameScene
{
    public static void Build(Scene scene, bool autoplay)
    {
        _ = new GameObject("GameManager");
    }
}
