using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The login dialog of the social service: the player types a display name; OK (or enter) answers the service
/// with it, Cancel, the close X and the back key answer with nothing. Opened with [the answer callback].
/// </summary>
public sealed class PopupSocialLogin : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    public TextField? NameField;
    public Button? OkButton;
    public Button? CancelButton;
    public Button? CloseButton;

    private Action<string?>? mAnswer;

    public override void Init(object[]? initParams)
    {
        mAnswer = initParams is { Length: > 0 } && initParams[0] is Action<string?> a ? a : null;
        if (OkButton is not null) { OkButton.OnClick.RemoveAllListeners(); Bind(OkButton, Submit); }
        if (CancelButton is not null) { CancelButton.OnClick.RemoveAllListeners(); Bind(CancelButton, Cancel); }
        if (CloseButton is not null) { CloseButton.OnClick.RemoveAllListeners(); Bind(CloseButton, Cancel); }
        if (NameField is not null)
        {
            NameField.OnSubmit -= Submit;
            NameField.OnSubmit += Submit;
            NameField.Placeholder = Texts.GetString(eLocalizationID.SOCIAL_NAME_HINT) ?? "";
            NameField.Text = "";
            NameField.Focused = true;
        }
    }

    protected override void Update()
    {
        if (OkButton is not null && NameField is not null)
        {
            bool ok = Sdk.Social.SocialSdk.CleanName(NameField.Text) is not null;
            if (OkButton.Interactable != ok) OkButton.Interactable = ok;
        }
    }

    private void Submit()
    {
        if (mIsClosing || NameField is null || Sdk.Social.SocialSdk.CleanName(NameField.Text) is null) return;
        if (!TryAct()) return;
        Answer(NameField.Text);
        Pop(false, true);
    }

    private void Cancel()
    {
        if (!TryAct()) return;
        Answer(null);
        Pop(false, true);
    }

    // The back key closes the dialog: the login is cancelled.
    public override void OnPop()
    {
        if (!TryAct()) return;
        Answer(null);
    }

    private void Answer(string? name)
    {
        var answer = mAnswer;
        mAnswer = null;
        answer?.Invoke(name);
    }
}

/// <summary>A short message with one OK button: [eLocalizationID key, optional argument]. Says why something cannot be done yet.</summary>
public class PopupNotice : PopupBase
{
    public LocalizationText? MessageText;
    public Button? OkButton;
    public Button? CloseButton;

    public override void Init(object[]? initParams)
    {
        if (MessageText is not null && initParams is { Length: > 0 } && initParams[0] is eLocalizationID key)
            MessageText.SetStringID(key, initParams.Length > 1 ? initParams[1..] : null);
        if (OkButton is not null) { OkButton.OnClick.RemoveAllListeners(); Bind(OkButton, () => Pop(false, true)); }
        if (CloseButton is not null) { CloseButton.OnClick.RemoveAllListeners(); Bind(CloseButton, () => Pop(false, true)); }
    }
}

/// <summary>No connection: OK closes. Opened with one empty slot; its message is fixed in the template.</summary>
public sealed class PopupNoInternet : PopupNotice
{
}

/// <summary>
/// Asks for a rating: No closes; Yes marks the rating as shown, opens the game's page and closes. When no browser
/// took the page, a notice gives its address.
/// </summary>
public sealed class PopupRating : PopupYesNo
{
    protected override void OnYes()
    {
        if (!TryAct()) return;
        var opening = Game.showRating();
        Pop(false, true);
        var scene = Scene;
        // An address refused at once (or no browser at all) answers on this frame; a browser starting answers later.
        if (opening.IsCompleted) Answer(opening);
        else opening.ContinueWith(t => Ads.EnqueueFor(scene, () => Answer(t)), TaskScheduler.Default);
    }

    private void Answer(Task<bool> opening)
    {
        if (opening.IsCompletedSuccessfully && opening.Result) return;
        if (!PopupManager.IsInstanceValid()) return;
        var device = Scene.Services.Device;
        Popups.Push(nameof(PopupNotice), [eLocalizationID.GAME_PAGE_NOT_OPENED, GamePage.Address(device.DataDirectory)]);
    }
}
