using System.Runtime;
using Quenmarrow.Engine;

namespace Quenmarrow.Desktop;

/// <summary>
/// PERF: the methods the runtime compiles while the window opens and the game is built are recorded at one start
/// and compiled ahead on a thread of the runtime's own at the next (its multi-core JIT). Most of them are the JSON
/// readers' generic code and the accessors they emit, which the ahead-of-time compilation of the game cannot hold.
/// The profile lives in the user's cache directory, beside the kept font atlas, so a new data directory starts with
/// it. Each process records into a file of its own and puts it in place when the first frame is shown, so two
/// games starting at once never write one file together.
/// </summary>
public sealed class StartupJitProfile
{
    public const string FileName = "window.jitprofile";

    private readonly string mFinal;
    private readonly string mOwn;
    private bool mStopped;

    private StartupJitProfile(string final, string own)
    {
        mFinal = final;
        mOwn = own;
    }

    /// <summary>Starts compiling ahead from the kept profile and recording this start; null (nothing done) without a usable directory.</summary>
    public static StartupJitProfile? Start(string? directory)
    {
        if (string.IsNullOrEmpty(directory)) return null;
        try
        {
            Directory.CreateDirectory(directory);
            string final = Path.Combine(directory, FileName);
            string own = Path.Combine(directory, $"window.{Environment.ProcessId}.jitprofile");
            DropLeftovers(directory, own);
            // The runtime plays the file it records into: this start's file begins as the kept profile.
            if (File.Exists(final)) File.Copy(final, own, overwrite: true);
            ProfileOptimization.SetProfileRoot(directory);
            ProfileOptimization.StartProfile(Path.GetFileName(own));
            return new StartupJitProfile(final, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The start-up compile profile cannot be kept in {directory}: {e.Message}");
            return null;
        }
    }

    /// <summary>Ends the recording (its file is written now) and puts it in place for the next start; once.</summary>
    public void Stop()
    {
        if (mStopped) return;
        mStopped = true;
        try
        {
            ProfileOptimization.StartProfile(null);
            if (File.Exists(mOwn)) File.Move(mOwn, mFinal, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The start-up compile profile could not be kept: {e.Message}");
        }
    }

    /// <summary>Files of starts that ended before their first frame (a crash, a kill), older than a minute.</summary>
    private static void DropLeftovers(string directory, string own)
    {
        foreach (var f in Directory.EnumerateFiles(directory, "window.*.jitprofile"))
        {
            if (f == own || DateTime.UtcNow - File.GetLastWriteTimeUtc(f) < TimeSpan.FromMinutes(1)) continue;
            try
            {
                File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another game's, or not ours to remove: it stays.
            }
        }
    }
}
