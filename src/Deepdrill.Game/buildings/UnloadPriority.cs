using Deepdrill.Engine;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Buildings;

public partial class Building
{
    /// <summary>
    /// Who may take items out of a building right now. The player standing in its pick-up area
    /// comes first, then a gas robot parked at it, then a conveyor fed by it: each may load only
    /// while none before it is registered.
    /// </summary>
    public sealed class UnloadPriority
    {
        public Character? IsPlayerInside { get; private set; }
        public IGasRobot? IsRobotInside { get; private set; }
        /// <summary>The conveyor whose source is this building's store.</summary>
        public Component? IsConveyorInside { get; private set; }

        public void SetPlayer(Character player) => IsPlayerInside = player;
        public void UnsetPlayer() => IsPlayerInside = null;
        public void SetRobot(IGasRobot robot) => IsRobotInside = robot;
        public void UnsetRobot() => IsRobotInside = null;
        public void SetConveyor(Component conveyor) => IsConveyorInside = conveyor;
        public void UnsetConveyor() => IsConveyorInside = null;

        public bool IsPlayerCanLoad() => IsPlayerInside != null;
        public bool IsRobotCanLoad() => IsPlayerInside == null && IsRobotInside != null;
        public bool IsConveyorCanLoad() => IsPlayerInside == null && IsRobotInside == null && IsConveyorInside != null;
    }
}
