using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The popups as the managers below the interface open them: each call goes to the <see cref="PopupManager"/> of
/// the scene this opener was made for (looked up once, again only if it is gone). The composition root puts one
/// into each scene's hooks.
/// </summary>
public sealed class PopupOpener : IPopupOpener
{
    private readonly Scene mScene;
    private PopupManager? mPopups;

    public PopupOpener(Scene scene) => mScene = scene;

    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(mScene);

    public bool Push(string name, object[]? initParams) => Popups.Push(name, initParams) is not null;

    public void DelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup) =>
        Popups.DelayPush(delay, name, initParams, waitUntilNopopup);

    public bool HavePopup() => Popups.HavePopup();

    public bool HaveDelayedPopup() => Popups.HaveDelayedPopup();

    public void Lock() => Popups.Lock();

    public void Unlock() => Popups.Unlock();

    public void AttachSmallNative(Func<Transform, GameObject> makeFrame)
    {
        if (PopupManager.IsInstanceValid(mScene) && Popups.AdsAdmobNative is null)
            Popups.AdsAdmobNative = makeFrame(Popups.Canvas.Transform);
    }
}
