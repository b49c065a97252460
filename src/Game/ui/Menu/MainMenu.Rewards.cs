using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The menu's parts for the bonus offers, the time-boss button and the missions badge.</summary>
public partial class MainMenu
{
    /// <summary>The bonus buttons, indexed by bonus kind.</summary>
    public CountdownButton?[] BonusButtonList = [];

    /// <summary>The second stack of bonus buttons (the right side).</summary>
    public RectTransform? BonusButtonRowRight;

    /// <summary>The caption of the time-boss button.</summary>
    public Label? TimeBossButtonText;

    // Oranges already paid that a reward popup is still counting into the counter.
    private BigInteger mSoftCurrencyHeld;

    /// <summary>Wires the bonus buttons, the time-boss counters and the missions badge; part of <see cref="Init"/>.</summary>
    private void InitRewards()
    {
        for (int i = 0; i < BonusButtonList.Length; i++) BonusButtonList[i]?.Init();
        Achievements.EventOnAchievementStateChanged += OnAchievementStateChanged;
        var tb = TimeBoss;
        tb.EventEnteredTimeBoss += OnEnteredTimeBoss;
        tb.EventLeavedTimeBoss += OnLeavedTimeBoss;
    }

    /// <summary>The counter shows <paramref name="amount"/> fewer oranges until it is released (coins still flying).</summary>
    public void HoldSoftCurrency(BigInteger amount)
    {
        mSoftCurrencyHeld += amount;
        mSoftCurrencyDirty = true;
    }

    public void ReleaseSoftCurrency(BigInteger amount)
    {
        mSoftCurrencyHeld -= amount;
        if (mSoftCurrencyHeld < BigInteger.Zero) mSoftCurrencyHeld = BigInteger.Zero;
        mSoftCurrencyDirty = true;
    }

    private BigInteger ShownSoftCurrency()
    {
        var v = Game.GetSoftCurrency() - mSoftCurrencyHeld;
        return v < BigInteger.Zero ? BigInteger.Zero : v;
    }

    /// <summary>The fight's clock: seconds left with one decimal and the bar's fill.</summary>
    public void ShowTimeBossTime(float seconds, float fill)
    {
        if (TimeBossText is not null)
        {
            // PERF: a tenth of a second changes the text at most ten times a second.
            int tenths = (int)MathF.Ceiling(MathF.Max(0f, seconds) * 10f);
            if (tenths != mShownTenths)
            {
                mShownTenths = tenths;
                TimeBossText.Text = (tenths / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (TimeBossProgressBar is not null) TimeBossProgressBar.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    private int mShownTenths = -1;

    /// <summary>The time-boss button's press feel and its attention pulse run only while a fight can be started.</summary>
    public void SetTimeBossButtonPress(bool enabled)
    {
        if (TimeBossButton?.GameObject.GetComponent<ButtonPressFX>() is { } fx) fx.Enabled = enabled;
        if (TimeBossButton?.GameObject.GetComponent<ButtonFX>() is { } pulse) pulse.Enabled = enabled;
        if (TimeBossButton?.TargetGraphic is { } g) g.Grey = !enabled && !TimeBossButton.Interactable;
    }

    public void SetTimeBossLabel(eLocalizationID key, object?[]? args)
    {
        if (TimeBossButtonText is null) return;
        var t = PopupStyle.Bind(TimeBossButtonText, key);
        t.Enabled = true;
        t.SetStringID(key, args);
    }

    public void SetTimeBossText(string text)
    {
        if (TimeBossButtonText is null) return;
        if (TimeBossButtonText.GameObject.GetComponent<LocalizationText>() is { } t) t.Enabled = false;
        TimeBossButtonText.Text = text;
    }
}
