using System.Collections;
using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Opens popups by name from their templates ("Prefabs/UI/Popup/{name}"), keeps the stack of open ones, holds
/// delayed popups back until the screen is free, and turns the back key into "close the top popup" or, with
/// nothing open, the quit question. Its object carries the canvas every popup is drawn on, above the menu.
/// </summary>
public sealed class PopupManager : SingletonMono<PopupManager>, IPopupState
{
    /// <summary>Resource path of a popup template; the placeholder is the popup's (and its class's) name.</summary>
    public const string sPopupPath = "Prefabs/UI/Popup/{0}";

    /// <summary>The popup canvas draws above the menu and the tutorial hand.</summary>
    public const int sCanvasSortOrder = IPopupOpener.CanvasSortOrder;

    /// <summary>The small native-ad panel popups may show beneath them; may be empty.</summary>
    public GameObject? AdsAdmobNative;

    private readonly List<PopupBase> mPopupStack = new(8);
    private readonly Dictionary<string, PopupBase> mCachePopup = new(StringComparer.Ordinal);
    private readonly List<PopupBase> mClosing = new(4);
    private bool mIsLocked;
    private Canvas mCanvas = null!;

    /// <summary>Resource path of the template of <paramref name="name"/>.</summary>
    public static string PathOf(string name) => string.Format(CultureInfo.InvariantCulture, sPopupPath, name);

    /// <summary>Registers the template of a popup under its resource path.</summary>
    public static void RegisterTemplate(Scene scene, string name, Func<Transform?, GameObject> build) =>
        scene.Services.Resources.RegisterPrefab(PathOf(name), build);

    /// <summary>The canvas the popups are drawn on.</summary>
    public Canvas Canvas => mCanvas;

    /// <summary>Delayed pushes wait while this is set.</summary>
    public bool IsLocked => mIsLocked;

    /// <summary>Popups open and not yet closing.</summary>
    public int PopupCount => mPopupStack.Count;

    /// <summary>The popup the back key would close, or null.</summary>
    public PopupBase? TopPopup => mPopupStack.Count > 0 ? mPopupStack[^1] : null;

    /// <summary>True while some popup plays its close.</summary>
    public bool IsAnyPopupClosing
    {
        get
        {
            for (int i = mClosing.Count - 1; i >= 0; i--)
                if (!mClosing[i].Alive() || !mClosing[i].IsClosing) mClosing.RemoveAt(i);
            return mClosing.Count > 0;
        }
    }

    protected override void Awake()
    {
        mCanvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        mCanvas.SortOrder = sCanvasSortOrder;
        // The throwers ask through the scene's hooks whether a popup is open.
        GameHooks.Of(Scene).Popups = this;
    }

    /// <summary>Opens the named popup now and returns it (null, logged, when the name has no template).</summary>
    public PopupBase? Push(string name, object[]? initParams)
    {
        if (!mCachePopup.TryGetValue(name, out var popup) || !popup.Alive())
        {
            mCachePopup.Remove(name);
            popup = Create(name);
            if (popup is null) return null;
            if (!popup.FreeWhenClose) mCachePopup[name] = popup;
        }
        else
        {
            // A kept popup comes back whole: a close still playing is cut short, and a hidden one is shown again.
            popup.AbortClose();
            popup.Transform.SetAsLastSibling();
            popup.GameObject.SetActive(true);
        }
        popup.Init(initParams);
        popup.Show();
        mPopupStack.Add(popup);
        return popup;
    }

    private PopupBase? Create(string name)
    {
        var go = Scene.Services.Resources.Instantiate(PathOf(name), Transform);
        if (go is null)
        {
            Log.Error("Missing popup template " + name);
            return null;
        }
        var popup = go.GetComponent<PopupBase>();
        if (popup is null)
        {
            Log.Error("Popup template " + name + " has no popup behaviour");
            Destroy(go);
            return null;
        }
        popup.PopupName = name;
        return popup;
    }

    /// <summary>
    /// Opens the named popup after <paramref name="delay"/> seconds of game time, once the manager is unlocked,
    /// and, with <paramref name="waitUntilNopopup"/>, once no popup is open. Returns at once.
    /// </summary>
    public void DelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Delayed popup " + name + " dropped: the popup manager is inactive");
            return;
        }
        mDelayed++;
        StartCoroutine(CRDelayPush(delay, name, initParams, waitUntilNopopup));
    }

    private int mDelayed;

    /// <summary>True while a popup asked for with <see cref="DelayPush"/> waits to open.</summary>
    public bool HaveDelayedPopup() => mDelayed > 0;

    private IEnumerator CRDelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup)
    {
        yield return new WaitForSeconds(delay);
        while (mIsLocked) yield return new WaitForSeconds(1f);
        // Once past the lock, a popup that waits for a free screen looks only at the stack.
        while (waitUntilNopopup && HavePopup()) yield return new WaitForSeconds(1f);
        mDelayed--;
        Push(name, initParams);
    }

    public void Lock() => mIsLocked = true;

    public void Unlock() => mIsLocked = false;

    /// <summary>True while at least one popup is open.</summary>
    public bool HavePopup() => mPopupStack.Count > 0;

    // A popup manager already destroyed (a reset, before the new one wakes) holds no popup for the throwers.
    bool IPopupState.HavePopup() => !IsDestroyed && HavePopup();

    /// <summary>Closes the top popup as the back key does.</summary>
    public void PopTop()
    {
        if (mPopupStack.Count > 0) mPopupStack[^1].Pop(true, true);
    }

    /// <summary>
    /// Takes a closing popup off the stack: its own entry, wherever it lies, so a popup closing under another
    /// leaves the upper one on top.
    /// </summary>
    public void OnPop(PopupBase popup)
    {
        int i = mPopupStack.LastIndexOf(popup);
        if (i >= 0) mPopupStack.RemoveAt(i);
        if (popup.IsClosing && !mClosing.Contains(popup)) mClosing.Add(popup);
    }

    // PERF: reused by the Enter key's search of the front popup.
    private readonly List<PopupKitButton> mKitButtons = new(8);

    /// <summary>
    /// Enter confirms the front popup: its first green kit button (claim, OK, yes, keep playing) is pressed, as a
    /// click would. Where the green answer is the safe one (stay in the game, keep the save) Enter gives that.
    /// A popup with a text field keeps Enter for the field.
    /// </summary>
    public bool PressMainButton()
    {
        if (AdOverlay.Covers(Scene) || IsAnyPopupClosing || TopPopup is not { } top || top.IsClosing) return false;
        if (top.GameObject.GetComponentInChildren<TextField>() is not null) return false;
        mKitButtons.Clear();
        top.GameObject.GetComponentsInChildren(mKitButtons);
        for (int i = 0; i < mKitButtons.Count; i++)
        {
            var kit = mKitButtons[i];
            if (kit.Colour != ePopupButton.Green || kit.GetComponent<Button>() is not { } b) continue;
            if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            Scene.Input.ConsumeKey(Key.Enter);
            mKitButtons.Clear();
            b.OnClick.Invoke();
            return true;
        }
        mKitButtons.Clear();
        return false;
    }

    public void ShowSmallNative() => AdsAdmobNative?.SetActive(true);

    public void HideSmallNative() => AdsAdmobNative?.SetActive(false);

    protected override void Update()
    {
        // A full-screen ad answers the keys itself.
        if (AdOverlay.Covers(Scene)) return;
        if (Scene.Input.GetKeyDown(Key.Enter)) PressMainButton();
        if (!Scene.Input.BackKeyDown) return;
        // A back key while a popup plays its close does nothing: the close is the answer to the last one.
        if (IsAnyPopupClosing) return;
        if (HavePopup()) PopTop();
        else Push(nameof(PopupExitGame), null);
    }
}
