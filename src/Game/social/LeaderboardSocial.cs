using System.Globalization;
using System.Security.Cryptography;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>What the board needs from the social login: the player's own profile, and pictures by user id.</summary>
public interface ILeaderboardSocial
{
    FBProfileData MyProfile { get; }

    /// <summary>Asks for the picture of <paramref name="userId"/>; <paramref name="onLoaded"/> runs on the main
    /// thread on a later frame, or never when there is no picture.</summary>
    void RequestPicture(string userId, Action<Sprite> onLoaded);

    /// <summary>Whether <see cref="MyProfile"/> is a logged-in social account rather than the install's own player.</summary>
    bool IsAccount => false;

    /// <summary>Asks the account's provider for the board token it keeps for the account, keeping
    /// <paramref name="proposed"/> when it keeps none, so that every install of the account moves the one entry.
    /// <paramref name="onToken"/> runs on the main thread with the token, or with null when the provider cannot
    /// answer.</summary>
    void RequestAccountToken(string proposed, Action<string?> onToken) => onToken(null);

    /// <summary>Has the provider keep <paramref name="token"/> as the account's board token.</summary>
    void KeepAccountToken(string token)
    {
    }
}

/// <summary>
/// The board's social side: the logged-in player's profile once it has loaded, else an anonymous player with a
/// stable numeric id of this install (kept in the preferences) named "Player"; pictures of every id from the
/// social login's picture service.
/// </summary>
public sealed class SocialLeaderboardProfile : ILeaderboardSocial
{
    public const string sIdKey = "leaderboard_local_id";

    private readonly FBProfileData mAnonymous;

    public SocialLeaderboardProfile(Preferences preferences)
    {
        string id = preferences.GetString(sIdKey);
        if (!IsNumericId(id))
        {
            // Fifteen digits, the first not zero, from the system's random source.
            ulong r = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
            id = (100_000_000_000_000UL + r % 900_000_000_000_000UL).ToString(CultureInfo.InvariantCulture);
            preferences.SetString(sIdKey, id);
            preferences.Save();
        }
        mAnonymous = new FBProfileData { m_id = id, m_name = "Player" };
    }

    public FBProfileData MyProfile => FBHelper.MyFBProfileData.IsLoaded ? FBHelper.MyFBProfileData : mAnonymous;

    public void RequestPicture(string userId, Action<Sprite> onLoaded) =>
        FBHelper.GetFBProfiePicWithID(userId, sprite =>
        {
            if (sprite is not null) onLoaded(sprite);
        });

    /// <summary>Where the account's provider keeps the account's board token.</summary>
    public const string sAccountTokenKey = "leaderboard_token";

    public bool IsAccount => FBHelper.MyFBProfileData.IsLoaded && FBHelper.IsLogin;

    public void RequestAccountToken(string proposed, Action<string?> onToken) =>
        FBHelper.Sdk.GetAccountValue(sAccountTokenKey, proposed, (token, error) =>
        {
            if (error is not null) Log.Warning("The social account's board token could not be read: " + error);
            onToken(error is null ? token : null);
        });

    public void KeepAccountToken(string token) =>
        FBHelper.Sdk.SetAccountValue(sAccountTokenKey, token, error =>
        {
            if (error is not null) Log.Warning("The social account's board token could not be kept: " + error);
        });

    private static bool IsNumericId(string id)
    {
        if (id.Length is < 9 or > 18) return false;
        foreach (char c in id)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
