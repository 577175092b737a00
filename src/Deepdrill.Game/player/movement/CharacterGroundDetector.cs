using Deepdrill.Engine;

namespace Deepdrill.Game.Player;

/// <summary>
/// A trigger at the miner's feet that lists the colliders it touches. While none of them is
/// ground, the body is pulled down hard, so walking off an edge drops the miner at once instead of
/// letting it float. The character's own collider and its slash-range detector are not ground.
/// </summary>
public sealed class CharacterGroundDetector : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public const float DownForce = 10000f;
    private static readonly string[] IgnoredTags = { "Player", "CutablesDetector" };

    public Character? character;
    public List<Collider> colliders = new();

    public bool IsGroundDetected
    {
        get
        {
            foreach (var c in colliders)
                if (Component.Exists(c)) return true;
            return false;
        }
    }

    protected override void OnCopied(Component original) => colliders = new List<Collider>();

    public void OnTriggerEnter(Collider other)
    {
        if (IsIgnored(other) || colliders.Contains(other)) return;
        colliders.Add(other);
        DropDestroyed();
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsIgnored(other)) return;
        colliders.Remove(other);
        DropDestroyed();
    }

    private static bool IsIgnored(Collider other) => Array.IndexOf(IgnoredTags, other.Tag) >= 0;

    private void DropDestroyed()
    {
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (!Component.Exists(colliders[i])) colliders.RemoveAt(i);
    }

    protected override void FixedUpdate()
    {
        // A collider destroyed while touched (the ground of a finished level) never says it left:
        // let go of it here, or it would keep its whole level alive.
        DropDestroyed();
        if (!IsGroundDetected) character?.Movement?.AddDownForce(DownForce);
    }
}
