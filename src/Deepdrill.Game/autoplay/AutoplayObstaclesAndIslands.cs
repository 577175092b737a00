using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Buildings;
using Deepdrill.Game.Levels;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Autoplay;

/// <summary>
/// What generated levels ask of the bot beyond mining and buildings. An obstacle (a boulder, a
/// crate) nearer than any crystal the walkable grid leads to stands in the way of what lies behind
/// it: the bot walks up to it, lifts the finger once it is in the pickaxe's reach and waits while
/// the miner smashes it. With a full backpack that cannot buy the ship, or with nothing left to
/// mine, it buys the nearest island it can pay for whole: into the island's paying area, finger up,
/// stand until it is bought.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>The obstacle the bot is walking to or smashing.</summary>
    public Destroyable? Obstacle { get; private set; }
    /// <summary>Obstacles the bot saw fall under the miner's pickaxe.</summary>
    public int ObstaclesSmashed { get; private set; }
    /// <summary>Islands bought on the bot's errands.</summary>
    public int IslandsBought { get; private set; }

    /// <summary>How near the walkable grid must lead to an obstacle for the pickaxe to reach it.</summary>
    private const float ObstacleReach = 2.2f;
    private const float ObstacleSeconds = 30f;
    private const float IslandWalkSeconds = 40f;
    private const float IslandStandSeconds = 25f;

    private Island? island;
    private BuildingCollisionDetector? islandArea;
    // Filled and emptied by each look for obstacles, so looking allocates nothing and holds no level.
    private readonly List<Destroyable> obstacles = new();

    private static bool IsStanding(Destroyable? obstacle)
        => obstacle != null && Component.Exists(obstacle) && obstacle.GameObject.ActiveInHierarchy && !obstacle.IsDestroyed;

    /// <summary>With a crystal chosen (or none), goes for an obstacle instead when one is nearer; true when it did.</summary>
    private bool SmashObstacleFirst(Character character)
    {
        Obstacle = null;
        if (LevelsGenerator.InstanceOrNull?.CurrentLevel is not { } level) return false;
        var from = character.Position;
        float crystalDistance = Target != null ? FlatDistance(from, Target.Transform.Position) : float.PositiveInfinity;
        Destroyable? best = null;
        float bestDistance = crystalDistance;
        obstacles.Clear();
        level.GameObject.CollectInChildren(obstacles, false);
        foreach (var obstacle in obstacles)
        {
            if (!IsStanding(obstacle) || (givenUp.TryGetValue(obstacle, out float until) && Now < until)) continue;
            float d = FlatDistance(from, obstacle.Transform.Position);
            if (d < bestDistance && Leads(from, obstacle.Transform.Position, ObstacleReach))
            {
                bestDistance = d;
                best = obstacle;
            }
        }
        obstacles.Clear();
        if (best == null) return false;
        Obstacle = best;
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        Enter(Phase.Smashing);
        return true;
    }

    /// <summary>Walks up to the obstacle; once it is in reach, lifts the finger and watches it fall.</summary>
    private void Smash(Character character)
    {
        var obstacle = Obstacle;
        if (!IsStanding(obstacle))
        {
            if (obstacle != null && obstacle.IsDestroyed) ObstaclesSmashed++;
            Obstacle = null;
            Release();
            Enter(Phase.Looking);
            return;
        }
        if (Now - phaseStart > ObstacleSeconds)
        {
            givenUp[obstacle!] = Now + GiveUpSeconds;
            Obstacle = null;
            Release();
            Enter(Phase.Looking);
            return;
        }
        if (character.Collisions?.Destroyables.Contains(obstacle!) == true)
        {
            // In reach: the lifted finger swings, and the swing goes on while it stands.
            if (fingerDown || (character.View?.IsSlashing ?? false)) Release();
            else Press(Vector2.Zero);
            return;
        }
        Steer(character, NextWaypoint(character.Position, obstacle!.Transform.Position));
    }

    /// <summary>An island to buy now: with a full backpack that cannot buy the ship, or with <paramref name="nothingToMine"/>.</summary>
    private bool StartIslandIfAny(Character character, bool nothingToMine)
    {
        if (!PaysShip || LevelsGenerator.InstanceOrNull?.CurrentLevel is not { } level || character.Resources is not { Backpack: { } backpack } collector) return false;
        var ship = Ship;
        bool full = collector.IsBackpackFull() && !(ship != null && !ship.IsBoughtAndOpen && collector.CanBuy(ship));
        if (!full && !nothingToMine) return false;
        if (IslandErrands.Nearest(level, backpack, character.Position) is not { } chosen) return false;
        if (givenUp.TryGetValue(chosen.Island, out float until) && Now < until) return false;
        (island, islandArea) = chosen;
        Target = null;
        hasPath = false;
        nextPathTime = 0f;
        Enter(Phase.Island);
        return true;
    }

    private void WalkToIsland(Character character)
    {
        if (island == null || islandArea == null || !Component.Exists(islandArea) || island.IsBoughtAndOpen || Now - phaseStart > IslandWalkSeconds)
        {
            GiveUpIsland();
            return;
        }
        if (islandArea.IsPlayerInside)
        {
            // Standing in the island's area: lifting the finger pays it item by item.
            Release();
            Enter(Phase.AtIsland);
            return;
        }
        Steer(character, NextWaypoint(character.Position, islandArea.Transform.Position));
    }

    private void StandAtIsland()
    {
        Release();
        if (island == null) { Enter(Phase.Looking); return; }
        if (island.IsBoughtAndOpen)
        {
            IslandsBought++;
            island = null;
            Enter(Phase.Looking);
        }
        else if (Now - phaseStart > IslandStandSeconds || islandArea is not { IsPlayerInside: true }) GiveUpIsland();
    }

    private void GiveUpIsland()
    {
        if (island != null) givenUp[island] = Now + GiveUpSeconds;
        island = null;
        Release();
        Enter(Phase.Looking);
    }

    /// <summary>Whether the walkable grid leads from <paramref name="from"/> to within <paramref name="reach"/> of <paramref name="to"/>; true without a grid.</summary>
    private bool Leads(Vector3 from, Vector3 to, float reach)
    {
        if (NavMesh.Grid == null) return true;
        if (!NavMesh.CalculatePath(from, to, probe) || probe.Corners.Count == 0) return false;
        return FlatDistance(probe.Corners[^1], to) <= reach;
    }

    private readonly NavMeshPath probe = new();
}
