using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A building made of lanes. Each lane is a building of its own with a mining robot; every item the
/// robot brings back slides down the lane as a small crystal and pays the player one crystal's worth
/// of gold when it arrives. The depot's size and speed boosters act on the robots of all its lanes.
/// Nothing of a depot is saved: it is rebuilt whenever its level is spawned.
/// </summary>
public class Depot : Building
{
    private List<DepotLane> lanes = new();

    public IReadOnlyList<DepotLane> Lanes => lanes;

    /// <summary>Gold all lanes have paid out so far.</summary>
    public ulong GoldEarned
    {
        get
        {
            ulong sum = 0;
            foreach (var lane in lanes) sum += lane.GoldEarned;
            return sum;
        }
    }

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        lanes = new List<DepotLane>();
    }

    /// <summary>The robots of all lanes that have one, in lane order.</summary>
    public List<IMiningRobot> GetAllRobots()
    {
        var robots = new List<IMiningRobot>(lanes.Count);
        foreach (var lane in lanes)
            if (lane.Robot != null) robots.Add(lane.Robot);
        return robots;
    }

    public void AddLane(DepotLane lane)
    {
        if (!lanes.Contains(lane)) lanes.Add(lane);
    }

    public void RemoveLane(DepotLane lane) => lanes.Remove(lane);
}

/// <summary>
/// A depot that lays its lanes out as a row of segments from one template: the first lane is free,
/// the ones up to <see cref="initialSegmentsCount"/> show closed, the rest stay hidden, and buying the
/// last shown lane reveals the next, up to <see cref="maxSegmentsCount"/>.
/// </summary>
public class DepotSegments : Depot
{
    public const string LastSegmentBought = "Last segment is boudht.";

    public bool useSegments = true;
    public Template? segmentTemplate;
    /// <summary>Where segments are placed; they stand in a row along its −x axis.</summary>
    public Transform? parent;
    /// <summary>Index of the last segment shown at the start.</summary>
    public int initialSegmentsCount;
    public int maxSegmentsCount;
    public float margin = 5f;
    private List<DepotSegment> segments = new();
    private DepotSegment? lastSegment;
    private Action? onLastBought;

    public IReadOnlyList<DepotSegment> Segments => segments;
    public DepotSegment? LastSegment => lastSegment;

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        segments = new List<DepotSegment>();
        lastSegment = null;
        onLastBought = null;
    }

    public override void Initialize()
    {
        if (isInitialized) return;
        base.Initialize();
        if (!useSegments || segmentTemplate == null) return;
        initialSegmentsCount = Math.Clamp(initialSegmentsCount, 0, maxSegmentsCount);
        for (int k = 0; k < maxSegmentsCount; k++)
        {
            var go = segmentTemplate.Spawn(parent ?? Transform);
            go.Name = segmentTemplate.Name + " " + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.Transform.LocalPosition = new Vector3(-margin * k, 0f, 0f);
            var segment = go.GetComponent<DepotSegment>();
            if (segment?.Lane == null)
            {
                GameObject.Destroy(go);
                continue;
            }
            segment.Lane.SetDepot(this);
            segment.Lane.Initialize();
            segments.Add(segment);
            AddLane(segment.Lane);
            if (k == 0)
            {
                segment.Lane.DebugBuyAndOpen();
                segment.Show();
            }
            else if (k > initialSegmentsCount) segment.Hide();
            else
            {
                segment.Show();
                MakeLast(segment);
            }
        }
    }

    private void MakeLast(DepotSegment segment)
    {
        onLastBought ??= OnLastSegmentBought;
        if (lastSegment?.Lane != null) lastSegment.Lane.OnBought -= onLastBought;
        lastSegment = segment;
        segment.Lane!.OnBought += onLastBought;
    }

    private void OnLastSegmentBought()
    {
        if (lastSegment?.Lane == null) return;
        lastSegment.Lane.OnBought -= onLastBought;
        int index = segments.IndexOf(lastSegment);
        if (index == segments.Count - 1)
        {
            Log.Info(LastSegmentBought);
            return;
        }
        var next = segments[index + 1];
        next.Show();
        MakeLast(next);
    }
}
