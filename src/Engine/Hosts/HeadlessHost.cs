using System.Diagnostics;
using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// Runs the game with a fixed frame time and no native calls: no window, no sound, no drawing (unless a graphics
/// sink is given). Tests step it frame by frame; the desktop uses it for --headless, where an unlimited run keeps
/// the real pace (<see cref="RealPace"/>).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly Stopwatch mPace = new();

    public HeadlessHost(EngineServices services, float frameTime = 1f / 60f)
        : base(services, new FixedFrameClock(frameTime), new Vector2(540, 960))
    {
    }

    public new FixedFrameClock Clock => (FixedFrameClock)base.Clock;

    /// <summary>Optional sink for the render pass (benchmarks measure drawing with it).</summary>
    public IGraphics? Graphics { get; set; }

    /// <summary>Waits between frames of a run so that one frame takes its frame time of the wall clock.</summary>
    public bool RealPace { get; set; }

    /// <summary>
    /// The player left the game (true) or came back (false), as a window's focus loss or minimise would say: the
    /// next frame raises the scene's pause or resume. The game keeps running its frames meanwhile.
    /// </summary>
    public bool Backgrounded { get; set; }

    protected override bool InBackground => Backgrounded;

    /// <summary>Pointer state fed before the next frame (screen pixels of the 540x960 picture).</summary>
    public void SetPointer(Vector2 position, bool held, bool back = false) => Scene.Input.Feed(position, held, back);

    /// <summary>A key press seen by the next frame.</summary>
    public void PressKey(Key key) => Scene.Input.FeedKeyPressed(key);

    /// <summary>A click: pressed for one frame, released the next.</summary>
    public void Click(Vector2 position)
    {
        SetPointer(position, true);
        Step();
        SetPointer(position, false);
        Step();
    }

    protected override string HostName => "Headless";

    protected override bool DrawsFrames => Graphics is not null;

    protected override double Draw(bool lastOfRun)
    {
        if (Graphics is not null) Scene.Render(Graphics);
        return -1;
    }

    protected override void BeginRun() => mPace.Restart();

    protected override void AfterFrame(int framesDone)
    {
        if (!RealPace) return;
        var ahead = TimeSpan.FromSeconds(framesDone * Clock.Step) - mPace.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
    }
}

/// <summary>A drawing sink that does nothing but count calls.</summary>
public sealed class NullGraphics : IGraphics
{
    public int Calls { get; private set; }
    public void DrawSprite(Sprite sprite, in Matrix3x2 toScreen, Color tint, bool flipX = false, bool flipY = false) => Calls++;
    public void DrawSpriteRect(Sprite sprite, RectF screenRect, Color tint, float rotationDegrees = 0f) => Calls++;
    public void DrawMesh(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, in Matrix3x2 toScreen, Color tint) => Calls++;
    public void FillRect(RectF screenRect, Color color) => Calls++;
    public void FillRoundedRect(RectF screenRect, float radiusPx, Color color) => Calls++;
    public void StrokeRoundedRect(RectF screenRect, float radiusPx, float thicknessPx, Color color) => Calls++;
    public void FillCircle(Vector2 center, float radiusPx, Color color) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thicknessPx, Color color) => Calls++;
    public void DrawText(string text, Vector2 anchor, float sizePx, Color color, TextAlign align = TextAlign.Left, float rotationDegrees = 0f, float spacing = 0f) => Calls++;
    public Vector2 MeasureText(string text, float sizePx, float spacing = 0f) => new(text.Length * sizePx * 0.55f, sizePx);
    public void SetBlend(BlendMode mode) { }
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
}
