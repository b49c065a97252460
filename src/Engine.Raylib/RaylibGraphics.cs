using System.Numerics;
using Raylib_cs;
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
    // Where drawing may reach: the picture, or the layer being drawn (see RaylibGraphics.Layers).
    private RectF mDrawArea;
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
        mDrawArea = mPicture;
        mClips.Clear();
        mBlend = BlendMode.Alpha;
        mFrames++;
        mLayersHeldSum += mLayers.Count;
        mBound = uint.MaxValue;
        mMeasuring = false;
        mInLayer = false;
        mComposite = false;
        mCover = default;
        RL.BeginBlendMode(RlBlend.Alpha);
        // Mirrored model matrices flip the winding; a 2D game wants every triangle drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        ApplyClip(mPicture);
    }

    public void EndFrame()
    {
        if (mInLayer) EndLayer();
        mMeasuring = false;
        SetOpaque(false);
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
        Rlgl.PopMatrix();
        if (mBlend != BlendMode.Alpha) RL.EndBlendMode();
        mBlend = BlendMode.Alpha;
        mClips.Clear();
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
        mMasks.Clear();
        mTrims.Clear();
        ReleaseLayers();
        mFont.Dispose();
        if (mGreyReady) RL.UnloadShader(mGrey);
        if (mDisc.Id != 0) RL.UnloadTexture(mDisc);
        mDisc = default;
        if (mBackdrop.Id != 0) RL.UnloadRenderTexture(mBackdrop);
        mBackdrop = default;
        mGreyReady = false;
    }
}
