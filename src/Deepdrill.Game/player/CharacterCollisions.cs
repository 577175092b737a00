using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Player;

/// <summary>
/// What lies in the miner's reach, kept by one of its triggers. The miner carries two: the slash
/// range (tagged <see cref="SlashRangeTag"/>), which holds the crystal the pickaxe swings at, and the
/// pick-up range, which notices loose crystal pieces the miner walks into.
///
/// The slash range takes at most one crystal at a time: a crystal is only added while the list is
/// empty, so a second crystal in reach waits until the first one bursts or is left behind, and is
/// then picked up at the next physics step. Obstacles (<see cref="Destroyable"/>) that either
/// trigger touches are listed too, all of them, and take every blow with the crystal.
/// </summary>
public sealed class CharacterCollisions : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public const string SlashRangeTag = "CutablesDetector";

    /// <summary>A loose piece touched the pick-up range.</summary>
    private static readonly SceneEvent<Action<CutableFragment>> onFragmentDetectedEvent = new();
    public static event Action<CutableFragment>? OnFragmentDetected { add => onFragmentDetectedEvent.Add(value); remove => onFragmentDetectedEvent.Remove(value); }

    public Character? rootCharacter;
    public List<Cutable> cutables = new();
    public List<Destroyable> Destroyables = new();

    private Action<Cutable>? onCutableDestroyed;

    /// <summary>Whether this is the slash range rather than the pick-up range.</summary>
    public bool IsSlashRange => GameObject.Tag == SlashRangeTag;

    protected override void Awake()
    {
        onCutableDestroyed = RemoveCutable;
        Cutable.OnCutableDestroyed += onCutableDestroyed;
    }

    protected override void OnDestroy()
    {
        if (onCutableDestroyed != null) Cutable.OnCutableDestroyed -= onCutableDestroyed;
        onCutableDestroyed = null;
    }

    protected override void OnCopied(Component original)
    {
        cutables = new List<Cutable>();
        Destroyables = new List<Destroyable>();
        onCutableDestroyed = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsSlashRange && other.GetComponent<CutableFragment>() is { } fragment)
            onFragmentDetectedEvent.Handlers?.Invoke(fragment);
        if (other.Tag == Destroyable.DestroyableTag && other.GetComponent<Destroyable>() is { } obstacle && !Destroyables.Contains(obstacle))
        {
            Destroyables.Add(obstacle);
            Log.Info("<color=white>Destroyables.Add</color>");
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsSlashRange || cutables.Count > 0) return;
        if (other.Tag != Cutable.CutableTag || other.GetComponent<Cutable>() is not { } crystal) return;
        if (!cutables.Contains(crystal)) cutables.Add(crystal);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == Cutable.CutableTag && other.GetComponent<Cutable>() is { } crystal) RemoveCutable(crystal);
        if (other.Tag == Destroyable.DestroyableTag && other.GetComponent<Destroyable>() is { } obstacle)
        {
            RemoveDestroyable(obstacle);
            Log.Info("<color=white>Destroyables.Remove</color>");
        }
    }

    /// <summary>The listed crystal nearest to <paramref name="point"/> that still stands (the first one on a tie), or nothing.</summary>
    public Cutable? GetClosest(Vector3 point)
    {
        Cutable? closest = null;
        float best = float.PositiveInfinity;
        foreach (var crystal in cutables)
        {
            if (!Component.Exists(crystal) || crystal.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(crystal.Transform.Position, point);
            if (d < best)
            {
                best = d;
                closest = crystal;
            }
        }
        return closest;
    }

    /// <summary>Drops every listed crystal that has burst or is gone.</summary>
    public void FilterNonDestroyedCutablesInRadius()
        => cutables.RemoveAll(static c => !Component.Exists(c) || c.IsDestroyed);

    public void RemoveCutable(Cutable crystal) => cutables.Remove(crystal);

    /// <summary>Drops every listed obstacle that is destroyed or gone, and any listed twice.</summary>
    public void FilterNonDestroyedDestroyablesInRadius()
    {
        Destroyables.RemoveAll(static d => !Component.Exists(d) || d.IsDestroyed);
        for (int i = Destroyables.Count - 1; i > 0; i--)
            if (Destroyables.IndexOf(Destroyables[i]) < i) Destroyables.RemoveAt(i);
    }

    public void RemoveDestroyable(Destroyable obstacle) => Destroyables.Remove(obstacle);

    /// <summary>Whether an obstacle that still stands is listed.</summary>
    public bool HasDestroyable
    {
        get
        {
            foreach (var d in Destroyables)
                if (Component.Exists(d) && !d.IsDestroyed) return true;
            return false;
        }
    }
}
