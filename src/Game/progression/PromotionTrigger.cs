using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// At every start of the game, once the player has a booster and is past the first tutorial, offers the x4
/// damage and the x2 speed bonus when they are not running, each when the screen is free. Remembers when it ran.
/// </summary>
public sealed class PromotionTrigger : SingletonMono<PromotionTrigger>, ISaveRecord<PromotionTrigger.PromotionTriggerSaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private RewardHooks? mRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const string SAVE_KEY = "promotiontrigger";

    public sealed class PromotionTriggerSaveData
    {
        /// <summary>When the offers were last checked, as <see cref="StoredDate"/> text.</summary>
        public string PromotionTriggerDate = "";
    }

    private PromotionTriggerSaveData mData = new();
    private bool mInited;
    private Routine? mCheck;

    public PromotionTriggerSaveData Data => mData;

    public bool IsInited => mInited;

    string ISaveRecord<PromotionTriggerSaveData>.SaveKey => SAVE_KEY;

    bool ISaveRecord<PromotionTriggerSaveData>.IsOptionalRecord => true;

    PromotionTriggerSaveData ISaveRecord<PromotionTriggerSaveData>.Record { get => mData; set => mData = value; }

    PromotionTriggerSaveData ISaveRecord<PromotionTriggerSaveData>.NewRecord() =>
        new() { PromotionTriggerDate = StoredDate.Write(Scene.Time.UtcNow) };

    public void Init()
    {
        mInited = true;
        CheckPromotion();
    }

    public void CheckPromotion()
    {
        if (mCheck is not null) StopCoroutine(mCheck);
        mCheck = StartCoroutine(CRCheckPromotion());
    }

    private IEnumerator CRCheckPromotion()
    {
        if (Rewards.Boosters.GetUnlockedBooster() == 0 || !Rewards.IsTutorialComplete(1)) yield break;
        yield return new WaitForSeconds(2f);
        yield return new WaitUntil(() => !CombatGate.IsTutorialRunning(Scene));
        if (string.IsNullOrEmpty(mData.PromotionTriggerDate)) yield break;
        var now = Scene.Time.UtcNow;
        // A clock set back before the last check: no offers this time.
        if (StoredDate.Read(mData.PromotionTriggerDate, now) > now) yield break;
        yield return new WaitUntil(() => !GameHooks.Of(Scene).PopupOpener.HavePopup());
        var gm = Game;
        if (gm.IsUsingX2Damage < 0) GameHooks.Of(Scene).PopupOpener.DelayPush(2f, "PopupUpgradeBonus", null, true);
        if (gm.IsUsingX2Speed < 0) GameHooks.Of(Scene).PopupOpener.DelayPush(3f, "PopupX2Bonus", null, true);
        mData.PromotionTriggerDate = StoredDate.Write(Scene.Time.UtcNow);
        mCheck = null;
    }
}
