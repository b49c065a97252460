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

    private static bool IsNumericId(string id)
    {
        if (id.Length is < 9 or > 18) return false;
        foreach (char c in id)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
