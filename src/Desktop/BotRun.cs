using System.Diagnostics;
using System.Globalization;
using Quenmarrow;
using Quenmarrow.Engine;

namespace Quenmarrow.Desktop;

/// <summary>The desktop side of <c>--bot</c>: the ad stand-ins set to fill, the bot put in, its files written at the end.</summary>
public sealed class BotRun
{
    private readonly BotPlayer mBot;
    private readonly string mDir;
    private readonly string? mFontPath;
    private readonly Stopwatch mWatch = Stopwatch.StartNew();

    private BotRun(BotPlayer bot, string dir, string? fontPath)
    {
        mBot = bot;
        mDir = dir;
        mFontPath = fontPath;
    }

    public string CsvPath => Path.Combine(mDir, "progress.csv");
    public string PngPath => Path.Combine(mDir, "progress.png");

    /// <summary>A headless run of a set number of frames moves the wall clock with the frames, so days pass in the game.</summary>
    public static bool OwnsClock(CommandLine cl) => cl.Bot && cl.Headless && cl.Frames is not null;

    /// <summary>Puts the bot into the built game.</summary>
    public static BotRun Begin(Scene scene, string dataDir, string? fontPath)
    {
        string dir = Path.Combine(dataDir, "bot");
        var progress = new BotProgress(Path.Combine(dir, "progress.csv"));
        var bot = BotPlayer.Start(scene, progress, scene.Time.WallClock as ManualWallClock);
        Log.Info("Bot playing; progress goes to " + dir + ".");
        return new BotRun(bot, dir, fontPath);
    }

    /// <summary>The last sample, the plot, and a line with the pace against real time.</summary>
    public void End()
    {
        try
        {
            BotPlot.Save(mBot.Progress.Samples, PngPath, mFontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TypeInitializationException or DllNotFoundException)
        {
            Log.Error("The bot's plot could not be drawn: " + e.Message);
        }
        double real = Math.Max(1e-3, mWatch.Elapsed.TotalSeconds);
        var last = mBot.Progress.Samples.Count > 0 ? mBot.Progress.Samples[^1] : default;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot done: {mBot.Played / 3600.0:0.00} h of play in {real:0.0} s ({mBot.Played / real:0}x real time); level {last.Level + 1}, " +
            $"{mBot.Purchases} purchases, {mBot.Taps} taps, {mBot.VideosWatched} videos, {mBot.Claims} claims, {mBot.BoostersFired} boosters, " +
            $"{mBot.TimeBossesEntered} time bosses, {mBot.Stalls.Count} stalls; {CsvPath}, {PngPath}"));
        Log.Info("Bot videos by offer: " + string.Join(", ", mBot.VideoSources.Select(kv => kv.Key + " " + kv.Value.ToString(CultureInfo.InvariantCulture))));
    }
}
