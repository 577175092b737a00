/*
 * Keeps the sandbox in motion with small components. CrateDropper builds crates through
 * SandboxScene.AddBox and puts a Burster on each, which later swaps the crate for eight pieces
 * under the same parent. BeltRider and Patrol work alone: each drives a component found on its own
 * object and does nothing without it. SandboxMaterials supplies the materials that AddBox puts on
 * its boxes.
 */
using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Sandbox;

internal static class SandboxMaterials
{
    /// <summary>
    /// Entries are never removed, and a change to a cached material shows on all boxes that share
    /// it.
    /// </summary>
    private static readonly Dictionary<Color, Material> cache = new();

    /// <summary>One shared material per colour, so equal boxes draw in one instanced call.</summary>
    public static Material Lit(Color color)
    {
        if (!cache.TryGetValue(color, out var m)) cache[color] = m = new Material($"Lit {color}", Material.LitShader, color);
        return m;
    }
}

/// <summary>Drops a crate every couple of seconds; each lands, waits and bursts into pieces.</summary>
internal sealed class CrateDropper : Component
{
    private static readonly Color[] colors = [Color.FromHex("#FF8A65"), Color.FromHex("#4FC3F7"), Color.FromHex("#AED581"), Color.FromHex("#BA68C8")];
    private int dropped;

    protected override void Start() => StartRoutine(Drop());

    private IEnumerator Drop()
    {
        while (true)
        {
            var color = colors[dropped++ % colors.Length];
            var at = new Vector3(GameRandom.Range(-2f, 2f), 7f, GameRandom.Range(-1.5f, 0.5f));
            var crate = SandboxScene.AddBox(Transform, "Crate", at, new Vector3(0.9f), color);
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.AngularVelocity = new Vector3(1.5f, 0.4f, 0.8f);
            crate.AddComponent<Burster>().Color = color;
            yield return new WaitSeconds(2f);
        }
    }
}

/// <summary>A crate that bursts into eight flying pieces a moment after it comes to rest.</summary>
internal sealed class Burster : Component
{
    public Color Color;

    protected override void Start() => StartRoutine(BurstWhenResting());

    private IEnumerator BurstWhenResting()
    {
        var body = GetComponent<Rigidbody>()!;
        // A fresh crate starts almost still, so testing its speed at once would burst it in
        // mid-air. The limit below is a squared speed: 0.05 is about 0.22 units per second.
        yield return new WaitSeconds(0.6f);
        yield return new WaitUntil(() => body.Velocity.LengthSquared() < 0.05f);
        yield return new WaitSeconds(0.4f);
        var center = Transform.Position;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick a corner: i = 5 (binary 101) gives (0.225, -0.225,
            // 0.225). Centres 0.45 apart keep the 0.42 wide pieces 0.03 clear of each other.
            var offset = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 0.45f;
            // Parented beside the crate, not under it, so the pieces outlive it and don't take on
            // its scale. AddBox wants a local position; the world centre serves because that
            // parent sits at the origin.
            var piece = SandboxScene.AddBox(Transform.Parent!, "Piece", center + offset, new Vector3(0.42f), Color);
            piece.AddComponent<BoxCollider>();
            var rb = piece.AddComponent<Rigidbody>();
            rb.Mass = 0.2f;
            rb.AddExplosionForce(4f, center - new Vector3(0, 0.3f, 0), 3f, 0.6f, ForceMode.Impulse);
            piece.Transform.DOScale(0f, 0.6f).SetDelay(2.5f).SetEase(Ease.InBack).OnComplete(() => GameObject.Destroy(piece));
        }
        GameObject.Destroy(GameObject);
    }
}

/// <summary>Moves its positioner around the belt at a steady speed.</summary>
internal sealed class BeltRider : Component
{
    public float UnitsPerSecond = 3f;
    private SplinePositioner? positioner;

    protected override void Awake() => positioner = GetComponent<SplinePositioner>();

    protected override void Update()
    {
        if (positioner?.Path is not { Length: > 0f } path) return;
        // Turns distance into a share of the loop: 3 units/s for 0.1 s on a path 30 long adds
        // 0.01. The remainder keeps the overshoot, so 1.004 becomes 0.004.
        positioner.Percent = (positioner.Percent + UnitsPerSecond * Time.DeltaTime / path.Length) % 1f;
    }
}

/// <summary>Walks between two points on either side of the wall and traces its path with debug lines.</summary>
internal sealed class Patrol : Component
{
    private static readonly Vector3[] points = [new(-3, 0, 6), new(3, 0, 0)];
    private NavMeshAgent? agent;
    private int target;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        agent?.SetDestination(points[target]);
    }

    protected override void Update()
    {
        if (agent == null) return;
        if (agent.HasPath)
        {
            var corners = agent.Path.Corners;
            for (int i = 1; i < corners.Count; i++) DebugDraw.Line(corners[i - 1] + Vector3.UnitY * 0.1f, corners[i] + Vector3.UnitY * 0.1f, Color.Yellow);
        }
        // The second test makes sure the walker really stands near its target, not just at the end
        // of a short path.
        if (agent.RemainingDistance <= agent.StoppingDistance + 0.05f && Vector3.Distance(Transform.Position, points[target]) < 0.6f)
        {
            target = 1 - target;
            agent.SetDestination(points[target]);
        }
    }
}
