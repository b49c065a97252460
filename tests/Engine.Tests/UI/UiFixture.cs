using System.Numerics;
using Quenmarrow.Engine.UI;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.UI;

/// <summary>A headless scene (540x960 picture, so half a pixel per canvas unit) with one canvas.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Host = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("ui")));
        Host.Graphics = new NullGraphics();
        Canvas = Ui.CreateCanvas(Scene);
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Canvas Canvas { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, holds, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int holdFrames = 0)
    {
        Host.SetPointer(from, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.SetPointer(Vector2.Lerp(from, to, (float)i / frames), true);
            Step();
        }
        for (int i = 0; i < holdFrames; i++) Step();
        Host.SetPointer(to, false);
        Step();
    }
}
