/*
 * Turns a numeric id into a portrait in two stages: Pick derives a fixed set of features from the
 * id, then Paint lays flat shapes over each other, back to front, on a float RGBA canvas. A shape
 * is a yes/no test on a point, in coordinates from -1 to 1 on both axes with y growing downwards,
 * so the drawing does not depend on the pixel size. Painter.Fill samples that test and blends the
 * colour in, so the order of the calls decides what covers what. ToBytes converts the canvas once
 * all shapes are down.
 */
namespace Quenmarrow.Sdk.Social;

/// <summary>
/// Paints a friendly round portrait for any numeric user id: the same id always gives the same face, and the
/// features (background, skin, hair or hat, eyes, mouth, cheeks, glasses, shirt) are drawn from the id so that
/// neighbouring ids look different. Pictures are RGBA, top row first, transparent outside the disc.
/// </summary>
public static class AvatarPainter
{
    /// <summary>
    /// Three per axis means 9 tests per pixel, so an edge pixel takes one of ten coverage levels.
    /// The cost of each Fill grows with the square of this number.
    /// </summary>
    private const int Samples = 3; // per axis, for smooth edges

    /// <summary>
    /// Colours are 0xRRGGBB. Pick takes an index modulo the palette length, so adding, removing or
    /// reordering entries in these palettes changes the faces of existing ids.
    /// </summary>
    private static readonly uint[] sBackgrounds =
    [
        0x6EC6FF, 0xFF8A80, 0xB39DDB, 0x81C784, 0xFFD54F, 0x4DD0E1,
        0xF48FB1, 0xFFB74D, 0x90A4AE, 0xAED581, 0x7986CB, 0x4DB6AC,
    ];

    private static readonly uint[] sSkins = [0xFFE0C4, 0xF6C8A0, 0xE8B08A, 0xC98D62, 0xA06A45, 0x7A4E33];
    private static readonly uint[] sHairs = [0x2B1B12, 0x5A3820, 0x9C5B2E, 0xE0B050, 0xC8422E, 0x3A3A48, 0xE8E4DA, 0x6B4FA0];
    private static readonly uint[] sShirts = [0xE53935, 0x1E88E5, 0x43A047, 0xFDD835, 0x8E24AA, 0xFB8C00, 0x00897B, 0x3949AB];

    /// <summary>
    /// HairStyle runs from 0 to 5, Eyes and Mouth from 0 to 3; the highest value of each lands in
    /// the default branch of its switch.
    /// </summary>
    private readonly record struct Features(
        uint Background, uint Skin, uint Hair, uint Shirt, int HairStyle, int Eyes, int Mouth, bool Blush, bool Glasses, bool Brows);

    /// <summary>The portrait of <paramref name="id"/> at <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public static byte[] Paint(ulong id, int size)
    {
        // The result has the clamped size, not the requested one: asking for 8 returns 16 x 16
        // pixels, 1024 bytes.
        size = Math.Clamp(size, 16, 1024);
        var f = Pick(id);
        var canvas = new float[size * size * 4];
        var p = new Painter(canvas, size);

        bool InDisc(float x, float y) => x * x + y * y <= 1f;
        p.Fill(f.Background, InDisc);
        // A soft lighter halo behind the head.
        p.Fill(Lighten(f.Background, 0.25f), (x, y) => x * x + (y + 0.1f) * (y + 0.1f) <= 0.62f, 0.6f);

        // Long hair falls behind the head and the shoulders.
        if (f.HairStyle == 3) p.Fill(f.Hair, (x, y) => InDisc(x, y) && Ellipse(x, y, 0f, 0.12f, 0.66f, 0.74f));

        // Shoulders and neck, cut by the disc.
        p.Fill(Darken(f.Shirt, 0.25f), (x, y) => InDisc(x, y) && Ellipse(x, y, 0f, 1.08f, 0.8f, 0.52f));
        // Slightly smaller and lower than the darker ellipse before it, which leaves a shaded edge
        // about 0.06 high at the top and 0.04 wide at the sides.
        p.Fill(f.Shirt, (x, y) => InDisc(x, y) && Ellipse(x, y, 0f, 1.1f, 0.76f, 0.48f));
        // The neck goes over the shirt and under the head, whose rim ends at y = 0.56, so only a
        // short piece down to 0.66 stays visible.
        p.Fill(Darken(f.Skin, 0.12f), (x, y) => MathF.Abs(x) < 0.15f && y > 0.3f && y < 0.66f);

        // Ears, then the head with its darker rim.
        uint rim = Darken(f.Skin, 0.35f);
        // Ears are centred near the edge of the head and painted first, so the head hides their
        // inner halves.
        p.Fill(rim, (x, y) => Circle(x, y, -0.53f, 0.02f, 0.12f) || Circle(x, y, 0.53f, 0.02f, 0.12f));
        p.Fill(f.Skin, (x, y) => Circle(x, y, -0.53f, 0.02f, 0.09f) || Circle(x, y, 0.53f, 0.02f, 0.09f));
        p.Fill(rim, (x, y) => Ellipse(x, y, 0f, -0.04f, 0.56f, 0.6f));
        p.Fill(f.Skin, (x, y) => Ellipse(x, y, 0f, -0.04f, 0.53f, 0.57f));

        // Hair comes before the eyes because a fringe can reach down to the brows, which must stay
        // on top of it.
        PaintHair(p, f);
        PaintEyes(p, f);
        // Nose.
        p.Fill(Darken(f.Skin, 0.18f), (x, y) => Ellipse(x, y, 0f, 0.14f, 0.06f, 0.045f));
        PaintMouth(p, f);
        if (f.Blush)
        {
            p.Fill(0xFF6F8E, (x, y) => Ellipse(x, y, -0.33f, 0.18f, 0.1f, 0.06f) || Ellipse(x, y, 0.33f, 0.18f, 0.1f, 0.06f), 0.45f);
        }
        if (f.Glasses)
        {
            // Two rims around the eye centres and a short bar as the bridge. The rims' inner edges
            // span 0.02 to 0.08 from the middle, so a bar reaching 0.06 joins them without a gap.
            p.Fill(0x263238, (x, y) => Ring(x, y, -0.2f, 0.0f, 0.15f, 0.03f) || Ring(x, y, 0.2f, 0.0f, 0.15f, 0.03f)
                || (MathF.Abs(y + 0.02f) < 0.018f && MathF.Abs(x) < 0.06f));
        }
        return p.ToBytes();
    }

    /// <summary>
    /// Each Next call advances the shared state s, and the arguments are evaluated from left to
    /// right, so the order of the calls is part of the result: inserting or moving one changes the
    /// later features of existing ids. Blush and brows each come up about half the time, glasses
    /// about one time in four.
    /// </summary>
    private static Features Pick(ulong id)
    {
        ulong s = id ^ 0x5DEECE66DUL;
        int Next(int n) => (int)(SplitMix(ref s) % (ulong)n);
        return new Features(
            sBackgrounds[Next(sBackgrounds.Length)],
            sSkins[Next(sSkins.Length)],
            sHairs[Next(sHairs.Length)],
            sShirts[Next(sShirts.Length)],
            Next(6),
            Next(4),
            Next(4),
            Next(2) == 0,
            Next(4) == 0,
            Next(2) == 0);
    }

    private static void PaintHair(Painter p, Features f)
    {
        uint hair = f.Hair;
        switch (f.HairStyle)
        {
            case 0: // a knitted hat with a pompom
                {
                    // The hat takes a lighter tone of the shirt, except that the yellow shirt gets
                    // a blue hat. The comparison needs the exact palette value.
                    uint hat = f.Shirt == 0xFDD835 ? 0x1E88E5 : Lighten(f.Shirt, 0.1f);
                    p.Fill(hat, (x, y) => Ellipse(x, y, 0f, -0.2f, 0.58f, 0.5f) && y < -0.2f);
                    p.Fill(Darken(hat, 0.2f), (x, y) => MathF.Abs(x) < 0.6f && y > -0.3f && y < -0.17f && Ellipse(x, y, 0f, -0.2f, 0.62f, 0.6f));
                    p.Fill(0xFFFFFF, (x, y) => Circle(x, y, 0f, -0.72f, 0.12f));
                    break;
                }
            case 1: // short with a wavy fringe
                p.Fill(hair, (x, y) => Ellipse(x, y, 0f, -0.12f, 0.58f, 0.54f) && y < -0.22f + 0.06f * MathF.Sin(x * 11f));
                break;
            case 2: // spiky
                p.Fill(hair, (x, y) => Ellipse(x, y, 0f, -0.16f, 0.6f, 0.56f) && y < -0.24f + 0.1f * MathF.Abs(MathF.Sin(x * 8f)));
                p.Fill(hair, (x, y) => y < -0.4f && y > -0.78f && MathF.Abs(x) < 0.45f && Spike(x, y));
                break;
            case 3: // long: the back is drawn behind the head, here the fringe
                // Beyond 0.44 from the middle the hair runs down to y = 0.3, so the sides meet the
                // back hair that Paint drew for the same style number.
                p.Fill(hair, (x, y) => Ellipse(x, y, 0f, -0.12f, 0.59f, 0.55f) && (y < -0.26f || MathF.Abs(x) > 0.44f) && y < 0.3f);
                break;
            case 4: // a bun on top
                p.Fill(hair, (x, y) => Circle(x, y, 0f, -0.7f, 0.19f));
                p.Fill(hair, (x, y) => Ellipse(x, y, 0f, -0.12f, 0.58f, 0.54f) && y < -0.26f);
                break;
            default: // a side parting
                // The hairline slopes from y = -0.3 at x = -0.5 down to about -0.17 at x = 0.1,
                // then jumps back to -0.3; that step is the parting.
                p.Fill(hair, (x, y) => Ellipse(x, y, 0f, -0.12f, 0.58f, 0.54f) && y < -0.3f + 0.22f * (x + 0.5f) * (x > 0.1f ? 0f : 1f));
                break;
        }
        // A shine on the hair (or on a bald head).
        p.Fill(0xFFFFFF, (x, y) => Ellipse(x, y, -0.22f, -0.44f, 0.12f, 0.05f), 0.35f);
    }

    private static bool Spike(float x, float y)
    {
        // Three triangles rising from the hairline.
        for (int i = -1; i <= 1; i++)
        {
            float cx = i * 0.28f;
            float t = (y + 0.78f) / 0.38f; // 0 at the tip, 1 at the base
            // The half-width grows from 0 to 0.14 and the tips are 0.28 apart, so neighbouring
            // bases just touch. At y = -0.59, t is 0.5 and each spike is 0.07 wide to either side.
            // The caller limits y so that t stays between 0 and 1.
            if (MathF.Abs(x - cx) < 0.14f * t) return true;
        }
        return false;
    }

    private static void PaintEyes(Painter p, Features f)
    {
        const uint ink = 0x2A1E1A;
        if (f.Brows)
        {
            p.Fill(Darken(f.Hair, 0.1f), (x, y) => Ellipse(x, y, -0.2f, -0.16f, 0.1f, 0.03f) || Ellipse(x, y, 0.2f, -0.16f, 0.1f, 0.03f));
        }
        bool Dot(float x, float y, float cx) => Circle(x, y, cx, 0f, 0.075f);
        // Keeping only the part of the ring above y = 0.03 leaves an upward arch, a closed smiling
        // eye.
        bool Happy(float x, float y, float cx) => Ring(x, y, cx, 0.04f, 0.085f, 0.035f) && y < 0.03f;
        switch (f.Eyes)
        {
            case 0:
                p.Fill(ink, (x, y) => Dot(x, y, -0.2f) || Dot(x, y, 0.2f));
                p.Fill(0xFFFFFF, (x, y) => Circle(x, y, -0.17f, -0.03f, 0.025f) || Circle(x, y, 0.23f, -0.03f, 0.025f));
                break;
            case 1:
                p.Fill(ink, (x, y) => Happy(x, y, -0.2f) || Happy(x, y, 0.2f));
                break;
            case 2:
                p.Fill(0xFFFFFF, (x, y) => Ellipse(x, y, -0.2f, 0f, 0.115f, 0.125f) || Ellipse(x, y, 0.2f, 0f, 0.115f, 0.125f));
                p.Fill(ink, (x, y) => Circle(x, y, -0.19f, 0.02f, 0.07f) || Circle(x, y, 0.21f, 0.02f, 0.07f));
                p.Fill(0xFFFFFF, (x, y) => Circle(x, y, -0.16f, -0.01f, 0.025f) || Circle(x, y, 0.24f, -0.01f, 0.025f));
                break;
            default: // a wink
                p.Fill(ink, (x, y) => Dot(x, y, -0.2f) || Happy(x, y, 0.2f));
                p.Fill(0xFFFFFF, (x, y) => Circle(x, y, -0.17f, -0.03f, 0.025f));
                break;
        }
    }

    private static void PaintMouth(Painter p, Features f)
    {
        const uint dark = 0x7A1F2B;
        switch (f.Mouth)
        {
            case 0: // a smile
                p.Fill(dark, (x, y) => Ring(x, y, 0f, 0.2f, 0.15f, 0.035f) && y > 0.22f);
                break;
            case 1: // open and laughing, with a tongue
                p.Fill(dark, (x, y) => Circle(x, y, 0f, 0.24f, 0.15f) && y > 0.24f);
                // The first two tests repeat the mouth shape so the tongue cannot spill over the
                // lip; it shows from y = 0.32 to the mouth's bottom at 0.39.
                p.Fill(0xFF7A8A, (x, y) => Circle(x, y, 0f, 0.24f, 0.15f) && y > 0.24f && Circle(x, y, 0f, 0.4f, 0.08f));
                break;
            case 2: // a grin with teeth
                p.Fill(dark, (x, y) => Circle(x, y, 0f, 0.22f, 0.16f) && y > 0.22f);
                p.Fill(0xFFFFFF, (x, y) => Circle(x, y, 0f, 0.22f, 0.16f) && y > 0.22f && y < 0.28f);
                break;
            default: // a small surprised "o"
                p.Fill(dark, (x, y) => Ellipse(x, y, 0f, 0.3f, 0.06f, 0.075f));
                break;
        }
    }

    private static bool Circle(float x, float y, float cx, float cy, float r)
    {
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>
    /// The stroke reaches half to each side of radius r: 0.15 with 0.035 covers distances from
    /// 0.115 to 0.185.
    /// </summary>
    private static bool Ring(float x, float y, float cx, float cy, float r, float half)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return MathF.Abs(d - r) <= half;
    }

    /// <summary>
    /// Advances s by a fixed odd step and scrambles the new value, so ids that differ by one bit
    /// give unrelated picks. It relies on ulong arithmetic wrapping on overflow.
    /// </summary>
    private static ulong SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint Darken(uint rgb, float by) => Mix(rgb, 0x000000, by);

    private static uint Lighten(uint rgb, float by) => Mix(rgb, 0xFFFFFF, by);

    /// <summary>
    /// Blends each channel separately, t = 0 giving a and t = 1 giving b. A channel of 200 darkened
    /// by 0.25 becomes 150, and lightened by 0.25 becomes 214. Keep t within 0 to 1, or a channel
    /// can leave its 8 bits and disturb its neighbours.
    /// </summary>
    private static uint Mix(uint a, uint b, float t)
    {
        uint C(int shift) => (uint)MathF.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return (C(16) << 16) | (C(8) << 8) | C(0);
    }

    /// <summary>Straight-alpha compositing of flat shapes, each sampled on a small grid per pixel.</summary>
    private sealed class Painter(float[] rgba, int size)
    {
        /// <summary>
        /// Tests the whole canvas for each shape, so the time depends on the picture size and not
        /// on the shape's. The inside test should depend on its point alone.
        /// </summary>
        public void Fill(uint rgb, Func<float, float, bool> inside, float opacity = 1f)
        {
            float r = ((rgb >> 16) & 0xFF) / 255f, g = ((rgb >> 8) & 0xFF) / 255f, b = (rgb & 0xFF) / 255f;
            float step = 2f / size;
            for (int py = 0; py < size; py++)
            {
                for (int px = 0; px < size; px++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            float x = -1f + (px + (sx + 0.5f) / Samples) * step;
                            float y = -1f + (py + (sy + 0.5f) / Samples) * step;
                            if (inside(x, y)) hits++;
                        }
                    if (hits == 0) continue;
                    // Coverage scales the opacity: 5 of 9 hits at opacity 0.6 give about 0.33. The
                    // float factor comes first, which avoids integer division.
                    float a = opacity * hits / (Samples * Samples);
                    int i = (py * size + px) * 4;
                    float da = rgba[i + 3];
                    float oa = a + da * (1 - a);
                    if (oa <= 0f) continue;
                    // Colour is stored unmultiplied, so the weighted sum is divided by the new
                    // alpha. On an empty pixel this yields the pure shape colour, with no dark
                    // fringe at the disc's edge; alpha 0.5 over an opaque pixel yields the average
                    // of both colours.
                    rgba[i] = (r * a + rgba[i] * da * (1 - a)) / oa;
                    rgba[i + 1] = (g * a + rgba[i + 1] * da * (1 - a)) / oa;
                    rgba[i + 2] = (b * a + rgba[i + 2] * da * (1 - a)) / oa;
                    rgba[i + 3] = oa;
                }
            }
        }

        public byte[] ToBytes()
        {
            var bytes = new byte[rgba.Length];
            for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(rgba[i] * 255f), 0, 255);
            return bytes;
        }
    }
}
