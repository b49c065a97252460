using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>A question with yes and no; no closes, yes closes and does the popup's act.</summary>
public abstract class TimeBossQuestionPopup : RewardPopupBase
{
    public Button? YesButton;
    public Button? NoButton;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        if (YesButton is not null) { YesButton.OnClick.RemoveAllListeners(); Bind(YesButton, OnYes); }
        if (NoButton is not null) { NoButton.OnClick.RemoveAllListeners(); Bind(NoButton, () => Pop(false, true)); }
    }

    private void OnYes()
    {
        if (!TryAct()) return;
        Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
        Pop(false, true);
        Act();
    }

    protected abstract void Act();
}

/// <summary>Asks to fight the time boss: yes for 60 s, the ad button for 120 s after a watched video.</summary>
public sealed class PopupConfirmEnterTimeBoss : TimeBossQuestionPopup
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private TimeBossManager? mTimeBoss;
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        SetAdsKey(GM.IsVIPBenefit() ? eLocalizationID.VIP : eLocalizationID.ADS);
    }

    protected override void Act() => TimeBoss.EnterTimeBoss(false);

    protected override void OnAdsClicked()
    {
        if (!TryAct()) return;
        PlayButton();
        switch (AskForVideo(false, watched => { if (watched) TimeBoss.EnterTimeBoss(true); }))
        {
            case eAdRoute.Vip:
                Pop(false, true);
                TimeBoss.EnterTimeBoss(true);
                break;
            case eAdRoute.NoVideo:
                ShowTryLater();
                AllowActAgain();
                break;
        }
    }
}

/// <summary>Asks to leave a running time-boss fight (it is lost).</summary>
public sealed class PopupConfirmLeaveTimeBoss : TimeBossQuestionPopup
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private TimeBossManager? mTimeBoss;
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);

    protected override void Act() => TimeBoss.LeaveTimeBoss();
}

/// <summary>A notice with one button that closes it (the time boss lost, or unlocked).</summary>
public abstract class TimeBossNoticePopup : RewardPopupBase
{
    public Button? YesButton;

    public override void Init(object[]? initParams)
    {
        base.Init(initParams);
        if (YesButton is not null)
        {
            YesButton.OnClick.RemoveAllListeners();
            Bind(YesButton, () =>
            {
                Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
                Pop(false, true);
            });
        }
    }
}

public sealed class PopupLoseTimeBoss : TimeBossNoticePopup
{
}

public sealed class PopupUnlockTimeBoss : TimeBossNoticePopup
{
}
