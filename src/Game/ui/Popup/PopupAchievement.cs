using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Text of a configured title or description: a text key name in the player's language, else the text as written.</summary>
internal static class ConfigText
{
    public static void Apply(Label? label, string keyOrText, params object?[] args)
    {
        if (label is null) return;
        if (LocalizationManager.TryGetKey(keyOrText, out var key))
        {
            var t = PopupStyle.Bind(label, key);
            // Empty args are passed as null, so a text without parameters is set without a format
            // list.
            t.SetStringID(key, args.Length == 0 ? null : args);
            return;
        }
        // Text that is no key goes through string.Format only when there are args. Without args
        // braces in it are shown as written; with args they must form valid placeholders, or
        // Format throws.
        label.Text = args.Length == 0 ? keyOrText : string.Format(CultureInfo.InvariantCulture, keyOrText, args);
    }

    /// <summary>
    /// Caps the count at the requirement, so 12 of 10 reads "10/10" and a rung passed long ago
    /// doesn't show an odd ratio.
    /// </summary>
    public static string Progress(long have, long need) =>
        Math.Min(have, need).ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A requirement of zero or less counts as met and gives a full bar, which also avoids dividing
    /// by zero. The cast to double keeps the fraction that long division would drop: 3 of 4 gives
    /// 0.75, 6 of 4 is clamped to 1.
    /// </summary>
    public static float Fill(long have, long need) => need <= 0 ? 1f : Math.Clamp((float)((double)have / need), 0f, 1f);
}

/// <summary>
/// A row of the missions popup with a claim: its texts, progress bar and claim button, the press that claims, and
/// the refresh whenever its manager says something changed.
/// </summary>
public abstract class ClaimRow : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private HapticManager? mHaptics;
    private SoundManager? mSound;
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);

    public Label? NameText;
    public Label? DescriptionText;
    public Image? ProgressImage;
    public Label? CurrentProgressText;
    public Button? ClaimButton;
    public Label? ClaimText;
    public Label? RewardText;

    /// <summary>0 claimable, 1 in progress, 2 done (every rung claimed, or claimed today): the list's order.</summary>
    public int SortRank { get; private set; }

    protected abstract bool HasData { get; }

    /// <summary>Claims the reward; true when it was paid.</summary>
    protected abstract bool Claim();

    /// <summary>Listens to (or, with false, stops listening to) the manager's changes, calling <see cref="Refresh"/>.</summary>
    protected abstract void Listen(bool on);

    /// <summary>Shows the row's state; <see cref="Show"/> shows what all rows share.</summary>
    public abstract void Refresh();

    protected void WireClaim()
    {
        if (ClaimButton is null) return;
        ClaimButton.OnClick.RemoveAllListeners();
        ClaimButton.OnClick.AddListener(OnClaim);
    }

    private void OnClaim()
    {
        Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
        if (Claim() && ClaimButton is not null) MenuFX.Pop(ClaimButton.Transform, 1.15f);
        Refresh();
    }

    protected override void OnEnable()
    {
        Listen(true);
        if (HasData) Refresh();
    }

    protected override void OnDisable() => Listen(false);

    /// <summary>The rank, the progress towards <paramref name="need"/> and the claim button: pressable when <paramref name="can"/>, grey while in progress.</summary>
    protected void Show(bool can, bool done, long have, long need)
    {
        SortRank = can ? 0 : done ? 2 : 1;
        if (ProgressImage is not null) ProgressImage.FillAmount = ConfigText.Fill(have, need);
        if (CurrentProgressText is not null) CurrentProgressText.Text = ConfigText.Progress(have, need);
        if (ClaimButton is not null)
        {
            ClaimButton.Interactable = can;
            if (ClaimButton.TargetGraphic is { } g) g.Grey = !can && !done;
        }
    }
}

/// <summary>One achievement in the list: its ladder as stars, the progress to the next rung and its claim.</summary>
public sealed class AchievementElement : ClaimRow
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private AchievementManager? mAchievements;
    private AchievementManager Achievements => mAchievements ??= AchievementManager.Of(Scene);

    public Image? IconImage;
    public Image[] StarImage = [];

    /// <summary>
    /// Null until Init; Refresh does nothing and Type falls back to CompleteLevel while it is.
    /// </summary>
    private AchievementConfigData? mData;

    public eAchievementType Type => mData?.AchievementType ?? eAchievementType.CompleteLevel;

    protected override bool HasData => mData is not null;

    public void Init(AchievementConfigData data)
    {
        mData = data;
        if (IconImage is not null && data.AchievementIcon.Length > 0)
        {
            var res = Scene.Services.Resources;
            IconImage.Sprite = SpriteManifest.Load(res).LoadSprite(res, data.AchievementIcon);
        }
        ConfigText.Apply(NameText, data.AchievementName);
        for (int i = 0; i < StarImage.Length; i++) StarImage[i].GameObject.SetActive(i < data.Requirement.Length);
        WireClaim();
        Refresh();
    }

    protected override bool Claim() => Achievements.ClaimReward(Type);

    protected override void Listen(bool on)
    {
        if (on) Achievements.EventOnClaimed += Refresh;
        else Achievements.EventOnClaimed -= Refresh;
    }

    public override void Refresh()
    {
        if (mData is null) return;
        var am = Achievements;
        var t = Type;
        bool max = am.IsMaxClaim(t);
        bool can = am.CanClaim(t);
        if (ClaimText is not null) PopupStyle.Bind(ClaimText, max ? eLocalizationID.MAX : eLocalizationID.CLAIM);
        if (max) RewardText?.GameObject.SetActive(false);
        else if (RewardText is not null)
        {
            RewardText.GameObject.SetActive(true);
            PopupStyle.Bind(RewardText, eLocalizationID.REWARD).SetStringID(eLocalizationID.REWARD, [am.GetCurrentReward(t)]);
        }
        int claimed = am.GetClaimedLevel(t);
        for (int i = 0; i < StarImage.Length; i++) StarImage[i].Grey = i >= claimed;
        long have = am.GetProgress(t), need = am.GetRequirement(t);
        Show(can, max, have, need);
        ConfigText.Apply(DescriptionText, mData.AchievementDescription, new BigInteger(need).ToDisplayString(true));
    }
}

/// <summary>One daily quest: its progress, reward and claim.</summary>
public sealed class DailyQuestElement : ClaimRow
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private DailyQuestManager? mQuests;
    private GameManager? mGame;
    private DailyQuestManager Quests => mQuests ??= DailyQuestManager.Of(Scene);
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);

    public Image? RewardIcon;
    public CanvasGroup? Group;

    private DailyQuestConfigData? mData;
    /// <summary>
    /// The quest's index in DailyQuestManager.ConfigData, which the manager's claim and booster
    /// calls take.
    /// </summary>
    private int mId;

    public int Id => mId;

    protected override bool HasData => mData is not null;

    /// <summary>The reward icons by reward kind (booster quests show their booster).</summary>
    public static string RewardIconPath(DailyRewardManager.DailyRewardType type) => type switch
    {
        DailyRewardManager.DailyRewardType.Gold => "Sprites/UI/Icons/Orange",
        _ => "Sprites/UI/Icons/Diamond",
    };

    public void Init(DailyQuestConfigData data, int id)
    {
        mData = data;
        mId = id;
        ConfigText.Apply(NameText, data.DailyQuestName);
        ConfigText.Apply(DescriptionText, data.DailyQuestDescription, data.RequirementValue);
        if (RewardIcon is not null)
        {
            var res = Scene.Services.Resources;
            RewardIcon.Sprite = data.RewardType == DailyRewardManager.DailyRewardType.Booster
                ? RewardFlow.UIBoosterIcon(Quests.GetBoosterForQuest(id))
                : SpriteManifest.Load(res).LoadSprite(res, RewardIconPath(data.RewardType));
        }
        WireClaim();
        Refresh();
    }

    protected override bool Claim() => Quests.ClaimQuest(mId);

    protected override void Listen(bool on)
    {
        if (on) Quests.EventQuestUpdated += Refresh;
        else Quests.EventQuestUpdated -= Refresh;
    }

    public override void Refresh()
    {
        if (mData is null) return;
        var qm = Quests;
        bool claimed = qm.IsClaimed(mId);
        bool can = qm.CanClaim(mId);
        if (ClaimText is not null) PopupStyle.Bind(ClaimText, claimed ? eLocalizationID.CLAIMED : eLocalizationID.CLAIM);
        if (Group is not null) Group.Alpha = claimed ? 0.4f : 1f;
        if (RewardText is not null)
        {
            int a = DailyQuestManager.RewardMultiplier(Game.SaveData);
            RewardText.Text = mData.RewardType == DailyRewardManager.DailyRewardType.Gold
                ? (FormularManager.GetReward() * mData.RewardAmount * a).ToDisplayString(true)
                : "x" + (a * (int)Math.Round(mData.RewardAmount, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        }
        Show(can, claimed, qm.GetProgress(mData.RequirementType), mData.RequirementValue);
    }
}

/// <summary>
/// The missions popup: today's daily quests and the achievements on two tabs. Kept cached; rows are made once
/// (the quest rows again when the day's set changes size) and refreshed whenever something changes.
/// </summary>
public sealed class PopupAchievement : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private AchievementManager? mAchievements;
    private DailyQuestManager? mQuests;
    private SoundManager? mSound;
    private AchievementManager Achievements => mAchievements ??= AchievementManager.Of(Scene);
    private DailyQuestManager Quests => mQuests ??= DailyQuestManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);

    public Button? CloseButton;
    public Button[] TabButton = [];

    /// <summary>The paged view holding one page per tab: a tab scrolls to its page, a sideways drag turns it.</summary>
    public AScrollSnap? ScrollSnapHolder;
    public RectTransform? DailyQuestHolder;
    public RectTransform? AchievementHolder;
    public Func<Transform, DailyQuestElement>? DailyQuestTemplate;
    public Func<Transform, AchievementElement>? AchievementTemplate;

    private bool mInit;
    private bool mIs5Daily;
    /// <summary>
    /// Starts at a value no real day is expected to have, so the first Init builds the quest rows.
    /// </summary>
    private int mQuestDay = int.MinValue;
    private int mPage;
    private readonly List<DailyQuestElement> mDailyElements = new();
    private readonly List<AchievementElement> mAchievementElements = new();

    public int CurrentPage => mPage;
    public IReadOnlyList<DailyQuestElement> DailyElements => mDailyElements;
    public IReadOnlyList<AchievementElement> AchievementElements => mAchievementElements;

    public override void Init(object[]? initParams)
    {
        GameObject.SetActive(true);
        if (!mInit)
        {
            mInit = true;
            if (CloseButton is not null) Bind(CloseButton, () =>
            {
                Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
                Pop(false, true);
            });
            BindPageTabs(TabButton, ScrollSnapHolder, OnPageShown);
            if (AchievementHolder is not null && AchievementTemplate is not null)
            {
                foreach (var data in Achievements.Config.Record)
                {
                    var row = AchievementTemplate(AchievementHolder.Transform);
                    row.Init(data);
                    mAchievementElements.Add(row);
                }
            }
        }
        var qm = Quests;
        if (qm.Is5Daily != mIs5Daily || qm.Data.CurrentDay != mQuestDay || mDailyElements.Count == 0) BuildQuestRows();
        Refresh();
        ShowPage(initParams is [int p, ..] ? p : mPage);
        Achievements.EventOnClaimed += Refresh;
        qm.EventQuestUpdated += Refresh;
    }

    private void BuildQuestRows()
    {
        foreach (var e in mDailyElements) e.GameObject.Destroy();
        mDailyElements.Clear();
        var qm = Quests;
        mIs5Daily = qm.Is5Daily;
        mQuestDay = qm.Data.CurrentDay;
        if (DailyQuestHolder is null || DailyQuestTemplate is null) return;
        var list = qm.ConfigData;
        for (int id = 0; id < list.Length; id++)
        {
            if (list[id].RequirementType == eDailyQuestType.NUM) continue;
            var row = DailyQuestTemplate(DailyQuestHolder.Transform);
            row.Init(list[id], id);
            mDailyElements.Add(row);
        }
    }

    /// <summary>Puts a page in view at once (the page it opens on).</summary>
    public void ShowPage(int page)
    {
        OnPageShown(JumpToPage(ScrollSnapHolder, page, TabButton.Length));
    }

    /// <summary>The page in view: its tab lit and not pressable, the other one pressable.</summary>
    private void OnPageShown(int page)
    {
        mPage = page;
        for (int i = 0; i < TabButton.Length; i++)
        {
            TabButton[i].Interactable = i != mPage;
            if (TabButton[i].TargetGraphic is Image img) img.Color = i == mPage ? Color.White : new Color(200, 190, 180);
        }
    }

    /// <summary>Every row shows the current state; claimable rows first, finished ones last.</summary>
    public void Refresh()
    {
        foreach (var e in mDailyElements) e.Refresh();
        foreach (var e in mAchievementElements) e.Refresh();
        Order(mDailyElements, static e => e.SortRank);
        Order(mAchievementElements, static e => e.SortRank);
    }

    /// <summary>
    /// One pass per rank hands out sibling indices in turn, so rows of equal rank keep their list
    /// order and the list itself isn't changed. Ranks 1, 0, 2, 0 show rows 1, 3, 0, 2. A rank
    /// outside 0 to 2 would never be placed.
    /// </summary>
    private static void Order<T>(List<T> rows, Func<T, int> rank) where T : Component
    {
        int index = 0;
        for (int r = 0; r <= 2; r++)
            for (int i = 0; i < rows.Count; i++)
                if (rank(rows[i]) == r) rows[i].Transform.SetSiblingIndex(index++);
    }

    public override void Pop(bool byBackKey, bool closeEffect)
    {
        Achievements.EventOnClaimed -= Refresh;
        Quests.EventQuestUpdated -= Refresh;
        base.Pop(byBackKey, closeEffect);
    }
}
