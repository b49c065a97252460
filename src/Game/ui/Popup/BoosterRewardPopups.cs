using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Shows what a reward gave: one holder per booster kind (in order of first appearance) popping in one after
/// another with its count; closes itself when the last one has appeared. Closes directly (no interstitial).
/// </summary>
public class PopupBoosterReward : RewardPopupBase
{
    public const float sFirstDelay = 0.9f;
    public const float sStepDelay = 0.6f;
    public const float sPopTime = 0.3f;

    /// <summary>The holders of the grid; each has an image "Icon" and a label "Amount".</summary>
    public RectTransform[] Holders = [];
    public GridLayout? Grid;

    private readonly List<BoosterManager.eBoosterType> mKinds = new(6);
    private readonly List<int> mCounts = new(6);
    private int mOpenEffects;

    /// <summary>Set before the base Init by a popup whose coins close it.</summary>
    protected bool ExpectsCoins;

    /// <summary>Kinds in order of first appearance with their counts.</summary>
    public static void CountKinds(IReadOnlyList<BoosterManager.eBoosterType> list, List<BoosterManager.eBoosterType> kinds, List<int> counts)
    {
        kinds.Clear();
        counts.Clear();
        foreach (var b in list)
        {
            int i = kinds.IndexOf(b);
            if (i < 0)
            {
                kinds.Add(b);
                counts.Add(1);
            }
            else counts[i]++;
        }
    }

    public IReadOnlyList<BoosterManager.eBoosterType> Kinds => mKinds;
    public IReadOnlyList<int> Counts => mCounts;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        ClaimButton?.GameObject.SetActive(false);
        var list = initParams is [IReadOnlyList<BoosterManager.eBoosterType> l, ..] ? l : [];
        ShowGrid(list);
        // Nothing to show (and no coins to wait for): the popup still shows a moment, then closes.
        if (list.Count == 0 && !ExpectsCoins) BeginEffect(sFirstDelay, null, () => { });
    }

    protected void ShowGrid(IReadOnlyList<BoosterManager.eBoosterType> list)
    {
        CountKinds(list, mKinds, mCounts);
        if (Grid is not null) Grid.ConstraintCount = mKinds.Count == 4 ? 2 : 3;
        for (int j = 0; j < Holders.Length; j++)
        {
            var holder = Holders[j];
            bool shown = j < mKinds.Count;
            holder.GameObject.SetActive(shown);
            if (!shown) continue;
            var icon = holder.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
            var amount = holder.Transform.Find("Amount")?.GameObject.GetComponent<Label>();
            if (amount is not null) amount.Text = "x" + mCounts[j].ToString(CultureInfo.InvariantCulture);
            if (icon is null) continue;
            icon.Sprite = RewardFlow.UIBoosterIcon(mKinds[j]);
            icon.PreserveAspect = true;
            BeginEffect(sStepDelay * j + sFirstDelay, icon.Transform, () => { });
        }
    }

    /// <summary>
    /// One more animation that must end before the popup closes itself: <paramref name="target"/> pops from 0 to
    /// full size after <paramref name="delay"/> seconds (or only the wait when there is no target).
    /// </summary>
    protected void BeginEffect(float delay, Transform? target, Action onDone)
    {
        mOpenEffects++;
        if (target is null)
        {
            StartCoroutine(CRWait(delay, onDone));
            return;
        }
        target.LocalScale = Vector3.Zero;
        target.DOScale(1f, sPopTime).SetEase(Ease.OutBack).SetDelay(delay).SetUpdate(true).OnComplete(() => EndEffect(onDone));
    }

    private System.Collections.IEnumerator CRWait(float delay, Action onDone)
    {
        yield return new WaitForSecondsRealtime(delay);
        EndEffect(onDone);
    }

    protected void EndEffect(Action onDone)
    {
        onDone();
        // The popup closes at whichever ends first: the last booster or the last coin.
        if (--mOpenEffects <= 0 || IsLastBoosterDone()) Pop(false, true);
    }

    protected virtual bool IsLastBoosterDone() => false;

    public override void Pop(bool byBackKey, bool closeEffect) => DirectPop(byBackKey, closeEffect);
}

/// <summary>
/// The booster grid, and with an orange gain R (already paid by the caller) coins that burst out and fly into
/// the menu's orange counter, which counts from the old balance up to the new one.
/// </summary>
public sealed class PopupAdsBoosterReward : PopupBoosterReward
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private CanvasManager? mCanvases;
    private MainMenu? mMenu;
    private CanvasManager Canvases => mCanvases.Alive() ? mCanvases : mCanvases = CanvasManager.Of(Scene);
    private MainMenu Menu => mMenu.Alive() ? mMenu : mMenu = MainMenu.Of(Scene);

    public const float sSpread = 300f;
    public Image[] OrangeImage = [];

    private BigInteger mHeld;
    private BigInteger mStep;
    private int mCoinsLeft;
    private int mBoostersLeft;

    public override void Init(object[]? initParams)
    {
        var list = initParams is [IReadOnlyList<BoosterManager.eBoosterType> l, ..] ? l : [];
        var reward = initParams is [_, BigInteger r, ..] ? r : BigInteger.Zero;
        ExpectsCoins = reward > BigInteger.Zero && OrangeImage.Length > 0 && MainMenu.IsInstanceValid();
        // The base shows the grid (its effects count as boosters).
        base.Init(initParams);
        mBoostersLeft = Kinds.Count;
        SetKey(TitleText, list.Count > 0 ? eLocalizationID.BOOSTER_REWARD : eLocalizationID.BONUS_REWARD);
        mCoinsLeft = 0;
        bool coins = ExpectsCoins;
        for (int i = 0; i < OrangeImage.Length; i++) OrangeImage[i].GameObject.SetActive(coins);
        if (!coins) return;
        var menu = Menu;
        mHeld = reward;
        mStep = reward / OrangeImage.Length;
        menu.HoldSoftCurrency(mHeld);
        var rng = Scene.Services.Random;
        var target = menu.SoftCurrencyIconPosition;
        float scale = CanvasManager.IsInstanceValid() ? Canvases.Transform.LocalScale.Y : 1f;
        foreach (var coin in OrangeImage)
        {
            mCoinsLeft++;
            var rt = coin.RectTransform;
            rt.AnchoredPosition = new Vector2((float)(rng.NextDouble() * 2 - 1) * sSpread, (float)(rng.NextDouble() * 2 - 1) * sSpread);
            coin.Transform.LocalScale = Vector3.Zero;
            float delay = 1f + (float)rng.NextDouble() * 0.5f;
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            var mid = target + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (400f * scale);
            var c = coin;
            c.Transform.DOScale(1f, sPopTime).SetEase(Ease.OutBack).SetDelay(delay).SetUpdate(true).OnComplete(() =>
            {
                if (!c.Alive()) return;
                Vector3[] path = [c.Transform.Position, mid, target];
                c.Transform.DOPath(path, 0.8f).SetEase(Ease.OutCubic).SetDelay(0.5f).SetUpdate(true).OnComplete(() => OnCoinArrived(c));
            });
        }
    }

    private void OnCoinArrived(Image coin)
    {
        coin.GameObject.SetActive(false);
        Sound.PlaySFX(SoundManager.SOUND_SFX.ORANGE_GAIN_SINGLE);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
        mCoinsLeft--;
        var release = mCoinsLeft == 0 ? mHeld : BigInteger.Min(mStep, mHeld);
        mHeld -= release;
        if (MainMenu.IsInstanceValid())
        {
            var menu = Menu;
            menu.ReleaseSoftCurrency(release);
            if (menu.SoftCurrencyText is not null) MenuFX.Pop(menu.SoftCurrencyText.Transform, 1.5f, 0.4f, 0.3f);
        }
        if (mCoinsLeft == 0) Pop(false, true);
    }

    protected override bool IsLastBoosterDone() => --mBoostersLeft <= 0 && Kinds.Count > 0;

    protected override void OnDestroy()
    {
        // Whatever closed it, the counter shows the whole balance again.
        if (mHeld > BigInteger.Zero && MainMenu.IsInstanceValid()) Menu.ReleaseSoftCurrency(mHeld);
        mHeld = BigInteger.Zero;
    }
}

/// <summary>The booster chest opened: the drawn kinds in the booster grid; it closes itself after the last.</summary>
public sealed class PopupOpenBoosterChest : PopupBoosterReward
{
}
