namespace Deepdrill.Game.Buildings;

/// <summary>
/// The building that stands for a conveyor on the level: the level lists its conveyors through
/// these, and the belt's speed booster improves it. It is bought as soon as it shows; what the
/// player buys are the belt's blocks.
/// </summary>
public class ConveyorBuilding : Booster
{
    public Conveyor? conveyor;

    public Conveyor? Conveyor => conveyor;

    public override void Show()
    {
        base.Show();
        DebugBuyAndOpen();
    }

    public override void HidePriceTags()
    {
        base.HidePriceTags();
        conveyor?.HideBlockPriceTags();
    }
}
