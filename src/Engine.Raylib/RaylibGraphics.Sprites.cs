/*
 * Turns sprites, 9-slices and indexed triangles into quads on the batch. Each draw first drops
 * input that would show nothing, then gets the picture's GPU texture from Resolve and, if that has
 * no mipmaps, passes it through Minified. Minified may unload the texture it was given and return
 * another, so only the returned one may be used afterwards, and an Id of 0 ends the draw.
 * DrawSpriteRectGrey wraps DrawSpriteRect in the grey shader, or darkens the tint when that shader
 * is not ready. While mMeasuring is set, DrawMesh reports its bounds instead of drawing.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>Pictures on screen: sprites, 9-slices, the grey look and textured meshes.</summary>
public sealed unsafe partial class RaylibGraphics
{
    /// <summary>
    /// Builds the quad in the sprite's own units with y up and the pivot at the origin, then
    /// carries its corners to the screen through toScreen. A 200 x 100 source at 100 pixels per
    /// unit with pivot (0.5, 0.5) spans -1 to 1 across and -0.5 to 0.5 up.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false)
    {
        if (tint.A == 0 || !Resolve(sprite.Texture, out var tex)) return;
        var src = sprite.Source;
        float w = src.Width / sprite.PixelsPerUnit, h = src.Height / sprite.PixelsPerUnit;
        float l = -sprite.Pivot.X * w, b = -sprite.Pivot.Y * h, r = l + w, t = b + h;
        var tl = Vector2.Transform(new Vector2(l, t), toScreen);
        var bl = Vector2.Transform(new Vector2(l, b), toScreen);
        var br = Vector2.Transform(new Vector2(r, b), toScreen);
        var tr = Vector2.Transform(new Vector2(r, t), toScreen);
        // Screen pixels per source texel, taken from the transformed edges so that rotation does
        // not affect it; the smaller axis wins, as that is where texels would be skipped first. An
        // empty source gives 0, which skips Minified below.
        float scale = src.Width > 0 && src.Height > 0 ? MathF.Min(Vector2.Distance(tl, tr) / src.Width, Vector2.Distance(tl, bl) / src.Height) : 0f;
        if (tex.Mipmaps <= 1 && scale > 0)
        {
            tex = Minified(sprite.Texture, tex, scale);
            if (tex.Id == 0) return;
        }
        float sx0 = src.X, sx1 = src.X + src.Width, sy0 = src.Y, sy1 = src.Y + src.Height;
        // The cut is in source texels per side. Measuring takes the whole picture, so its bounds
        // do not depend on trimming.
        var cut = mMeasuring ? default : Trim(sprite.Texture, tex, src, scale);
        if (cut != default)
        {
            // The picture's left and top are the quad's left and top unless it is flipped.
            float ppu = sprite.PixelsPerUnit;
            // Flipping mirrors the picture inside the quad, so the cut from its left edge must
            // come off the quad's right. With cuts L = 10, R = 0 at 100 pixels per unit, flipX
            // gives cl = 0 and cr = 0.1.
            float cl = (flipX ? cut.R : cut.L) / ppu, cr = (flipX ? cut.L : cut.R) / ppu;
            float ct = (flipY ? cut.B : cut.T) / ppu, cb = (flipY ? cut.T : cut.B) / ppu;
            tl = Vector2.Transform(new Vector2(l + cl, t - ct), toScreen);
            bl = Vector2.Transform(new Vector2(l + cl, b + cb), toScreen);
            br = Vector2.Transform(new Vector2(r - cr, b + cb), toScreen);
            tr = Vector2.Transform(new Vector2(r - cr, t - ct), toScreen);
            // The source shrinks by the same texels as the quad, so the remaining pixels stay
            // where they were. These cuts stay unflipped because the swap of u and v comes later.
            sx0 += cut.L;
            sx1 -= cut.R;
            sy0 += cut.T;
            sy1 -= cut.B;
        }
        float u0 = sx0 / tex.Width, u1 = sx1 / tex.Width;
        float v0 = sy0 / tex.Height, v1 = sy1 / tex.Height;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        // Only an untrimmed quad is offered to DrawStill; when it returns true the ordinary quad
        // is not sent.
        if (cut == default && DrawStill(tex.Id, tl, bl, br, tr, new Vector4(u0, v0, u1, v1), tint)) return;
        Quad(tex.Id, tl, new(u0, v0), bl, new(u0, v1), br, new(u1, v1), tr, new(u1, v0), tint);
    }

    /// <summary>
    /// Stretches the sprite over a screen rectangle, turned about the rectangle's centre. A zero
    /// border gives one quad; any other border gives up to nine, with the border read as left,
    /// bottom, right, top in source texels.
    /// </summary>
    public void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f)
    {
        if (tint.A == 0 || screenRect.Width <= 0 || screenRect.Height <= 0 || !Resolve(sprite.Texture, out var tex)) return;
        var src = sprite.Source;
        var (cos, sin) = ScreenRotation(rotationDegrees);
        var pivot = screenRect.Center;
        float tw = tex.Width, th = tex.Height;
        var border = sprite.Border;
        if (border == Vector4.Zero)
        {
            if (tex.Mipmaps <= 1 && src.Width > 0 && src.Height > 0)
            {
                tex = Minified(sprite.Texture, tex, MathF.Min(screenRect.Width / src.Width, screenRect.Height / src.Height));
                if (tex.Id == 0) return;
                tw = tex.Width;
            }
            RectQuad(tex.Id, tw, th, src.X, src.Y, src.Width, src.Height, screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height, tint, cos, sin, pivot);
            return;
        }

        // 9-slice: corners keep their size (at the canvas scale), edges stretch one way, the centre both.
        float sl = border.X, sb = border.Y, sr = border.Z, st = border.W;
        // Screen pixels per border texel. At 100 pixels per unit and a picture twice
        // UiReferenceHeight tall this is 2, so a 12-texel border is drawn 24 pixels wide; without
        // a picture height it falls back to 1.
        float scale = mPicture.Height > 0 ? mPicture.Height / UiReferenceHeight * (100f / sprite.PixelsPerUnit) : 1f;
        float dl = sl * scale, dr = sr * scale, dt = st * scale, db = sb * scale;
        // A rectangle smaller than its borders shrinks them in proportion rather than overlapping.
        if (dl + dr > screenRect.Width)
        {
            // Borders of 30 and 10 in a width of 20 give k = 0.5, so they become 15 and 5 and
            // leave the middle column no width.
            float k = screenRect.Width / (dl + dr);
            dl *= k;
            dr *= k;
        }
        if (dt + db > screenRect.Height)
        {
            float k = screenRect.Height / (dt + db);
            dt *= k;
            db *= k;
        }
        if (tex.Mipmaps <= 1)
        {
            tex = Minified(sprite.Texture, tex, scale);
            if (tex.Id == 0) return;
        }
        // Four cut positions per axis bound three columns and three rows, in the source (s) and on
        // the screen (d). Rows run from the top down, so the top border comes before the bottom
        // one.
        float sx0 = src.X, sx1 = src.X + sl, sx2 = src.X + src.Width - sr, sx3 = src.X + src.Width;
        float sy0 = src.Y, sy1 = src.Y + st, sy2 = src.Y + src.Height - sb, sy3 = src.Y + src.Height;
        float dx0 = screenRect.X, dx1 = dx0 + dl, dx2 = screenRect.XMax - dr, dx3 = screenRect.XMax;
        float dy0 = screenRect.Y, dy1 = dy0 + dt, dy2 = screenRect.YMax - db, dy3 = screenRect.YMax;
        Span<float> sxs = [sx0, sx1, sx2, sx3];
        Span<float> sys = [sy0, sy1, sy2, sy3];
        Span<float> dxs = [dx0, dx1, dx2, dx3];
        Span<float> dys = [dy0, dy1, dy2, dy3];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float dw = dxs[col + 1] - dxs[col], dh = dys[row + 1] - dys[row];
                float sw = sxs[col + 1] - sxs[col], sh = sys[row + 1] - sys[row];
                // Skips cells with no area, such as the column of a zero border or a middle
                // squeezed out by the shrinking above.
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
                // All the pieces share the whole rectangle's centre as pivot, so they stay joined
                // when rotated.
                RectQuad(tex.Id, tw, th, sxs[col], sys[row], sw, sh, dxs[col], dys[row], dw, dh, tint, cos, sin, pivot);
            }
        }
    }

    /// <summary>As <see cref="DrawSpriteRect"/>, truly desaturated through the grey shader.</summary>
    public void DrawSpriteRectGrey(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f)
    {
        if (!mGreyReady || mMeasuring)
        {
            // Measuring needs the same pixels, not their look.
            if (!mGreyReady) tint = GreyTint(tint);
            DrawSpriteRect(sprite, screenRect, tint, rotationDegrees);
            return;
        }
        // Entering and leaving the shader each flush the batch, hence two.
        mFlushes += 2;
        RL.BeginShaderMode(mGrey);
        DrawSpriteRect(sprite, screenRect, tint, rotationDegrees);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Stands in for the shader by darkening the tint to a grey and keeping its alpha. The weights
    /// add up to 256, so the shift by 8 divides them out: white gives 255, then 153 after the three
    /// fifths.
    /// </summary>
    private static Color GreyTint(Color tint)
    {
        byte l = (byte)((tint.R * 77 + tint.G * 150 + tint.B * 29) >> 8);
        byte d = (byte)(l * 3 / 5);
        return new Color(d, d, d, tint.A);
    }

    /// <summary>
    /// Draws triangles from index triples, in the tint alone when there is no texture. Every
    /// triangle takes four vertices, its third corner being sent twice.
    /// </summary>
    public void DrawMesh(Engine.Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint)
    {
        if (tint.A == 0 || indices.Length < 3) return;
        uint id = mWhiteTexture;
        bool textured = false;
        if (texture is not null)
        {
            if (!Resolve(texture, out var tex)) return;
            // Cut pieces are pictures of the world, drawn smaller than their pictures.
            if (tex.Mipmaps <= 1)
            {
                // A scale of 0 is below the threshold whatever the mesh's real size, so this asks
                // for the mipmaps outright.
                tex = Minified(texture, tex, 0f);
                if (tex.Id == 0) return;
            }
            id = tex.Id;
            textured = uvs.Length >= positions.Length;
        }
        // Drops an incomplete last triangle: 8 indices draw as 6.
        int count = indices.Length - indices.Length % 3;
        // The box costs a pass over the mesh, so it is worked out only when measuring or when
        // there is a cover to test against.
        if (mMeasuring || mCover.Width > 0)
        {
            var box = MeshBox(positions, indices[..count], toScreen);
            if (mMeasuring)
            {
                Measure(box.X, box.Y, box.Z, box.W);
                return;
            }
            if (Covered(box.X, box.Y, box.Z, box.W)) return;
        }
        // PERF: chunks that fit the batch, one texture bind per chunk.
        const int Chunk = 3 * 1024;
        for (int start = 0; start < count; start += Chunk)
        {
            int end = Math.Min(count, start + Chunk);
            // Triangles go in as quads whose last corner repeats: a texture change inside the batch opens a new
            // draw that keeps the batch's quad mode, so a triangle-mode draw would be read as quads (stray strips).
            SetOpaque(false);
            // A full chunk is 3072 indices, or 1024 triangles and 4096 vertices. Chunk must stay a
            // multiple of 3, or a triangle would be split between two chunks.
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            Bind(id);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            for (int i = start; i < end; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // The unsigned comparison also catches negative indices; a triangle with any
                // corner out of range is left out whole.
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
                MeshVertex(positions[a], textured ? uvs[a] : mWhiteUv, toScreen);
                MeshVertex(positions[b], textured ? uvs[b] : mWhiteUv, toScreen);
                MeshVertex(positions[c], textured ? uvs[c] : mWhiteUv, toScreen);
                MeshVertex(positions[c], textured ? uvs[c] : default, toScreen);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }
}
