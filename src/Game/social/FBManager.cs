using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The scene's social component: delivers the social service's answers every frame, shows the in-game name
/// dialog when the service asks for a login, hides its login button once logged in, and sends app events,
/// holding those made before the service started and sending one of them per physics step once it has.
/// The "End Game" event at quit is sent by the social network's tracking vendor, once.
/// </summary>
public sealed class FBManager : SingletonMono<FBManager>
{
    /// <summary>The dialog that asks for a display name.</summary>
    public const string LOGIN_POPUP = "PopupSocialLogin";

    public Button? fbButton;

    private Action? mLoginSuccessCallback;
    private Action? mLoadProfileSuccessCallback;

    /// <summary>App events made before the service started, oldest first.</summary>
    private readonly Queue<Action> scheduledTracking = new();

    public Action? LoginSuccessCallback { set => mLoginSuccessCallback = value; }
    public Action? LoadProfileSuccessCallback { set => mLoadProfileSuccessCallback = value; }

    /// <summary>Calls waiting for the service to start.</summary>
    public int ScheduledCount => scheduledTracking.Count;

    protected override void Awake()
    {
        fbButton?.OnClick.AddListener(Login);
        FBHelper.Sdk.NamePrompt = AskName;
    }

    private void AskName(Action<string?> answer)
    {
        if (!GameHooks.Current.PopupOpener.Push(LOGIN_POPUP, [answer])) answer(null);
    }

    protected override void Update() => FBHelper.Sdk.Pump();

    protected override void FixedUpdate()
    {
        if (scheduledTracking.Count > 0 && FBHelper.Sdk.IsInitialized) scheduledTracking.Dequeue()();
    }

    public void Login() => FBHelper.LoginWithoutProfile(() => fbButton?.GameObject.SetActive(false), mLoginSuccessCallback);

    /// <summary>The portrait of a user by id, 200 pixels square.</summary>
    public void GetFBProfiePicWithID(string facebookId, Action<Sprite?> callback) =>
        FBHelper.LoadImgFromURL(FBHelper.PictureAddress(facebookId, 200), callback);

    /// <summary>An app event with parameters; held until the service has started.</summary>
    public void LogAppEvent(string eventName, Dictionary<string, object>? parameters)
    {
        void Send() => FBHelper.Sdk.LogAppEvent(eventName, null, parameters);
        if (FBHelper.Sdk.IsInitialized) Send();
        else scheduledTracking.Enqueue(Send);
    }

    /// <summary>An app event whose value is summed.</summary>
    public void LogAppEvent(string eventName, int value)
    {
        void Send() => FBHelper.Sdk.LogAppEvent(eventName, value, null);
        if (FBHelper.Sdk.IsInitialized) Send();
        else scheduledTracking.Enqueue(Send);
    }
}
