namespace Deepdrill.Game.Buildings;

/// <summary>
/// Which buildings the progression has unlocked: a bought building shows the children whose kind
/// was open before. The level systems answer it (registered with the scene); without them no
/// child opens by itself.
/// </summary>
public interface IBuildingUnlocks
{
    bool WasBuildingOpen(Building building, bool wasJustOpen);
}
