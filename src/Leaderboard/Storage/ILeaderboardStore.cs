using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow.Leaderboard.Storage;

/// <summary>
/// Where the boards live. Both stores rank alike: higher scores first and, among equal scores, the greater user id
/// (compared as bytes) first, so one player's rank and range are the same whichever store serves them.
/// </summary>
public interface ILeaderboardStore
{
    /// <summary>Short name for logs and the health report.</summary>
    string Name { get; }

    /// <summary>
    /// Records a score, keeping the player's best, and the player's current name. The first update that carries a
    /// token hash binds the id to it; from then on an update for that id with another hash, or with none, is
    /// refused and changes nothing. Returns false when refused.
    /// </summary>
    Task<bool> UpdateAsync(string package, string userId, string name, long score, string? tokenHash, CancellationToken ct);

    /// <summary>The player's rank and score and up to <paramref name="radius"/> entries on each side of the player, in
    /// rank order; <see cref="RangeAnswer.Empty"/> for a player who is not on the board.</summary>
    Task<RangeAnswer> GetRangeAsync(string package, string userId, int radius, CancellationToken ct);

    /// <summary>Whether the store answers at all.</summary>
    Task<bool> PingAsync(CancellationToken ct);
}
