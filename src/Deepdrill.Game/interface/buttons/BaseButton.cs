using Deepdrill.Engine;
using Deepdrill.Engine.UI;
using Deepdrill.Game.Feedback;

namespace Deepdrill.Game.Interface;

/// <summary>
/// The game's own button: turns the pointer's down, up, exit and drag into a press that ends in a
/// clean release (<see cref="OnClicked"/>, with the click sound and a light tap of the haptics) or a
/// failed one (the finger slid off, or dragged while <see cref="dragCheck"/> is on). While not
/// interactive every pointer event is ignored, and the look follows the switch on the next frame.
/// Drags go on to an enclosing scroll view.
/// </summary>
public abstract class BaseButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A press on a button began: the touch is the button's, not the joystick's (the player's input listens).</summary>
    public static event Action? OnTouchClaimed { add => onTouchClaimedEvent.Add(value); remove => onTouchClaimedEvent.Remove(value); }
    private static readonly SceneEvent<Action> onTouchClaimedEvent = new();

    public ScrollRect? parentScrollRect;
    public bool isInteractive = true;
    public bool dragCheck = true;
    private readonly UIEvent onClicked = new();
    private bool isInteractiveChanged = true;
    private bool isHovered;
    private bool isDragged;

    /// <summary>Raised on a clean release.</summary>
    public UIEvent OnClicked => onClicked;
    /// <summary>Raised when a press begins.</summary>
    public UIEvent OnClickedUp { get; } = new();
    public bool IsClicked { get; private set; }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!isInteractive) return;
        onTouchClaimedEvent.Handlers?.Invoke();
        IsClicked = false;
        isHovered = true;
        isDragged = false;
        Down();
        OnClickedUp.Invoke();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (isInteractive) isHovered = false;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isInteractive) return;
        if (!isHovered || isDragged)
        {
            FailedUp();
            return;
        }
        Up();
        IsClicked = true;
        SoundManager.InstanceOrNull?.PlayClick();
        VibrationsController.InstanceOrNull?.TriggerSelection();
        onClicked.Invoke();
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => Forward(s => s.OnBeginDrag(eventData));

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (dragCheck) isDragged = true;
        Forward(s => s.OnDrag(eventData));
    }

    public virtual void OnEndDrag(PointerEventData eventData) => Forward(s => s.OnEndDrag(eventData));

    private void Forward(Action<ScrollRect> send)
    {
        if (parentScrollRect != null && parentScrollRect.IsActiveAndEnabled) send(parentScrollRect);
    }

    public void SetScrollRect(ScrollRect? scrollRect) => parentScrollRect = scrollRect;

    protected override void Update()
    {
        if (isInteractive == isInteractiveChanged) return;
        isInteractiveChanged = isInteractive;
        if (isInteractive) ToInteractive();
        else ToNonInteractive();
    }

    protected abstract void Down();
    protected abstract void Up();
    protected abstract void FailedUp();
    protected abstract void ToInteractive();
    protected abstract void ToNonInteractive();
}
