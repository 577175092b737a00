using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>What the pointer system knows about the pointer (the first touch) while it is handled.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The wheel's movement for a scroll event (positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that received the press (the one with the down handler, else the click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object hit at the press, whether it handled it or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that would receive drags.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The object the pointer is over (lowest of the hovered chain).</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>Every object the pointer entered and has not left: the hit object and its ancestors.</summary>
    public List<GameObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A release over the pressed object clicks while this holds; a drag that begins elsewhere clears it.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>A potential-drag handler may turn the threshold off so dragging starts at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler to mark the event as dealt with.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position}, press {PointerPress?.Name ?? "none"}, drag {(Dragging ? PointerDrag?.Name : "none")}";
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
