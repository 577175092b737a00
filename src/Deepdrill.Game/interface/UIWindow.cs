using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Interface;

/// <summary>
/// A screen of the interface with an animated open and close. Opening any window closes every
/// other open one (each listens to <see cref="OnOpen"/>), so the flow moves between screens by
/// opening the next and never has to remember the previous. The animation runs on unscaled time,
/// so windows still move while the game is slowed or stopped.
/// </summary>
public abstract class UIWindow : Component
{
    public const float ClosedScale = 0.9f;

    protected float animTime = 0.3f;
    /// <summary>Close at once when first run; otherwise open at once.</summary>
    public bool closeOnStart;

    private static readonly SceneEvent<Action<UIWindow>> onOpenEvent = new();
    public static event Action<UIWindow>? OnOpen { add => onOpenEvent.Add(value); remove => onOpenEvent.Remove(value); }

    protected CanvasGroup? canvasGroup;
    protected RectTransform? baseRect;
    protected Routine? menuAnimation;

    public bool IsOpen { get; private set; }

    /// <summary>The window's animation length in seconds; must be positive.</summary>
    public float AnimTime
    {
        get => animTime;
        set => animTime = value;
    }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        baseRect = Transform as RectTransform;
        OnOpen += OnAnyWindowOpen;
    }

    protected override void Start()
    {
        if (closeOnStart) CloseNow();
        else OpenNow();
    }

    protected override void OnDestroy()
    {
        OnOpen -= OnAnyWindowOpen;
        RemoveEvents();
    }

    /// <summary>False for a window that opens over the others and is not closed by them.</summary>
    public virtual bool TakesPartInOpenRule => true;

    private void OnAnyWindowOpen(UIWindow opened)
    {
        if (opened != this && IsOpen && TakesPartInOpenRule && opened.TakesPartInOpenRule) CloseAnimated();
    }

    public virtual void OpenNow()
    {
        GameObject.SetActive(true);
        StopAnimation();
        SetLook(1f, 1f);
        IsOpen = true;
        onOpenEvent.Handlers?.Invoke(this);
        SignEvents();
        Open();
    }

    public virtual void OpenAnimated()
    {
        GameObject.SetActive(true);
        Animate(1f, 1f);
        IsOpen = true;
        onOpenEvent.Handlers?.Invoke(this);
        SignEvents();
        Open();
    }

    public virtual void CloseNow()
    {
        StopAnimation();
        SetLook(0f, ClosedScale);
        GameObject.SetActive(false);
        IsOpen = false;
        RemoveEvents();
        Close();
    }

    /// <summary>The object stays active until the animation has ended.</summary>
    public virtual void CloseAnimated()
    {
        Animate(0f, ClosedScale);
        IsOpen = false;
        RemoveEvents();
        Close();
    }

    /// <summary>Runs at the end of every open.</summary>
    public virtual void Open() { }

    /// <summary>Runs at the end of every close.</summary>
    public virtual void Close() { }

    /// <summary>Attaches the window's button handlers.</summary>
    public virtual void SignEvents() { }

    /// <summary>Detaches the window's button handlers.</summary>
    public virtual void RemoveEvents() { }

    public float Alpha => canvasGroup?.Alpha ?? 1f;
    public float Scale => Transform.LocalScale.X;

    private void StopAnimation()
    {
        if (menuAnimation != null) StopRoutine(menuAnimation);
        menuAnimation = null;
    }

    private void Animate(float alpha, float scale)
    {
        StopAnimation();
        if (!GameObject.ActiveInHierarchy)
        {
            // Nothing runs on an inactive object; a window closed already has nothing to animate.
            SetLook(alpha, scale);
            return;
        }
        menuAnimation = StartRoutine(AnimationCor(alpha, scale));
    }

    private IEnumerator AnimationCor(float endAlpha, float endScale)
    {
        float startAlpha = Alpha;
        Vector3 startScale = Transform.LocalScale;
        var end = new Vector3(endScale);
        float t = 0f;
        while (t < animTime)
        {
            t += Time.UnscaledDeltaTime;
            // The clamp hides the Back curve's overshoot: the ends are reached early and held.
            float k = Math.Clamp(EasingFunctionsSingle.EaseOutBack(t / animTime, 1.70158f), 0f, 1f);
            if (canvasGroup != null) canvasGroup.Alpha = startAlpha + (endAlpha - startAlpha) * k;
            Transform.LocalScale = startScale + (end - startScale) * k;
            yield return null;
        }
        menuAnimation = null;
        if (Alpha <= 0f) GameObject.SetActive(false);
    }

    private void SetLook(float alpha, float scale)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
        Transform.LocalScale = new Vector3(scale);
    }
}

/// <summary>
/// A window the scene holds one of, reachable through <see cref="Instance"/>: the last one awake,
/// until it is destroyed. The flow and the other subsystems find their screens this way.
/// </summary>
public abstract class UIWindow<TSelf> : UIWindow where TSelf : UIWindow<TSelf>
{
    public static TSelf Instance => SceneServices.Current.Get<TSelf>();
    public static TSelf? InstanceOrNull => Scene.Current?.Services.TryGet<TSelf>();

    protected override void Awake()
    {
        base.Awake();
        Services.Register((TSelf)this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Services.Unregister((TSelf)this);
    }
}
