using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.Tweening;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Player;

/// <summary>
/// How the miner looks: it drives the animator through three parameters ("Speed" from idle to a
/// full run, "IsSlashing" for the looping swing, the "Slash" trigger for a single one), turns the
/// slash clip's two events into <see cref="OnSlash"/> (the pickaxe lands) and
/// <see cref="OnSlashFinished"/> (one swing is over), and pops the backpack size tag up after the
/// backpack grows.
/// </summary>
public sealed class CharacterView : Component
{
    public const string SpeedParameter = "Speed";
    public const string IsSlashingParameter = "IsSlashing";
    public const string SlashParameter = "Slash";
    /// <summary>The names the slash clip's events carry, as if the clip called these methods.</summary>
    public const string SlashHitEvent = nameof(OnSlashAnimEventHandler);
    public const string SlashFinishedEvent = nameof(OnSlashFinishedAnimEventhandler);

    public Character? rootCharacter;
    public MeshRenderer? charRenderer;
    public Animator? animator;
    /// <summary>The tutorial arrow over the character; its model (first child) is hidden at start.</summary>
    public Component? arrow;
    /// <summary>The backpack size tag over the character; it is the identifier of its own popup tweens.</summary>
    public Component? backpackSizeTag;
    public float sizeTagShowDelayBefore = 0.5f;
    public float sizeTagShowTime = 1.5f;
    public float sizeTagShowDelayAfter = 1.5f;
    public float sizeTagPopupSize = 1.5f;
    public float sizeTagPopupTime = 0.2f;

    public event Action? OnSlash;
    public event Action? OnSlashFinished;

    private MaterialPropertyBlock? propertyBlock;
    private Vector3 sizeTagInitialScale = Vector3.One;
    private Animator? hookedAnimator;

    public Component? Arrow => arrow;
    public MaterialPropertyBlock? PropertyBlock => propertyBlock;
    public Vector3 SizeTagInitialScale => sizeTagInitialScale;

    protected override void Awake()
    {
        propertyBlock = new MaterialPropertyBlock();
        if (backpackSizeTag != null) sizeTagInitialScale = backpackSizeTag.Transform.LocalScale;
        HideSizeTag();
        if (arrow != null && arrow.Transform.ChildCount > 0) arrow.Transform.GetChild(0).GameObject.SetActive(false);
        if (animator != null)
        {
            hookedAnimator = animator;
            animator.AddEventHandler(SlashHitEvent, OnSlashAnimEventHandler);
            animator.AddEventHandler(SlashFinishedEvent, OnSlashFinishedAnimEventhandler);
        }
    }

    protected override void OnDestroy()
    {
        if (hookedAnimator == null) return;
        hookedAnimator.RemoveEventHandler(SlashHitEvent, OnSlashAnimEventHandler);
        hookedAnimator.RemoveEventHandler(SlashFinishedEvent, OnSlashFinishedAnimEventhandler);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PlayIdle();
    }

    public void PlayRun() => animator?.SetFloat(SpeedParameter, 1f);
    public void PlayIdle() => animator?.SetFloat(SpeedParameter, 0f);
    public void SetSpeed(float speed) => animator?.SetFloat(SpeedParameter, MathF.Min(speed, 1f));

    public void StartSlashing()
    {
        if (animator == null) return;
        animator.SetBool(IsSlashingParameter, true);
        animator.SetFloat(SpeedParameter, 0f);
    }

    /// <summary>The swing loop ends, and with it the dust of mining.</summary>
    public void StopSlashing()
    {
        animator?.SetBool(IsSlashingParameter, false);
        ParticlesController.InstanceOrNull?.StopMining();
    }

    public void PlaySlash()
    {
        if (animator == null) return;
        animator.SetBool(IsSlashingParameter, false);
        animator.SetTrigger(SlashParameter);
        animator.SetFloat(SpeedParameter, 0f);
    }

    public bool IsRunning => animator != null && animator.GetFloat(SpeedParameter) > 0f;
    public bool IsSlashing => animator != null && animator.GetBool(IsSlashingParameter);

    public void OnSlashAnimEventHandler() => OnSlash?.Invoke();
    public void OnSlashFinishedAnimEventhandler() => OnSlashFinished?.Invoke();

    // ---- the size tag ----

    /// <summary>
    /// Waits, pulses the tag up and back twice, holds it, then shrinks it away. A new popup kills the
    /// running one and starts over from the tag's current scale.
    /// </summary>
    public void PopupSizeTag()
    {
        if (backpackSizeTag == null) return;
        Tweens.Kill(backpackSizeTag);
        var tag = backpackSizeTag.Transform;
        var big = sizeTagInitialScale * sizeTagPopupSize;
        var sequence = Tweens.Sequence().SetId(backpackSizeTag);
        sequence.AppendInterval(sizeTagShowDelayBefore);
        for (int i = 0; i < 2; i++)
        {
            sequence.Append(tag.DOScale(big, sizeTagShowTime));
            sequence.Append(tag.DOScale(sizeTagInitialScale, sizeTagShowTime));
        }
        sequence.AppendInterval(sizeTagShowDelayAfter);
        sequence.Append(tag.DOScale(Vector3.Zero, sizeTagShowTime));
    }

    public void HideSizeTag()
    {
        if (backpackSizeTag == null) return;
        Tweens.Kill(backpackSizeTag);
        backpackSizeTag.Transform.LocalScale = Vector3.Zero;
    }
}
