using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The reward calendar: every day of the cycle with its picture and amount, the days already claimed marked,
/// today's tile yellow and the others blue. Claim (or the back key) closes it and pays today's reward.
/// </summary>
public sealed class PopupDailyReward : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private DailyRewardManager? mDailyRewards;
    private DailyRewardManager DailyRewards => mDailyRewards ??= DailyRewardManager.Of(Scene);

    public static readonly Color sTodayColor = Color.FromFloats(1f, 0.9137f, 0f);
    public static readonly Color sOtherColor = Color.FromFloats(0f, 0.47f, 1f);

    public DailyRewardElement[] RewardDay = [];
    public Button? ClaimButton;

    public override void Init(object[]? initParams)
    {
        var manager = DailyRewards;
        int c = manager.GetClaimedDay();
        var records = manager.Config.Record;
        var res = Scene.Services.Resources;
        for (int i = 0; i < RewardDay.Length; i++)
        {
            var e = RewardDay[i];
            bool has = i < records.Count;
            e.GameObject.SetActive(has);
            if (!has) continue;
            var r = records[i];
            if (e.RewardIcon is not null)
            {
                e.RewardIcon.Sprite = SpriteManifest.Load(res).LoadSprite(res, r.Icon);
                e.RewardIcon.PreserveAspect = true;
                // Days already claimed look spent.
                e.RewardIcon.Color = i < c ? new Color(255, 255, 255, 150) : Color.White;
            }
            if (e.Background is not null) e.Background.Color = i == c ? sTodayColor : sOtherColor;
            if (i < c) e.DayText?.SetStringID(eLocalizationID.CLAIMED);
            else e.DayText?.SetStringID(eLocalizationID.DAY, [i + 1]);
            e.ClaimedMark?.SetActive(i < c);
            if (e.AmountText is not null)
            {
                bool hideAmount = r.Reward is DailyRewardManager.DailyRewardType.Gold or DailyRewardManager.DailyRewardType.BoosterChest
                    or DailyRewardManager.DailyRewardType.Cooldown_Booster;
                e.AmountText.GameObject.SetActive(!hideAmount);
                e.AmountText.Text = "x" + (r.Amount * DailyRewardManager.RewardMultiplier()).ToString(CultureInfo.InvariantCulture);
            }
        }
        if (ClaimButton is not null)
        {
            ClaimButton.OnClick.RemoveAllListeners();
            Bind(ClaimButton, OnClaim);
        }
    }

    private void OnClaim()
    {
        if (!TryAct()) return;
        PopupSound.Upgrade(this);
        Pop(false, true);
        Claim();
    }

    // The back key claims too: the reward is never lost by closing.
    public override void OnPop()
    {
        if (!TryAct()) return;
        Claim();
    }

    private void Claim()
    {
        var manager = DailyRewards;
        _ = manager.GetReward();
        manager.ClaimReward();
    }
}
