using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Feedback;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Player;
using Deepdrill.Game.Save;

namespace Deepdrill.Game.Flow;

/// <summary>
/// What every developer yard scene is made of: the save store, the level content, the currency,
/// the miner standing still with its camera, the particles, the sun, the yard component that
/// spawns and buys its level when it first runs, and last the puller, whose pull gives the yard
/// the colour theme of the stored level. Nobody plays; the run report tells how the yard did.
/// </summary>
public static class DeveloperYardScene
{
    public static void Build<TYard>(Scene scene, Vector3 minerPosition, float cameraFov) where TYard : Component, new()
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            new GameObject("Save").AddComponent<ZRSInitializer>();
            LevelContent.Spawn();
            new GameObject("Currency").AddComponent<CurrencyController>();
            var rig = PlayerTemplates.Spawn(minerPosition);
            rig.Camera.fov = cameraFov;
            rig.Camera.ApplyFieldOfView();
            ParticleTemplates.Spawn();
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
            new GameObject(typeof(TYard).Name).AddComponent<TYard>();
            new GameObject("SavePuller").AddComponent<ZRSPuller>();
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
