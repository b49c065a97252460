using System.Numerics;

namespace Quenmarrow.Engine;

public enum RenderSpace
{
    World,
    Screen,
}

/// <summary>Anything drawn. The render pass draws world renderers by (layer, order), then screen renderers.</summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public virtual RenderSpace Space => RenderSpace.World;
    public bool Visible { get; set; } = true;

    public abstract void Draw(IGraphics g, in Matrix3x2 worldToScreen);

    /// <summary>
    /// Called on every renderer to be drawn before any is drawn, when the back end keeps layers: a renderer may get its
    /// frame ready, and name a rectangle it will paint opaque (empty when none).
    /// </summary>
    internal virtual RectF Prepare(ILayeredGraphics g) => default;
}

/// <summary>Draws a sprite at the transform, tinted, with an optional additive flash on top.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Additive tint drawn over the sprite (hit flash); transparent when off.</summary>
    public Color Flash { get; set; } = Color.Clear;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>
    /// Drawn with the screen renderers (still placed in the world), stacked among the canvases by
    /// <see cref="Renderer.SortingOrder"/>: a world object flying over the interface, such as a reward to its counter.
    /// </summary>
    public bool OverInterface { get; set; }

    public override RenderSpace Space => OverInterface ? RenderSpace.Screen : RenderSpace.World;

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (Sprite is null || Color.A == 0) return;
        var m = Transform.WorldMatrix * worldToScreen;
        g.DrawSprite(Sprite, m, Color, FlipX, FlipY);
        if (Flash.A > 0)
        {
            g.SetBlend(BlendMode.Additive);
            g.DrawSprite(Sprite, m, Flash, FlipX, FlipY);
            g.SetBlend(BlendMode.Alpha);
        }
    }
}

/// <summary>Draws triangles in local units with texture coordinates (cut pieces of a food).</summary>
public sealed class MeshRenderer : Renderer
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    private int[] mIndices = [];
    private int mIndexCount = -1;

    public Vector2[] Positions { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>PERF: the sliceable whose new outline is triangulated when the triangles are first asked for (a piece cut away and destroyed in the same frame never is).</summary>
    internal Sliceable? PendingTriangles;

    public int[] Indices
    {
        get
        {
            PendingTriangles?.Triangulate();
            return mIndices;
        }
        set
        {
            PendingTriangles = null;
            mIndices = value;
        }
    }

    public int IndexCount
    {
        get
        {
            PendingTriangles?.Triangulate();
            return mIndexCount;
        }
        set
        {
            PendingTriangles = null;
            mIndexCount = value;
        }
    }

    /// <summary>Drawn again on top with additive blending (a hit flash); black or clear adds nothing.</summary>
    public Color Flash { get; set; } = Color.Clear;

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (Color.A == 0 || Positions.Length == 0) return;
        int n = IndexCount < 0 ? Indices.Length : IndexCount;
        var m = Transform.WorldMatrix * worldToScreen;
        g.DrawMesh(Texture, Positions, Uvs, Indices.AsSpan(0, n), m, Color);
        if (Flash.A > 0 && (Flash.R | Flash.G | Flash.B) != 0)
        {
            g.SetBlend(BlendMode.Additive);
            g.DrawMesh(Texture, Positions, Uvs, Indices.AsSpan(0, n), m, Flash);
            g.SetBlend(BlendMode.Alpha);
        }
    }
}

/// <summary>Text placed in the world (damage numbers); size in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 200);
    public TextAlign Align { get; set; } = TextAlign.Center;

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var p = Vector2.Transform(Vector2.Zero, Transform.WorldMatrix * worldToScreen);
        float scale = Transform.LossyScale.Y;
        float px = Size * scale * Scene.Camera.PixelsPerUnit;
        if (px < 1) return;
        var anchor = new Vector2(p.X, p.Y - px / 2f);
        if (Outline.A > 0)
        {
            var o = Outline with { A = (byte)(Outline.A * Color.A / 255) };
            float d = MathF.Max(1f, px / 14f);
            g.DrawText(Text, anchor + new Vector2(d, d), px, o, Align);
        }
        g.DrawText(Text, anchor, px, Color, Align);
    }
}

internal static class RenderPass
{
    // PERF: one cached delegate handed to a span sort; an IComparer passed to Array.Sort wraps itself in a new
    // delegate at every call, and Enum.CompareTo boxes both sides.
    private static readonly Comparison<Renderer> sOrder = Compare;

    private static int Compare(Renderer? a, Renderer? b)
    {
        int c = ((int)a!.Space).CompareTo((int)b!.Space);
        if (c != 0) return c;
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
    }

    public static void Draw(Scene scene, IGraphics g, List<Renderer> renderers)
    {
        // PERF: one pass over the renderers into the scene's reused buffer, then an in-place sort.
        var buffer = scene.RenderBuffer;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is var r && r.Visible && r.IsActiveAndEnabled)
            {
                if (n == buffer.Length)
                {
                    Array.Resize(ref buffer, n * 2);
                    scene.RenderBuffer = buffer;
                }
                buffer[n++] = r;
            }
        }
        buffer.AsSpan(0, n).Sort(sOrder);
        if (g is ILayeredGraphics layered) Prepare(layered, buffer, n);
        var w2s = scene.Camera.WorldToScreen;
        for (int i = 0; i < n; i++)
        {
            try
            {
                buffer[i].Draw(g, w2s);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {buffer[i]} failed: {e.Message}");
                buffer[i].Visible = false;
            }
            buffer[i] = null!;
        }
    }

    /// <summary>
    /// PERF: the interface records its frame before the world is drawn, so the world can leave out what the
    /// interface's largest opaque part will paint over (under the menu's panel).
    /// </summary>
    private static void Prepare(ILayeredGraphics g, Renderer[] buffer, int n)
    {
        RectF cover = default;
        for (int i = 0; i < n; i++)
        {
            try
            {
                var c = buffer[i].Prepare(g);
                if (c.Width * c.Height > cover.Width * cover.Height) cover = c;
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {buffer[i]} failed: {e.Message}");
                buffer[i].Visible = false;
            }
        }
        g.SetCover(cover);
    }
}
