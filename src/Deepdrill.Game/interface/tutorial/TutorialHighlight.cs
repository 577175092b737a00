using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The ring on the ground that marks what the tutorial asks for: it spins slowly, its ring pulses,
/// it pops in where it is placed and shrinks away when dismissed. Its tweens carry its transform
/// as identifier, so a new showing always starts from nothing.
/// </summary>
public sealed class TutorialHighlight : Component
{
    /// <summary>Degrees per second about the vertical.</summary>
    public float rotationSpeed = 10f;
    /// <summary>The part that pulses; the whole marker pops in and out.</summary>
    public Transform? pulse;
    public float pulseAmount = 0.12f;
    public float pulseSpeed = 4f;

    private Vector3 initialScale = Vector3.One;

    public bool IsHidden => !GameObject.ActiveSelf;
    public Vector3 InitialScale => initialScale;

    protected override void Awake()
    {
        initialScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);

    protected override void Update()
    {
        Transform.Rotation = Rotation.Euler(0f, Time.Now * rotationSpeed, 0f);
        if (pulse != null) pulse.LocalScale = new Vector3(1f + pulseAmount * MathF.Sin(Time.Now * pulseSpeed));
    }

    public void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        PopInIfHidden();
    }

    public void SetLocalPosition(Vector3 position)
    {
        Transform.LocalPosition = position;
        PopInIfHidden();
    }

    /// <summary>On the ground below <paramref name="position"/>.</summary>
    public void SetPositionGround(Vector3 position)
    {
        Transform.Position = new Vector3(position.X, 0f, position.Z);
        PopInIfHidden();
    }

    private void PopInIfHidden()
    {
        if (IsHidden) ShowAnimated(0.2f);
    }

    public void ShowAnimated(float time)
    {
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Kill(Transform);
        Transform.DOScale(initialScale, time).SetId(Transform);
    }

    public void HideAnimated(float time)
    {
        if (!GameObject.ActiveSelf) return;
        Tweens.Kill(Transform);
        Transform.DOScale(Vector3.Zero, time).SetId(Transform).OnComplete(() => GameObject.SetActive(false));
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
