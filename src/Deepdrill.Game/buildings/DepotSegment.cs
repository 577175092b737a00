using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>One segment of a segmented depot: a place in its row with the lane standing on it.</summary>
public sealed class DepotSegment : Component
{
    public DepotLane? lane;

    public DepotLane? Lane => lane;
    public bool IsHidden { get; private set; }

    public void Show()
    {
        IsHidden = false;
        lane?.Show();
    }

    public void Hide()
    {
        IsHidden = true;
        lane?.Hide();
    }
}
