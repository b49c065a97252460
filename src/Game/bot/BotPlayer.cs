using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Plays the game as a sensible player would, through the buttons and the operations they call: taps in bursts
/// through the input as the mouse does (so the interface takes what lands on it), follows each tutorial's mark,
/// buys the best-value upgrade it can afford (<see cref="BotChoice"/>), fires boosters and the skill when ready,
/// claims quests, achievements, bonus offers and daily rewards, enters the time boss, watches rewarded videos and
/// answers or closes popups. It samples its progress once a minute of play into <see cref="Progress"/>.
/// </summary>
public sealed class BotPlayer : Component
{
    /// <summary>Seconds of tapping and of rest in one burst cycle.</summary>
    public const float BurstSeconds = 4f;
    public const float RestSeconds = 2f;

    /// <summary>Taps a second within a burst (the spawner takes at most 15).</summary>
    public const float TapsPerSecond = 10f;

    public const float ThinkSeconds = 0.25f;

    /// <summary>Seconds between two taps on a tutorial's mark.</summary>
    public const float TutorialTapSeconds = 0.4f;
    public const float SampleSeconds = 60f;

    /// <summary>A popup still open after this long (a button that does nothing, say) is closed with the back key.</summary>
    public const float PopupPatienceSeconds = 20f;

    /// <summary>After a lost time boss the bot waits for this many more levels, or this long, before trying again.</summary>
    public const int TimeBossRetryLevels = 5;
    public const float TimeBossRetrySeconds = 1800f;

    /// <summary>A level held this long is reported once as a stall.</summary>
    public const float StallSeconds = 3600f;

    // Popups the bot answers with "no" or simply closes: they quit, reset, open the store page, or only show
    // settings and collections.
    private static readonly HashSet<string> sCloseOnly = new(StringComparer.Ordinal)
    {
        "PopupExitGame", "PopupConfirmReset", "PopupConfirmLeaveTimeBoss", "PopupSetting", "PopupLanguage",
        "PopupSocialLogin", "PopupCollection", "PopupViewCollectionItem", "PopupAchievement", "PopupRating",
    };

    // The buttons of a popup the bot presses, best first: a rewarded video, a claim, a yes, an ok.
    private static readonly string[] sPressOrder = ["AdsButton", "ClaimButton", "YesButton", "OkButton"];

    private readonly List<BotOffer> mOffers = new();
    private readonly List<Component> mRows = new();
    private readonly List<UpgradeContent> mStatRows = new();
    private readonly List<BoosterContent> mBoosterRows = new();
    private readonly List<ShopContent> mShopRows = new();
    private readonly Dictionary<Type, FieldInfo[]> mButtonFields = new();

    // Seconds add up over millions of frames: a float would lose minutes a day.
    private double mPlayed;
    private int mTimeBossRetryLevel;
    private double mLastSampleAt = -1;
    private double mNextSample;
    private double mLevelSince;
    private double mTimeBossRetryAt;
    private GameManager? mGame;
    private float mBurst;
    private float mTapWait;
    private float mThink;
    private float mIncomeClock;
    private BigInteger mIncomeFrom;
    private BigInteger mSpentSince;
    private BigInteger mIncome;
    private PopupBase? mPopup;
    private float mPopupAge;
    private bool mPopupAdsPressed;
    private float mVideoWait;
    private int mLevelSeen = -1;
    private bool mStallReported;
    private int mTapTurn;
    private float mTutorialTapWait;

    /// <summary>The wall clock the bot moves on with the frames (a headless run at full speed); null leaves it alone.</summary>
    public IMovableWallClock? Clock { get; set; }

    /// <summary>Where the samples go (set before the first frame); by default kept in memory only.</summary>
    public BotProgress Progress { get; set; } = new(null);

    public int Purchases { get; private set; }
    public int Taps { get; private set; }
    public int VideosWatched { get; private set; }

    /// <summary>Videos asked for, by what offered them (a popup's kind, an evolution, a free knife level).</summary>
    public SortedDictionary<string, int> VideoSources { get; } = new(StringComparer.Ordinal);

    private void CountVideo(string source)
    {
        VideosWatched++;
        VideoSources[source] = VideoSources.GetValueOrDefault(source) + 1;
    }
    public int Claims { get; private set; }
    public int BoostersFired { get; private set; }
    public int TimeBossesEntered { get; private set; }

    /// <summary>Seconds of play so far (unscaled: slow motion does not stretch them).</summary>
    public double Played => mPlayed;

    /// <summary>Levels the bot held for over <see cref="StallSeconds"/>: the level and the hour it was reached.</summary>
    public List<(int Level, double SinceHours)> Stalls { get; } = new();

    /// <summary>Every ad network of <paramref name="dataDir"/> answers at once and fills every request, as in the networks' test mode (before the game starts).</summary>
    public static void FillEveryAd(string dataDir)
    {
        var settings = Sdk.Ads.AdNetworkSettings.Load(dataDir, out var loadProblem);
        if (loadProblem is not null) Log.Warning(loadProblem);
        settings.Default ??= new Sdk.Ads.AdFillSettings();
        var all = new List<Sdk.Ads.AdFillSettings?> { settings.Default };
        if (settings.Networks is not null) all.AddRange(settings.Networks.Values);
        foreach (var s in all)
        {
            if (s is null) continue;
            s.AlwaysAvailable = true;
            s.FillRate = 1;
            s.ShowFailRate = 0;
        }
        string path = Path.Combine(dataDir, Sdk.Ads.AdNetworkSettings.FileName);
        if (DataFile.TryWrite(path, settings.ToJson()) is { } problem)
            Log.Warning($"The bot could not set every ad to fill in {path} ({problem}); the ads answer as the file says.");
    }

    /// <summary>Adds a bot to <paramref name="scene"/>; it plays from the next frame.</summary>
    public static BotPlayer Start(Scene scene, BotProgress? progress = null, IMovableWallClock? clock = null) =>
        new GameObject(scene, "Bot").AddComponent<BotPlayer>(b =>
        {
            if (progress is not null) b.Progress = progress;
            b.Clock = clock;
        });

    /// <summary>Stopwatch ticks spent in the bot's frames (its thinking and what its presses set off), for the benchmarks.</summary>
    public long Ticks { get; private set; }

    /// <summary>Bytes the bot's frames allocated (its thinking and what its presses set off).</summary>
    public long AllocatedBytes { get; private set; }

    protected override void Update()
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Play();
        Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    private void Play()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        Clock?.Advance(TimeSpan.FromSeconds(dt));
        mPlayed += dt;
        if (!GameManager.IsInstanceValid() || !PopupManager.IsInstanceValid()) return;
        var gm = mGame = GameManager.instance;
        TrackLevel(gm);
        if (mPlayed >= mNextSample)
        {
            mNextSample += SampleSeconds;
            mLastSampleAt = mPlayed;
            Progress.Add(Sample(gm));
        }
        MeasureIncome(gm, dt);

        // A video on screen plays to its end; nothing else is touched meanwhile.
        if (AdOverlay.Covers(Scene))
        {
            mVideoWait = 0.5f;
            return;
        }
        mVideoWait -= dt;

        // A tutorial on screen: the bot does what it asks, tapping where it points, and nothing else meanwhile.
        if (TutorialManager.IsInstanceValid() && TutorialManager.instance.OnTutorial)
        {
            FollowTutorial(dt);
            return;
        }

        var pm = PopupManager.instance;
        if (!pm.HavePopup()) Tap(dt);

        mThink -= dt;
        if (mThink > 0f) return;
        mThink = ThinkSeconds;

        if (pm.HavePopup())
        {
            AnswerPopup(pm);
            return;
        }
        mPopup = null;
        FireBoosters();
        ClaimEverything(gm);
        Spend(gm);
    }

    /// <summary>The last sample, as the game quits.</summary>
    protected override void OnApplicationQuit()
    {
        if (mGame is { IsDestroyed: false } gm && mPlayed > mLastSampleAt) Progress.Add(Sample(gm));
    }

    public BotSample Sample(GameManager gm) =>
        new(mPlayed, gm.CurrentLevel(), gm.GetSoftCurrency(), gm.GetHardCurrency(), gm.GetNumUnlockedKnife(), BotOffers.BaseDamagePerSecond(gm), Purchases);

    private void TrackLevel(GameManager gm)
    {
        int level = gm.CurrentLevel();
        if (level != mLevelSeen)
        {
            mLevelSeen = level;
            mLevelSince = mPlayed;
            mStallReported = false;
            return;
        }
        if (mStallReported || mPlayed - mLevelSince < StallSeconds) return;
        mStallReported = true;
        Stalls.Add((level, mLevelSince / 3600.0));
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Bot: level {level + 1} not beaten in an hour of play (reached at {mLevelSince / 3600.0:0.00} h)."));
    }

    // Oranges earned a second over the last ten seconds, counting what was spent.
    private void MeasureIncome(GameManager gm, float dt)
    {
        mIncomeClock += dt;
        if (mIncomeClock < 10f) return;
        var now = gm.GetSoftCurrency();
        var earned = now + mSpentSince - mIncomeFrom;
        mIncome = earned > BigInteger.Zero ? earned / mIncomeClock : BigInteger.Zero;
        mIncomeFrom = now;
        mSpentSince = BigInteger.Zero;
        mIncomeClock = 0f;
    }

    private void Tap(float dt)
    {
        mBurst += dt;
        if (mBurst >= BurstSeconds + RestSeconds) mBurst -= BurstSeconds + RestSeconds;
        if (mBurst >= BurstSeconds || !KnifeManager.IsInstanceValid() || !LevelManager.IsInstanceValid()) return;
        mTapWait -= dt;
        if (mTapWait > 0f) return;
        mTapWait += 1f / TapsPerSecond;
        var enemy = LevelManager.instance.CurrentEnemy;
        if (!enemy.Alive() || !TapPoint(enemy.Transform.Position, out var screen)) return;
        // Through the input, as the mouse presses: the interface takes what lands on it, the rest reaches the field.
        Scene.Input.QueueTap(screen);
        Taps++;
    }

    // Around the food, where no button lies over the field: a tap that the menu would take throws nothing.
    private static readonly Vector2[] sTapOffsets = [new(0f, -2.5f), new(-2.5f, -1f), new(2.5f, -1f), new(0f, 2.5f), new(0f, 0f)];

    private bool TapPoint(Vector3 food, out Vector2 screen)
    {
        var ui = UiEventSystem.Of(Scene);
        for (int i = 0; i < sTapOffsets.Length; i++)
        {
            var o = sTapOffsets[(mTapTurn + i) % sTapOffsets.Length];
            screen = Scene.Camera.WorldToScreenPoint(new Vector2(food.X + o.X, food.Y + o.Y));
            var hit = ui.Raycast(screen);
            if (hit is null)
            {
                mTapTurn = (mTapTurn + i + 1) % sTapOffsets.Length;
                return true;
            }
        }
        screen = default;
        return false;
    }

    /// <summary>Taps where the tutorial's step waits for a tap, a little slower than a player reads.</summary>
    private void FollowTutorial(float dt)
    {
        mTutorialTapWait -= dt;
        if (mTutorialTapWait > 0f || !TutorialManager.instance.TryGetTapArea(out var area)) return;
        mTutorialTapWait = TutorialTapSeconds;
        Scene.Input.QueueTap(area.Center);
        Taps++;
    }

    private void FireBoosters()
    {
        if (BoosterManager.IsInstanceValid())
        {
            var buttons = BoosterManager.instance.Buttons;
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = (BoosterButton)buttons[i];
                if (!Pressable(b.Button)) continue;
                int before = BoosterManager.instance.GetRemainBooster(b.BoosterType);
                b.OnClick();
                if (BoosterManager.instance.GetRemainBooster(b.BoosterType) < before) BoostersFired++;
            }
        }
        if (MainMenu.IsInstanceValid() && Press(MainMenu.instance.CooldownBoosterButton)) BoostersFired++;
    }

    private void ClaimEverything(GameManager gm)
    {
        {
            var q = DailyQuestManager.instance;
            for (int id = 0; id < q.ConfigData.Length; id++)
                if (q.CanClaim(id) && q.ClaimQuest(id)) Claims++;
        }
        {
            var a = AchievementManager.instance;
            for (int t = 0; t < AchievementManager.sTypeCount; t++)
                if (a.CanClaim((eAchievementType)t) && a.ClaimReward((eAchievementType)t)) Claims++;
        }
        if (PopupManager.instance.HavePopup()) return;

        if (MainMenu.IsInstanceValid())
        {
            var menu = MainMenu.instance;
            foreach (var offer in menu.BonusButtonList)
            {
                if (offer is null || !offer.IsActiveAndEnabled || !offer.IsClaimable) continue;
                if (Press(offer.Button)) return;
            }
            bool retry = gm.CurrentLevel() >= mTimeBossRetryLevel || mPlayed >= mTimeBossRetryAt;
            if (retry && TimeBossManager.IsInstanceValid() && !TimeBossManager.instance.IsTimeBossMode() &&
                TimeBossManager.instance.CanEnterTimeBoss() && Press(menu.TimeBossButton))
            {
                TimeBossesEntered++;
                return;
            }
        }
        // Back on a later day: the daily reward is offered again.
        if (DailyRewardManager.instance.IsNewDay()) DailyRewardManager.instance.CheckReward();

        Scene.FindObjectsOfType(mShopRows, includeInactive: true);
        foreach (var chest in mShopRows)
            if (Press(chest.BuyButton)) return;
    }

    private void Spend(GameManager gm)
    {
        if (mVideoWait > 0f) return;
        var menu = MainMenu.IsInstanceValid() ? MainMenu.instance : null;
        var boosters = BoosterManager.IsInstanceValid() ? BoosterManager.instance : null;
        // A few purchases a think, so a full purse is spent in a second or two.
        for (int n = 0; n < 8; n++)
        {
            BotOffers.Collect(mOffers, gm, boosters, menu?.KnifeRows);
            if (BotChoice.Pick(mOffers, gm.GetSoftCurrency(), mIncome) is not { } pick) return;
            var before = gm.GetSoftCurrency();
            if (!Buy(pick, menu)) return;
            Purchases++;
            mSpentSince += before - gm.GetSoftCurrency();
            if (pick.Price <= BigInteger.Zero || PopupManager.instance.HavePopup() || AdOverlay.Covers(Scene)) return;
        }
    }

    private bool Buy(BotOffer pick, MainMenu? menu)
    {
        switch (pick.Kind)
        {
            case BotBuyKind.KnifeLevel:
            case BotBuyKind.KnifeUnlock:
            case BotBuyKind.KnifeEvolve:
            {
                if (menu is null || pick.Index >= menu.KnifeRows.Count) return false;
                var row = menu.KnifeRows[pick.Index];
                var gm = GameManager.instance;
                int level = gm.GetKnifeLevel(pick.Index), reset = gm.GetKnifeReset(pick.Index);
                bool video = row.IsReset || row.IsShowingAdsBtn;
                row.OnClickUpgrade();
                if (video)
                {
                    mVideoWait = 3f;
                    CountVideo(row.IsReset ? "evolution" : "free knife level");
                    return true;
                }
                return gm.GetKnifeLevel(pick.Index) != level || gm.GetKnifeReset(pick.Index) != reset;
            }
            case BotBuyKind.Stat:
            {
                Scene.FindObjectsOfType(mStatRows, includeInactive: true);
                foreach (var row in mStatRows)
                {
                    if ((int)row.StatType != pick.Index) continue;
                    int level = GameManager.instance.GetStatLevel(row.StatType);
                    row.OnClickUpgrade();
                    return GameManager.instance.GetStatLevel(row.StatType) != level;
                }
                return false;
            }
            case BotBuyKind.Booster:
            {
                Scene.FindObjectsOfType(mBoosterRows, includeInactive: true);
                foreach (var row in mBoosterRows)
                {
                    if ((int)row.Type != pick.Index) continue;
                    int level = BoosterManager.instance.GetBoosterLevel(row.Type);
                    row.OnClickUpgrade();
                    return BoosterManager.instance.GetBoosterLevel(row.Type) != level;
                }
                return false;
            }
        }
        return false;
    }

    private void AnswerPopup(PopupManager pm)
    {
        var top = pm.TopPopup;
        if (top is null || top.IsClosing) return;
        if (!ReferenceEquals(top, mPopup))
        {
            mPopup = top;
            mPopupAge = 0f;
            mPopupAdsPressed = false;
            return;
        }
        mPopupAge += ThinkSeconds;
        if (mPopupAge < 0.5f) return;
        string kind = top.GetType().Name;
        if (kind == "PopupLoseTimeBoss" && mPopupAge < 0.5f + ThinkSeconds)
        {
            // Lost: try again once a few levels have made the knives stronger, or after a while.
            mTimeBossRetryLevel = GameManager.instance.CurrentLevel() + TimeBossRetryLevels;
            mTimeBossRetryAt = mPlayed + TimeBossRetrySeconds;
        }
        if (mPopupAge >= PopupPatienceSeconds || sCloseOnly.Contains(kind))
        {
            if (kind == "PopupConfirmLeaveTimeBoss" && Press(ButtonNamed(top, "NoButton"))) return;
            pm.PopTop();
            return;
        }
        foreach (var name in sPressOrder)
        {
            if (name == "AdsButton" && mPopupAdsPressed) continue;
            if (!Press(ButtonNamed(top, name))) continue;
            if (name == "AdsButton")
            {
                mPopupAdsPressed = true;
                CountVideo(kind);
            }
            else if (name == "ClaimButton") Claims++;
            return;
        }
        if (!Press(ButtonNamed(top, "CloseButton"))) pm.PopTop();
    }

    private Button? ButtonNamed(PopupBase popup, string name)
    {
        var type = popup.GetType();
        if (!mButtonFields.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(Button)).ToArray();
            mButtonFields[type] = fields;
        }
        foreach (var f in fields)
            if (f.Name == name) return f.GetValue(popup) as Button;
        return null;
    }

    private static bool Pressable(Button? b) =>
        b is not null && b.Alive() && b.GameObject.ActiveInHierarchy && b.IsActiveAndEnabled && b.IsInteractable();

    /// <summary>Presses <paramref name="b"/> as a click would, when a click would be taken.</summary>
    private static bool Press(Button? b)
    {
        if (!Pressable(b)) return false;
        b!.OnClick.Invoke();
        return true;
    }
}
