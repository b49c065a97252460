/*
 * Tests the social service on its own and then through the game. In the first class a SocialSdk
 * answers only through callbacks, delivered while the test pumps it, so every call is followed by
 * PumpUntil with a flag the callback sets. The second class starts a full game with a settings
 * file written beforehand and steps the host until a login, token or download has come through.
 * Data directories stand for installs, device names for accounts, and a shared provider directory
 * for what an account keeps between installs.
 */
using System.Text.Json;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Social;

namespace Quenmarrow.Game.Tests;

public sealed class SocialSdkTests
{
    /// <summary>
    /// Two services given the same directory act as two runs of one install.
    /// </summary>
    private static SocialSdk NewSdk(string dir, string device = "dev-a") =>
        new(dir, device, new SocialOptions { LatencyMs = 0 });

    // The service answers from the thread pool, which a busy test run may keep waiting: allow it real seconds.
    private static void PumpUntil(SocialSdk sdk, Func<bool> done)
    {
        // The limit is in real time, not in frames. The condition is checked once more after the
        // loop, so running out of time fails there.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            sdk.Pump();
            Thread.Sleep(2);
        }
        Assert.True(done());
    }

    [Fact]
    public void A_login_asks_for_a_name_answers_later_and_the_session_and_id_outlive_the_run()
    {
        string dir = GameWorld.NewDirectory();
        var sdk = NewSdk(dir);
        bool initialized = false;
        sdk.Init(() => initialized = true);
        Assert.False(initialized); // never inside the call
        PumpUntil(sdk, () => initialized);

        sdk.NamePrompt = answer => answer("  Mira\tVale  ");
        SocialLoginResult? result = null;
        sdk.LogInWithReadPermissions(["public_profile"], r => result = r);
        // The prompt above answers inside the call, yet the login result still waits for a later
        // pump.
        Assert.Null(result);
        PumpUntil(sdk, () => result is not null);
        Assert.False(result!.Cancelled);
        Assert.True(sdk.IsLoggedIn);

        SocialGraphResult? me = null;
        sdk.Graph("/me?fields=id,name,picture.width(128).height(128)", r => me = r);
        PumpUntil(sdk, () => me is not null);
        Assert.Null(me!.Error);
        // The id is derived from the device name, which is why it can be worked out here without
        // asking the service.
        Assert.Equal(SocialSdk.UserIdOf("dev-a").ToString(System.Globalization.CultureInfo.InvariantCulture), me.ResultDictionary!["id"]);
        // The outer spaces are trimmed and the tab is removed, not turned into a space.
        Assert.Equal("MiraVale", me.ResultDictionary["name"]);

        // The next run on the same device is still logged in, with the same id.
        var again = NewSdk(dir);
        // Already logged in before Init or any pump, so the session comes from the directory
        // alone.
        Assert.True(again.IsLoggedIn);
        Assert.Equal(sdk.CurrentAccessToken!.UserId, again.CurrentAccessToken!.UserId);
        Assert.NotEqual(SocialSdk.UserIdOf("dev-a"), SocialSdk.UserIdOf("dev-b"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n ")]
    public void A_cancelled_or_empty_name_leaves_the_player_logged_out(string? typed)
    {
        var sdk = NewSdk(GameWorld.NewDirectory());
        bool ready = false;
        sdk.Init(() => ready = true);
        PumpUntil(sdk, () => ready);
        // Null stands for a closed prompt. Empty text and text of nothing but white space count as
        // a cancelled login too.
        sdk.NamePrompt = answer => answer(typed);
        SocialLoginResult? result = null;
        sdk.LogInWithReadPermissions(["public_profile"], r => result = r);
        PumpUntil(sdk, () => result is not null);
        Assert.True(result!.Cancelled);
        Assert.False(sdk.IsLoggedIn);
    }

    /// <summary>A started, logged-in service of <paramref name="device"/> in a fresh data directory (a new install),
    /// keeping account values in <paramref name="provider"/>.</summary>
    private static SocialSdk LoggedIn(string provider, string device)
    {
        // Each call gets its own data directory, so callers share nothing but the provider
        // directory, and the account too if the device is the same.
        var sdk = new SocialSdk(GameWorld.NewDirectory(), device, new SocialOptions { LatencyMs = 0, ProviderDirectory = provider });
        bool ready = false;
        sdk.Init(() => ready = true);
        PumpUntil(sdk, () => ready);
        sdk.NamePrompt = answer => answer("Tess");
        SocialLoginResult? result = null;
        sdk.LogInWithReadPermissions(["public_profile"], r => result = r);
        PumpUntil(sdk, () => result is not null);
        return sdk;
    }

    /// <summary>
    /// The proposal is stored only if the account has no value yet, and the answer is whatever is
    /// kept afterwards. Passing null reads without storing.
    /// </summary>
    private static (string? Value, string? Error) AccountValue(SocialSdk sdk, string? keepIfNone)
    {
        (string?, string?)? answer = null;
        sdk.GetAccountValue("leaderboard_token", keepIfNone, (v, e) => answer = (v, e));
        PumpUntil(sdk, () => answer is not null);
        return answer!.Value;
    }

    [Fact]
    public void Every_install_of_an_account_reads_the_value_the_first_kept_and_no_other_account_does()
    {
        string provider = GameWorld.NewDirectory();
        // The first two installs share a device name and so an account; the third has an account
        // of its own.
        var first = LoggedIn(provider, "dev-a");
        var second = LoggedIn(provider, "dev-a");
        var other = LoggedIn(provider, "dev-b");

        // The first install's proposal is kept; a later install's proposal changes nothing.
        Assert.Equal(("from-first", null), AccountValue(first, "from-first"));
        Assert.Equal(("from-first", null), AccountValue(second, "from-second"));
        Assert.Equal(("from-first", null), AccountValue(second, null));
        // Another account sees none of it.
        Assert.Equal((null, null), AccountValue(other, null));

        // Success is reported as a null error, so the variable starts as an empty string to tell
        // "no answer yet" from "done".
        string? kept = "";
        second.SetAccountValue("leaderboard_token", "replaced", e => kept = e);
        PumpUntil(second, () => kept is null);
        Assert.Equal(("replaced", null), AccountValue(first, null));
        // Single also shows that the other account's plain read created no file.
        var file = Directory.GetFiles(Path.Combine(provider, "accounts"), "*.json").Single();
        // The file is readable and writable by its owner only. Windows has no Unix file modes, and
        // the call would throw there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // Logged out, or with a key that is not a plain word, nothing is read.
        first.LogOut();
        // Even with a value to propose, a logged-out service must answer with an error.
        Assert.NotNull(AccountValue(first, "x").Error);
        (string?, string?)? odd = null;
        // The key contains path parts, so the service has to refuse it by name.
        second.GetAccountValue("../session", null, (v, e) => odd = (v, e));
        PumpUntil(second, () => odd is not null);
        Assert.Equal("Invalid key", odd!.Value.Item2);
    }

    [Fact]
    public void Names_are_cleaned_and_cut_to_the_limit()
    {
        // The bell character, the spaces and the line break all go, leaving the three letters.
        Assert.Equal("Ann", SocialSdk.CleanName("\u0007 Ann \r\n"));
        Assert.Equal(SocialSdk.MaxNameLength, SocialSdk.CleanName(new string('x', 60))!.Length);
        Assert.Equal("日本語の名前", SocialSdk.CleanName("日本語の名前"));
    }

    [Fact]
    public void Portraits_are_the_same_for_an_id_different_between_ids_and_round()
    {
        const int size = 64;
        var a = AvatarPainter.Paint(1000000000000001UL, size);
        Assert.Equal(a, AvatarPainter.Paint(1000000000000001UL, size));
        var distinct = new HashSet<string>();
        // Byte arrays in a set compare by reference, so each picture is reduced to a hash string
        // that compares by content.
        for (ulong id = 1; id <= 12; id++) distinct.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(AvatarPainter.Paint(id, size))));
        Assert.Equal(12, distinct.Count);
        // A pixel takes four bytes with its alpha last, so index 3 is the alpha of the first
        // corner.
        Assert.Equal(0, a[3]); // the corner is outside the disc
        // For size 64 this is (32 * 64 + 32) * 4 = 8320, the first byte of the middle pixel; its
        // alpha at 8323 must be opaque.
        int centre = (size / 2 * size + size / 2) * 4;
        Assert.Equal(255, a[centre + 3]);
    }

    [Fact]
    public void A_picture_by_id_is_a_cached_png_and_unknown_addresses_fail()
    {
        var sdk = NewSdk(GameWorld.NewDirectory());
        string? path = null, error = null;
        sdk.DownloadPicture(SocialSdk.GraphHost + "/v3.1/1234567/picture?width=96&height=96", (p, e) => (path, error) = (p, e));
        // Stops on either outcome, so a failed download shows its error in the next check and does
        // not run into the time limit.
        PumpUntil(sdk, () => path is not null || error is not null);
        Assert.Null(error);
        // The file name joins the id and the size, so each size of a picture has its own file.
        Assert.EndsWith("1234567_96.png", path);
        var tex = Texture.FromFile(path!);
        Assert.Equal(96, tex!.Width);
        // Asking for the same id and size directly leads to the same file.
        Assert.Equal(path, sdk.AvatarPath("1234567", 96));

        string? failure = null;
        // An address the service does not know must still be answered through the callback, or a
        // caller would wait for ever.
        sdk.DownloadPicture("https://elsewhere.example/x.png", (_, e) => failure = e);
        PumpUntil(sdk, () => failure is not null);
    }
}

/// <summary>The social login through the game: the settings button, the name dialog, the profile and its picture.</summary>
public sealed class SocialLoginTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly GameWorld mW;

    /// <summary>
    /// Set before the constructor body runs, which writes it into the settings.
    /// </summary>
    private readonly string mProvider = GameWorld.NewDirectory();

    public SocialLoginTests()
    {
        string dir = GameWorld.NewDirectory();
        // Written before the game is created, so that the service starts with no latency and its
        // own provider directory.
        File.WriteAllText(Path.Combine(dir, "social.json"), JsonSerializer.Serialize(new { LatencyMs = 0, ProviderDirectory = mProvider }));
        mW = new GameWorld(dataDir: dir);
    }

    public void Dispose() => mW.Dispose();

    private void StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            mW.Host.Step();
            // The service works on other threads, so each frame leaves it a little real time.
            Thread.Sleep(2);
        }
        Assert.True(done());
    }

    [Fact]
    public void Logging_in_from_the_settings_asks_a_name_then_loads_the_profile_with_its_portrait()
    {
        StepUntil(() => FBHelper.Sdk.IsInitialized);
        var setting = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
        // The popup gets frames to open before its button is expected to respond.
        mW.Host.Step(20);
        Assert.True(setting.FacebookButton!.Interactable);
        setting.FacebookButton.OnClick.Invoke();

        StepUntil(() => PopupManager.instance.TopPopup is PopupSocialLogin);
        var dialog = (PopupSocialLogin)PopupManager.instance.TopPopup!;
        dialog.NameField!.Text = "Rook";
        mW.Host.Step(20);
        dialog.OkButton!.OnClick.Invoke();

        // The portrait comes last, after the login and the profile, so waiting for it covers the
        // whole chain.
        StepUntil(() => FBHelper.MyFBProfileData.ProfileTexture is not null);
        var profile = FBHelper.MyFBProfileData;
        Assert.True(FBHelper.IsLogin);
        Assert.Equal("Rook", profile.Name);
        Assert.Equal(FBHelper.Sdk.CurrentAccessToken!.UserId, profile.ID);
        // The settings popup needs a few frames to swap its login button for the profile.
        mW.Host.Step(5);
        Assert.False(setting.FacebookButton.GameObject.ActiveSelf);
        Assert.True(setting.ProfileObj!.ActiveSelf);

        string log = Path.Combine(SdkServices.AnalyticsDirectory, "facebook.jsonl");
        // The log holds one JSON object per line, so each line is parsed by itself.
        var events = File.ReadAllLines(log).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("Start Game", events);
    }

    [Fact]
    public void Once_logged_in_the_board_sends_the_token_the_accounts_provider_keeps()
    {
        var board = LeaderboardManager.instance!;
        var transport = new LeaderboardWorld.FakeTransport();
        // Replaced before the login, so that the updates it causes are recorded here.
        board.Transport = transport;
        board.LEADERBOARD_SERVER_URL = "http://127.0.0.1:1/leaderboard?";
        StepUntil(() => FBHelper.Sdk.IsInitialized);
        // Answers the name directly and so passes over the dialog, which the test above covers.
        FBHelper.Sdk.NamePrompt = answer => answer("Rook");
        mW.GM.OnLoginFB_Clicked();
        // The new name in an update shows that the login has reached the board; earlier updates
        // went out without it.
        StepUntil(() => transport.Urls.Any(u => LeaderboardWorld.QueryOf(u).Contains("user_name=Rook", StringComparison.Ordinal)));

        // The first install of the account proposed its own token, and the provider now keeps it for the others.
        string sent = LeaderboardWorld.TokenOf(transport.Urls.Last(u => LeaderboardWorld.QueryOf(u).Contains("user_name=Rook", StringComparison.Ordinal)));
        string? kept = null;
        // Passing null only reads, so the test cannot plant the value it is looking for.
        FBHelper.Sdk.GetAccountValue(SocialLeaderboardProfile.sAccountTokenKey, null, (v, _) => kept = v);
        StepUntil(() => kept is not null);
        Assert.Equal(sent, kept);
        // The provider had nothing for this account, so the install's own token from the
        // preferences was taken.
        Assert.Equal(mW.Scene.Services.Preferences.GetString(LeaderboardManager.sTokenKey), sent);
    }

    [Fact]
    public void A_profile_answer_without_a_picture_keeps_an_empty_address_and_logs_the_failed_download()
    {
        bool loaded = false;
        FBHelper.LoadProfileSuccessCallback = () => loaded = true;
        // There is no picture key, and the callback has to cope with its absence.
        var answer = new Dictionary<string, object?> { ["id"] = "42", ["name"] = "Nopic" };
        FBHelper.GetMyFBInfoCallback(new SocialGraphResult(null, "{}", answer));
        // The warning marks the end of the failed download, so the checks below see the final
        // state.
        StepUntil(() => mW.Logged(LogLevel.Warning, "|Unknown picture address"));
        Assert.Equal("", FBHelper.MyFBProfileData.ImgUrl);
        Assert.Equal("Nopic", FBHelper.MyFBProfileData.Name);
        // Id and name alone do not count as a loaded profile, so the success callback must not
        // have run.
        Assert.False(loaded);
        Assert.False(new FBProfileData().IsLoaded);
    }
}
