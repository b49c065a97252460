namespace Quenmarrow;

/// <summary>The knife roster, loaded from "Config/KnivesConfig": list index = knife index, in unlock order.</summary>
public sealed class KnivesConfig
{
    public const string ResourcePath = "Config/KnivesConfig";

    public List<KnifeConfig> Configs = [];
}

/// <summary>One knife kind. Power and prices follow the balance formulas, not the base values stored here.</summary>
public sealed class KnifeConfig
{
    /// <summary>Name of the <c>eLocalizationID</c> key that gives the knife's display name.</summary>
    public string KnifeName = "";

    /// <summary>Resource path of the picture in the knife row.</summary>
    public string KnifeSprite = "";

    /// <summary>Resource path of the picture in the collection and the menus.</summary>
    public string KnifeUISprite = "";

    /// <summary>Unlock price at level 1 (kept as data; the game prices knives by formula).</summary>
    public BigInteger BasePrice;

    /// <summary>Power at level 1 (kept as data; the game computes power by formula).</summary>
    public BigInteger BaseDmg;

    /// <summary>Price growth per level (kept as data).</summary>
    public float PriceFactor;
}
