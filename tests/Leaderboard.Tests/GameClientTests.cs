using System.Diagnostics;
using Quenmarrow.Engine;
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
        Assert.Equal("3~^10~^4~^503!&Far!&95@$501!&Ann!&12@$42!&Tess!&10@$502!&Bob!&9", (await server.SendAsync(Range("42"))).Body);

        // Another install (another token) claiming the same id is refused; the first install still moves it.
        await RunBoardAsync(server, level: 60);
        Assert.StartsWith("3~^10~^", (await server.SendAsync(Range("42"))).Body, StringComparison.Ordinal);
        await RunBoardAsync(server, level: 30, dataDir: mFirstInstall);
        Assert.StartsWith("2~^30~^", (await server.SendAsync(Range("42"))).Body, StringComparison.Ordinal);
    }

    private string? mFirstInstall;

    private async Task<List<string>> RunBoardAsync(ServerHandle server, int level, string? dataDir = null)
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
            m.Social = new PlainSocial(me);
            m.LEADERBOARD_SERVER_URL = LeaderboardRequests.ServerUrl(server.Client.BaseAddress!.ToString());
            m.MyLeaderboardEntry = Entry("Me");
            for (int i = 0; i < 5; i++) m.OtherLeaderboardEntry.Add(Entry("Other" + i));
            m.onGetScoreLeaderBoard = _ => received.TrySetResult();
        });
        host.Step();
        manager.InitLeaderboard(level);
        var clock = Stopwatch.StartNew();
        while (!received.Task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            await Task.Delay(5);
        }
        Assert.True(received.Task.IsCompleted, "the board was never refreshed");
        return manager.LeaderboardData.Where(e => e.IsUser != 1).Select(e => $"{e.fbProfieData.Name}:{e.fbProfieData.ID}:{e.Score}").ToList();
    }

    private sealed class PlainSocial(FBProfileData me) : ILeaderboardSocial
    {
        public FBProfileData MyProfile => me;

        public void RequestPicture(string userId, Action<Sprite> onLoaded)
        {
        }
    }
}
