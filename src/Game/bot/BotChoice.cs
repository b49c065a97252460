namespace Quenmarrow;

/// <summary>What the bot can buy.</summary>
public enum BotBuyKind
{
    KnifeLevel,
    KnifeUnlock,
    KnifeEvolve,
    Stat,
    Booster,
}

/// <summary>
/// One purchase on offer: its price in oranges and what it adds to the damage per second (the bot's measure of
/// value). An evolution costs a rewarded video, not oranges, so its price is zero.
/// </summary>
public readonly record struct BotOffer(BotBuyKind Kind, int Index, BigInteger Price, BigInteger Gain)
{
    /// <summary>Damage per second gained per orange; a free offer with a gain is worth more than any paid one.</summary>
    public BigInteger Value => Price <= BigInteger.Zero ? new BigInteger(1f, 300) : Gain / Price;

    public override string ToString() => $"{Kind} {Index} for {Price.ToDisplayString(true)} (+{Gain.ToDisplayString(true)}/s)";
}

/// <summary>
/// The bot's rule for spending: the offer with the best damage per orange among those it can pay now or within
/// <see cref="SaveUpSeconds"/> of income. When that best offer is not affordable yet it saves up (buys nothing)
/// rather than spending on a worse one; offers out of reach by then do not hold it back.
/// </summary>
public static class BotChoice
{
    /// <summary>How far ahead a sensible player saves for a better buy.</summary>
    public const float SaveUpSeconds = 30f;

    /// <summary>The offer to buy now, or null to wait.</summary>
    public static BotOffer? Pick(IReadOnlyList<BotOffer> offers, BigInteger oranges, BigInteger incomePerSecond)
    {
        var reach = oranges + incomePerSecond * SaveUpSeconds;
        BotOffer? best = null;
        for (int i = 0; i < offers.Count; i++)
        {
            var o = offers[i];
            if (o.Gain <= BigInteger.Zero || o.Price > reach) continue;
            if (best is null || o.Value > best.Value.Value) best = o;
        }
        if (best is { } b && b.Price <= oranges) return b;
        return null;
    }
}
