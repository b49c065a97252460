using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The menu's counters and bars: oranges and diamonds, the stage strip with the boss badge, the shield and boss bars, the tap-power gauge and the time-boss counters.</summary>
public partial class MainMenu
{
    private bool mSoftCurrencyDirty;
    private bool mShiedHPDirty;
    private bool mBossHPDirty;
    private BigInteger mShownShiedHP;
    private BigInteger mShownBossHP;
    private bool mHasShownShiedHP;
    private bool mHasShownBossHP;

    public void OnGenerateNewEnemy()
    {
        // A level reached any way (a jump as well as a level-up) opens the booster tab when it should be open.
        if (mInited) RefreshBoosterTab();
        var lm = Level;
        var config = lm.CurrentLevelConfig;
        ShiedHP_BG?.SetActive(config is not null && config.Shieds.Length > 0);

        if (!mIsInTimeBoss && !lm.IsTimeBossMode) RefreshStageStrip(Game.CurrentLevel());

        ShiedHP?.SetProgress(1f);
        mHasShownShiedHP = false;
        mHasShownBossHP = false;
        SetShiedHPText(lm.GetCurrentShiedHP());
        mShiedHPDirty = false;

        var boss = lm.CurrentEnemy as CoconutController;
        BossHP_BG?.SetActive(boss is not null);
        mBossHPDirty = false;
        if (boss is not null)
        {
            BossHP?.SetProgress(1f);
            SetBossHPText(boss.CurrentHP);
        }
    }

    /// <summary>The enemy is gone (beaten, or put away for a time-boss fight): its bars go until the next one comes.</summary>
    public void OnEnemyDestroyed()
    {
        ShiedHP_BG?.SetActive(false);
        BossHP_BG?.SetActive(false);
        mShiedHPDirty = false;
        mBossHPDirty = false;
    }

    /// <summary>
    /// The five-level block of <paramref name="level"/>: label j reads B + j + 1 with B = 5 × floor(level ÷ 5);
    /// stages already reached (level ≥ B + j) and their lines are green, the rest white; the boss badge is green
    /// from level B + 4.
    /// </summary>
    public void RefreshStageStrip(int level)
    {
        int block = 5 * (level / 5);
        for (int j = 0; j < StageText.Length; j++)
        {
            var label = StageText[j];
            var colour = level < block + j ? Color.White : sStageGreen;
            label.Text = StageNumberText(block + j + 1);
            if (label.Transform.Parent?.GameObject.GetComponent<Image>() is { } badge) badge.Color = colour;
            MenuLook.OnStageBadge(label, level >= block + j);
            if (j < LevelLineImage.Length) LevelLineImage[j].Color = colour;
        }
        var bossColour = level < block + 4 ? Color.White : sStageGreen;
        if (BossImage is not null)
        {
            BossImage.Color = bossColour;
            if (BossImage.Transform.Parent?.GameObject.GetComponent<Image>() is { } badge) badge.Color = bossColour;
        }
    }

    private static readonly string[] sStageNumbers = new string[64];

    private static string StageNumberText(int n)
    {
        // PERF: stage numbers repeat; each is formatted once.
        if ((uint)n < (uint)sStageNumbers.Length) return sStageNumbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Pulses the orange counter: up to 1.5 over 0.4 s (out-cubic), back over 0.3 s; where the gain came from does not matter.</summary>
    public void SoftCurrencyFX(Vector3 startPos)
    {
        if (SoftCurrencyText is not null) MenuFX.Pop(SoftCurrencyText.Transform, 1.5f, 0.4f, 0.3f);
    }

    public Vector3 FindBoosterButtonPos(int index)
    {
        mFindBuffer.Clear();
        GameObject.GetComponentsInChildren(mFindBuffer, false);
        for (int i = 0; i < mFindBuffer.Count; i++)
        {
            if (mFindBuffer[i] is IBoosterButton b && (int)b.BoosterType == index)
            {
                var canvas = Canvases.Transform.LocalScale;
                var p = b.RectTransform.Transform.Position;
                mFindBuffer.Clear();
                return p + new Vector3(0f, 60f * canvas.Y, 0f);
            }
        }
        mFindBuffer.Clear();
        return Vector3.Zero;
    }

    private void RefreshSoftCurrency()
    {
        // PERF: the text is written into a buffer first; a new string is made only when what is shown changes.
        var value = ShownSoftCurrency();
        Span<char> buf = stackalloc char[64];
        string text;
        if (value.TryFormatDisplay(buf, out int n, onlyInt: true))
        {
            var shown = buf[..n];
            if ((SoftCurrencyText is null || SoftCurrencyText.Text.AsSpan().SequenceEqual(shown))
                && (TimeBossSoftCurrencyText is null || TimeBossSoftCurrencyText.Text.AsSpan().SequenceEqual(shown))) return;
            text = new string(shown);
        }
        else text = value.ToDisplayString(true);
        if (SoftCurrencyText is not null) SoftCurrencyText.Text = text;
        if (TimeBossSoftCurrencyText is not null) TimeBossSoftCurrencyText.Text = text;
    }

    private void RefreshHardCurrency()
    {
        if (HardCurrencyText is not null)
            HardCurrencyText.Text = Game.GetHardCurrency().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every amount on the menu is written again in the new notation.</summary>
    private void OnNotationChanged()
    {
        mSoftCurrencyDirty = true;
        mShiedHPDirty = true;
        mBossHPDirty = true;
        // The bars' texts are written again even though the hit points did not move.
        mHasShownShiedHP = false;
        mHasShownBossHP = false;
        RedrawRows();
    }

    /// <summary>The knife, upgrade and booster rows write every text again from the record as it stands.</summary>
    public void RedrawRows()
    {
        for (int i = 0; i < mKnifeRows.Count; i++) mKnifeRows[i].Redraw();
        for (int i = 0; i < mStatRows.Count; i++) mStatRows[i].Redraw();
        for (int i = 0; i < mBoosterRows.Count; i++) mBoosterRows[i].Redraw();
    }

    /// <summary>The counters are rewritten at the end of this frame, once however often the oranges changed.</summary>
    public void OnSoftCurrencyChanged() => mSoftCurrencyDirty = true;

    public void OnHardCurrencyChanged()
    {
        RefreshHardCurrency();
        if (HardCurrencyText is not null) MenuFX.Pop(HardCurrencyText.Transform, 1.3f);
    }

    public void OnTapPowerChanged(float p)
    {
        if (TapPowerProgress is null) return;
        var t = TapPowerProgress.Transform;
        t.DOKill();
        t.DOScaleY(Math.Clamp(MathF.Min(p, 2f) - 1f, 0f, 1f), 0.2f);
    }

    public void OnShiedHPChanged() => mShiedHPDirty = true;

    public void OnCoconutHPChanged() => mBossHPDirty = true;

    /// <summary>The shield bar and its text as the shields' hit points stand now.</summary>
    public void RefreshShiedHP()
    {
        if (ShiedHP_BG is null || !ShiedHP_BG.ActiveSelf) return;
        var lm = Level;
        var hp = lm.GetCurrentShiedHP();
        var max = lm.GetMaxShiedHP();
        ShiedHP?.SetProgress(max > BigInteger.Zero ? (hp / max).ToFloat() : 0f);
        SetShiedHPText(hp);
    }

    /// <summary>The boss bar and its text as the boss's hit points stand now.</summary>
    public void RefreshBossHP()
    {
        if (BossHP_BG is null || !BossHP_BG.ActiveSelf) return;
        if (Level.CurrentEnemy is not CoconutController boss) return;
        var max = boss.MaxHP;
        BossHP?.SetProgress(max > BigInteger.Zero ? (boss.CurrentHP / max).ToFloat() : 0f);
        SetBossHPText(boss.CurrentHP);
    }

    // PERF: the text is formatted only when the hit points it shows have changed.
    private void SetShiedHPText(BigInteger hp)
    {
        if (ShiedHPText is null || (mHasShownShiedHP && hp == mShownShiedHP)) return;
        mShownShiedHP = hp;
        mHasShownShiedHP = true;
        ShiedHPText.Text = hp.ToDisplayString(true);
    }

    private void SetBossHPText(BigInteger hp)
    {
        if (BossHPText is null || (mHasShownBossHP && hp == mShownBossHP)) return;
        mShownBossHP = hp;
        mHasShownBossHP = true;
        BossHPText.Text = hp.ToDisplayString(true);
    }

    public void OnEnteredTimeBoss()
    {
        mIsInTimeBoss = true;
        TimeBossText?.Transform.Parent?.GameObject.SetActive(true);
        TimeBossSoftCurrencyText?.Transform.Parent?.GameObject.SetActive(true);
        LevelLine?.SetActive(false);
        SoftCurrencyText?.GameObject.SetActive(false);
    }

    public void OnLeavedTimeBoss()
    {
        mIsInTimeBoss = false;
        TimeBossText?.Transform.Parent?.GameObject.SetActive(false);
        TimeBossSoftCurrencyText?.Transform.Parent?.GameObject.SetActive(false);
        LevelLine?.SetActive(true);
        SoftCurrencyText?.GameObject.SetActive(true);
    }
}
