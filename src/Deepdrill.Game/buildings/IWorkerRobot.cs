using Deepdrill.Engine;
using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// What a building asks of the robot it sends out: the robots implement it, the buildings and their
/// boosters know nothing more of them. A robot hands every item it unloads to its building through
/// <see cref="OnItemUnloaded"/>, and only while <see cref="CanUnload"/> is set.
/// </summary>
public interface IWorkerRobot
{
    GameObject GameObject { get; }
    bool CanUnload { get; set; }
    event Action<BackpackItem>? OnItemUnloaded;
    /// <summary>Ends whatever the robot does; it stays where it is, idle.</summary>
    void StopForever();
    /// <summary>A speed of 0 or more replaces the agent's speed (acceleration ten times as much); a negative one changes nothing.</summary>
    void SetAgentSpeed(float speed);
    void ResetAgentSpeed();
    void SetTrunkSize(Backpack.Size size);
    void SetTrunkMaxCount(int maxCount);
}

/// <summary>A robot that saws crystals and brings the items home: a crystal warehouse's, or a depot lane's (no warehouse).</summary>
public interface IMiningRobot : IWorkerRobot
{
    /// <summary>Keeps the base point and the warehouse, then sets out for the nearest crystal.</summary>
    void Initialize(Transform spawnPoint, Warehouse? warehouse);
    /// <summary>Seconds between slashes; taken at the next start of mining.</summary>
    void SetMiningInterval(float interval);
}

/// <summary>A robot that fetches gas from the gas plants for its gas warehouse.</summary>
public interface IGasWarehouseRobot : IWorkerRobot
{
    void Initialize(Transform spawnPoint, WarehouseGas warehouse);
}
