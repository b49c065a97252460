using System.Collections;
using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow;

/// <summary>
/// The board of the player among five others of similar progress: submits the player's score (level + 1) to the
/// game's leaderboard server, asks for the players around them, keeps those within 20 points and fills the rest
/// of the board with made-up opponents named "Player".
/// </summary>
public class LeaderboardManager : ManualSingletonMono<LeaderboardManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);

    public const int LEADERBOARD_DAILY_TYPE = 0;
    public const int LEADERBOARD_WEEKLY_TYPE = 1;
    public const int LEADERBOARD_MONTHLY_TYPE = 2;
    public const int LEADERBOARD_ALL_TYPE = 3;
    public const string LEADERBOARD_PACKAGE_NAME = "quenmarrow";
    public const int LEADERBOARD_TOTAL_ENTRY = 6;
    public const int LEADERBOARD_MIN_FAKE = 4;

    /// <summary>Where the install's secret token is kept; it binds the player's id on the server.</summary>
    public const string sTokenKey = "leaderboard_token";

    /// <summary>Entries whose score lies strictly within this distance of the player's are shown.</summary>
    private const long sNearScore = 20;

    private const int sOtherSlots = LEADERBOARD_TOTAL_ENTRY - 1;

    public GameObject? leaderboardContainer;
    public GameObject? leaderboardScrollView;
    public LeaderboardEntry? MyLeaderboardEntry;
    public List<LeaderboardEntry> OtherLeaderboardEntry = new();
    private readonly List<LeaderboardEntry> m_leaderboardData = new();
    public List<string> LEADERBOARD_DEFAULT_FBID = DefaultIds();
    public Action<string>? onGetScoreLeaderBoard;
    public bool isWaitingSubmitScoreDone;
    public int lastScoreRank;

    /// <summary>The server's address ending in "/leaderboard?"; null when none is configured (made-up opponents only).</summary>
    public string? LEADERBOARD_SERVER_URL;

    /// <summary>The server's base address given on the command line ("http://host:port"); wins over settings.json.</summary>
    public string? ConfiguredAddress;

    /// <summary>The social side: the player's profile and pictures by id.</summary>
    public ILeaderboardSocial? Social;

    public ILeaderboardTransport Transport = new HttpLeaderboardTransport();

    // Which slots hold made-up opponents, and the ids they took: those go back to the pool at the next full refresh,
    // so the pool never runs dry however often the board refreshes offline.
    private readonly bool[] mSlotIsFake = new bool[sOtherSlots];
    private readonly List<string> mFakeIdsInUse = new();
    private readonly List<int> mNumbers = new();
    private bool mReportedNoServer;

    // What the last answers said: no board (no server, no network, or the server failing), or an update refused
    // because another install's token holds the player's id.
    private bool mAnswered;
    private bool mOffline;
    private bool mHeldElsewhere;

    // The board token the account's provider keeps, once read, for the account it belongs to.
    private (string Id, string Token)? mAccountToken;

    /// <summary>How long an update waits for the account's provider before it goes out with the install's token.</summary>
    private const float sAccountTokenWait = 5f;

    public List<LeaderboardEntry> LeaderboardData => m_leaderboardData;

    /// <summary>What the board can say about itself now.</summary>
    public LeaderboardStatus Status =>
        mOffline ? LeaderboardStatus.Offline
        : mHeldElsewhere ? LeaderboardStatus.HeldElsewhere
        : mAnswered ? LeaderboardStatus.Live
        : LeaderboardStatus.Waiting;

    /// <summary>Whether any opponent on the board is made up.</summary>
    public bool ShowsSamples
    {
        get
        {
            for (int i = 0; i < OtherLeaderboardEntry.Count; i++)
                if (OtherLeaderboardEntry[i].IsSample && m_leaderboardData.Contains(OtherLeaderboardEntry[i])) return true;
            return false;
        }
    }

    private FBProfileData MyProfile => Social?.MyProfile ?? MyLeaderboardEntry?.fbProfieData ?? new FBProfileData();

    private Random Rng => Scene.Services.Random;

    protected override void Awake()
    {
        // The first board of the scene is the one; a later one removes itself.
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        base.Awake();
    }

    protected override void Start()
    {
        var device = Scene.Services.Device;
        Social ??= new SocialLeaderboardProfile(Scene.Services.Preferences);
        LEADERBOARD_SERVER_URL ??= LeaderboardRequests.ServerUrl(ConfiguredAddress ?? LeaderboardSettings.ReadAddress(device.DataDirectory));
        StartCoroutine(CRStart());
    }

    private IEnumerator CRStart()
    {
        // Every start-up step has run (the save is loaded) one frame on.
        yield return null;
        if (!GameManager.IsInstanceValid()) yield break;
        var gm = Game;
        gm.EventOnLevelUp += OnLevelUp;
        // A logged-in player's profile arrives through the game manager; until then the board is the anonymous one.
        if (!FBHelper.MyFBProfileData.IsLoaded && MyProfile.IsLoaded) InitLeaderboard(gm.CurrentLevel() + 1, false);
    }

    /// <summary>The player opened the board: their current score goes out and the neighbours are fetched again.</summary>
    public void OnBoardOpened()
    {
        if (GameManager.IsInstanceValid()) SubmitScore(Game.CurrentLevel() + 1, true);
    }

    private void OnLevelUp()
    {
        if (GameManager.IsInstanceValid()) SubmitScore(Game.CurrentLevel() + 1, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameManager.IsInstanceValid()) Game.EventOnLevelUp -= OnLevelUp;
        (Transport as IDisposable)?.Dispose();
    }

    protected override void Update()
    {
        for (int i = 0; i < OtherLeaderboardEntry.Count; i++)
        {
            var e = OtherLeaderboardEntry[i];
            bool show = e.Score > 0;
            if (e.GameObject.ActiveSelf != show) e.GameObject.SetActive(show);
        }
    }

    /// <summary>Once the player's profile has loaded: the player's entry with <paramref name="GameLevel"/> (the
    /// displayed level, level + 1) as score, the board shown, and the score sent with a refresh. With
    /// <paramref name="show"/> false the board fills without opening (a start-up, not a login).</summary>
    public void InitLeaderboard(int GameLevel, bool show = true)
    {
        MyLeaderboardEntry?.Init(MyProfile, GameLevel, 0, false);
        MyLeaderboardEntry?.SetIsMyEntry(true);
        if (show) ShowLeaderboard(true);
        RequestPicture(MyLeaderboardEntry, MyProfile.ID);
        SubmitScore(GameLevel, true);
    }

    public void ShowLeaderboard(bool isShow)
    {
        leaderboardScrollView?.SetActive(isShow);
        if (!isShow) return;
        // Pictures are fetched when they can be seen: a board filled at start-up asks for none.
        for (int i = 0; i < m_leaderboardData.Count; i++)
        {
            var e = m_leaderboardData[i];
            if (e.fbProfieData.ProfileTexture is null) RequestPicture(e, e.fbProfieData.ID);
        }
    }

    public void SubmitScore(long score, bool forceUpdate)
    {
        if (!MyProfile.IsLoaded || MyLeaderboardEntry is null) return;
        MyLeaderboardEntry.SetScore(score);
        bool refresh;
        if (m_leaderboardData.Count == 0 || score < m_leaderboardData[0].Score)
        {
            RefreshLeaderboard(true, "");
            refresh = forceUpdate;
        }
        else
        {
            refresh = true;
        }
        if (isWaitingSubmitScoreDone) return;
        isWaitingSubmitScoreDone = true;
        StartCoroutine(CRSubmitScore(score, refresh));
    }

    private IEnumerator CRSubmitScore(long score, bool refresh)
    {
        var profile = MyProfile;
        if (LEADERBOARD_SERVER_URL is null)
        {
            if (!mReportedNoServer) Log.Info("No leaderboard server is configured: the board shows made-up opponents.");
            mReportedNoServer = true;
            isWaitingSubmitScoreDone = false;
            mOffline = true;
            if (refresh) RefreshLeaderboard(false, "");
            yield break;
        }

        // A logged-in account sends the token its provider keeps, so every install of the account moves one entry;
        // the install's own player sends the install's token.
        string install = InstallToken();
        string token = install;
        var account = Social is { IsAccount: true } social ? social : null;
        if (account is not null)
        {
            if (mAccountToken is { } kept && kept.Id == profile.ID)
            {
                token = kept.Token;
            }
            else
            {
                string? answered = null;
                bool done = false;
                account.RequestAccountToken(install, t =>
                {
                    answered = t;
                    done = true;
                });
                for (float waited = 0f; !done && waited < sAccountTokenWait; waited += Scene.Time.UnscaledDeltaTime) yield return null;
                if (answered is { Length: >= 32 })
                {
                    token = answered;
                    mAccountToken = (profile.ID, answered);
                }
            }
        }

        var task = Transport.GetAsync(UpdateUrl(profile, score, token));
        while (!task.IsCompleted) yield return null;
        var reply = task.Result;
        if (reply.IsHeldElsewhere && account is not null && token != install)
        {
            // An entry sent before the account kept a token is bound to the token of the install that sent it: when
            // that is this one, the server takes it, and from now on the account keeps it for its other installs.
            var retry = Transport.GetAsync(UpdateUrl(profile, score, install));
            while (!retry.IsCompleted) yield return null;
            if (retry.Result is { IsNetworkError: false, Status: 200 })
            {
                account.KeepAccountToken(install);
                mAccountToken = (profile.ID, install);
            }
            reply = retry.Result;
        }
        isWaitingSubmitScoreDone = false;
        if (reply.IsNetworkError) Log.Warning("Error While Sending: " + DataFile.Printable(reply.Error, 200));
        else if (reply.IsServerFailure) Log.Warning("The leaderboard server failed the update (status " + reply.Status.ToString(CultureInfo.InvariantCulture) + ")");
        if (reply.IsHeldElsewhere && !mHeldElsewhere) Log.Warning("The leaderboard refused the score: another install holds this player's entry.");
        mHeldElsewhere = reply.IsHeldElsewhere;
        mOffline = reply.IsNetworkError || reply.IsServerFailure;
        mAnswered = true;
        // The player logged in while this went out: their own profile's score goes too.
        if (MyProfile.ID != profile.ID && MyLeaderboardEntry is not null)
        {
            SubmitScore(MyLeaderboardEntry.Score, true);
            yield break;
        }
        if (refresh) yield return GetLeaderBoardScore(profile.ID);
    }

    private string UpdateUrl(FBProfileData profile, long score, string token) =>
        LeaderboardRequests.Update(LEADERBOARD_SERVER_URL!, LEADERBOARD_PACKAGE_NAME, profile.ID, score, LEADERBOARD_ALL_TYPE, profile.Name, token);

    /// <summary>The range query for <paramref name="userID"/>; its answer rebuilds the board.</summary>
    public IEnumerator GetLeaderBoardScore(string userID)
    {
        if (LEADERBOARD_SERVER_URL is null)
        {
            mOffline = true;
            RefreshLeaderboard(false, "");
            yield break;
        }
        string url = LeaderboardRequests.RangeRank(LEADERBOARD_SERVER_URL, LEADERBOARD_PACKAGE_NAME, userID, LEADERBOARD_ALL_TYPE);
        var task = Transport.GetAsync(url);
        while (!task.IsCompleted) yield return null;
        var reply = task.Result;
        mAnswered = true;
        mOffline = reply.IsNetworkError || reply.IsServerFailure;
        if (reply.IsNetworkError)
        {
            Log.Warning("Error While Sending: " + DataFile.Printable(reply.Error, 200));
            RefreshLeaderboard(false, "");
            yield break;
        }
        if (reply.IsServerFailure)
        {
            Log.Warning("The leaderboard server failed the board (status " + reply.Status.ToString(CultureInfo.InvariantCulture) + "); showing made-up opponents.");
            RefreshLeaderboard(false, "");
            yield break;
        }
        Log.Info("URL: " + url);
        // What the server sent is escaped and cut short before it reaches the log.
        Log.Info("Received: " + DataFile.Printable(reply.Body, 300));
        RefreshLeaderboard(false, reply.Body);
    }

    public void RefreshLeaderboard(bool lazyRefresh, string data)
    {
        leaderboardContainer?.SetActive(true);
        if (lazyRefresh || MyLeaderboardEntry is null)
        {
            SortLeaderboard();
            return;
        }

        // The last board's made-up opponents give their ids back before new ones are drawn.
        LEADERBOARD_DEFAULT_FBID.AddRange(mFakeIdsInUse);
        mFakeIdsInUse.Clear();
        m_leaderboardData.Clear();
        m_leaderboardData.Add(MyLeaderboardEntry);
        for (int j = 0; j < OtherLeaderboardEntry.Count; j++)
        {
            OtherLeaderboardEntry[j].Init(new FBProfileData(), 0, 0, false);
            if (j < sOtherSlots) mSlotIsFake[j] = false;
        }

        if (!WireText.TryParseRange(data, out int rank, out long serverScore, out int count, out string[] entries))
        {
            if (!string.IsNullOrEmpty(data)) Log.Warning("The leaderboard's answer could not be read; showing made-up opponents.");
            InitFakeLeaderboardData(sOtherSlots, 0);
            Finish(data);
            return;
        }
        lastScoreRank = rank;
        if (serverScore > MyLeaderboardEntry.Score) MyLeaderboardEntry.SetScore(serverScore);
        if (count <= 0)
        {
            InitFakeLeaderboardData(sOtherSlots, 0);
            Finish(data);
            return;
        }

        long mine = MyLeaderboardEntry.Score;
        string myId = MyProfile.ID;
        int slots = Math.Min(sOtherSlots, OtherLeaderboardEntry.Count);
        // A count larger than the entries sent walks only the entries there are.
        int n = Math.Min(count, entries.Length);
        int s = 0, r = 0;
        for (int i = 0; i < n && s < slots; i++)
        {
            if (!WireText.TryParseEntry(entries[i], out string id, out string name, out long score))
            {
                r++;
            }
            else if (id == myId)
            {
                // The player's own entry: skipped, not refused.
            }
            else if (id.Contains('-', StringComparison.Ordinal) || name == "null")
            {
                r++;
            }
            else if (score > mine - sNearScore && score < mine + sNearScore)
            {
                var entry = OtherLeaderboardEntry[s];
                entry.Init(new FBProfileData { m_id = id, m_name = name }, score, 0, false);
                RequestPicture(entry, id);
                m_leaderboardData.Add(entry);
                s++;
            }
            else
            {
                r++;
            }
            if (!(i + 1 < n && r + i + 1 < LEADERBOARD_TOTAL_ENTRY)) break;
        }

        if (r >= LEADERBOARD_MIN_FAKE) s += InitFakeLeaderboardData(r, s);
        if (s <= sOtherSlots - 1) InitFakeLeaderboardData(sOtherSlots - s, s);
        Finish(data);
    }

    private void Finish(string data)
    {
        SortLeaderboard();
        onGetScoreLeaderBoard?.Invoke(data);
    }

    /// <summary>Fills up to <paramref name="numEntry"/> slots from <paramref name="startIdx"/> with made-up opponents
    /// (never past the last slot); returns how many it filled.</summary>
    public int InitFakeLeaderboardData(int numEntry, int startIdx)
    {
        if (MyLeaderboardEntry is null) return 0;
        int slots = Math.Min(sOtherSlots, OtherLeaderboardEntry.Count);
        numEntry = Math.Min(numEntry, slots - startIdx);
        if (numEntry <= 0) return 0;
        long mine = MyLeaderboardEntry.Score;

        bool lowerNeighbour = false;
        for (int j = 0; j < startIdx; j++)
        {
            var e = OtherLeaderboardEntry[j];
            if (!mSlotIsFake[j] && m_leaderboardData.Contains(e) && e.Score < mine) lowerNeighbour = true;
        }

        mNumbers.Clear();
        for (int k = 1; k <= numEntry; k++) mNumbers.Add(k);

        for (int k = 0; k < numEntry; k++)
        {
            int slot = startIdx + k;
            string id = TakeFakeId();
            long score;
            if (lowerNeighbour)
            {
                int pick = Rng.Next(mNumbers.Count);
                score = mine + mNumbers[pick];
                mNumbers.RemoveAt(pick);
            }
            else
            {
                score = mine - 1;
            }
            var entry = OtherLeaderboardEntry[slot];
            entry.Init(new FBProfileData { m_id = id, m_name = "Player" }, score, 0, false);
            entry.SetSample(true);
            RequestPicture(entry, id);
            m_leaderboardData.Add(entry);
            mSlotIsFake[slot] = true;
            lowerNeighbour = true;
        }
        return numEntry;
    }

    private string TakeFakeId()
    {
        if (LEADERBOARD_DEFAULT_FBID.Count == 0) LEADERBOARD_DEFAULT_FBID.AddRange(DefaultIds());
        int pick = Rng.Next(LEADERBOARD_DEFAULT_FBID.Count);
        string id = LEADERBOARD_DEFAULT_FBID[pick];
        LEADERBOARD_DEFAULT_FBID.RemoveAt(pick);
        mFakeIdsInUse.Add(id);
        return id;
    }

    /// <summary>Highest score first, the player's own entry first among equals; widgets take the list's order.</summary>
    private void SortLeaderboard()
    {
        var list = m_leaderboardData;
        for (int i = 1; i < list.Count; i++)
        {
            var e = list[i];
            int j = i - 1;
            while (j >= 0 && Before(e, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
        for (int i = 0; i < list.Count; i++) list[i].Transform.SetSiblingIndex(i);
    }

    private static bool Before(LeaderboardEntry a, LeaderboardEntry b) =>
        a.Score > b.Score || (a.Score == b.Score && a.IsUser == 1 && b.IsUser != 1);

    private void RequestPicture(LeaderboardEntry? entry, string id)
    {
        if (entry is null || Social is null || string.IsNullOrEmpty(id)) return;
        if (leaderboardScrollView is not null && !leaderboardScrollView.ActiveSelf) return;
        var profile = entry.fbProfieData;
        Social.RequestPicture(id, sprite =>
        {
            // The slot may have moved on to someone else while the picture was on its way.
            if (!ReferenceEquals(entry.fbProfieData, profile)) return;
            profile.m_profile_texture = sprite;
            entry.UpdateMyImage();
        });
    }

    /// <summary>The install's secret token, made on first use from the system's random source.</summary>
    private string InstallToken()
    {
        var prefs = Scene.Services.Preferences;
        string token = prefs.GetString(sTokenKey);
        if (token.Length < 32)
        {
            token = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            prefs.SetString(sTokenKey, token);
            prefs.Save();
        }
        return token;
    }

    /// <summary>The 100 numeric ids of made-up opponents, 9 to 15 digits, always in the same order.</summary>
    public static List<string> DefaultIds()
    {
        var ids = new List<string>(100);
        ulong x = 0x2545F4914F6CDD1DUL;
        for (int i = 0; i < 100; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
            int digits = 9 + (int)(x % 7);
            ulong low = 1;
            for (int d = 1; d < digits; d++) low *= 10;
            ids.Add((low + (x >> 8) % (low * 9)).ToString(CultureInfo.InvariantCulture));
        }
        return ids;
    }
}

/// <summary>What the board says about itself over its entries.</summary>
public enum LeaderboardStatus
{
    /// <summary>No answer yet.</summary>
    Waiting,

    /// <summary>The server answered: the entries not marked as samples are real players.</summary>
    Live,

    /// <summary>No server is configured, or it cannot be reached or fails: every opponent is made up.</summary>
    Offline,

    /// <summary>The server refused the player's score: another install's token holds the player's id.</summary>
    HeldElsewhere,
}
