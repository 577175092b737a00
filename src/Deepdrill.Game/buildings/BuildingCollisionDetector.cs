using Deepdrill.Engine;
using Deepdrill.Game.Player;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// One trigger area of a building. Only the player's body counts: a collider tagged "Player" and
/// named "Collider" (the miner's other triggers, its pick-up and slash ranges, do not). Each event
/// carries the detector's <see cref="Id"/>, so a building tells its paying area (id 0) from others.
/// </summary>
public sealed class BuildingCollisionDetector : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public int id;
    public bool isPlayerInside;

    public event Action<int>? OnPlayerEnter;
    public event Action<int>? OnPlayerStay;
    public event Action<int>? OnPlayerExit;

    public bool IsPlayerInside => isPlayerInside;
    public int Id => id;

    protected override void OnCopied(Component original)
    {
        OnPlayerEnter = null;
        OnPlayerStay = null;
        OnPlayerExit = null;
        isPlayerInside = false;
    }

    public static bool Counts(Collider other)
        => other.CompareTag(PlayerTemplates.PlayerTag) && other.GameObject.Name == PlayerTemplates.ColliderName;

    public void OnTriggerEnter(Collider other)
    {
        if (isPlayerInside || !Counts(other)) return;
        isPlayerInside = true;
        OnPlayerEnter?.Invoke(id);
    }

    public void OnTriggerStay(Collider other)
    {
        if (isPlayerInside && Counts(other)) OnPlayerStay?.Invoke(id);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!isPlayerInside || !Counts(other)) return;
        isPlayerInside = false;
        OnPlayerExit?.Invoke(id);
    }

    /// <summary>Forgets that the player is inside, without an event.</summary>
    public void Reset() => isPlayerInside = false;
}
