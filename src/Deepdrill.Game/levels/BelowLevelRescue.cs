using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Levels;

/// <summary>
/// Brings back whatever got below the level, so a fall never ends the game: the miner is set down
/// where the level starts it, at the ship; any other falling body (a piece, an item, a robot) is
/// set down above the ship's spawn point, at rest. Checked every physics step over the world's
/// dynamic bodies, which costs a comparison per body.
/// </summary>
public sealed class BelowLevelRescue : Component
{
    /// <summary>Below this height a body has left the level: the ground is at 0 and nothing stands lower.</summary>
    public const float FloorHeight = -10f;
    /// <summary>How far above the spawn point a rescued body other than the miner is set down.</summary>
    public const float DropHeight = 1.5f;

    protected override void FixedUpdate()
    {
        if (LevelsGenerator.InstanceOrNull?.CurrentLevel?.PlayerSpawnPoint is not { } spawn) return;
        var miner = PlayerController.InstanceOrNull?.Player;
        var bodies = GameObject.Scene!.GetSystem<PhysicsWorld>().Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.Position.Y >= FloorHeight) continue;
            bool isMiner = miner != null && (body.Transform == miner.Transform || body.Transform.IsChildOf(miner.Transform));
            body.Velocity = Vector3.Zero;
            body.Position = isMiner ? spawn.Position : spawn.Position + Vector3.UnitY * DropHeight;
            Log.Info($"{body.GameObject.Name} fell below the level and is set down at the ship");
        }
    }
}
