using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// On an inner scroll view (a vertical list on a page of a horizontal snap view): a drag that starts more
/// across than along the list goes to <see cref="OtherScrollRect"/> for the whole gesture.
/// </summary>
public sealed class SecondScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? OtherScrollRect;

    private ScrollRect? _myScrollRect;
    private bool scrollOther;
    private bool scrollOtherHorizontally;

    /// <summary>The current drag goes to the outer view.</summary>
    public bool IsScrollingOther => scrollOther;

    protected override void Awake()
    {
        _myScrollRect = GetComponent<ScrollRect>();
        if (_myScrollRect is null) return;
        scrollOtherHorizontally = _myScrollRect.Vertical;
        // This component decides the hand-off itself.
        _myScrollRect.HandOffToParent = false;
    }

    protected override void Start()
    {
        if (_myScrollRect is null) return;
        if (_myScrollRect.Horizontal && _myScrollRect.Vertical)
            Log.Warning("You have added the SecondScrollRect to a scroll view that already has both directions selected");
        if (OtherScrollRect is null) return;
        if (scrollOtherHorizontally && !OtherScrollRect.Horizontal) Log.Warning("The other scroll rect doesnt support scrolling horizontally");
        else if (!scrollOtherHorizontally && !OtherScrollRect.Vertical) Log.Warning("The other scroll rect doesnt support scrolling vertically");
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (OtherScrollRect is null || _myScrollRect is null) return;
        float dx = MathF.Abs(e.Position.X - e.PressPosition.X);
        float dy = MathF.Abs(e.Position.Y - e.PressPosition.Y);
        if (scrollOtherHorizontally ? dx > dy : dy > dx)
        {
            scrollOther = true;
            _myScrollRect.Enabled = false;
            OtherScrollRect.OnInitializePotentialDrag(e);
            OtherScrollRect.OnBeginDrag(e);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (scrollOther) OtherScrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!scrollOther) return;
        scrollOther = false;
        if (_myScrollRect is not null) _myScrollRect.Enabled = true;
        OtherScrollRect?.OnEndDrag(e);
    }
}
