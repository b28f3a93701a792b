using System.Numerics;

namespace PadHop.Engine;

/// <summary>What the event system knows about one pointer while it routes an event.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, 0 and up for touches.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Screen position in game-view pixels (origin bottom-left, y up).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer (pixels).</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement in notches (y positive = away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The object that received the down (or, when none handles down, the click handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when it went down.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that receives drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost raycast target the pointer is over.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The raycast target under the pointer for this event.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The canvas of <see cref="pointerCurrentRaycast"/>.</summary>
    public Canvas? currentCanvas { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>False once a drag has begun on another object: the release will not click.</summary>
    public bool eligibleForClick { get; internal set; }
    /// <summary>Set by a handler to mark the event used.</summary>
    public bool used { get; set; }
    public void Use() => used = true;
}

/// <summary>Marker of every UI event handler interface.</summary>
public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Sent on the down to the object that would be dragged (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>Sent to a selectable when a down selects it.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData eventData); }
/// <summary>Sent to the previously selected object when another is selected.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData eventData); }
