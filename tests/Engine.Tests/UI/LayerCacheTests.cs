/*
 * Runs a small menu through the interface's layer cache and through a direct drawing of the same
 * frame, and compares the two as lists of text lines. Probe is the recording back end: a draw call
 * becomes a line on the screen or in the layer being filled, and a drawn layer copies its lines to
 * the screen. Menu owns one probe for each way, and its Step compares them, so every frame a test
 * steps through it is also a check. The tests then read the layered probe's counters, held layers
 * and cover to see what was cached, drawn live or freed.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine.Tests.UI;

/// <summary>
/// The interface's still parts come from layers: whatever changes, the screen must show exactly what drawing the
/// interface directly shows, in the very frame of the change.
/// </summary>
public class LayerCacheTests
{
    /// <summary>
    /// A back end that writes every call as a line. Calls drawn into a layer are kept with the layer, and a layer put
    /// back adds its lines to the screen, so the screen reads as the calls that made its pixels.
    /// </summary>
    private sealed class Probe : ILayeredGraphics
    {
        private sealed class Layer
        {
            public readonly List<string> Lines = new();
        }

        /// <summary>
        /// The layer that currently receives lines, or null while calls go straight to the screen.
        /// BeginLayer and EndLayer set it.
        /// </summary>
        private Layer? mFilling;
        private bool mMeasuring, mMeasured;

        public readonly List<string> Screen = new();
        /// <summary>
        /// Counts for one frame, cleared by NewFrame. Held below is not cleared, since layers live
        /// on from frame to frame and leave it only by release or reuse.
        /// </summary>
        public int LayersDrawn, LayersFilled, Live;
        public readonly HashSet<object> Held = new();

        public void NewFrame()
        {
            Screen.Clear();
            LayersDrawn = LayersFilled = Live = 0;
        }

        /// <summary>
        /// Measuring comes first, so a trial drawing leaves no line anywhere and only notes that
        /// something was drawn. Live grows only for calls that go straight to the screen; lines
        /// copied from a layer bypass this method, which is why a Live of 0 means the whole picture
        /// came from layers.
        /// </summary>
        private void Put(string line)
        {
            if (mMeasuring)
            {
                mMeasured = true;
                return;
            }
            if (mFilling is not null) mFilling.Lines.Add(line);
            else
            {
                Screen.Add(line);
                Live++;
            }
        }

        /// <summary>
        /// The invariant culture keeps a decimal point on every machine, and three decimals absorb
        /// tiny float differences: 12.3456 is written as 12.346.
        /// </summary>
        private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        private static string R(RectF r) => $"{F(r.X)},{F(r.Y)},{F(r.Width)},{F(r.Height)}";

        public void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false) => Put($"sprite {sprite.Name} {toScreen} {tint}");
        public void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f) => Put($"spriteRect {sprite.Name} {R(screenRect)} {tint} {F(rotationDegrees)}");
        public void DrawSpriteRectGrey(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f) => Put($"grey {sprite.Name} {R(screenRect)} {tint} {F(rotationDegrees)}");

        /// <summary>
        /// Spans can't be joined into a string, hence the copy to an array. Each position is
        /// written out, so a mesh that moved or changed shape gives another line.
        /// </summary>
        public void DrawMesh(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint) =>
            Put($"mesh {positions.Length} {string.Join(";", positions.ToArray())} {indices.Length} {tint}");

        public void FillRect(RectF screenRect, Color color) => Put($"fill {R(screenRect)} {color}");
        public void FillRoundedRect(RectF screenRect, float radiusPx, Color color) => Put($"round {R(screenRect)} {F(radiusPx)} {color}");
        public void StrokeRoundedRect(RectF screenRect, float radiusPx, float thicknessPx, Color color) => Put($"stroke {R(screenRect)} {F(radiusPx)} {F(thicknessPx)} {color}");
        public void FillCircle(Vector2 center, float radiusPx, Color color) => Put($"circle {center} {F(radiusPx)} {color}");
        public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color) => Put($"line {a} {b} {F(thicknessPx)} {color}");

        public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f) =>
            Put($"text '{text}' {anchor} {F(sizePx)} {color} {align} {F(rotationDegrees)} {F(spacing)}");

        /// <summary>
        /// Writes no line, so measuring text doesn't count as drawing. Both probes use the same
        /// rule and so lay out text alike: "Knives" at size 40 is 6 · 22 = 132 wide.
        /// </summary>
        public Vector2 MeasureText(string text, float sizePx, float spacing = 0f) => new(text.Length * sizePx * 0.55f, sizePx);
        /// <summary>
        /// Blend and clip calls are lines too, so the layered picture must repeat them in the same
        /// order, and they count as live when made outside a layer.
        /// </summary>
        public void SetBlend(BlendMode mode) => Put($"blend {mode}");
        public void PushClip(RectF screenRect) => Put($"push {R(screenRect)}");
        public void PopClip() => Put("pop");

        public void BeginMeasure(RectF? clip)
        {
            mMeasuring = true;
            mMeasured = false;
        }

        /// <summary>
        /// Answers only whether something was drawn: a fixed 10 x 10 area if so, an empty one if
        /// not.
        /// </summary>
        public RectF EndMeasure()
        {
            mMeasuring = false;
            return mMeasured ? new RectF(0, 0, 10, 10) : default;
        }

        /// <summary>
        /// A reused layer leaves Held and a new, empty one takes its place. The old handle is dead
        /// from then on, and drawing or releasing it fails an assertion.
        /// </summary>
        public object? BeginLayer(RectF area, RectF? clip, object? reuse)
        {
            if (reuse is not null) Held.Remove(reuse);
            mFilling = new Layer();
            Held.Add(mFilling);
            LayersFilled++;
            return mFilling;
        }

        public void EndLayer() => mFilling = null;

        /// <summary>
        /// Fails on a layer that was released or replaced, so a cache that keeps a stale handle is
        /// caught in the frame that draws it.
        /// </summary>
        public void DrawLayer(object layer)
        {
            Assert.Contains(layer, Held);
            Screen.AddRange(((Layer)layer).Lines);
            LayersDrawn++;
        }

        /// <summary>
        /// Remove returns false for a layer that isn't held, so releasing one twice fails the test.
        /// </summary>
        public void ReleaseLayer(object layer) => Assert.True(Held.Remove(layer));

        /// <summary>The cover named before the world of the last frame was drawn.</summary>
        public RectF Cover;

        public void SetCover(RectF cover)
        {
            // An empty cover is ignored and the last real one stays. A test that wants the cover
            // of one certain frame has to clear the field first.
            if (cover.Width > 0) Cover = cover;
        }
    }

    private sealed class Menu
    {
        public readonly UiFixture F = new();
        public readonly Probe Layered = new();
        public readonly Probe Direct = new();
        public readonly RectTransform Panel;
        public readonly Image Back, Bar;
        public readonly Label Count, Title;
        public readonly CanvasGroup Group;
        public readonly Button Buy;

        /// <summary>
        /// Title, number, bar and button are children of the panel's image. The panel's group and
        /// position thus act on all of them, while the number can change alone.
        /// </summary>
        public Menu()
        {
            F.Host.Graphics = Layered;
            Back = Ui.CreateImage("panel", F.Canvas, new Color(40, 50, 90), 24f);
            Back.ShadowColor = new Color(0, 0, 0, 80);
            Panel = Back.RectTransform;
            Panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            Group = Panel.GameObject.AddComponent<CanvasGroup>();
            Title = Ui.CreateLabel("title", Back, "Knives", 40f);
            Title.OutlineColor = Color.Black;
            Title.OutlineWidth = 3f;
            Title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 60));
            Count = Ui.CreateLabel("count", Back, "7.67gg", 36f);
            Count.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
            Bar = Ui.CreateImage("bar", Back, new Color(200, 40, 40), 8f);
            Bar.Type = ImageType.Filled;
            Bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(500, 30));
            Buy = Ui.CreateButton("buy", Back, "4.13K", new Color(80, 200, 80));
            Buy.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-100, 140), new Vector2(160, 70));
        }

        /// <summary>One frame: the screen through layers, then the same frame drawn directly.</summary>
        public void Step()
        {
            // The layered frame comes first, because F.Step advances the scene and renders it to
            // the host's graphics. The direct drawing then renders the same state without
            // advancing it.
            Layered.NewFrame();
            F.Step();
            Direct.NewFrame();
            // With this off the canvas draws everything directly. It has to go back on before the
            // next frame, or the layered probe would record a direct drawing too and the
            // comparison would prove nothing.
            F.Canvas.KeepStillParts = false;
            F.Scene.Render(Direct);
            F.Canvas.KeepStillParts = true;
            Assert.Equal(Direct.Screen, Layered.Screen);
        }
    }

    /// <summary>
    /// These names must match the cases in Apply; a name without a case would change nothing there.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text", "colour", "outline", "fill", "fade", "move", "hide", "grey", "press", "new child" };

    private static void Apply(Menu m, string change)
    {
        // Each case touches one property, so a change the cache fails to notice shows up under its
        // own name. The move of 12 units is 6 pixels at this canvas scale; "press" switches the
        // button off, which alters its look over several frames.
        switch (change)
        {
            case "text": m.Count.Text = "7.68gg"; break;
            case "colour": m.Back.Color = new Color(60, 50, 90); break;
            case "outline": m.Title.OutlineColor = new Color(90, 0, 0); break;
            case "fill": m.Bar.FillAmount = 0.25f; break;
            case "fade": m.Group.Alpha = 0.5f; break;
            case "move": m.Panel.AnchoredPosition += new Vector2(12, 0); break;
            case "hide": m.Count.GameObject.SetActive(false); break;
            case "grey": m.Buy.GetComponent<Image>()!.Grey = true; break;
            case "press": m.Buy.Interactable = false; break;
            case "new child": Ui.CreateLabel("new", m.Back, "NEW", 30f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_its_own_frame_and_the_part_goes_back_to_a_layer_when_still(string change)
    {
        var m = new Menu();
        for (int i = 0; i < UiLayerCache.StableFrames + 3; i++) m.Step();
        // Still: all of the panel from layers, nothing drawn live.
        Assert.True(m.Layered.LayersDrawn > 0);
        Assert.Equal(0, m.Layered.Live);

        Apply(m, change);
        m.Step();
        // In the frame of the change no layer is filled: the changed part is drawn live and earns
        // a layer only after it has been still again.
        Assert.Equal(0, m.Layered.LayersFilled);

        // A button's look fades over a few frames: still only after that.
        for (int i = 0; i < UiLayerCache.StableFrames + 15; i++) m.Step();
        Assert.Equal(0, m.Layered.Live);
    }

    [Theory]
    [InlineData("still", true)]
    [InlineData("fade", false)]
    [InlineData("translucent", false)]
    [InlineData("clipped", true)]
    public void The_world_may_leave_out_only_what_the_panel_paints_opaque(string state, bool covered)
    {
        var m = new Menu();
        if (state == "fade") m.Group.Alpha = 0.99f;
        // Alpha 250 of 255 looks almost solid, but the world would still shine through, so it must
        // not count as opaque.
        if (state == "translucent") m.Back.Color = new Color(40, 50, 90, 250);
        var mask = Ui.CreateRect("mask", m.F.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 2000));
        mask.GameObject.AddComponent<RectMask>();
        // The mask exists in every state but clips only as a parent. It shares the panel's centre,
        // and passing false keeps the local placement, so the panel stays in the middle.
        if (state == "clipped") m.Panel.Transform.SetParent(mask.Transform, false);
        // Cleared because SetCover ignores empty covers. One step follows, so the cover must be
        // right in the first frame, before anything has been still for long.
        m.Layered.Cover = default;
        m.Step();
        // The panel: 600 x 400 units at the centre of a 540 x 960 picture (half a pixel a unit), corners of 12 px.
        var middle = new RectF(270 - 150 + 12, 480 - 100 + 12, 300 - 24, 200 - 24);
        // The mask is 300 units wide, 150 pixels, and taller than the screen. It narrows the area
        // from (132, 392, 276, 176) to (195, 392, 150, 176).
        if (state == "clipped") middle = middle.Intersect(new RectF(270 - 75, 0, 150, 960));
        if (covered) Assert.Equal(middle, m.Layered.Cover);
        // Else the largest opaque part is one of the smaller ones inside (the bar, the button), or none.
        else Assert.True(m.Layered.Cover.Width * m.Layered.Cover.Height < middle.Width * middle.Height / 4, $"cover {m.Layered.Cover}");
    }

    [Fact]
    public void A_number_that_changes_every_frame_is_drawn_live_while_the_rest_stays_in_layers()
    {
        var m = new Menu();
        for (int i = 0; i < 20; i++)
        {
            // A new text in each frame, so the number has no chance to become still. The last
            // turn, i = 19, writes 19.19gg.
            m.Count.Text = (i * 1.01).ToString("0.00", CultureInfo.InvariantCulture) + "gg";
            m.Step();
        }
        // The outlined title and the button (a picture and its caption) come from layers. Live: the number, the
        // panel's own shadow and fill under it (their subtree holds the number) and the bar, a single call.
        Assert.Equal(2, m.Layered.LayersDrawn);
        Assert.Contains(m.Layered.Screen, l => l.StartsWith("text '19.19gg'", StringComparison.Ordinal));
        Assert.Equal(4, m.Layered.Live);
    }

    [Fact]
    public void Layers_of_parts_no_longer_drawn_are_freed_and_all_go_with_the_canvas()
    {
        var m = new Menu();
        for (int i = 0; i < UiLayerCache.StableFrames + 2; i++) m.Step();
        Assert.NotEmpty(m.Layered.Held);
        m.Panel.GameObject.SetActive(false);
        // The hidden panel's layers may be kept for a while in case it returns; the 40 extra
        // frames leave time for them to be released.
        for (int i = 0; i < UiLayerCache.KeepUnusedFrames + 40; i++) m.Step();
        Assert.Empty(m.Layered.Held);

        // Showing the panel again must build layers anew, which also gives the canvas something to
        // free below.
        m.Panel.GameObject.SetActive(true);
        for (int i = 0; i < UiLayerCache.StableFrames + 2; i++) m.Step();
        Assert.NotEmpty(m.Layered.Held);
        m.F.Canvas.GameObject.Destroy();
        // Steps the fixture directly, since Menu.Step would go on using the destroyed canvas. This
        // one frame must be enough to release every layer.
        m.F.Step();
        Assert.Empty(m.Layered.Held);
    }
}
