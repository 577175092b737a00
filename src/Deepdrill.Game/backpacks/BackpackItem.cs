using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Backpacks;

/// <summary>
/// One carried resource unit, shown as a small block. Items sit in backpacks, fly between the
/// character, buildings and robots, ride conveyor belts and are destroyed by whoever consumes them.
///
/// At most one movement runs per item. Starting a movement first finishes the one it replaces:
/// that movement's callback is called at once, so whoever waited for the old flight is never left
/// waiting. A movement applied at once (no time) keeps its callback pending until the next movement
/// starts or the item is stopped loudly (<see cref="Drop"/> does that); <see cref="DestroyItem"/>
/// never calls it.
/// </summary>
public sealed class BackpackItem : Component
{
    /// <summary>Height of the arc of a parabolic move above the straight line, at its middle.</summary>
    public const float ParabolaHeight = 2f;

    /// <summary>The kind, with the numbers of <see cref="ResourceType"/>; authored on the item's template.</summary>
    public int id;
    public Action<BackpackItem>? moveCallback;
    public Routine? doMoveCor;

    /// <summary>Raised whenever an item is taken into a holder; for anyone who wants to watch.</summary>
    private static readonly SceneEvent<Action<BackpackItem>> onPickedEvent = new();
    public static event Action<BackpackItem>? OnPicked { add => onPickedEvent.Add(value); remove => onPickedEvent.Remove(value); }
    /// <summary>Raised whenever an item leaves its holder.</summary>
    private static readonly SceneEvent<Action<BackpackItem>> onDroppedEvent = new();
    public static event Action<BackpackItem>? OnDropped { add => onDroppedEvent.Add(value); remove => onDroppedEvent.Remove(value); }

    public int ID => id;
    public ResourceType Kind => (ResourceType)id;

    /// <summary>True while the item belongs to a backpack: from <see cref="PickUp"/> to <see cref="Drop"/>.</summary>
    public bool IsPicked { get; private set; }

    /// <summary>True while a timed movement runs.</summary>
    public bool IsMoving => doMoveCor is { IsRunning: true };

    public Vector3 Position => Transform.Position;

    // ---- holders ----

    /// <summary>
    /// Takes the item into <paramref name="parent"/> (keeping its world pose) and moves it to its
    /// place there. An item already picked is left alone unless <paramref name="forcePick"/>.
    /// </summary>
    public void PickUp(Transform parent, Vector3 targetLocalPosition, float time, Vector3 scale, Quaternion? targetLocalRotation,
        bool forcePick, bool parabola, Action<BackpackItem>? callback)
    {
        if (!forcePick && IsPicked) return;
        IsPicked = true;
        Transform.SetParent(parent, true);
        onPickedEvent.Handlers?.Invoke(this);
        MoveLocal(targetLocalPosition, time, scale, targetLocalRotation, parabola, callback);
    }

    /// <summary>Releases the item from its holder: its movement ends (the callback is called) and it is detached where it is.</summary>
    public void Drop()
    {
        if (!IsPicked) return;
        StopMovement(false);
        IsPicked = false;
        Transform.SetParent(null, true);
        onDroppedEvent.Handlers?.Invoke(this);
    }

    // ---- movements ----

    /// <summary>Moves in the parent's space; <paramref name="time"/> of 0 or less places the item at once.</summary>
    public void MoveLocal(Vector3 targetLocalPosition, float time, Vector3 scale, Quaternion? targetLocalRotation, bool parabola, Action<BackpackItem>? callback)
        => Move(true, targetLocalPosition, time, scale, targetLocalRotation, parabola, callback);

    /// <summary>Moves in world space; <paramref name="time"/> of 0 or less places the item at once.</summary>
    public void MoveWorld(Vector3 targetWorldPosition, float time, Vector3 scale, Quaternion? targetWorldRotation, bool parabola, Action<BackpackItem>? callback)
        => Move(false, targetWorldPosition, time, scale, targetWorldRotation, parabola, callback);

    private void Move(bool local, Vector3 target, float time, Vector3 scale, Quaternion? rotation, bool parabola, Action<BackpackItem>? callback)
    {
        BeginMovement(callback);
        if (time > 0f)
        {
            doMoveCor = StartRoutineIfAlive(DoMoveCor(local, target, time, scale, rotation, parabola));
            return;
        }
        var t = Transform;
        if (local) t.LocalPosition = target; else t.Position = target;
        if (rotation.HasValue)
        {
            if (local) t.LocalRotation = rotation.Value; else t.Rotation = rotation.Value;
        }
        if (scale != Vector3.Zero) t.LocalScale = scale;
    }

    /// <summary>
    /// Rides along <paramref name="spline"/> at <paramref name="speed"/> units a second, from
    /// <paramref name="from"/> (or, unless <paramref name="fromStart"/>, from the point nearest the
    /// item) to <paramref name="to"/>, <paramref name="offsetY"/> above the path, facing along it. The
    /// time is the length from the start to the path's end over the speed, even when
    /// <paramref name="to"/> stops short of the end.
    /// </summary>
    public void MoveSpline(SplinePath spline, float speed, float offsetY, float from, float to, bool fromStart, Action<BackpackItem>? callback)
    {
        BeginMovement(callback);
        doMoveCor = StartRoutineIfAlive(DoMoveSplineCor(spline, speed, offsetY, from, to, fromStart));
    }

    /// <summary>Stops the running movement where the item is; unless <paramref name="silent"/>, its pending callback is called.</summary>
    public void StopMovement(bool silent)
    {
        var pending = moveCallback;
        moveCallback = null;
        StopMoveRoutine();
        if (!silent) pending?.Invoke(this);
    }

    /// <summary>Sets the world rotation at once.</summary>
    public void RotateWorld(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>True for an item the <see cref="ItemPool"/> handed out: using it up hands it back instead of destroying it.</summary>
    public bool IsPooled { get; internal set; }
    /// <summary>True while a pooled item waits, hidden, in the pool.</summary>
    public bool IsInPool { get; private set; }

    /// <summary>Stops without calling the pending callback and destroys the item (a pooled one goes back to its pool).</summary>
    public void DestroyItem()
    {
        StopMovement(true);
        if (!IsPooled)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // Used up twice by two holders: it is in the pool once.
        if (IsInPool) return;
        IsInPool = true;
        IsPicked = false;
        Transform.SetParent(null, false);
        GameObject.SetActive(false);
        ItemPool.Return(this);
    }

    /// <summary>Out of the pool under <paramref name="parent"/>, posed as a fresh copy of the template is.</summary>
    internal void LeavePool(Transform? parent)
    {
        IsInPool = false;
        var t = Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        GameObject.SetActive(true);
    }

    /// <summary>The movement being replaced counts as finished: its callback runs before the new one is stored.</summary>
    private void BeginMovement(Action<BackpackItem>? callback)
    {
        var pending = moveCallback;
        moveCallback = null;
        pending?.Invoke(this);
        moveCallback = callback;
        StopMoveRoutine();
    }

    private void StopMoveRoutine()
    {
        if (doMoveCor != null) StopRoutine(doMoveCor);
        doMoveCor = null;
    }

    private Routine? StartRoutineIfAlive(IEnumerator body)
        => GameObject is { IsAlive: true, Scene: not null } ? StartRoutine(body) : null;

    private void FinishMovement()
    {
        doMoveCor = null;
        var callback = moveCallback;
        moveCallback = null;
        callback?.Invoke(this);
    }

    private IEnumerator DoMoveCor(bool local, Vector3 target, float time, Vector3 scale, Quaternion? rotation, bool parabola)
    {
        var t = Transform;
        var startPosition = local ? t.LocalPosition : t.Position;
        var startRotation = local ? t.LocalRotation : t.Rotation;
        var startScale = t.LocalScale;
        bool scales = scale != Vector3.Zero;
        float elapsed = 0f;
        while (elapsed <= time)
        {
            elapsed += Time.DeltaTime;
            float k = Mathf.Clamp01(elapsed / time);
            var position = parabola
                ? MathParabola.Parabola(startPosition, target, ParabolaHeight, k)
                : Vector3.Lerp(startPosition, target, k);
            if (local) t.LocalPosition = position; else t.Position = position;
            if (rotation.HasValue)
            {
                var r = Quaternion.Slerp(startRotation, rotation.Value, k);
                if (local) t.LocalRotation = r; else t.Rotation = r;
            }
            if (scales) t.LocalScale = Vector3.Lerp(startScale, scale, k);
            yield return null;
        }
        FinishMovement();
    }

    private IEnumerator DoMoveSplineCor(SplinePath spline, float speed, float offsetY, float from, float to, bool fromStart)
    {
        var t = Transform;
        float start = fromStart ? from : spline.Project(t.Position);
        // A belt that does not move would hold the item forever: treat it as arriving at once.
        float duration = speed > 0f ? spline.CalculateLength(start, 1f) / speed : 0f;
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += Time.DeltaTime;
            float k = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
            float percent = start + (to - start) * k;
            var sample = spline.Evaluate(percent);
            t.Position = sample.Position + new Vector3(0f, offsetY, 0f);
            if (sample.Forward.LengthSquared() > 1e-12f) t.LocalRotation = Rotation.LookRotation(sample.Forward, Vector3.UnitY);
            yield return null;
        }
        FinishMovement();
    }

    protected override void OnDestroy()
    {
        moveCallback = null;
        doMoveCor = null;
    }

    protected override void OnCopied(Component original)
    {
        moveCallback = null;
        doMoveCor = null;
        IsPicked = false;
        IsPooled = false;
        IsInPool = false;
    }
}
