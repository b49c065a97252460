using System.Globalization;
using System.Text;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>One sample of the bot's run.</summary>
public readonly record struct BotSample(double GameSeconds, int Level, BigInteger Oranges, int Diamonds, int KnivesOwned, BigInteger TotalPower, int Purchases)
{
    public double Hours => GameSeconds / 3600.0;

    /// <summary>log10 of the oranges; 0 for none.</summary>
    public double Log10Oranges => Log10(Oranges);

    public static double Log10(BigInteger v) => v.m > 0f ? Math.Log10(v.m) + v.e : 0.0;
}

/// <summary>
/// The bot's progress: a sample a minute of play, appended to "bot/progress.csv" in the data directory as it goes
/// (a run cut short keeps what it had). Amounts are written as mantissa and power of ten, beside their log10.
/// </summary>
public sealed class BotProgress
{
    public const string Header = "game_seconds,hours,level,oranges,log10_oranges,diamonds,knives_owned,total_power,purchases";

    private readonly List<BotSample> mSamples = new();
    private string? mPath;

    public BotProgress(string? csvPath)
    {
        mPath = csvPath;
        if (mPath is null) return;
        if (DataFile.TryWrite(mPath, Header + "\n") is { } problem)
        {
            // The bot plays on without its table; the rows stay in memory for the summary.
            Log.Warning($"The bot's table {mPath} cannot be written ({problem}); the rows are kept in memory only.");
            mPath = null;
        }
    }

    public IReadOnlyList<BotSample> Samples => mSamples;

    public string? CsvPath => mPath;

    public void Add(BotSample s)
    {
        mSamples.Add(s);
        if (mPath is not null && DataFile.TryAppend(mPath, System.Text.Encoding.UTF8.GetBytes(Row(s) + "\n")) is { } problem)
        {
            Log.Warning($"The bot's table {mPath} cannot be written ({problem}); the rows are kept in memory only.");
            mPath = null;
        }
    }

    public static string Row(BotSample s)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder(96);
        b.Append(s.GameSeconds.ToString("0.##", c)).Append(',')
            .Append(s.Hours.ToString("0.####", c)).Append(',')
            .Append(s.Level.ToString(c)).Append(',')
            .Append(Amount(s.Oranges)).Append(',')
            .Append(s.Log10Oranges.ToString("0.###", c)).Append(',')
            .Append(s.Diamonds.ToString(c)).Append(',')
            .Append(s.KnivesOwned.ToString(c)).Append(',')
            .Append(Amount(s.TotalPower)).Append(',')
            .Append(s.Purchases.ToString(c));
        return b.ToString();
    }

    /// <summary>An amount as "m e p" scientific text, e.g. 1.25e42, readable by any spreadsheet.</summary>
    public static string Amount(BigInteger v)
    {
        if (v.m <= 0f) return "0";
        double log = BotSample.Log10(v);
        int p = (int)Math.Floor(log);
        double m = Math.Pow(10, log - p);
        return m.ToString("0.###", CultureInfo.InvariantCulture) + "e" + p.ToString(CultureInfo.InvariantCulture);
    }
}
