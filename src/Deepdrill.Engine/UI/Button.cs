namespace Deepdrill.Engine.UI;

/// <summary>
/// A pressable element: <see cref="OnClick"/> runs when a touch that went down on it comes up on it
/// without having been taken by a drag elsewhere. It tints its target graphic (its own image unless
/// set) while pressed and while not interactable; the tint eases over <see cref="FadeDuration"/>
/// seconds of real time so the look does not stall when the game is paused.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UIEvent onClick = new();
    private Color currentTint = Color.White;
    private bool tintStarted;

    public UIEvent OnClick => onClick;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>A touch went down on it and has not come up.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>The pressing touch is over it.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>Interactable itself and not switched off by a group above it.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    private Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        IsPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        onClick.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>The tint the button wants now.</summary>
    public Color WantedTint => !IsInteractable ? DisabledColor : IsPressed && IsPointerInside ? PressedColor : NormalColor;

    protected override void Update()
    {
        if (Target is not { } g) return;
        var want = WantedTint;
        if (!tintStarted || FadeDuration <= 0f)
        {
            currentTint = want;
            tintStarted = true;
        }
        else if (currentTint != want)
        {
            // Each channel crosses its whole range in the fade time.
            float step = Time.UnscaledDeltaTime / FadeDuration;
            currentTint = new Color(
                Mathf.MoveTowards(currentTint.R, want.R, step), Mathf.MoveTowards(currentTint.G, want.G, step),
                Mathf.MoveTowards(currentTint.B, want.B, step), Mathf.MoveTowards(currentTint.A, want.A, step));
        }
        g.Tint = currentTint;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsPointerInside = false;
    }

    protected override void OnCopied(Component original)
    {
        onClick = new UIEvent();
        tintStarted = false;
    }
}
