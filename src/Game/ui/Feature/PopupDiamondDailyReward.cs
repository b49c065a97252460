using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Diamonds counted into the diamond counter, one coin per diamond up to the number of coins.</summary>
public sealed class PopupDiamondDailyReward : PopupCurrencyFlight
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private MainMenu? mMenu;
    private MainMenu Menu => mMenu.Alive() ? mMenu : mMenu = MainMenu.Of(Scene);

    private int mOriginalDiamond;
    private int mRewardDiamond;

    protected override float Scatter => 15f;

    protected override int CoinCount => Math.Max(0, mRewardDiamond);

    protected override Label? CounterText => MainMenu.IsInstanceValid() ? Menu.HardCurrencyText : null;

    protected override Transform? CounterIcon => MainMenu.IsInstanceValid() ? Menu.HardCurrencyButton?.Transform.Find("HardCurrencyIcon") ?? Menu.HardCurrencyButton?.Transform : null;

    protected override SoundManager.SOUND_SFX ArrivalSound => SoundManager.SOUND_SFX.DIAMOND_GAIN_SINGLE;

    protected override void TakeParams(object[]? p)
    {
        mOriginalDiamond = p is { Length: > 0 } && p[0] is int b ? b : Game.GetHardCurrency();
        mRewardDiamond = p is { Length: > 1 } && p[1] is int g ? g : 0;
    }

    protected override string StartText() => mOriginalDiamond.ToString(CultureInfo.InvariantCulture);

    protected override string ArrivalText(int k) =>
        (mOriginalDiamond + (int)((long)mRewardDiamond * k / mRewardCounterMax)).ToString(CultureInfo.InvariantCulture);

    protected override Vector3 Midpoint(Vector3 own, Vector3 counter, Random rng)
    {
        // A point of the unit disc, not normalised.
        float a = (float)(rng.NextDouble() * Math.PI * 2), r = MathF.Sqrt((float)rng.NextDouble());
        return own + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f) * 3f;
    }
}
