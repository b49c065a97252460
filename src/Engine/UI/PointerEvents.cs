using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>The pointer as the UI sees it during one press (reused from press to press; do not keep it).</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels of the picture, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic's object under the pointer this frame, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (a pointer-down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag of this press, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Cleared once the press became a drag: releasing then does not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Mouse-wheel steps of this frame (positive: away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Seconds of real time since the press went down.</summary>
    public float HeldTime { get; internal set; }

    /// <summary>A handler may set this to say it took the event.</summary>
    public bool Used { get; set; }

    internal void Reset()
    {
        Delta = default;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
        HeldTime = 0;
        Used = false;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Told at the press when this object would receive a drag (a scroll view stops its motion here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Told when the mouse wheel turns over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Pointer events of its object as handler lists, for code that wires behaviour without a component of its own
/// (hold-to-repeat, a press sound). It takes no drags, so a scroll view above still scrolls.
/// </summary>
public sealed class PointerTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent<PointerEventData> OnDown { get; } = new();
    public UiEvent<PointerEventData> OnUp { get; } = new();
    public UiEvent<PointerEventData> OnClick { get; } = new();
    public UiEvent<PointerEventData> OnEnter { get; } = new();
    public UiEvent<PointerEventData> OnExit { get; } = new();

    public void OnPointerDown(PointerEventData e) => OnDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => OnUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => OnClick.Invoke(e);
    public void OnPointerEnter(PointerEventData e) => OnEnter.Invoke(e);
    public void OnPointerExit(PointerEventData e) => OnExit.Invoke(e);
}
