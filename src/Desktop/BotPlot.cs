using Quenmarrow;

namespace Quenmarrow.Desktop;

/// <summary>The bot's progress as a picture: level and log10(oranges) against hours of play, on two axes.</summary>
public static class BotPlot
{
    public const int Width = 1200;
    public const int Height = 700;

    /// <summary>Writes the PNG; <paramref name="fontPath"/> (the game's font) keeps the labels readable on a machine without fonts.</summary>
    public static void Save(IReadOnlyList<BotSample> samples, string path, string? fontPath)
    {
        var hours = new double[samples.Count];
        var levels = new double[samples.Count];
        var oranges = new double[samples.Count];
        for (int i = 0; i < samples.Count; i++)
        {
            hours[i] = samples[i].Hours;
            levels[i] = samples[i].Level + 1;
            oranges[i] = samples[i].Log10Oranges;
        }

        var plot = new ScottPlot.Plot();
        if (fontPath is not null && File.Exists(fontPath))
        {
            ScottPlot.Fonts.AddFontFile("QuenmarrowGame", fontPath);
            plot.Font.Set("QuenmarrowGame");
        }
        var level = plot.Add.ScatterLine(hours, levels);
        level.LegendText = "Level";
        level.LineWidth = 2;
        level.Color = ScottPlot.Color.FromHex("#d9480f");

        var purse = plot.Add.ScatterLine(hours, oranges);
        purse.LegendText = "log10(oranges)";
        purse.LineWidth = 2;
        purse.Color = ScottPlot.Color.FromHex("#1971c2");
        purse.Axes.YAxis = plot.Axes.Right;

        plot.Title("Bot progress");
        plot.XLabel("Hours of play");
        plot.Axes.Left.Label.Text = "Level";
        plot.Axes.Right.Label.Text = "log10(oranges)";
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        if (samples.Count < 2) plot.Axes.SetLimitsX(0, 1);

        // Written whole or not at all: the picture's bytes first, then one atomic write.
        if (Quenmarrow.Engine.DataFile.TryWrite(path, plot.GetImageBytes(Width, Height, ScottPlot.ImageFormat.Png)) is { } problem)
            throw new IOException(problem);
    }
}
