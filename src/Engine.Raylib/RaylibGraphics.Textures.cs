using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>Pictures as textures: read (ahead on worker threads for the atlases), uploaded at first use, given their mipmaps when first drawn small, and the blurred backdrop.</summary>
public sealed unsafe partial class RaylibGraphics
{
    private sealed class Failed
    {
        public static readonly Failed Instance = new();
    }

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
}
