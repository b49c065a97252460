using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The always-visible screen layer: the currency counters, the stage strip with the boss badge, the shield and
/// boss bars, the tap-power gauge, the popup buttons, the bonus button row and the bottom panel whose four tab
/// pages lie side by side on one horizontally scrolling strip.
/// </summary>
public partial class MainMenu : SingletonUI<MainMenu>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private LevelManager? mLevel;
    private KnifeManager? mKnives;
    private SoundManager? mSound;
    private BoosterManager? mBoosters;
    private PopupManager? mPopups;
    private TimeBossManager? mTimeBoss;
    private GameSetting? mSettings;
    private AchievementManager? mAchievements;
    private CanvasManager? mCanvases;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);
    private GameSetting Settings => mSettings ??= GameSetting.Of(Scene);
    private AchievementManager Achievements => mAchievements ??= AchievementManager.Of(Scene);
    private CanvasManager Canvases => mCanvases.Alive() ? mCanvases : mCanvases = CanvasManager.Of(Scene);

    public enum eTab
    {
        Knife = 0,
        Upgrade = 1,
        Booster = 2,
        Shop = 3,
        NUM = 4,
    }

    /// <summary>A page counts as in view while its right edge is at least this far right of the strip's left edge.</summary>
    public const float sTabDetectDistance = 250f;

    /// <summary>Width of one knife row on the knife page.</summary>
    public const float sKnifeRowWidth = 315f;

    /// <summary>Seconds a tab scroll takes.</summary>
    public const float sTabScrollTime = 0.3f;

    public static readonly Color sStageGreen = new(92, 214, 92);
    public static readonly Color sTabLabelOff = new(255, 255, 255, 128);

    // ---- set by the scene ----
    public Label? SoftCurrencyText;
    public RectTransform? SoftCurrencyIcon;
    public Prefab? SoftCurrencyTemplate;
    public Vector3 SoftCurrencyPos;
    public Image? BossImage;
    public Label[] StageText = [];
    public Image[] LevelLineImage = [];
    public GameObject? LevelLine;
    public Button? HardCurrencyButton;
    public Label? HardCurrencyText;
    public GameObject? ShiedHP_BG;
    public HPBar? ShiedHP;
    public Label? ShiedHPText;
    public GameObject? BossHP_BG;
    public HPBar? BossHP;
    public Label? BossHPText;
    public Button? SettingButton;
    public Button? CollectionButton;
    public Button? AchievementButton;
    public GameObject? AchievementButtonNotify;
    public Button? FBButton;
    public Button? ResetButton;
    public Image? TimeBossProgressBar;
    public Label? TimeBossText;
    public Label? TimeBossSoftCurrencyText;

    /// <summary>The row the timed bonus buttons sit in (their countdown buttons come with the bonus offers).</summary>
    public RectTransform? BonusButtonRow;

    public Image? TapPowerProgress;
    public Button? TimeBossButton;
    public Button? CooldownBoosterButton;
    public Label? CooldownBoosterText;

    /// <summary>The row the booster buttons sit in, above the bottom panel.</summary>
    public RectTransform? BoosterButtonRow;

    public Button? KnifeButton;
    public Button? UpgradeButton;
    public Button? BoosterTabButton;
    public Button? ShopButton;
    public RectTransform? Content;
    public ScrollRect? ScrollView;
    public RectTransform[] TabContent = [];
    public KnifeContent? KnifeContentTemplate;
    public GameObject? leaderboardManager;

    // ---- runtime ----
    private eTab mCurrentTab = eTab.Upgrade;
    private Button?[] mTabButtons = [];
    private bool mDetectScrollChanged = true;
    private float mLaidViewWidth;
    private float mLastScrollTarget;
    private int mLastTabChildIndex = -1;
    private bool mIsInTimeBoss;
    private bool mInited;

    /// <summary>The menu has been initialised by the game manager's start.</summary>
    public bool IsInited => mInited;
    private readonly List<KnifeContent> mKnifeRows = new();
    private readonly List<Component> mFindBuffer = new();
    private readonly List<UpgradeContent> mStatRows = new();
    private readonly List<BoosterContent> mBoosterRows = new();
    private readonly List<ShopContent> mShopRows = new();
    private bool mBoosterTabOpen = true;

    public eTab CurrentTab => mCurrentTab;
    public bool IsDetectScrollChanged => mDetectScrollChanged;
    public IReadOnlyList<KnifeContent> KnifeRows => mKnifeRows;

    /// <summary>World position of the orange icon, where flying rewards land.</summary>
    public Vector3 SoftCurrencyIconPosition => SoftCurrencyIcon is { } icon ? icon.Transform.Position : Vector3.Zero;

    /// <summary>Wires everything; the game manager calls it once, after every other system is started.</summary>
    public void Init()
    {
        if (mInited) return;
        mInited = true;
        var gm = Game;
        // Floating numbers over the field ask where the side columns leave it in view.
        GameHooks.Of(GameObject.Scene).PlayField = this;

        // 1. The counters.
        RefreshSoftCurrency();
        RefreshHardCurrency();

        // 2. The diamond counter opens the shop.
        HardCurrencyButton?.OnClick.AddListener(OnClickHardCurrency);

        // 3. Currency, shield and boss changes.
        gm.EventSoftCurrencyChanged += OnSoftCurrencyChanged;
        gm.EventOnHardCurrencyChanged += OnHardCurrencyChanged;
        WoodShied.EventShiedHPChanged += OnShiedHPChanged;
        CoconutController.EventCoconutHPChanged += OnCoconutHPChanged;
        Level.EventEnemyDestroyed += OnEnemyDestroyed;
        Settings.EventNotationChanged += OnNotationChanged;

        // 4. The popup buttons.
        SettingButton?.OnClick.AddListener(OnClickSetting);
        CollectionButton?.OnClick.AddListener(OnClickCollection);
        AchievementButton?.OnClick.AddListener(OnClickAchievement);

        // 5. The achievement badge follows the achievements' notice.
        AchievementButtonNotify?.SetActive(false);

        // 6. The timed bonus buttons (and the time-boss counters, the badge's notice).
        InitRewards();

        // 7. The level's first enemy came before the menu was there to hear of it (a restart on a shielded or a
        //    boss level): its bars are set up now, as for every later enemy.
        if (Level.CurrentEnemy.Alive()) OnGenerateNewEnemy();

        // 7. The tap-power gauge starts empty.
        Knives.EventTapPowerChanged += OnTapPowerChanged;
        if (TapPowerProgress is not null) TapPowerProgress.Transform.LocalScale = new Vector3(1f, 0f, 1f);

        // 8. The tab buttons.
        mTabButtons = [KnifeButton, UpgradeButton, BoosterTabButton, ShopButton];
        KnifeButton?.OnClick.AddListener(OnClickKnifeTab);
        UpgradeButton?.OnClick.AddListener(OnClickUpgradeTab);
        BoosterTabButton?.OnClick.AddListener(OnClickBoosterTab);
        LockedPress.Wire(BoosterTabButton, () => !mBoosterTabOpen, eLocalizationID.BOOSTER_CHEST_LOCKED,
            static () => BoosterManager.GetUnlockLV(BoosterManager.eBoosterType.Rocket) + 1);
        LockedPress.Wire(TimeBossButton, () => TimeBossManager.IsInstanceValid() && TimeBoss is { OnTimeBoss: false } tb && !tb.IsTimeBossUnlock(),
            eLocalizationID.TIME_BOSS_LOCKED, static () => TimeBossManager.sLimitLevel + 1);
        ShopButton?.OnClick.AddListener(OnClickShopTab);
        for (int i = 0; i < mTabButtons.Length; i++) TintTab(i, i == (int)mCurrentTab);

        // 9. One knife row per knife of the roster, after the hidden template.
        BuildKnifeRows(gm);

        // The booster tab opens with the first booster; until then its button says at which stage.
        Boosters.EventOnBoosterUnlock += RefreshBoosterTab;
        RefreshBoosterTab();
        mBoosterRows.Clear();
        GameObject.GetComponentsInChildren(mBoosterRows, true);
        for (int i = 0; i < mBoosterRows.Count; i++) mBoosterRows[i].Setup();
        mShopRows.Clear();
        GameObject.GetComponentsInChildren(mShopRows, true);
        for (int i = 0; i < mShopRows.Count; i++) mShopRows[i].Setup();

        LayoutPages();
        // The stat rows are ready at once, with the record loaded.
        mStatRows.Clear();
        GameObject.GetComponentsInChildren(mStatRows, true);
        for (int i = 0; i < mStatRows.Count; i++)
        {
            mStatRows[i].Setup();
            mStatRows[i].UpdateUI();
        }
        // 10. Drags of the strip.
        ScrollView?.OnValueChanged.AddListener(OnScrollValueChanged);

        // 11. The time-boss counters show only during a time-boss fight.
        TimeBossText?.Transform.Parent?.GameObject.SetActive(false);
        TimeBossSoftCurrencyText?.Transform.Parent?.GameObject.SetActive(false);

        // The strip shows the level at once; every new enemy refreshes it.
        RefreshStageStrip(gm.CurrentLevel());

        // 12. One frame later the strip moves to the knife page.
        gm.RunFunctionWithDelay(SelectKnifeTab);
    }

    private void BuildKnifeRows(GameManager gm)
    {
        mKnifeRows.Clear();
        var configs = gm.KnivesConfig.Configs;
        if (KnifeContentTemplate is null || TabContent.Length == 0 || configs is null)
        {
            Log.Warning("MainMenu has no knife-row template or knife page; the knife page stays empty.");
            return;
        }
        var page = TabContent[(int)eTab.Knife];
        KnifeContentTemplate.GameObject.SetActive(true);
        for (int i = 0; i < configs.Count; i++)
        {
            var go = Instantiate(KnifeContentTemplate.GameObject, page.Transform);
            go.Name = "KnifeContent_" + i;
            var row = go.GetComponent<KnifeContent>()!;
            KnifeRowTemplate.PlaceInSlot(row.GetComponent<RectTransform>()!, i);
            row.Init(configs[i], i);
            mKnifeRows.Add(row);
        }
        KnifeContentTemplate.GameObject.SetActive(false);
        page.SetSizeWithCurrentAnchors(0, configs.Count * sKnifeRowWidth);
    }

    /// <summary>
    /// Lays the pages side by side on the strip: the knife page as wide as its rows, every other page as wide as
    /// the visible window; the strip spans them all. Runs again whenever the window's width changes.
    /// </summary>
    /// <summary>The tab's button cannot be pressed: its page is not open yet.</summary>
    public bool IsTabShut(eTab tab) => (uint)tab < (uint)mTabButtons.Length && mTabButtons[(int)tab] is { Interactable: false };

    private void LayoutPages()
    {
        if (Content is null || TabContent.Length == 0) return;
        float view = ScrollView is not null ? ScrollView.Viewport.Size.X : 1060f;
        if (!(view > 1f)) view = 1060f;
        mLaidViewWidth = view;
        float x = 0f;
        for (int i = 0; i < TabContent.Length; i++)
        {
            var page = TabContent[i];
            // A tab that cannot be opened takes no room on the strip, so a drag never lands on an empty page.
            bool shut = IsTabShut((eTab)i);
            if (i != (int)eTab.Knife) page.SetSizeWithCurrentAnchors(0, shut ? 0f : view);
            float w = page.Size.X;
            page.AnchoredPosition = new Vector2(x + page.Pivot.X * w, page.AnchoredPosition.Y);
            x += w;
        }
        Content.SetSizeWithCurrentAnchors(0, x);
    }

    /// <summary>The desktop's keys for the four tabs, in their order; each tab shows its key.</summary>
    private static readonly Key[] sTabKeys = [Key.Q, Key.W, Key.E, Key.R];

    /// <summary>The keys that pick the tabs, left to right (their captions are drawn on the tab buttons).</summary>
    public static IReadOnlyList<Key> TabKeys => sTabKeys;

    protected override void Update()
    {
        // A tab's key presses it when a click would be taken: the tab is open and no popup is in front.
        for (int i = 0; i < mTabButtons.Length && i < sTabKeys.Length; i++)
        {
            if (!Scene.Input.GetKeyDown(sTabKeys[i])) continue;
            if (mTabButtons[i] is not { } b || !b.IsActiveAndEnabled || !b.IsInteractable() || CombatGate.IsPopupOpen(Scene)) continue;
            Scene.Input.ConsumeKey(sTabKeys[i]);
            b.OnClick.Invoke();
        }
    }

    protected override void LateUpdate()
    {
        // PERF: oranges change with every throw, many times a frame under load; the counter is written once a frame.
        if (mSoftCurrencyDirty)
        {
            mSoftCurrencyDirty = false;
            RefreshSoftCurrency();
        }
        // PERF: every knife in a shield or a boss changes its hit points; the bars are written once a frame.
        if (mShiedHPDirty)
        {
            mShiedHPDirty = false;
            RefreshShiedHP();
        }
        if (mBossHPDirty)
        {
            mBossHPDirty = false;
            RefreshBossHP();
        }
        if (!mInited || ScrollView is null || Content is null) return;
        float view = ScrollView.Viewport.Size.X;
        if (MathF.Abs(view - mLaidViewWidth) < 0.5f) return;
        LayoutPages();
        // Keep the current page in view after a resize.
        if (!Tweens.IsTweening(Content) && (int)mCurrentTab < TabContent.Length) Content.AnchoredPosition = new Vector2(-TabContent[(int)mCurrentTab].OffsetMin.X, Content.AnchoredPosition.Y);
    }

    protected override void OnDestroy()
    {
        if (!mInited) return;
        Settings.EventNotationChanged -= OnNotationChanged;
        if (GameManager.IsInstanceValid())
        {
            Game.EventSoftCurrencyChanged -= OnSoftCurrencyChanged;
            Game.EventOnHardCurrencyChanged -= OnHardCurrencyChanged;
        }
        if (KnifeManager.IsInstanceValid()) Knives.EventTapPowerChanged -= OnTapPowerChanged;
        WoodShied.EventShiedHPChanged -= OnShiedHPChanged;
        CoconutController.EventCoconutHPChanged -= OnCoconutHPChanged;
        if (LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
        if (BoosterManager.IsInstanceValid()) Boosters.EventOnBoosterUnlock -= RefreshBoosterTab;
    }

    /// <summary>
    /// The booster tab opens once the first booster is unlocked; before that its button is grey and reads the
    /// stage that opens it, and its page takes no room on the strip.
    /// </summary>
    public void RefreshBoosterTab()
    {
        bool open = Boosters.GetUnlockedBooster() > 0;
        RowParts.SetButtonLook(BoosterTabButton, open);
        if (BoosterTabButton?.GetComponentInChildren<LocalizationText>() is { } loc)
        {
            if (open) loc.SetStringID(eLocalizationID.BOOSTER);
            else loc.SetStringID(eLocalizationID.STAGE, [BoosterManager.GetUnlockLV(BoosterManager.eBoosterType.Rocket) + 1]);
        }
        if (TabContent.Length > (int)eTab.Booster)
        {
            var bp = TabContent[(int)eTab.Booster].Transform;
            for (int i = 0; i < bp.ChildCount; i++) bp.GetChild(i).GameObject.SetActive(open);
        }
        if (open != mBoosterTabOpen && mInited) LayoutPages();
        mBoosterTabOpen = open;
    }

    /// <summary>The booster tab can be opened.</summary>
    public bool IsBoosterTabOpen => mBoosterTabOpen;

    private void ClickSound() => Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);

    private void OnClickHardCurrency()
    {
        ClickSound();
        SelectTab(eTab.Shop, false, -1);
    }

    private void OnClickSetting()
    {
        ClickSound();
        Popups.Push("PopupSetting", null);
    }

    private void OnClickCollection()
    {
        ClickSound();
        Popups.Push("PopupCollection", null);
    }

    private void OnClickAchievement()
    {
        ClickSound();
        // Until the achievements are in the game, the trophy says so instead of opening nothing.
        if (Scene.Services.Resources.LoadPrefab(PopupManager.PathOf("PopupAchievement")) is null)
            Popups.Push(nameof(PopupNotice), [eLocalizationID.ACHIEVEMENTS_SOON]);
        else Popups.Push("PopupAchievement", null);
    }

    private void OnClickKnifeTab()
    {
        ClickSound();
        SelectKnifeTab();
    }

    private void OnClickUpgradeTab()
    {
        ClickSound();
        SelectTab(eTab.Upgrade, false, -1);
    }

    private void OnClickBoosterTab()
    {
        ClickSound();
        SelectTab(eTab.Booster, false, -1);
    }

    private void OnClickShopTab()
    {
        ClickSound();
        SelectTab(eTab.Shop, false, -1);
    }

    /// <summary>The achievement badge shows exactly while an achievement waits to be claimed.</summary>
    public void OnAchievementStateChanged(bool hasNotice) => AchievementButtonNotify?.SetActive(hasNotice);

    private void TintTab(int index, bool current)
    {
        if ((uint)index >= (uint)mTabButtons.Length || mTabButtons[index] is not { } button) return;
        var label = button.GetComponentInChildren<Label>();
        if (label is not null) label.Color = current ? Color.White : sTabLabelOff;
        MenuLook.OnTabTinted(button, current);
    }

    public void SelectTab(eTab selectedTab, bool force, int tabChildIndex)
    {
        // A shut tab takes no room on the strip: scrolling to it would land on the page after it.
        if (IsTabShut(selectedTab))
        {
            Log.Info($"The {selectedTab} tab is shut; the strip stays on {mCurrentTab}.");
            return;
        }
        ScrollView?.StopMovement();
        if ((int)mCurrentTab <= 3) TintTab((int)mCurrentTab, false);
        if ((selectedTab != mCurrentTab || force) && Content is not null && (uint)selectedTab < (uint)TabContent.Length)
        {
            mDetectScrollChanged = false;
            Content.DOKill();
            var page = TabContent[(int)selectedTab];
            float x = -page.OffsetMin.X;
            if (tabChildIndex >= 0 && tabChildIndex < page.Transform.ChildCount)
            {
                var child = page.Transform.GetChild(tabChildIndex).GameObject.GetComponent<RectTransform>();
                if (child is not null) x -= child.OffsetMin.X;
                // Aimed at a row near the page's end, the strip stops with the page's end at the view's right edge:
                // the row is still in view, and the next tab's page does not show beside it under this tab.
                if (ScrollView is not null) x = Math.Max(x, Math.Min(-page.OffsetMin.X, ScrollView.Viewport.Size.X - page.OffsetMax.X));
            }
            mLastScrollTarget = x;
            mLastTabChildIndex = tabChildIndex;
            Content.DOAnchorPosX(x, sTabScrollTime).OnComplete(OnTabScrollDone);
        }
        mCurrentTab = selectedTab;
        TintTab((int)mCurrentTab, true);
    }

    /// <summary>The child row the last tab scroll aimed at (-1 for none).</summary>
    public int LastTabChildIndex => mLastTabChildIndex;

    /// <summary>Where the last tab scroll aimed Content's anchored x.</summary>
    public float LastScrollTarget => mLastScrollTarget;

    private void OnTabScrollDone()
    {
        mDetectScrollChanged = true;
        OnScrollValueChanged(Vector2.Zero);
    }

    public void SelectKnifeTab() =>
        SelectTab(eTab.Knife, false, Math.Max(1, Game.GetNumUnlockedKnife() - 1));

    public void OnScrollValueChanged(Vector2 value)
    {
        if (!mDetectScrollChanged || Content is null) return;
        var tab = TabInView();
        if (tab == mCurrentTab) return;
        if ((int)mCurrentTab <= 3) TintTab((int)mCurrentTab, false);
        mCurrentTab = tab;
        TintTab((int)mCurrentTab, true);
    }

    /// <summary>The first page whose right edge lies at least 250 units right of the strip's left edge; the knife page if none.</summary>
    public eTab TabInView()
    {
        if (Content is null) return eTab.Knife;
        float x = Content.AnchoredPosition.X;
        for (int i = 0; i < TabContent.Length && i < (int)eTab.NUM; i++)
            if (x >= sTabDetectDistance - TabContent[i].OffsetMax.X) return (eTab)i;
        return eTab.Knife;
    }
}
