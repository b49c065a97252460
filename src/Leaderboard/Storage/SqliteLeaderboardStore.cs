/*
 * Keeps the boards in a single SQLite table with one row per game and player. The constructor
 * creates the folder, file and schema, so it must finish before any operation runs. Each operation
 * then opens its own pooled connection through Open and disposes it at the end. Updates pass one
 * at a time through a semaphore, while range reads work on a snapshot. Rank is not stored: it is
 * counted from the (score, user_id) order at each query.
 */
using Microsoft.Data.Sqlite;
using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow.Leaderboard.Storage;

/// <summary>All boards in one SQLite file; nothing to set up. Every statement is parameterised.</summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    /// <summary>
    /// Pooling makes opening a connection for each operation cheap.
    /// </summary>
    readonly string mConnectionString;

    // SQLite takes one writer at a time; queueing the writers here instead of in SQLite's busy loop keeps the
    // waits short and fair. Readers never wait for it (WAL).
    readonly SemaphoreSlim mWriter = new(1, 1);

    public SqliteLeaderboardStore(string path)
    {
        // The full path is taken first so that a bare file name resolves to the current directory
        // rather than to an empty one.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        mConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        // The schema statements can run at each start, because they skip what already exists. The
        // index follows the ranking order within a package, so the rank count and both neighbour
        // reads can walk it instead of sorting the board.
        command.CommandText =
            """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS scores (
                package    TEXT    NOT NULL,
                user_id    TEXT    NOT NULL,
                name       TEXT    NOT NULL,
                score      INTEGER NOT NULL,
                token_hash TEXT,
                PRIMARY KEY (package, user_id)
            ) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (package, score, user_id);
            """;
        command.ExecuteNonQuery();
    }

    public string Name => "sqlite";

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(mConnectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL with NORMAL sync: a crash may lose the last moments of updates, never the file.
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public async Task<bool> UpdateAsync(string package, string userId, string name, long score, string? tokenHash, CancellationToken ct)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        // One statement, so concurrent updates of one player cannot interleave: the best score wins, and an id
        // claimed by a token only moves with that token.
        command.CommandText =
            """
            INSERT INTO scores (package, user_id, name, score, token_hash)
            VALUES ($package, $user_id, $name, $score, $token_hash)
            ON CONFLICT (package, user_id) DO UPDATE SET
                score = max(score, excluded.score),
                name = excluded.name,
                token_hash = coalesce(token_hash, excluded.token_hash)
            WHERE token_hash IS NULL OR token_hash = excluded.token_hash;
            """;
        command.Parameters.AddWithValue("$package", package);
        command.Parameters.AddWithValue("$user_id", userId);
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$score", score);
        // A missing token must be sent as a database NULL. Compared with a stored hash, NULL never
        // counts as equal, so an update without a token cannot change a claimed id.
        command.Parameters.AddWithValue("$token_hash", (object?)tokenHash ?? DBNull.Value);
        // The wait stays outside the try: if it is cancelled the slot was never taken, and
        // releasing it would let two writers in.
        await mWriter.WaitAsync(ct);
        try
        {
            // One row changes on an insert or an allowed update, none when the WHERE clause
            // refuses. A lower score still counts as accepted: with 500 stored, sending 300 keeps
            // 500, updates the name and returns true.
            return await command.ExecuteNonQueryAsync(ct) == 1;
        }
        finally
        {
            mWriter.Release();
        }
    }

    public async Task<RangeAnswer> GetRangeAsync(string package, string userId, int radius, CancellationToken ct)
    {
        await using var connection = Open();
        // A deferred transaction: one consistent snapshot for the three reads, without taking the write lock.
        await using var transaction = connection.BeginTransaction(deferred: true);

        await using var me = connection.CreateCommand();
        me.CommandText = "SELECT name, score FROM scores WHERE package = $package AND user_id = $user_id;";
        me.Parameters.AddWithValue("$package", package);
        me.Parameters.AddWithValue("$user_id", userId);
        string name;
        long score;
        await using (var reader = await me.ExecuteReaderAsync(ct))
        {
            // No row means the player is not on the board. Leaving early is harmless to the data,
            // as the transaction has only read.
            if (!await reader.ReadAsync(ct)) return RangeAnswer.Empty;
            name = reader.GetString(0);
            score = reader.GetInt64(1);
        }

        await using var rank = connection.CreateCommand();
        // The pair compares score first and user_id on a tie. With b at 900, d at 700 and c at
        // 700, two rows are above c, so c has rank 3.
        rank.CommandText = "SELECT count(*) FROM scores WHERE package = $package AND (score, user_id) > ($score, $user_id);";
        Bind(rank, package, userId, score);
        long above = (long)(await rank.ExecuteScalarAsync(ct))!;

        // Ascending order puts the nearest better player first, so the limit keeps the closest
        // ones. Descending order would return the top of the board instead.
        var higher = await ReadAsync(connection, package, userId, score, radius,
            "(score, user_id) > ($score, $user_id) ORDER BY score ASC, user_id ASC", ct);
        var lower = await ReadAsync(connection, package, userId, score, radius,
            "(score, user_id) < ($score, $user_id) ORDER BY score DESC, user_id DESC", ct);

        var entries = new List<BoardEntry>(higher.Count + 1 + lower.Count);
        // The better players were read nearest first and must be reversed. For a player at 700
        // with radius 2, higher holds 750, 800 and lower holds 650, 600, giving 800, 750, 700,
        // 650, 600.
        for (int i = higher.Count - 1; i >= 0; i--) entries.Add(higher[i]);
        entries.Add(new BoardEntry(userId, name, score));
        entries.AddRange(lower);
        return new RangeAnswer(above + 1, score, entries);
    }

    /// <summary>
    /// Reads up to radius neighbours on one side of the player. The where text becomes part of the
    /// SQL, so it must stay fixed text like that in GetRangeAsync; values go in as parameters.
    /// </summary>
    static async Task<List<BoardEntry>> ReadAsync(SqliteConnection connection, string package, string userId, long score, int radius, string where, CancellationToken ct)
    {
        var list = new List<BoardEntry>(radius);
        // With radius 0 there are no neighbours to read, so the query is skipped.
        if (radius <= 0) return list;
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, name, score FROM scores WHERE package = $package AND " + where + " LIMIT $limit;";
        Bind(command, package, userId, score);
        command.Parameters.AddWithValue("$limit", radius);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            list.Add(new BoardEntry(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return list;
    }

    /// <summary>
    /// The names must match the placeholders in both the rank query and the neighbour queries.
    /// </summary>
    static void Bind(SqliteCommand command, string package, string userId, long score)
    {
        command.Parameters.AddWithValue("$package", package);
        command.Parameters.AddWithValue("$user_id", userId);
        command.Parameters.AddWithValue("$score", score);
    }

    /// <summary>
    /// A file that cannot be opened or read throws rather than returning false, so callers must
    /// handle both.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1;";
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    /// <summary>
    /// Only the semaphore is held between calls; each operation disposes its own connection.
    /// </summary>
    public void Dispose() => mWriter.Dispose();
}
