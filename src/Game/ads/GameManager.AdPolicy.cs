using Vector2 = System.Numerics.Vector2;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Whether ads may show for this player, and the room the banner takes from the menu.</summary>
public partial class GameManager
{
    // ---- ads gating ----

    /// <summary>Shows the bottom banner unless ads are off for this player, and lays out the menu around it.</summary>
    public void CheckCanShowBanner()
    {
        bool hide = mSaveData.GameLevel < LEVEL_SHOW_BANNER || mSaveData.PurchaseVIP || mSaveData.RemovedAds;
        if (hide) Ads.HideBanner();
        else Ads.ShowBanner();
        TurnOnBanner(!hide);
    }

    /// <summary>
    /// Leaves room for the bottom banner in the main menu's root rectangle. On: size change (0, -120), lower-left
    /// offset (0, 120), upper-right offset (0, 0), anchored position (0, 60). Off: all four (0, 0).
    /// </summary>
    public void TurnOnBanner(bool turnOn)
    {
        var sizeDelta = turnOn ? new Vector2(0, -120) : Vector2.Zero;
        var offsetMin = turnOn ? new Vector2(0, 120) : Vector2.Zero;
        var anchored = turnOn ? new Vector2(0, 60) : Vector2.Zero;
        BannerLayout = new BannerRoomLayout(sizeDelta, offsetMin, Vector2.Zero, anchored);
        var menu = GameHooks.Of(Scene).Menu;
        if (!menu.IsShown || menu.Root is not { } root) return;
        root.SizeDelta = sizeDelta;
        root.OffsetMin = offsetMin;
        root.OffsetMax = Vector2.Zero;
        root.AnchoredPosition = anchored;
    }

    /// <summary>The menu root layout that the banner asks for (what <see cref="TurnOnBanner"/> last chose).</summary>
    public BannerRoomLayout BannerLayout { get; private set; }

    public readonly record struct BannerRoomLayout(Vector2 SizeDelta, Vector2 OffsetMin, Vector2 OffsetMax, Vector2 AnchoredPosition);

    public bool CanShowNativeAds => mSaveData.GameLevel >= LEVEL_SHOW_BANNER && !mSaveData.PurchaseVIP && !mSaveData.RemovedAds;

    /// <summary>An interstitial may show once the player is past the third level, unless ads are off. <paramref name="force"/> changes nothing.</summary>
    public bool CanShowInter(bool force)
    {
        if (mSaveData.PurchaseVIP || mSaveData.RemovedAds) return false;
        return mSaveData.GameLevel > 2;
    }

    public bool IsRemoveAds() => mSaveData.RemovedAds;

    public bool IsVIPBenefit() => mSaveData.PurchaseVIP;
}
