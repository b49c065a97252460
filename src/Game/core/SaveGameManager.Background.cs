using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Saving in the background: records encoded on the main thread, written by a worker, outcomes reported on a later frame.</summary>
public partial class SaveGameManager
{
    /// <summary>Seconds of real time a change may wait before it is saved.</summary>
    public const float AUTO_SAVE_SECONDS = 2f;

    private sealed record PendingWrite(string FileName, byte[] Scrambled, long Seq, string Directory, SaveGameDictionary Owners);

    // Writes are numbered as their records are encoded; a file is never written with an older one than it holds.
    private readonly object mWriteLock = new();
    private readonly object mQueueLock = new();
    private readonly Dictionary<string, PendingWrite> mPendingWrites = new(2);
    private readonly Dictionary<string, long> mWrittenSeq = new(2);
    private readonly List<(string FileName, string? Problem)> mOutcomes = new(2);
    private readonly Dictionary<string, byte[]> mLastEncoded = new(2);
    private long mSeq;

    /// <summary>How many file records have been encoded for writing so far (the benchmarks find the frames that save with it).</summary>
    internal long WritesEncoded => Interlocked.Read(ref mSeq);
    private Task mWriter = Task.CompletedTask;
    private bool mWriterRunning;
    private float mAutoSaveAt = -1;

    /// <summary>
    /// Encodes the selected files now (the records are read on the calling, main thread) and writes them on a
    /// worker thread, as atomically as <see cref="Save"/>. A file whose records did not change since they were
    /// last encoded is not written again. Failures come back through <see cref="SaveProblem"/> on a later frame.
    /// </summary>
    public void SaveInBackground(bool mandatory, bool optional)
    {
        ForgetOwnersOfOlderScene();
        ApplyWriterOutcomes();
        if (mandatory) QueueFile(MANDATORY_SAVE_NAME, mMandatory);
        if (optional) QueueFile(OPTIONAL_SAVE_NAME, mOptional);
    }

    /// <summary>
    /// Called once a frame with the real seconds since start: reports what the writer did, and every
    /// <see cref="AUTO_SAVE_SECONDS"/> saves whatever changed in the background, so a hard kill loses at most
    /// those seconds of play.
    /// </summary>
    public void UpdateAutoSave(float realTime)
    {
        ApplyWriterOutcomes();
        if (mAutoSaveAt < 0)
        {
            mAutoSaveAt = realTime + AUTO_SAVE_SECONDS;
            return;
        }
        if (realTime < mAutoSaveAt) return;
        mAutoSaveAt = realTime + AUTO_SAVE_SECONDS;
        SaveInBackground(true, true);
    }

    /// <summary>Waits until the writer has written everything handed to it; false when it is still busy after <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task writer;
        lock (mQueueLock) writer = mWriter;
        bool done = writer.Wait(timeout);
        if (Scene.HasCurrent) ApplyWriterOutcomes();
        return done;
    }

    private void QueueFile(string fileName, SaveGameDictionary owners)
    {
        if (!TryEncode(fileName, owners, out var plain)) return;
        if (mLastEncoded.TryGetValue(fileName, out var last) && last.AsSpan().SequenceEqual(plain)) return;
        mLastEncoded[fileName] = plain;
        var scrambled = (byte[])plain.Clone();
        SimpleEncrypt(ref scrambled);
        var write = new PendingWrite(fileName, scrambled, Interlocked.Increment(ref mSeq), DataDirectory, owners);
        lock (mQueueLock)
        {
            mPendingWrites[fileName] = write;
            if (mWriterRunning) return;
            mWriterRunning = true;
            // The scene flows into the worker with the execution context (device identifier for the checks).
            mWriter = Task.Run(DrainWrites);
        }
    }

    private void DrainWrites()
    {
        while (true)
        {
            PendingWrite? next = null;
            lock (mQueueLock)
            {
                foreach (var kv in mPendingWrites)
                {
                    next = kv.Value;
                    break;
                }
                if (next is null)
                {
                    mWriterRunning = false;
                    return;
                }
                mPendingWrites.Remove(next.FileName);
            }
            string? problem;
            bool written;
            try
            {
                written = WriteNumbered(next.FileName, next.Scrambled, next.Seq, next.Directory, next.Owners, out problem);
            }
            catch (Exception e)
            {
                written = true;
                problem = e.Message;
                Log.Error($"Save file {next.FileName} could not be written: {e.Message}");
            }
            if (!written) continue;
            lock (mQueueLock) mOutcomes.Add((next.FileName, problem));
        }
    }

    /// <summary>What the writer did since the last frame becomes <see cref="SaveProblem"/> here, on the main thread.</summary>
    private void ApplyWriterOutcomes()
    {
        (string FileName, string? Problem)[]? outcomes = null;
        lock (mQueueLock)
        {
            if (mOutcomes.Count == 0) return;
            outcomes = mOutcomes.ToArray();
            mOutcomes.Clear();
        }
        foreach (var (fileName, problem) in outcomes) SetProblem(fileName, problem);
    }

    /// <summary>Writes scrambled bytes numbered <paramref name="seq"/> unless the file already holds a later save; false when skipped.</summary>
    private bool WriteNumbered(string fileName, byte[] scrambled, long seq, string directory, SaveGameDictionary? owners, out string? problem)
    {
        lock (mWriteLock)
        {
            problem = null;
            if (mWrittenSeq.TryGetValue(fileName, out long done) && done >= seq) return false;
            mWrittenSeq[fileName] = seq;
            problem = WriteScrambled(fileName, scrambled, true, directory, owners);
            return true;
        }
    }
}
