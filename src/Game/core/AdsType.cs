using System.Text.Json.Serialization;

namespace Quenmarrow;

/// <summary>The ad formats; the member names are also the scope names of the ads facade's notifications.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AdsType>))]
public enum AdsType : byte
{
    /// <summary>Banner strip at the bottom of the screen.</summary>
    BANNER = 0,
    /// <summary>Full-screen ad between screens.</summary>
    INTERSTITIAL = 1,
    /// <summary>Rewarded video: the player earns a reward for watching to the end.</summary>
    REWARDED = 2,
    /// <summary>Native ad drawn inside a rectangle that the game's interface reserves.</summary>
    NATIVE = 3,
    /// <summary>Rewarded interstitial.</summary>
    RWD_INTER = 4,
    /// <summary>App-open ad.</summary>
    APP_OPEN = 5,
}
