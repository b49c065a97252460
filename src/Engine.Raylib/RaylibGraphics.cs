using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RlBlend = Raylib_cs.BlendMode;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Draws the scene through raylib's batched immediate mode. Every textured item (sprites, 9-slices,
/// meshes, glyphs) goes out as quads or triangles on the current batch, so a frame is a handful of
/// draw calls: only a texture change, a blend change or a clip change splits it.
/// Coordinates are picture pixels; <see cref="BeginFrame"/> places the picture in the window.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphics, IDisposable
{
    /// <summary>Height of the UI canvas the 9-slice borders are authored for.</summary>
    public const float UiReferenceHeight = 1920f;

    /// <summary>Line advance of multi-line text, in multiples of the text size.</summary>
    public const float LineSpacing = 1.18f;

    private readonly GameFont mFont;
    private readonly List<Texture> mLoaded = new(64);
    private readonly Stack<RectF> mClips = new(8);
    private int mOffsetX, mOffsetY;
    private RectF mPicture;
    private BlendMode mBlend = BlendMode.Alpha;
    private uint mWhiteTexture;
    private Shader mGrey;
    private bool mGreyReady;
    private Texture2D mDisc;
    private uint mDiscTex;
    private float mDiscTexW, mDiscTexH, mDiscX, mDiscY;

    /// <summary>Side of the smooth disc that circles and rounded corners are cut from.</summary>
    private const int DiscSize = GameFont.DiscSize;

    /// <summary>Desaturates what it draws: the texel times the tint, turned to its luminance.</summary>
    private const string GreyFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114)) * 0.9;
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    // PERF: one reused buffer of codepoints for text, so drawing a label allocates nothing.
    private int[] mCodepoints = new int[256];

    // Characters drawn as the fallback box because the atlas lacks them, each named in the log once.
    private readonly HashSet<int> mMissingDrawn = new();

    /// <summary>How many different characters were drawn without a glyph of their own (as the fallback '?').</summary>
    public int MissingGlyphsDrawn => mMissingDrawn.Count;

    private sealed class Failed
    {
        public static readonly Failed Instance = new();
    }

    /// <summary>Loads the font from <paramref name="fontPath"/> with <paramref name="codepoints"/>; needs an open window.</summary>
    public RaylibGraphics(string fontPath, int[] codepoints, string? cacheDir = null)
        : this(fontPath, codepoints, cacheDir, null, null)
    {
    }

    /// <summary>As above, taking the font atlas and the pictures already being read on worker threads.</summary>
    internal RaylibGraphics(string fontPath, int[] codepoints, string? cacheDir, GameFont.Kept? keptFont, Dictionary<string, Task<Image>>? pictures)
    {
        if (pictures is not null) mPrepared = pictures;
        mFont = GameFont.Load(fontPath, codepoints, cacheDir: cacheDir, read: keptFont);
        var font = mFont.Font;
        if (mFont.Disc.Width > 0)
        {
            // Shapes and text share the font's atlas.
            mDiscTex = font.Texture.Id;
            mDiscTexW = font.Texture.Width;
            mDiscTexH = font.Texture.Height;
            mDiscX = mFont.Disc.X;
            mDiscY = mFont.Disc.Y;
        }
        else
        {
            mDisc = MakeDisc();
            mDiscTex = mDisc.Id;
            mDiscTexW = mDiscTexH = DiscSize;
        }
        // PERF: flat colour comes from raylib's one-texel white texture, read without filtering; under a software
        // renderer a texel of the mipmapped font atlas costs about twice as much a pixel, and most of what the
        // interface fills is flat colour (panels, the middle of rounded rectangles).
        mWhiteTexture = Rlgl.GetTextureIdDefault();
        mWhiteUv = new Vector2(0.5f, 0.5f);
        mGrey = RL.LoadShaderFromMemory(null, GreyFragment);
        mGreyReady = RL.IsShaderValid(mGrey) && mGrey.Id != Rlgl.GetShaderIdDefault();
        if (!mGreyReady) Log.Warning("The grey shader did not compile; locked pictures are drawn dimmed instead.");
    }

    public double FontLoadMilliseconds => mFont.LoadMilliseconds;

    /// <summary>Time spent reading pictures and uploading them with their mipmaps, and how many.</summary>
    public double TextureLoadMilliseconds { get; private set; }

    public int TexturesLoaded => mLoaded.Count;

    /// <summary>True when the font atlas came from the data directory's cache.</summary>
    public bool FontFromCache => mFont.FromCache;
    public int FontGlyphCount => mFont.GlyphCount;

    /// <summary>Picture size in pixels of the frame being drawn.</summary>
    public Vector2 PictureSize => mPicture.Size;

    /// <summary>Starts a frame: the picture's top-left sits at (x, y) in the window; nothing is drawn outside it.</summary>
    public void BeginFrame(int x, int y, int width, int height)
    {
        mOffsetX = x;
        mOffsetY = y;
        mPicture = new RectF(0, 0, width, height);
        mClips.Clear();
        mBlend = BlendMode.Alpha;
        mFrames++;
        mBound = uint.MaxValue;
        RL.BeginBlendMode(RlBlend.Alpha);
        // Mirrored model matrices flip the winding; a 2D game wants every triangle drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        ApplyClip(mPicture);
    }

    public void EndFrame()
    {
        SetOpaque(false);
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        Rlgl.PopMatrix();
        if (mBlend != BlendMode.Alpha) RL.EndBlendMode();
        mBlend = BlendMode.Alpha;
        mClips.Clear();
    }

    // ---- textures ----

    /// <summary>The GPU texture of <paramref name="t"/>, uploaded on first use; false when it cannot be had.</summary>
    private bool Resolve(Engine.Texture t, out Texture2D tex)
    {
        if (t.NativeHandle is Texture2D ready)
        {
            tex = ready;
            return true;
        }
        tex = default;
        if (t.NativeHandle is Failed) return false;
        if (mUploaded.Count > 0 && mUploaded.Remove(Path.GetFullPath(t.Path), out tex))
        {
            Settle(t, tex);
            mLoaded.Add(t);
            return true;
        }
        if (!File.Exists(t.Path))
        {
            Log.Warning($"Texture {t.Path} is missing.");
            t.NativeHandle = Failed.Instance;
            return false;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        tex = LoadLevel0(t.Path);
        TextureLoadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (tex.Id == 0)
        {
            Log.Warning($"Texture {t.Path} could not be loaded.");
            t.NativeHandle = Failed.Instance;
            return false;
        }
        Settle(t, tex);
        mLoaded.Add(t);
        return true;
    }

    private void Settle(Engine.Texture t, Texture2D tex)
    {
        if (tex.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale) MarkOpaque(tex.Id);
        t.NativeHandle = tex;
    }

    /// <summary>Below half size a picture read without mipmaps skips texels (it shimmers); at half size and above the filter alone is as smooth.</summary>
    private const float MipmapBelowScale = 0.5f;

    /// <summary>
    /// PERF and memory: pictures go up without mipmaps, and get their chain the first time one is drawn at less than
    /// half its size. The backgrounds and the interface's atlas are drawn at half size or larger, and a mipmapped
    /// picture costs a third more memory and, under a software renderer, about a third more a pixel drawn.
    /// </summary>
    private Texture2D Minified(Engine.Texture t, Texture2D tex, float scale)
    {
        if (tex.Mipmaps > 1 || scale >= MipmapBelowScale) return tex;
        var img = RL.LoadImageFromTexture(tex);
        if (img.Data == null) return tex;
        int bpp = MipChain.BytesPerTexel(img.Format);
        if (bpp == 0)
        {
            RL.UnloadImage(img);
            return tex;
        }
        var chain = MipChain.Build((byte*)img.Data, img.Width, img.Height, img.Format, bpp);
        RL.UnloadImage(img);
        // The old texture goes before the new one comes (memory); the batch may still hold quads of it.
        Rlgl.DrawRenderBatchActive();
        mFlushes++;
        RL.UnloadTexture(tex);
        if (tex.Id < mOpaqueTexture.Length) mOpaqueTexture[tex.Id] = false;
        Texture2D chained;
        try
        {
            chained = MipChain.UploadFiltered(chain);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain.Data);
        }
        if (chained.Id == 0)
        {
            Log.Warning($"Texture {t.Path} could not be loaded with its mipmaps.");
            t.NativeHandle = Failed.Instance;
            return chained;
        }
        Settle(t, chained);
        Log.Info($"Texture {Path.GetFileName(t.Path)} drawn below half size: mipmapped.");
        return chained;
    }

    // The backdrop: the level's background shrunk into a tiny target, then stretched over the window, which
    // blurs it softly at the cost of one quad a frame.
    private const int BackdropW = 27, BackdropH = 48;
    private RenderTexture2D mBackdrop;
    private Sprite? mBackdropOf;

    /// <summary>Fills a window of <paramref name="width"/> x <paramref name="height"/> with <paramref name="sprite"/>, blurred and dimmed, keeping its shape.</summary>
    public void DrawBackdrop(Sprite? sprite, int width, int height)
    {
        if (sprite is null || !Resolve(sprite.Texture, out var tex)) return;
        if (!ReferenceEquals(sprite, mBackdropOf) || mBackdrop.Id == 0)
        {
            if (mBackdrop.Id == 0)
            {
                mBackdrop = RL.LoadRenderTexture(BackdropW, BackdropH);
                RL.SetTextureFilter(mBackdrop.Texture, TextureFilter.Bilinear);
            }
            // Shrunk some forty times: the picture needs its mipmaps for that.
            tex = Minified(sprite.Texture, tex, 0f);
            if (tex.Id == 0) return;
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(mBackdrop);
            RL.ClearBackground(RColor.Black);
            var src = sprite.Source;
            RL.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, src.Height), new Rectangle(0, 0, BackdropW, BackdropH), Vector2.Zero, 0f, RColor.White);
            RL.EndTextureMode();
            mBackdropOf = sprite;
        }
        float scale = MathF.Max(width / (float)BackdropW, height / (float)BackdropH);
        float w = BackdropW * scale, h = BackdropH * scale;
        // A render target reads upside down.
        RL.DrawTexturePro(mBackdrop.Texture, new Rectangle(0, 0, BackdropW, -BackdropH), new Rectangle((width - w) / 2f, (height - h) / 2f, w, h), Vector2.Zero, 0f, new RColor(120, 120, 128, 255));
        Rlgl.DrawRenderBatchActive();
        mBound = 0;
    }

    // Pictures read and mipmapped on worker threads while the game starts, by full path; uploaded at first use.
    private readonly Dictionary<string, Task<Image>> mPrepared = new(StringComparer.Ordinal);

    // Pictures uploaded while the window opened, by full path; a texture of the game takes its own at first use.
    private readonly Dictionary<string, Texture2D> mUploaded = new(StringComparer.Ordinal);

    /// <summary>
    /// PERF: uploads every picture being prepared now (each as soon as it is read, and its pixels freed at once),
    /// on the thread that opens the window, so the first frame finds them ready.
    /// </summary>
    internal void UploadPrepared()
    {
        foreach (var (path, reading) in mPrepared)
        {
            var img = reading.GetAwaiter().GetResult();
            if (img.Data == null) continue;
            Texture2D tex;
            try
            {
                tex = MipChain.UploadFiltered(img);
            }
            finally
            {
                FreePicture(img);
            }
            if (tex.Id != 0) mUploaded[path] = tex;
        }
        mPrepared.Clear();
    }

    /// <summary>Starts reading and mipmapping <paramref name="paths"/> on worker threads, by full path (see <see cref="Prepare"/>).</summary>
    internal static Dictionary<string, Task<Image>> StartReading(IEnumerable<string> paths)
    {
        var reading = new Dictionary<string, Task<Image>>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            string full = Path.GetFullPath(p);
            if (!reading.ContainsKey(full)) reading[full] = Task.Run(() => ReadMipmapped(full));
        }
        return reading;
    }

    /// <summary>Takes pictures being read elsewhere (as they are, without a chain), by full path; uploaded at first use.</summary>
    internal void AddPrepared(Dictionary<string, Task<Image>> reading)
    {
        foreach (var (path, task) in reading)
        {
            if (mPrepared.TryAdd(path, task)) continue;
            var img = task.GetAwaiter().GetResult();
            if (img.Data != null) FreePicture(img);
        }
    }

    /// <summary>
    /// PERF: reads and mipmaps the pictures every screen uses (the atlases) on worker threads while the game builds
    /// its scene, so the first frame only uploads them.
    /// </summary>
    public void Prepare(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            string full = Path.GetFullPath(p);
            if (mPrepared.ContainsKey(full)) continue;
            mPrepared[full] = Task.Run(() => ReadMipmapped(full));
        }
    }

    /// <summary>The picture with its chain (the atlases are all drawn below half size somewhere), or an image without data when it cannot be read.</summary>
    private static Image ReadMipmapped(string path)
    {
        var img = RL.LoadImage(path);
        if (img.Data == null) return default;
        int bpp = MipChain.BytesPerTexel(img.Format);
        if (bpp == 0 || img.Mipmaps != 1) return img;
        try
        {
            return MipChain.Build((byte*)img.Data, img.Width, img.Height, img.Format, bpp);
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// A picture file as a texture: a prepared one with its chain, any other of its own pixels alone (see
    /// <see cref="Minified"/>). The pixels are not kept.
    /// </summary>
    private Texture2D LoadLevel0(string path)
    {
        bool prepared = mPrepared.Remove(Path.GetFullPath(path), out var ready);
        var img = prepared ? ready!.GetAwaiter().GetResult() : RL.LoadImage(path);
        if (img.Data == null) return default;
        try
        {
            return MipChain.UploadFiltered(img);
        }
        finally
        {
            FreePicture(img);
        }
    }

    /// <summary>A built chain is the game's memory; a picture raylib read as it was is raylib's.</summary>
    internal static void FreePicture(Image img)
    {
        if (img.Mipmaps > 1) System.Runtime.InteropServices.NativeMemory.Free(img.Data);
        else RL.UnloadImage(img);
    }

        private static RColor C(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A white disc with a one-texel soft rim, mipmapped, for when the font atlas had no room for it: every circle
    /// and rounded corner is a quad cut from it, so their edges are smooth without multisampling.
    /// </summary>
    private static Texture2D MakeDisc()
    {
        var img = RL.GenImageColor(DiscSize, DiscSize, new RColor(255, 255, 255, 0));
        var px = (RColor*)img.Data;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
                px[y * DiscSize + x] = new RColor((byte)255, (byte)255, (byte)255, GameFont.DiscAlpha(x, y));
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.GenTextureMipmaps(ref tex);
        MipChain.Filter(tex);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // ---- IGraphics ----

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
        if (tex.Mipmaps <= 1 && src.Width > 0 && src.Height > 0)
        {
            tex = Minified(sprite.Texture, tex, MathF.Min(Vector2.Distance(tl, tr) / src.Width, Vector2.Distance(tl, bl) / src.Height));
            if (tex.Id == 0) return;
        }
        float u0 = src.X / tex.Width, u1 = (src.X + src.Width) / tex.Width;
        float v0 = src.Y / tex.Height, v1 = (src.Y + src.Height) / tex.Height;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Quad(tex.Id, tl, new(u0, v0), bl, new(u0, v1), br, new(u1, v1), tr, new(u1, v0), tint);
    }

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
        float scale = mPicture.Height > 0 ? mPicture.Height / UiReferenceHeight * (100f / sprite.PixelsPerUnit) : 1f;
        float dl = sl * scale, dr = sr * scale, dt = st * scale, db = sb * scale;
        // A rectangle smaller than its borders shrinks them in proportion rather than overlapping.
        if (dl + dr > screenRect.Width)
        {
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
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
                RectQuad(tex.Id, tw, th, sxs[col], sys[row], sw, sh, dxs[col], dys[row], dw, dh, tint, cos, sin, pivot);
            }
        }
    }

    /// <summary>As <see cref="DrawSpriteRect"/>, truly desaturated through the grey shader.</summary>
    public void DrawSpriteRectGrey(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f)
    {
        if (!mGreyReady)
        {
            byte l = (byte)((tint.R * 77 + tint.G * 150 + tint.B * 29) >> 8);
            byte d = (byte)(l * 3 / 5);
            DrawSpriteRect(sprite, screenRect, new Color(d, d, d, tint.A), rotationDegrees);
            return;
        }
        mFlushes += 2;
        RL.BeginShaderMode(mGrey);
        DrawSpriteRect(sprite, screenRect, tint, rotationDegrees);
        RL.EndShaderMode();
    }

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
                tex = Minified(texture, tex, 0f);
                if (tex.Id == 0) return;
            }
            id = tex.Id;
            textured = uvs.Length >= positions.Length;
        }
        int count = indices.Length - indices.Length % 3;
        // PERF: chunks that fit the batch, one texture bind per chunk.
        const int Chunk = 3 * 1024;
        for (int start = 0; start < count; start += Chunk)
        {
            int end = Math.Min(count, start + Chunk);
            // Triangles go in as quads whose last corner repeats: a texture change inside the batch opens a new
            // draw that keeps the batch's quad mode, so a triangle-mode draw would be read as quads (stray strips).
            SetOpaque(false);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            Bind(id);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            for (int i = start; i < end; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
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

    public void FillRect(RectF r, Color color)
    {
        if (color.A == 0) return;
        var w = mWhiteUv;
        mOpaqueFill = color.A == 255 && r.Width >= OpaqueFillSide && r.Height >= OpaqueFillSide;
        Quad(mWhiteTexture, new(r.X, r.Y), w, new(r.X, r.YMax), w, new(r.XMax, r.YMax), w, new(r.XMax, r.Y), w, color);
        mOpaqueFill = false;
    }

    /// <summary>
    /// PERF: an opaque fill at least this many pixels both ways (the middle of a panel) goes out with blending off,
    /// like an opaque picture: the software renderer, working in 64-pixel tiles, drops whatever lay under it in the
    /// tiles it covers whole. Smaller fills stay in the batch (each change of blending is a flush).
    /// </summary>
    private const float OpaqueFillSide = 128f;

    private bool mOpaqueFill;

    private static float Roundness(RectF r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    public void FillRoundedRect(RectF r, float radiusPx, Color color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float rad = MathF.Min(radiusPx, MathF.Min(r.Width, r.Height) / 2f);
        if (rad <= 0.5f || mDiscTex == 0)
        {
            if (rad <= 0.5f) FillRect(r, color);
            else RL.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), Roundness(r, radiusPx), 0, C(color));
            return;
        }
        // PERF: nine quads on the disc texture: its quarters are the corners, its middle row and column the sides.
        float c = DiscSize / 2f, tw = mDiscTexW, th = mDiscTexH, ox = mDiscX, oy = mDiscY;
        float x0 = r.X, x1 = r.X + rad, x2 = r.XMax - rad, y0 = r.Y, y1 = r.Y + rad, y2 = r.YMax - rad;
        float w = x2 - x1, h = y2 - y1;
        uint id = mDiscTex;
        RectQuad(id, tw, th, ox, oy, c, c, x0, y0, rad, rad, color);
        RectQuad(id, tw, th, ox + c, oy, c, c, x2, y0, rad, rad, color);
        RectQuad(id, tw, th, ox, oy + c, c, c, x0, y2, rad, rad, color);
        RectQuad(id, tw, th, ox + c, oy + c, c, c, x2, y2, rad, rad, color);
        if (w > 0)
        {
            RectQuad(id, tw, th, ox + c - 0.5f, oy, 1, c, x1, y0, w, rad, color);
            RectQuad(id, tw, th, ox + c - 0.5f, oy + c, 1, c, x1, y2, w, rad, color);
        }
        if (h > 0)
        {
            RectQuad(id, tw, th, ox, oy + c - 0.5f, c, 1, x0, y1, rad, h, color);
            RectQuad(id, tw, th, ox + c, oy + c - 0.5f, c, 1, x2, y1, rad, h, color);
        }
        if (w > 0 && h > 0) FillRect(new RectF(x1, y1, w, h), color);
    }

    public void StrokeRoundedRect(RectF r, float radiusPx, float thicknessPx, Color color)
    {
        if (color.A == 0 || thicknessPx <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // The stroke lies inside the rectangle, as a border does: its centre line is inset by half the thickness.
        float t = MathF.Min(thicknessPx, MathF.Min(r.Width, r.Height) / 2f);
        float h = t / 2f;
        float x0 = r.X + h, y0 = r.Y + h, x1 = r.XMax - h, y1 = r.YMax - h;
        float rr = Math.Clamp(radiusPx - h, 0f, MathF.Min(x1 - x0, y1 - y0) / 2f);
        int seg = Math.Clamp((int)(rr * 0.5f), 3, 24);

        // PERF: one strip of feathered quads around the outline, on the white texture: smooth edges, one batch.
        SetOpaque(false);
        Rlgl.CheckRenderBatchLimit((seg + 1) * 4 * 3 * 4 + 16);
        Rlgl.Begin(DrawMode.Quads);
        Bind(mWhiteTexture);
        Rlgl.Normal3f(0, 0, 1);
        var first = default(Vector2);
        var firstN = default(Vector2);
        var prev = default(Vector2);
        var prevN = default(Vector2);
        bool started = false;
        // Corners clockwise on screen from the top-left; angles measured with y down.
        Span<Vector2> centres = [new(x0 + rr, y0 + rr), new(x1 - rr, y0 + rr), new(x1 - rr, y1 - rr), new(x0 + rr, y1 - rr)];
        for (int k = 0; k < 4; k++)
        {
            float a0 = MathF.PI * (1f + k * 0.5f);
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / seg;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = centres[k] + n * rr;
                if (started) StrokeSegment(prev, prevN, p, n, h, color);
                else
                {
                    first = p;
                    firstN = n;
                    started = true;
                }
                prev = p;
                prevN = n;
            }
        }
        StrokeSegment(prev, prevN, first, firstN, h, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillCircle(Vector2 center, float radiusPx, Color color)
    {
        if (color.A == 0 || radiusPx <= 0) return;
        if (mDiscTex == 0)
        {
            RL.DrawCircleSector(center, radiusPx, 0, 360, Math.Clamp((int)(radiusPx * 0.75f), 12, 96), C(color));
            return;
        }
        RectQuad(mDiscTex, mDiscTexW, mDiscTexH, mDiscX, mDiscY, DiscSize, DiscSize, center.X - radiusPx, center.Y - radiusPx, radiusPx * 2, radiusPx * 2, color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color)
    {
        if (color.A == 0) return;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        float h = MathF.Max(0.5f, thicknessPx / 2f);
        SetOpaque(false);
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.Begin(DrawMode.Quads);
        Bind(mWhiteTexture);
        Rlgl.Normal3f(0, 0, 1);
        StrokeSegment(a, n, b, n, h, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text ----

    private int Decode(string text)
    {
        if (mCodepoints.Length < text.Length) mCodepoints = new int[Math.Max(text.Length, mCodepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                mCodepoints[n++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else mCodepoints[n++] = ch;
        }
        return n;
    }

    /// <summary>Width in pixels of codepoints [start, end) at <paramref name="scale"/>.</summary>
    private float LineWidth(int start, int end, float scale, float spacing)
    {
        float w = 0;
        int glyphs = 0;
        for (int i = start; i < end; i++)
        {
            int cp = mCodepoints[i];
            if (cp == '\r') continue;
            w += mFont.Advance(mFont.Lookup(cp, mFont.Fallback)) * scale;
            glyphs++;
        }
        return glyphs > 1 ? w + spacing * (glyphs - 1) : w;
    }

    public Vector2 MeasureText(string text, float sizePx, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0) return new Vector2(0, MathF.Max(0, sizePx));
        int n = Decode(text);
        float scale = sizePx / mFont.BaseSize;
        float widest = 0;
        int lines = 1, start = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || mCodepoints[i] == '\n')
            {
                widest = MathF.Max(widest, LineWidth(start, i, scale, spacing));
                if (i < n) lines++;
                start = i + 1;
            }
        }
        return new Vector2(widest, sizePx + (lines - 1) * sizePx * LineSpacing);
    }

    public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || sizePx < 1f) return;
        int n = Decode(text);
        float scale = sizePx / mFont.BaseSize;
        var (cos, sin) = ScreenRotation(rotationDegrees);
        float pad = mFont.Font.GlyphPadding;
        var font = mFont.Font;
        uint texId = font.Texture.Id;
        float tw = font.Texture.Width, th = font.Texture.Height;
        int start = 0;
        float y = anchor.Y;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && mCodepoints[i] != '\n') continue;
            float x = anchor.X;
            if (align != TextAlign.Left)
            {
                float w = LineWidth(start, i, scale, spacing);
                x -= align == TextAlign.Center ? w / 2f : w;
            }
            for (int k = start; k < i; k++)
            {
                int cp = mCodepoints[k];
                if (cp == '\r') continue;
                int gi = mFont.Lookup(cp, -1);
                if (gi < 0)
                {
                    if (cp >= ' ' && mMissingDrawn.Add(cp))
                        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Text drawn without a glyph: {char.ConvertFromUtf32(cp)} (U+{cp:X4}) in \"{text}\""));
                    gi = mFont.Fallback;
                }
                if (gi < 0) continue;
                ref var g = ref mFont.Glyph(gi);
                var rec = mFont.Rect(gi);
                if (cp != ' ' && cp != '\t' && rec.Width > 0)
                {
                    float dx = x + (g.OffsetX - pad) * scale;
                    float dy = y + (g.OffsetY - pad) * scale;
                    RectQuad(texId, tw, th, rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                        dx, dy, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale, color, cos, sin, anchor);
                }
                x += mFont.Advance(gi) * scale + spacing;
            }
            y += sizePx * LineSpacing;
            start = i + 1;
        }
    }

    public void Dispose()
    {
        foreach (var prepared in mPrepared.Values)
        {
            var img = prepared.GetAwaiter().GetResult();
            if (img.Data != null) FreePicture(img);
        }
        mPrepared.Clear();
        foreach (var tex in mUploaded.Values) RL.UnloadTexture(tex);
        mUploaded.Clear();
        foreach (var t in mLoaded)
            if (t.NativeHandle is Texture2D tex)
            {
                RL.UnloadTexture(tex);
                t.NativeHandle = null;
            }
        mLoaded.Clear();
        mFont.Dispose();
        if (mGreyReady) RL.UnloadShader(mGrey);
        if (mDisc.Id != 0) RL.UnloadTexture(mDisc);
        mDisc = default;
        if (mBackdrop.Id != 0) RL.UnloadRenderTexture(mBackdrop);
        mBackdrop = default;
        mGreyReady = false;
    }
}
