using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Quenmarrow.Leaderboard.Protocol;

namespace Quenmarrow.Leaderboard.Storage;

/// <summary>
/// All boards in one SQLite file, for one server process (the file is locked; several processes share a board
/// through Redis). Every statement is parameterised. Updates go through one writer that commits whatever has queued
/// up in one transaction, and answer only once their transaction is on disk. Ranks come from an in-memory
/// <see cref="RankIndex"/> built from the file at start and moved by the writer after each commit, so a rank costs
/// O(log n) however many players there are; names are read from the file by key. The write-ahead log is copied
/// into the file by a checkpointer of its own, so a commit never waits for the disk to sync.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    /// <summary>The most updates one transaction carries.</summary>
    const int MaxBatch = 512;

    readonly string mConnectionString;
    readonly FileStream mLock;
    readonly SqliteConnection mWriter;
    readonly SqliteCommand mUpsert;
    readonly Channel<PendingUpdate> mQueue = Channel.CreateUnbounded<PendingUpdate>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task mWriterLoop;
    readonly ConcurrentBag<Reader> mReaders = new();
    readonly object mIndexLock = new();
    readonly Dictionary<string, RankIndex> mBoards = new(StringComparer.Ordinal);
    readonly Action<int>? mOnBatch;
    readonly SqliteConnection mCheckpointer;
    readonly CancellationTokenSource mClosing = new();
    readonly Task mCheckpointLoop;
    volatile bool mWriterFailed;

    /// <summary>How often the checkpointer copies the write-ahead log into the file.</summary>
    static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(500);

    sealed record PendingUpdate(string Package, string UserId, string Name, long Score, string? TokenHash, TaskCompletionSource<bool> Done);

    /// <summary>Opens (or creates) the file and reads its boards into memory; throws
    /// <see cref="StoreUnavailableException"/> when the file cannot be opened, is not a board, or another process
    /// holds it.</summary>
    /// <param name="onBatch">told the size of every committed batch (the metrics count them)</param>
    public SqliteLeaderboardStore(string path, Action<int>? onBatch = null)
    {
        mOnBatch = onBatch;
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // One process per file: the in-memory ranks would not see another process's writes.
            mLock = new FileStream(full + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"The SQLite file {full} cannot be opened ({e.GetType().Name}: {e.Message}); is another server using it?", e);
        }

        mConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The store keeps its own connections open, each set up once.
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();

        try
        {
            mWriter = Open(readOnly: false);
            using (var schema = mWriter.CreateCommand())
            {
                schema.CommandText =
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
                schema.ExecuteNonQuery();
            }
            LoadIndex();

            mUpsert = mWriter.CreateCommand();
            // The best score wins, and an id claimed by a token only moves with that token; a refused update
            // returns no row.
            mUpsert.CommandText =
                """
                INSERT INTO scores (package, user_id, name, score, token_hash)
                VALUES ($package, $user_id, $name, $score, $token_hash)
                ON CONFLICT (package, user_id) DO UPDATE SET
                    score = max(score, excluded.score),
                    name = excluded.name,
                    token_hash = coalesce(token_hash, excluded.token_hash)
                WHERE token_hash IS NULL OR token_hash = excluded.token_hash
                RETURNING score;
                """;
            foreach (var name in new[] { "$package", "$user_id", "$name", "$score", "$token_hash" }) mUpsert.Parameters.Add(new SqliteParameter { ParameterName = name });
            mUpsert.Prepare();
            mCheckpointer = Open(readOnly: false);
        }
        catch (SqliteException e)
        {
            mUpsert?.Dispose();
            mWriter?.Dispose();
            mLock.Dispose();
            throw new StoreUnavailableException($"The SQLite file {full} cannot be used (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }

        mWriterLoop = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        mCheckpointLoop = Task.Factory.StartNew(CheckpointLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public string Name => "sqlite";

    /// <summary>Players on the board of <paramref name="package"/>.</summary>
    public int PlayerCount(string package)
    {
        lock (mIndexLock) return mBoards.TryGetValue(package, out var board) ? board.Count : 0;
    }

    SqliteConnection Open(bool readOnly)
    {
        var connection = new SqliteConnection(mConnectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL with NORMAL sync: a killed process loses nothing committed; a power cut may lose the last moments.
        // The writer never checkpoints on commit (a checkpoint syncs the disk, tens of milliseconds on a busy one):
        // the checkpointer's connection does it in the background, and keeps the log's file from growing past 64 MB.
        pragma.CommandText = readOnly
            ? "PRAGMA busy_timeout = 10000; PRAGMA query_only = 1;"
            : "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = 67108864;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    void LoadIndex()
    {
        using var all = mWriter.CreateCommand();
        all.CommandText = "SELECT package, user_id, score FROM scores;";
        using var reader = all.ExecuteReader();
        lock (mIndexLock)
        {
            while (reader.Read()) Board(reader.GetString(0)).Set(reader.GetString(1), reader.GetInt64(2));
        }
    }

    RankIndex Board(string package)
    {
        if (!mBoards.TryGetValue(package, out var board)) mBoards[package] = board = new RankIndex();
        return board;
    }

    public Task<bool> UpdateAsync(string package, string userId, string name, long score, string? tokenHash, CancellationToken ct)
    {
        // The update is queued whatever happens to the request: once sent, it is either committed or failed, never
        // half-done, so a client that gives up early cannot tear a batch.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!mQueue.Writer.TryWrite(new PendingUpdate(package, userId, name, score, tokenHash, done)))
            done.SetException(new StoreUnavailableException("The SQLite store is closed"));
        return done.Task;
    }

    async Task WriteLoop()
    {
        var batch = new List<PendingUpdate>(MaxBatch);
        var results = new List<long?>(MaxBatch);
        var reader = mQueue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            results.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            if (batch.Count == 0) continue;
            try
            {
                using (var transaction = mWriter.BeginTransaction())
                {
                    mUpsert.Transaction = transaction;
                    foreach (var u in batch)
                    {
                        mUpsert.Parameters[0].Value = u.Package;
                        mUpsert.Parameters[1].Value = u.UserId;
                        mUpsert.Parameters[2].Value = u.Name;
                        mUpsert.Parameters[3].Value = u.Score;
                        mUpsert.Parameters[4].Value = (object?)u.TokenHash ?? DBNull.Value;
                        object? stored = mUpsert.ExecuteScalar();
                        results.Add(stored is long s ? s : null);
                    }
                    transaction.Commit();
                }
                mWriterFailed = false;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                mWriterFailed = true;
                foreach (var u in batch) u.Done.TrySetException(new StoreUnavailableException("The SQLite store could not commit: " + e.Message, e));
                continue;
            }

            lock (mIndexLock)
            {
                for (int i = 0; i < batch.Count; i++)
                    if (results[i] is long stored) Board(batch[i].Package).Set(batch[i].UserId, stored);
            }
            mOnBatch?.Invoke(batch.Count);
            for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i] is not null);
        }
    }

    /// <summary>Copies committed pages from the write-ahead log into the file, without holding up the writer or the
    /// readers (a passive checkpoint); the log starts over once all of it is in the file.</summary>
    async Task CheckpointLoop()
    {
        using var checkpoint = mCheckpointer.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        while (!mClosing.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(CheckpointEvery, mClosing.Token).ConfigureAwait(false);
                checkpoint.ExecuteNonQuery();
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (SqliteException)
            {
                // A busy or failing disk: the log keeps the commits, and the next round tries again.
            }
        }
    }

    public Task<RangeAnswer> GetRangeAsync(string package, string userId, int radius, CancellationToken ct)
    {
        long rank;
        long score;
        (string Id, long Score)[] around;
        lock (mIndexLock)
        {
            if (!mBoards.TryGetValue(package, out var board) || !board.TryGetScore(userId, out score)) return Task.FromResult(RangeAnswer.Empty);
            int position = board.CountBefore(score, userId);
            int first = Math.Max(0, position - radius);
            int last = Math.Min(board.Count - 1, position + radius);
            around = new (string, long)[last - first + 1];
            for (int p = first; p <= last; p++) around[p - first] = board.At(p);
            rank = position + 1;
        }

        var entries = new BoardEntry[around.Length];
        var reader = RentReader();
        try
        {
            for (int i = 0; i < around.Length; i++)
                entries[i] = new BoardEntry(around[i].Id, reader.NameOf(package, around[i].Id), around[i].Score);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        mReaders.Add(reader);
        return Task.FromResult(new RangeAnswer(rank, score, entries));
    }

    Reader RentReader() => mReaders.TryTake(out var reader) ? reader : new Reader(Open(readOnly: true));

    public Task<bool> PingAsync(CancellationToken ct)
    {
        if (mWriterLoop.IsCompleted || mWriterFailed) return Task.FromResult(false);
        var reader = RentReader();
        try
        {
            bool up = reader.Ping();
            mReaders.Add(reader);
            return Task.FromResult(up);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        mQueue.Writer.TryComplete();
        mWriterLoop.Wait(TimeSpan.FromSeconds(10));
        mClosing.Cancel();
        mCheckpointLoop.Wait(TimeSpan.FromSeconds(10));
        mCheckpointer.Dispose();
        mClosing.Dispose();
        mUpsert.Dispose();
        mWriter.Dispose();
        while (mReaders.TryTake(out var reader)) reader.Dispose();
        mLock.Dispose();
    }

    /// <summary>A read-only connection with its statements prepared once.</summary>
    sealed class Reader : IDisposable
    {
        readonly SqliteConnection mConnection;
        readonly SqliteCommand mName;
        readonly SqliteCommand mPing;

        public Reader(SqliteConnection connection)
        {
            mConnection = connection;
            mName = connection.CreateCommand();
            mName.CommandText = "SELECT name FROM scores WHERE package = $package AND user_id = $user_id;";
            mName.Parameters.Add(new SqliteParameter { ParameterName = "$package" });
            mName.Parameters.Add(new SqliteParameter { ParameterName = "$user_id" });
            mName.Prepare();
            mPing = connection.CreateCommand();
            mPing.CommandText = "SELECT count(*) FROM (SELECT 1 FROM scores LIMIT 1);";
            mPing.Prepare();
        }

        public string NameOf(string package, string userId)
        {
            mName.Parameters[0].Value = package;
            mName.Parameters[1].Value = userId;
            return mName.ExecuteScalar() as string ?? "";
        }

        public bool Ping() => mPing.ExecuteScalar() is long;

        public void Dispose()
        {
            mName.Dispose();
            mPing.Dispose();
            mConnection.Dispose();
        }
    }
}

/// <summary>The store cannot be opened or cannot serve: start-up stops, requests get 503.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message) : base(message)
    {
    }

    public StoreUnavailableException(string message, Exception inner) : base(message, inner)
    {
    }
}
