using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The arrow the miner carries during the tutorial: it turns about the vertical toward its target
/// (plus an offset), bobs gently so the eye finds it, and hides itself once the miner is close
/// enough that the target speaks for itself. Without a target it keeps its last heading.
/// </summary>
public sealed class TutorialArrow : Component
{
    public Transform? target;
    /// <summary>The arrow's picture, placed in front of the miner at a local distance z.</summary>
    public Transform? arrowSprite;
    public bool autoHide = true;
    public float autoHideMinDistance;
    public Vector3 offset;
    public float bobHeight = 0.15f;
    public float bobSpeed = 5f;

    private GameObject? model;
    private float arrowInitialDistanceZ;
    private Vector3 modelRest;

    public Transform? Target => target;
    public bool IsHidden => model != null && !model.ActiveSelf;
    /// <summary>Where the arrow points: the target's position plus the offset.</summary>
    public Vector3? Aim => target != null && target.IsAlive ? target.Position + offset : null;

    protected override void Awake()
    {
        model = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (model != null) modelRest = model.Transform.LocalPosition;
        arrowInitialDistanceZ = arrowSprite?.LocalPosition.Z ?? 0f;
    }

    protected override void Update()
    {
        if (model != null) model.Transform.LocalPosition = modelRest + new Vector3(0f, bobHeight * MathF.Sin(Time.Now * bobSpeed), 0f);
        if (Aim is not { } aim) return;
        Transform.Rotation = Rotation.Euler(0f, HeadingTo(Transform.Position, aim), 0f);
        if (autoHide)
        {
            if (IsWithinHideDistance(aim)) Hide();
            else Show();
        }
    }

    /// <summary>The signed angle in degrees from the world's forward axis to the flat direction from <paramref name="from"/> to <paramref name="to"/>; to the right is positive.</summary>
    public static float HeadingTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.X * d.X + d.Z * d.Z < 1e-10f) return 0f;
        return MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// The squared distance is compared with the threshold as it stands: moving the picture further
    /// out widens the hiding zone, so a longer arrow never overlaps what it points at.
    /// </summary>
    public bool IsWithinHideDistance(Vector3 aim)
    {
        float z = arrowSprite?.LocalPosition.Z ?? 0f;
        return Vector3.DistanceSquared(Transform.Position, aim) < autoHideMinDistance + 2f + 10f * z;
    }

    public void LookAt(Transform? newTarget) => target = newTarget;

    public void Stop() => target = null;

    public void SetOffset(Vector3 newOffset) => offset = newOffset;

    public void ResetOffset() => offset = Vector3.Zero;

    public void SetArrowDistanceOffset(float z)
    {
        if (arrowSprite == null) return;
        var p = arrowSprite.LocalPosition;
        arrowSprite.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public void ResetArrowDistanceOffset() => SetArrowDistanceOffset(arrowInitialDistanceZ);

    public void Hide()
    {
        if (model != null && model.ActiveSelf) model.SetActive(false);
    }

    public void Show()
    {
        if (model != null && !model.ActiveSelf) model.SetActive(true);
    }
}
