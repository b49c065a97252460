using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A horizontal paged scroll view, one active child of the content a page: a release settles on the nearest
/// page, and a drag of more than 5 % of a page that started and ended on the same page turns one page in the
/// drag's direction (inactive pages are skipped). <see cref="EventSnapIndexChanged"/> tells the page it settled on.
/// </summary>
public class AScrollSnap : ScrollRect
{
    public const float sSnapPercent = 5f;
    public const float sDragSnapTime = 0.3f;

    /// <summary>Raised with the page index when a scroll to a page completes.</summary>
    public event Action<int>? EventSnapIndexChanged;

    /// <summary>The page shown at start.</summary>
    public int StartingIndex;

    /// <summary>Kept for the templates; the turn threshold is a fixed 5 % of a page whatever this holds.</summary>
    public float TriggerPercent = sSnapPercent;

    private int mLastIndex;

    /// <summary>The page the view last settled on.</summary>
    public int LastIndex => mLastIndex;

    protected override void Awake()
    {
        base.Awake();
        Horizontal = true;
        Vertical = false;
        SnapToPages = true;
        SnapDuration = sDragSnapTime;
        SnapThreshold = sSnapPercent / 100f;
        OnPageChanged.AddListener(OnSnapped);
    }

    protected override void Start() => StartCoroutine(CRStart());

    private IEnumerator CRStart()
    {
        // The pages are laid out by the next frame.
        yield return new WaitForSeconds(0f);
        ScrollTo(StartingIndex, 0f);
    }

    /// <summary>Scrolls to a page over <paramref name="time"/> seconds (at once for 0).</summary>
    public void ScrollTo(int index, float time) => ScrollToPage(index, time);

    /// <summary>Puts a page in view at once, and makes it the page the first frame settles on too.</summary>
    public void JumpTo(int index)
    {
        StartingIndex = index;
        ScrollTo(index, 0f);
    }

    private void OnSnapped(int index)
    {
        mLastIndex = index;
        EventSnapIndexChanged?.Invoke(index);
    }
}
