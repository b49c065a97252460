namespace Quenmarrow.Sdk.Ads;

/// <summary>The kinds of full-screen ad a network can put over the app.</summary>
public enum FullScreenAdKind
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>
/// One full-screen ad handed to the app's ad surface. The surface draws it over everything, takes all input while
/// it is up, and reports back on the main thread: <see cref="Shown"/> once it is on screen, <see cref="Clicked"/>
/// when the player taps the advertised offer, and <see cref="Closed"/> exactly once when it goes away (true when a
/// rewarded ad was watched to its end).
/// </summary>
public sealed class FullScreenAd
{
    public FullScreenAd(FullScreenAdKind kind, string network, int creative, float seconds)
    {
        Kind = kind;
        Network = network;
        Creative = creative;
        Seconds = seconds;
    }

    public FullScreenAdKind Kind { get; }

    /// <summary>Name of the network that serves it, for the small print of the ad.</summary>
    public string Network { get; }

    /// <summary>Which creative of the campaign to draw (any non-negative number; the surface wraps it).</summary>
    public int Creative { get; }

    /// <summary>How long it runs before it closes itself (interstitials) or may be closed with its reward (rewarded).</summary>
    public float Seconds { get; }

    /// <summary>The player earns something for watching it to the end.</summary>
    public bool IsRewarded => Kind is FullScreenAdKind.Rewarded or FullScreenAdKind.RewardedInterstitial;

    public Action? Shown { get; set; }
    public Action? Clicked { get; set; }
    public Action<bool>? Closed { get; set; }
}

/// <summary>A rectangle on the screen in pixels, measured from the top-left corner.</summary>
public readonly record struct AdScreenRect(int Top, int Left, int Width, int Height);

/// <summary>
/// The part of the app's window that ad networks draw into, as a phone gives them a view over the app's activity.
/// Every call comes on the main thread.
/// </summary>
public interface IAdSurface
{
    void Present(FullScreenAd ad);

    /// <summary>Shows the banner of <paramref name="network"/> across the bottom edge, <paramref name="heightPx"/> tall.</summary>
    void ShowBanner(string network, int creative, float heightPx);

    /// <summary>Hides the banner of <paramref name="network"/> if it is the one on screen.</summary>
    void HideBanner(string network);

    /// <summary>Draws native ad layout <paramref name="layout"/> in <paramref name="rect"/>, colours as "#RRGGBB".</summary>
    void ShowNative(int layout, int creative, AdScreenRect rect, string textColor, string actionColor);

    void HideNative(int layout);

    /// <summary>Screen density, for sizes given in density-independent pixels.</summary>
    float ScreenDpi { get; }
}

/// <summary>A surface that draws nothing: a full-screen ad "plays" for no time and closes, watched.</summary>
public sealed class NullAdSurface : IAdSurface
{
    private readonly Action<Action> mPost;

    public NullAdSurface(Action<Action> post) => mPost = post;

    public float ScreenDpi => 160f;

    public void Present(FullScreenAd ad)
    {
        ad.Shown?.Invoke();
        mPost(() => ad.Closed?.Invoke(true));
    }

    public void ShowBanner(string network, int creative, float heightPx) { }
    public void HideBanner(string network) { }
    public void ShowNative(int layout, int creative, AdScreenRect rect, string textColor, string actionColor) { }
    public void HideNative(int layout) { }
}
