using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The popups as the managers below the interface open them: each call goes to the scene's
/// <see cref="PopupManager"/> through its accessor, which finds or makes it as before. The composition root puts
/// it into the scene's hooks.
/// </summary>
public sealed class PopupOpener : IPopupOpener
{
    public static readonly PopupOpener Instance = new();

    private PopupOpener()
    {
    }

    public bool Push(string name, object[]? initParams) => PopupManager.instance.Push(name, initParams) is not null;

    public void DelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup) =>
        PopupManager.instance.DelayPush(delay, name, initParams, waitUntilNopopup);

    public bool HavePopup() => PopupManager.instance.HavePopup();

    public bool HaveDelayedPopup() => PopupManager.instance.HaveDelayedPopup();

    public void Lock() => PopupManager.instance.Lock();

    public void Unlock() => PopupManager.instance.Unlock();

    public void AttachSmallNative(Func<Transform, GameObject> makeFrame)
    {
        if (PopupManager.IsInstanceValid() && PopupManager.instance.AdsAdmobNative is null)
            PopupManager.instance.AdsAdmobNative = makeFrame(PopupManager.instance.Canvas.Transform);
    }
}
