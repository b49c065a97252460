using System.Text;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>A board with its six entry widgets in a headless scene, a player with id "100", and a transport that
/// answers from a script and remembers what was asked.</summary>
internal sealed class LeaderboardWorld : IDisposable
{
    public const string MyId = "100";

    public LeaderboardWorld(string? serverUrl = "http://127.0.0.1:1/leaderboard?")
    {
        World = new GameWorld(build: false);
        var go = new GameObject(World.Scene, "Board");
        var row = new GameObject(World.Scene, "Row").Transform;
        LeaderboardEntry Entry(string name)
        {
            var e = new GameObject(World.Scene, name);
            e.Transform.SetParent(row);
            return e.AddComponent<LeaderboardEntry>();
        }
        Manager = go.AddComponent<LeaderboardManager>(m =>
        {
            m.Social = Social;
            m.Transport = Transport;
            m.LEADERBOARD_SERVER_URL = serverUrl;
            m.MyLeaderboardEntry = Entry("Me");
            for (int i = 0; i < 5; i++) m.OtherLeaderboardEntry.Add(Entry("Other" + i));
        });
        World.Host.Step();
    }

    public GameWorld World { get; }
    public LeaderboardManager Manager { get; }
    public FakeSocial Social { get; } = new();
    public FakeTransport Transport { get; } = new();

    /// <summary>Scores on the board, top first, with "me" for the player's entry.</summary>
    public string Board() =>
        string.Join(" ", Manager.LeaderboardData.Select(e => e.IsUser == 1 ? "me" + e.Score : e.fbProfieData.Name + ":" + e.fbProfieData.ID + ":" + e.Score));

    public IEnumerable<LeaderboardEntry> Others => Manager.LeaderboardData.Where(e => e.IsUser != 1);

    public void Step(int frames = 3) => World.Host.Step(frames);

    /// <summary>The query text of a request (after "!&amp;;", Base64-decoded).</summary>
    public static string QueryOf(string url) => Encoding.UTF8.GetString(Convert.FromBase64String(url[(url.IndexOf("!&;", StringComparison.Ordinal) + 3)..]));

    /// <summary>The token an update carried.</summary>
    public static string TokenOf(string url) => QueryOf(url)[(QueryOf(url).LastIndexOf("&token=", StringComparison.Ordinal) + 7)..];

    public void Dispose() => World.Dispose();

    public sealed class FakeSocial : ILeaderboardSocial
    {
        public FBProfileData MyProfile { get; } = new() { m_id = MyId, m_name = "Me & You" };
        public List<string> Pictures { get; } = new();

        public void RequestPicture(string userId, Action<Sprite> onLoaded) => Pictures.Add(userId);

        /// <summary>Logged in to a social account whose provider keeps <see cref="KeptToken"/>.</summary>
        public bool IsAccount { get; set; }

        /// <summary>The board token the account's provider keeps; null for none yet.</summary>
        public string? KeptToken { get; set; }

        /// <summary>The tokens proposed to the provider.</summary>
        public List<string> Proposed { get; } = new();

        public void RequestAccountToken(string proposed, Action<string?> onToken)
        {
            Proposed.Add(proposed);
            KeptToken ??= proposed;
            onToken(KeptToken);
        }

        public void KeepAccountToken(string token) => KeptToken = token;
    }

    public sealed class FakeTransport : ILeaderboardTransport
    {
        public List<string> Urls { get; } = new();

        /// <summary>Replies in order; when empty, every request gets an empty body.</summary>
        public Queue<LeaderboardReply> Replies { get; } = new();

        /// <summary>When set, requests wait on it instead of answering at once.</summary>
        public TaskCompletionSource<LeaderboardReply>? Hold { get; set; }

        public Task<LeaderboardReply> GetAsync(string url)
        {
            Urls.Add(url);
            if (Hold is { } hold) return hold.Task;
            return Task.FromResult(Replies.Count > 0 ? Replies.Dequeue() : LeaderboardReply.Ok(""));
        }
    }
}
