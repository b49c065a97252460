using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.tolva;

/// <summary>
/// The ad framework's own social component: a login button that hides itself once logged in, and pictures by
/// id at 200 pixels. It keeps no profile of its own; the game's profile lives in <see cref="Quenmarrow.FBHelper"/>.
/// </summary>
public sealed class FBManager : SingletonMono<FBManager>
{
    public Button? fbButton;

    private Action? mLoginSuccessCallback;

    public Action? LoginSuccessCallback { set => mLoginSuccessCallback = value; }

    protected override void Awake() => fbButton?.OnClick.AddListener(Login);

    protected override void Start()
    {
        if (FBHelper.Sdk.IsLoggedIn) fbButton?.GameObject.SetActive(false);
    }

    public void Login() => FBHelper.LoginWithoutProfile(() => fbButton?.GameObject.SetActive(false), mLoginSuccessCallback);

    public void GetFBProfiePicWithID(string facebookId, Action<Sprite?> callback) =>
        FBHelper.LoadImgFromURL(FBHelper.PictureAddress(facebookId, 200), callback);
}
