/*
 * Decodes an image file into a managed array of packed colours and measures it for the smoke
 * tests. Load is the only way to get an instance: it copies the pixels and frees raylib's native
 * memory before returning, so a Picture needs no disposal. The other methods only read Pixels, and
 * differ in whether they look at one pixel, count colours or take statistics over the whole
 * picture.
 */
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Smoke.Tests;

/// <summary>A PNG decoded to RGBA pixels (raylib's loader; no window needed), with the measures the smoke test reads.</summary>
public sealed class Picture
{
    private Picture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>0xRRGGBBAA per pixel, row by row from the top.</summary>
    public uint[] Pixels { get; }

    public static unsafe Picture Load(string path)
    {
        var img = RL.LoadImage(path);
        // raylib reports a failed load as an empty image, not an exception. Throwing here also
        // means the averages below never divide by zero.
        if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"{path} is not a readable picture.");
        try
        {
            var colors = RL.LoadImageColors(img);
            var px = new uint[img.Width * img.Height];
            for (int i = 0; i < px.Length; i++)
            {
                var c = colors[i];
                // Red goes in the top byte and alpha in the lowest: opaque red becomes 0xFF0000FF.
                px[i] = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
            }
            // The colour array is a native allocation separate from the image, so each has its own
            // unload call.
            RL.UnloadImageColors(colors);
            return new Picture(img.Width, img.Height, px);
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// Callers keep x within 0 to Width - 1: the index is computed by row, so x equal to Width
    /// would read the first pixel of the next row.
    /// </summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        // Setting the alpha bits makes pixels that differ only in alpha count as one colour.
        foreach (var p in Pixels) set.Add(p | 0xFF);
        return set.Count;
    }

    /// <summary>Share of pixels within <paramref name="tolerance"/> per channel of the colour 0xRRGGBB.</summary>
    public double Share(uint rgb, int tolerance = 6)
    {
        int r = (int)(rgb >> 16) & 0xFF, g = (int)(rgb >> 8) & 0xFF, b = (int)rgb & 0xFF;
        int n = 0;
        foreach (var p in Pixels)
        {
            if (Math.Abs((int)(p >> 24) - r) <= tolerance && Math.Abs((int)(p >> 16 & 0xFF) - g) <= tolerance && Math.Abs((int)(p >> 8 & 0xFF) - b) <= tolerance) n++;
        }
        return n / (double)Pixels.Length;
    }

    /// <summary>Standard deviation of the luminance, 0..255.</summary>
    public double LuminanceSpread()
    {
        double sum = 0, sq = 0;
        foreach (var p in Pixels)
        {
            // The three weights add up to 1, so the luminance keeps the 0 to 255 range of the
            // channels.
            double l = 0.299 * (p >> 24) + 0.587 * (p >> 16 & 0xFF) + 0.114 * (p >> 8 & 0xFF);
            sum += l;
            sq += l * l;
        }
        double mean = sum / Pixels.Length;
        // Variance is the mean of the squares less the square of the mean. On a flat picture
        // rounding can take it just below zero, and Max keeps Sqrt from returning NaN. Half black
        // and half white gives 127.5.
        return Math.Sqrt(Math.Max(0, sq / Pixels.Length - mean * mean));
    }

    /// <summary>The most common colour (0xRRGGBB) and its share.</summary>
    public (uint Rgb, double Share) Dominant()
    {
        var counts = new Dictionary<uint, int>();
        foreach (var p in Pixels)
        {
            // Dropping alpha groups pixels by visible colour alone.
            uint k = p >> 8;
            counts[k] = counts.TryGetValue(k, out var c) ? c + 1 : 1;
        }
        var best = counts.MaxBy(kv => kv.Value);
        return (best.Key, best.Value / (double)Pixels.Length);
    }
}
