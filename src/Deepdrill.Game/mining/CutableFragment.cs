using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Mining;

/// <summary>
/// One piece of a crystal. Attached, it is a kinematic part of its crystal with its collider off;
/// knocked loose (<see cref="Activate"/>) it becomes a free physics body lying in the world; pulled
/// (<see cref="MoveToPlayer"/>) it flies along an arc to a collector, shrinking away as it arrives.
/// Each piece carries its share of the crystal's value in gem units.
/// </summary>
public sealed class CutableFragment : Component
{
    /// <summary>Height of the arc a pulled piece flies along.</summary>
    public const float PullArcHeight = 2.5f;
    /// <summary>No pull is quicker than this, however close the target.</summary>
    public const float MinPullDuration = 0.3f;
    /// <summary>A pull with a start delay waits a random time up to this, so pieces leave one after another.</summary>
    public const float MaxPullDelay = 0.2f;
    /// <summary>The scale a pulled piece ends at: all but gone.</summary>
    public static readonly Vector3 PulledAwayScale = new(0.001f);

    /// <summary>A piece is being destroyed; raised before its object goes.</summary>
    private static readonly SceneEvent<Action<CutableFragment>> onDestroyedEvent = new();
    public static event Action<CutableFragment>? OnDestroyed { add => onDestroyedEvent.Add(value); remove => onDestroyedEvent.Remove(value); }

    public Cutable? parent;
    public MeshCollider? collider1;
    public MeshRenderer? meshRenderer;
    public MaterialPropertyBlock? materialPropertyBlock;
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;
    public Vector3 initialScale = Vector3.One;
    public Rigidbody? rigidbody;
    public Routine? moveToPointCor;

    /// <summary>The value the piece was given when its crystal was set up, before any burst moved value onto it.</summary>
    internal ulong initialGemsAmount;

    public bool IsInitialized { get; private set; }
    /// <summary>Knocked loose: a free physics body.</summary>
    public bool IsActivated { get; private set; }
    /// <summary>Value in gem units.</summary>
    public ulong GemsAmount { get; set; }
    /// <summary>A loose piece nobody is taking; any collector that walks into it may take it.</summary>
    public bool IsUnfitted { get; private set; }
    /// <summary>The piece is being pulled toward a collector (it stays set after the pull ends).</summary>
    public bool IsBusy { get; private set; }
    public Color InnerColor { get; private set; }

    public Vector3 Position => Transform.Position;
    /// <summary>The kind of its crystal (<see cref="ResourceType"/> numbers).</summary>
    public int Type => parent != null ? parent.type : 0;
    public Vector3 InitialScale => initialScale;

    protected override void Awake()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
    }

    protected override void OnCopied(Component original)
    {
        // A copy is set up again by its crystal; nothing of the original's run carries over.
        moveToPointCor = null;
        materialPropertyBlock = null;
        IsInitialized = false;
        IsBusy = false;
        IsUnfitted = false;
    }

    /// <summary>
    /// Set-up by the crystal: remembers the piece's current pose as its initial one, takes its value
    /// and applies the crystal's inner colour.
    /// </summary>
    public void Initialize(Cutable crystal, ulong gemsAmount, Color innerColor)
    {
        parent = crystal;
        GemsAmount = gemsAmount;
        initialGemsAmount = gemsAmount;
        initialScale = Transform.LocalScale;
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        meshRenderer ??= GetComponent<MeshRenderer>();
        materialPropertyBlock = new MaterialPropertyBlock();
        IsBusy = false;
        IsUnfitted = false;
        IsInitialized = true;
        SetInnerColor(innerColor);
    }

    /// <summary>Knocks the piece loose: a dynamic body with its collider on, free of the crystal.</summary>
    public void Activate()
    {
        if (IsActivated) return;
        rigidbody ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (collider1 == null)
        {
            collider1 = GetComponent<MeshCollider>() ?? GameObject.AddComponent<MeshCollider>();
            collider1.Convex = true;
        }
        rigidbody.IsKinematic = false;
        collider1.Enabled = true;
        Transform.SetParent(null, true);
        Transform.LocalScale = CrystalScale;
        IsActivated = true;
    }

    /// <summary>Takes the piece out of the physics: collider off, body kinematic.</summary>
    public void Deactivate()
    {
        if (collider1 != null) collider1.Enabled = false;
        if (rigidbody != null) rigidbody.IsKinematic = true;
        IsActivated = false;
    }

    /// <summary>Sets the scale to <paramref name="scale"/> times the crystal's scale (loose) or times one (attached).</summary>
    public void Scale(float scale, bool scaleActivated)
    {
        if (!IsInitialized || (IsActivated && !scaleActivated)) return;
        Transform.LocalScale = (IsActivated ? CrystalScale : Vector3.One) * scale;
    }

    /// <summary>Multiplies the scale by <paramref name="scale"/> times the crystal's scale (loose) or times one (attached).</summary>
    public void AddScale(float scale, bool scaleActivated)
    {
        if (!IsInitialized || (IsActivated && !scaleActivated)) return;
        Transform.LocalScale *= (IsActivated ? CrystalScale : Vector3.One) * scale;
    }

    /// <summary>Nobody is taking the piece; it stays busy only while a pull is still running.</summary>
    public void SetUnfitted()
    {
        IsUnfitted = true;
        if (moveToPointCor == null) IsBusy = false;
    }

    /// <summary>Stores the colour and tints the inside (material 1) with it; the clear colour means no tint.</summary>
    public void SetInnerColor(Color color)
    {
        InnerColor = color;
        if (color == Color.Clear) return;
        materialPropertyBlock ??= new MaterialPropertyBlock();
        materialPropertyBlock.SetColor(ShaderPropertySet.ColorName, color);
        meshRenderer?.SetPropertyBlock(materialPropertyBlock, 1);
    }

    /// <summary>Tells the crystal (and anyone listening) that the piece goes, then destroys its object.</summary>
    public void DestroyFragment()
    {
        onDestroyedEvent.Handlers?.Invoke(this);
        GameObject.Destroy(GameObject);
    }

    public void DoAfter(Action<CutableFragment> action, float delay) => StartRoutine(DoAfterCor(action, delay));

    private IEnumerator DoAfterCor(Action<CutableFragment> action, float delay)
    {
        yield return new WaitSeconds(delay);
        action(this);
    }

    /// <summary>
    /// Pulls the piece along an arc to a moving target, shrinking it away at the end, then calls
    /// <paramref name="callback"/> with the piece and <paramref name="callbackData"/>. The flight lasts
    /// the distance over <paramref name="speed"/>, at least <see cref="MinPullDuration"/>. An
    /// <paramref name="initialScaleMultiplier"/> above −1 scales the starting size; −1 keeps it.
    /// </summary>
    public void MoveToPlayer(Transform player, float speed, bool useDelay, Action<CutableFragment, object?>? callback,
        float initialScaleMultiplier = -1f, object? callbackData = null)
    {
        if (moveToPointCor != null) StopRoutine(moveToPointCor);
        moveToPointCor = null;
        IsBusy = true;
        var routine = StartRoutine(MoveToPointCor(player, speed, useDelay, callback, initialScaleMultiplier, callbackData));
        // A pull that finished within its first step has already cleared its handle.
        if (routine.IsRunning) moveToPointCor = routine;
    }

    private IEnumerator MoveToPointCor(Transform target, float speed, bool useDelay, Action<CutableFragment, object?>? callback,
        float initialScaleMultiplier, object? callbackData)
    {
        if (useDelay) yield return new WaitSeconds(GameRandom.Range(0f, MaxPullDelay));

        var from = Transform.Position;
        var fromScale = Transform.LocalScale;
        if (initialScaleMultiplier > -1f) fromScale *= initialScaleMultiplier;
        var targetPosition = target.Position;
        float duration = MathF.Max(Vector3.Distance(from, targetPosition) / speed, MinPullDuration);

        float t = 0f;
        while (t <= duration)
        {
            t += Time.DeltaTime;
            float k = Mathf.Clamp01(t / duration);
            // A target that went away leaves the piece flying to where it was last seen.
            if (target.IsAlive) targetPosition = target.Position;
            Transform.Position = MathParabola.Parabola(from, targetPosition, PullArcHeight, k);
            float e = MathF.Pow(2f, 10f * (k - 1f));
            Transform.LocalScale = Vector3.Lerp(fromScale, PulledAwayScale, e * e);
            yield return null;
        }
        moveToPointCor = null;
        callback?.Invoke(this, callbackData);
    }

    private Vector3 CrystalScale => parent != null && parent.IsAlive ? parent.Transform.LocalScale : Vector3.One;
}
