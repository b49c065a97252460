/*
 * Runs the game's LeaderboardManager in a headless engine host against a live server and compares
 * the client's rows with the bodies the server returns. Each test starts a server, then plays one
 * or more board sessions through RunBoardAsync, which builds the scene, pumps frames until the
 * board refreshes and stores the final status in mLastStatus. The two ILeaderboardSocial classes
 * at the end supply the player: one logged in through a SocialSdk, one with only a profile. Which
 * install or account a session represents is decided by the data folder and social object passed
 * in.
 */
using System.Diagnostics;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Social;
using static Quenmarrow.Leaderboard.Tests.ServerHandle;
using Quenmarrow.Tests;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>The game's board client against the real server on loopback.</summary>
[Collection(RedisCollection.Name)]
public sealed class GameClientTests(RedisServer redis)
{
    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task The_game_shows_the_player_among_real_entries_and_its_token_holds_the_id(string store)
    {
        await using var server = await StartAsync(store, redis);
        await server.SendAsync(Update("501", 12, "Ann"));
        await server.SendAsync(Update("502", 9, "Bob"));
        await server.SendAsync(Update("503", 95, "Far"));

        var first = await RunBoardAsync(server, level: 10);
        Assert.Contains("Ann:501:12", first);
        Assert.Contains("Bob:502:9", first);
        Assert.DoesNotContain("Far", first);
        // The body reads rank 3, own score 10, 4 rows, then the rows from best to worst. The
        // scores 95, 12, 10 and 9 put Tess third, which also shows that the client's level arrived
        // as her score.
        Assert.Equal("3~^10~^4~^503!&Far!&95@$501!&Ann!&12@$42!&Tess!&10@$502!&Bob!&9", (await server.SendAsync(Range("42"))).Body);

        // Another install (another token) claiming the same id is refused; the first install still moves it.
        await RunBoardAsync(server, level: 60);
        Assert.StartsWith("3~^10~^", (await server.SendAsync(Range("42"))).Body, StringComparison.Ordinal);
        // Reusing the first data folder makes this session the first install again. Level 30
        // passes Ann's 12 but not Far's 95, so the rank becomes 2.
        await RunBoardAsync(server, level: 30, dataDir: mFirstInstall);
        Assert.StartsWith("2~^30~^", (await server.SendAsync(Range("42"))).Body, StringComparison.Ordinal);
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_logged_in_account_keeps_its_entry_on_a_new_install_and_nobody_else_moves_it(string store)
    {
        await using var server = await StartAsync(store, redis);
        string provider = Directory.CreateTempSubdirectory("lbprovider").FullName;
        var first = new AccountSocial(provider, "device-a");
        string id = first.MyProfile.ID;

        await RunBoardAsync(server, level: 10, social: first);
        Assert.Equal(LeaderboardStatus.Live, mLastStatus);
        Assert.StartsWith("1~^10~^", (await server.SendAsync(Range(id))).Body, StringComparison.Ordinal);

        // A new install logged in to the same account moves the same entry.
        await RunBoardAsync(server, level: 20, social: new AccountSocial(provider, "device-a"));
        Assert.Equal(LeaderboardStatus.Live, mLastStatus);
        Assert.StartsWith("1~^20~^", (await server.SendAsync(Range(id))).Body, StringComparison.Ordinal);

        // Another account, or an install claiming the id without the account, is refused and told so.
        var otherAccount = new AccountSocial(provider, "device-b");
        // Only the claimed id is copied. The login stays that of device-b, so the refusal has to
        // come from the token and not from the id.
        otherAccount.MyProfile.m_id = id;
        foreach (ILeaderboardSocial claimer in new ILeaderboardSocial[] { otherAccount, new PlainSocial(new FBProfileData { m_id = id, m_name = "Mallory" }) })
        {
            await RunBoardAsync(server, level: 90, social: claimer);
            Assert.Equal(LeaderboardStatus.HeldElsewhere, mLastStatus);
        }
        Assert.StartsWith("1~^20~^", (await server.SendAsync(Range(id))).Body, StringComparison.Ordinal);
        Assert.Contains("!&Tess!&", (await server.SendAsync(Range(id))).Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Set by the first RunBoardAsync call and kept by later ones because of ??=. xUnit makes a new
    /// instance of the class for each test case, so no folder carries over between stores.
    /// </summary>
    private string? mFirstInstall;
    private LeaderboardStatus mLastStatus;

    /// <summary>
    /// Plays one board session and returns the rows other than the player's own as name:id:score,
    /// for example "Ann:501:12". A null dataDir gives a fresh folder, hence a new install, and a
    /// null social gives plain player 42.
    /// </summary>
    private async Task<List<string>> RunBoardAsync(ServerHandle server, int level, string? dataDir = null, ILeaderboardSocial? social = null)
    {
        dataDir ??= TestFolders.New("lbclient");
        mFirstInstall ??= dataDir;
        var host = new HeadlessHost(EngineServices.CreateHeadless(dataDir));
        var me = new FBProfileData { m_id = "42", m_name = "Tess" };
        LeaderboardManager? manager = null;
        var received = new TaskCompletionSource();
        var row = new GameObject(host.Scene, "Row").Transform;
        LeaderboardEntry Entry(string name)
        {
            var e = new GameObject(host.Scene, name);
            e.Transform.SetParent(row);
            return e.AddComponent<LeaderboardEntry>();
        }
        manager = new GameObject(host.Scene, "Board").AddComponent<LeaderboardManager>(m =>
        {
            m.Social = social ?? new PlainSocial(me);
            m.LEADERBOARD_SERVER_URL = LeaderboardRequests.ServerUrl(server.Client.BaseAddress!.ToString());
            m.MyLeaderboardEntry = Entry("Me");
            for (int i = 0; i < 5; i++) m.OtherLeaderboardEntry.Add(Entry("Other" + i));
            // TrySetResult accepts repeated calls, so a board that refreshes more than once does
            // not throw here.
            m.onGetScoreLeaderBoard = _ => received.TrySetResult();
        });
        host.Step();
        manager.InitLeaderboard(level);
        var clock = Stopwatch.StartNew();
        // Nothing advances by itself: SDK callbacks need Pump and the engine needs Step, so both
        // run on each turn until the first refresh or until ten seconds have passed.
        while (!received.Task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            (social as AccountSocial)?.Sdk.Pump();
            host.Step();
            await Task.Delay(5);
        }
        Assert.True(received.Task.IsCompleted, "the board was never refreshed");
        mLastStatus = manager.Status;
        return manager.LeaderboardData.Where(e => e.IsUser != 1).Select(e => $"{e.fbProfieData.Name}:{e.fbProfieData.ID}:{e.Score}").ToList();
    }

    /// <summary>A player logged in to the social stand-in's account of <paramref name="device"/> on a new install,
    /// whose provider keeps its values in <paramref name="provider"/>.</summary>
    private sealed class AccountSocial : ILeaderboardSocial
    {
        /// <summary>
        /// Returns only once login has finished, because MyProfile takes its id from the access
        /// token. The name prompt is answered in code and is set before the login starts.
        /// </summary>
        public AccountSocial(string provider, string device)
        {
            Sdk = new SocialSdk(Directory.CreateTempSubdirectory("lbsocial").FullName, device, new SocialOptions { LatencyMs = 0, ProviderDirectory = provider });
            bool done = false;
            Sdk.Init(() => done = true);
            PumpUntil(() => done);
            Sdk.NamePrompt = answer => answer("Tess");
            // The flag is shared by both waits. Without this reset the second PumpUntil would
            // return at once, before the login had produced a token.
            done = false;
            Sdk.LogInWithReadPermissions(["public_profile"], _ => done = true);
            PumpUntil(() => done);
            MyProfile = new FBProfileData { m_id = Sdk.CurrentAccessToken!.UserId, m_name = "Tess" };
        }

        public SocialSdk Sdk { get; }

        public FBProfileData MyProfile { get; }

        public bool IsAccount => true;

        public void RequestPicture(string userId, Action<Sprite> onLoaded)
        {
        }

        /// <summary>
        /// An SDK error is turned into a null token, so the caller gets exactly one callback
        /// argument to check.
        /// </summary>
        public void RequestAccountToken(string proposed, Action<string?> onToken) =>
            Sdk.GetAccountValue(SocialLeaderboardProfile.sAccountTokenKey, proposed, (token, error) => onToken(error is null ? token : null));

        public void KeepAccountToken(string token) => Sdk.SetAccountValue(SocialLeaderboardProfile.sAccountTokenKey, token);

        /// <summary>
        /// Delivers SDK callbacks on the calling thread until the condition holds. The assert after
        /// the loop turns a ten-second timeout into a test failure.
        /// </summary>
        private void PumpUntil(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Sdk.Pump();
                Thread.Sleep(2);
            }
            Assert.True(done());
        }
    }

    private sealed class PlainSocial(FBProfileData me) : ILeaderboardSocial
    {
        public FBProfileData MyProfile => me;

        public void RequestPicture(string userId, Action<Sprite> onLoaded)
        {
        }
    }
}
