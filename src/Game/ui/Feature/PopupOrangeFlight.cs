using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Oranges counted into the orange counter; each arrival adds an equal share. The counter follows the balance
/// (knives earn oranges while the coins fly), so the gain is held back from it and let in share by share.
/// </summary>
public abstract class PopupOrangeFlight : PopupCurrencyFlight
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private MainMenu? mMenu;
    private MainMenu Menu => mMenu.Alive() ? mMenu : mMenu = MainMenu.Of(Scene);

    protected BigInteger mOriginalOrange;
    protected BigInteger mRewardOrange;
    private BigInteger mHeld;

    protected override void BeginCount()
    {
        if (!MainMenu.IsInstanceValid() || mRewardCounterMax == 0 || mRewardOrange <= BigInteger.Zero) return;
        mHeld = mRewardOrange;
        Menu.HoldSoftCurrency(mHeld);
    }

    protected override void CountArrival(int k)
    {
        // The last coin lets in the whole rest, whatever the division's rounding.
        var release = k >= mRewardCounterMax ? mHeld : BigInteger.Min(mRewardOrange / mRewardCounterMax, mHeld);
        Release(release);
    }

    private void Release(BigInteger amount)
    {
        if (amount <= BigInteger.Zero) return;
        mHeld -= amount;
        if (MainMenu.IsInstanceValid()) Menu.ReleaseSoftCurrency(amount);
    }

    protected override void OnDestroy()
    {
        // However it closed, the counter shows the whole balance again.
        Release(mHeld);
        base.OnDestroy();
    }

    protected override Label? CounterText => MainMenu.IsInstanceValid() ? Menu.SoftCurrencyText : null;

    protected override Transform? CounterIcon => MainMenu.IsInstanceValid() ? Menu.SoftCurrencyIcon?.Transform : null;

    protected override SoundManager.SOUND_SFX ArrivalSound => SoundManager.SOUND_SFX.ORANGE_GAIN_SINGLE;

    protected override void TakeParams(object[]? p)
    {
        mOriginalOrange = p is { Length: > 0 } && p[0] is BigInteger b ? b : Game.GetSoftCurrency();
        mRewardOrange = p is { Length: > 1 } && p[1] is BigInteger g ? g : BigInteger.Zero;
    }

    protected override string StartText() => mOriginalOrange.ToDisplayString(true);

    // The last coin shows the whole gain, whatever the division's rounding.
    protected override string ArrivalText(int k) => k >= mRewardCounterMax
        ? (mOriginalOrange + mRewardOrange).ToDisplayString(true)
        : (mOriginalOrange + mRewardOrange / mRewardCounterMax * k).ToDisplayString(true);
}

public sealed class PopupOrangeDailyReward : PopupOrangeFlight
{
    protected override float Scatter => 15f;

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng) => counter + RandomUnit(rng) * 4f;
}

public sealed class PopupOpenOrangeChest : PopupOrangeFlight
{
    protected override float Scatter => 300f;

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng) => counter + RandomUnit(rng) * 400f * WorldPerCanvas();

    private float WorldPerCanvas() => Transform.LossyScale.X;
}
