using System.Collections;
using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Social;

namespace Quenmarrow;

/// <summary>
/// The game's door to the social network: login, the player's profile (id, name, picture) for the leaderboard,
/// pictures of any user by id, and the app's start and end events. Used through its class-wide operations; the
/// state behind them belongs to the running scene (a new scene starts logged out of nothing and re-reads the
/// service's stored session). The service answers on later frames; <see cref="FBManager"/> delivers them.
/// </summary>
public sealed class FBHelper : Singleton<FBHelper>
{
    public const string READ_PERMISSION_PROFILE = "public_profile";
    public const string READ_PERMISSION_EMAIL = "email";
    public const string MY_INFO_QUERY = "/me?fields=id,name,picture.width(128).height(128)";

    private FBProfileData s_myFBProfileData = new();
    private Action? s_loginSuccessCallback;
    private Action? s_loadProfileSuccessCallback;
    private Action? s_getLeaderboardCallback;
    private Action? s_getMyScoreCallback;
    private SocialSdk? mSdk;
    private readonly Dictionary<string, Sprite> mPictures = new(StringComparer.Ordinal);

    /// <summary>The service of the running scene, made on first use from the device's data directory and id.</summary>
    public static SocialSdk Sdk
    {
        get
        {
            var self = instance;
            if (self.mSdk is null)
            {
                var device = Scene.Current.Services.Device;
                self.mSdk = new SocialSdk(device.DataDirectory, device.DeviceId, SocialOptions.Load(device.DataDirectory, SdkServices.Logger)) { Logger = SdkServices.Logger };
                // App events land in the social network's analytics log.
                self.mSdk.AppEvents = static (name, value, parameters) => SdkServices.instance.SocialEvents.LogAppEvent(name, value, parameters);
            }
            return self.mSdk;
        }
    }

    /// <summary>Puts a service of the caller's choosing in place (tests, other hosts).</summary>
    public static void UseSdk(SocialSdk sdk) => instance.mSdk = sdk;

    public static FBProfileData MyFBProfileData => instance.s_myFBProfileData;

    public static Action? LoginSuccessCallback { set => instance.s_loginSuccessCallback = value; }
    public static Action? LoadProfileSuccessCallback { set => instance.s_loadProfileSuccessCallback = value; }
    public static Action? GetLeaderboardCallback { set => instance.s_getLeaderboardCallback = value; }
    public static Action? GetMyScoreCallback { set => instance.s_getMyScoreCallback = value; }

    public static bool IsLogin => Sdk.IsLoggedIn;

    /// <summary>Logged in and allowed to publish.</summary>
    public static bool HavePublishActions => IsLogin && Sdk.CurrentAccessToken is { } t && t.Permissions.Contains("publish_actions");

    public static void Init()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnHideGame);
    }

    public static void InitCallback()
    {
        var sdk = Sdk;
        if (!sdk.IsInitialized)
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            return;
        }
        SdkServices.instance.SocialEvents.MarkInitialized();
        sdk.ActivateApp();
        if (sdk.IsLoggedIn)
        {
            Log.Info("FB Logged in when init");
            instance.s_loginSuccessCallback?.Invoke();
            if (!MyFBProfileData.IsLoaded) getMyFBInfo();
        }
        sdk.LogAppEvent("Start Game", null, null);
    }

    /// <summary>The game runs at normal speed while shown and stands still while hidden.</summary>
    public static void OnHideGame(bool isGameShown)
    {
        if (isGameShown) Time.ReleaseScale(instance);
        else Time.RequestScale(instance, 0f);
    }

    public static void Login() => Sdk.LogInWithReadPermissions([READ_PERMISSION_PROFILE, READ_PERMISSION_EMAIL], AuthCallback);

    public static void AuthCallback(SocialLoginResult result)
    {
        if (!Sdk.IsLoggedIn)
        {
            Log.Info("User cancelled login");
            return;
        }
        instance.s_loginSuccessCallback?.Invoke();
        getMyFBInfo();
    }

    /// <summary>
    /// The login of the scene components: on success <paramref name="onLoggedIn"/> runs (they hide their button
    /// there), the profile is asked for (its answer is not kept), then <paramref name="loginCallback"/> is called.
    /// </summary>
    internal static void LoginWithoutProfile(Action onLoggedIn, Action? loginCallback)
    {
        Sdk.LogInWithReadPermissions([READ_PERMISSION_PROFILE, READ_PERMISSION_EMAIL], _ =>
        {
            if (!Sdk.IsLoggedIn)
            {
                Log.Info("User cancelled login");
                return;
            }
            onLoggedIn();
            Sdk.Graph(MY_INFO_QUERY, static _ => { });
            loginCallback?.Invoke();
        });
    }

    public static void getMyFBInfo() => Sdk.Graph(MY_INFO_QUERY, GetMyFBInfoCallback);

    public static void GetMyFBInfoCallback(SocialGraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error(result.Error);
            return;
        }
        var data = result.ResultDictionary;
        var profile = MyFBProfileData;
        profile.m_id = Text(data, "id");
        profile.m_name = Text(data, "name");
        profile.m_imgUrl = DeserializePictureURL(data) ?? "";
        LoadImgFromURL(profile.m_imgUrl, picture =>
        {
            if (picture is not null) profile.m_profile_texture = picture;
            instance.s_loadProfileSuccessCallback?.Invoke();
        });
    }

    /// <summary>"picture" → "data" → "url" of a profile answer; null without a picture.</summary>
    public static string? DeserializePictureURL(object? userObject)
    {
        if (userObject is not IReadOnlyDictionary<string, object?> map) return null;
        if (!map.TryGetValue("picture", out var picture)) return null;
        if (picture is IReadOnlyDictionary<string, object?> p && p.TryGetValue("data", out var data)
            && data is IReadOnlyDictionary<string, object?> d && d.TryGetValue("url", out var url) && url is string s)
            return s;
        return null;
    }

    /// <summary>Downloads a picture; a failure is logged with the address and the callback is not called.</summary>
    public static void LoadImgFromURL(string imgURL, Action<Sprite?> callback)
    {
        var self = instance;
        if (self.mPictures.TryGetValue(imgURL, out var cached))
        {
            // Cached pictures still arrive on a later frame, like downloaded ones.
            GameManager.instance.RunFunctionWithDelay(() => callback(cached));
            return;
        }
        Sdk.DownloadPicture(imgURL, (path, error) =>
        {
            if (error is not null || path is null)
            {
                Log.Warning(imgURL + "|" + (error ?? "no picture"));
                return;
            }
            var sprite = SpriteOf(path, imgURL);
            if (sprite is null)
            {
                Log.Warning(imgURL + "|unreadable picture");
                return;
            }
            self.mPictures[imgURL] = sprite;
            callback(sprite);
        });
    }

    /// <summary>The portrait of any user by id (the leaderboard's rows), 128 pixels square.</summary>
    public static void GetFBProfiePicWithID(string facebookId, Action<Sprite?> callback) =>
        LoadImgFromURL(PictureAddress(facebookId, 128), callback);

    /// <summary>The picture endpoint of a user id at a size; the id is escaped, as ids from the leaderboard server
    /// are outside input.</summary>
    public static string PictureAddress(string facebookId, int size) =>
        string.Create(CultureInfo.InvariantCulture, $"{SocialSdk.GraphHost}/v3.1/{Uri.EscapeDataString(facebookId)}/picture?width={size}&height={size}");

    public static void LoadFriendImgFromID(string userID, Action<Sprite?> callback)
    {
        Sdk.Graph(userID + "/picture?g&width=120&height=120&redirect=false", result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Warning(result.Error + ": for friend " + userID);
                return;
            }
            if (result.PicturePath is null || SpriteOf(result.PicturePath, userID) is not { } sprite)
            {
                Log.Warning("LoadFriendImg: No Texture returned");
                return;
            }
            callback(sprite);
        });
    }

    public static void getFriendList()
    {
        Sdk.Graph("me/friends", result =>
        {
            Log.Info("GetFriendsCallback");
            Log.Info(string.IsNullOrEmpty(result.Error) ? result.RawResult : result.Error);
        });
    }

    public static void GetMyScore()
    {
    }

    public static void ShareTexture(Texture texture)
    {
    }

    private static Sprite? SpriteOf(string path, string name)
    {
        var tex = Texture.FromFile(path);
        if (tex is null) return null;
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, name);
    }

    private static string Text(IReadOnlyDictionary<string, object?>? map, string key) =>
        map is not null && map.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";
}
