using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Bench;

/// <summary>
/// One headless frame of the widget gallery (layout, pointer hit test, drawing into a null back end) with its
/// running tweens plus a stream of short effect tweens, as the menu sees while knives pay out. The memory
/// column should read zero once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost mHost = null!;
    private Transform mPulse = null!;
    private int mFrame;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new HeadlessHost(EngineServices.CreateHeadless(Path.Combine(Path.GetTempPath(), "quenmarrow-bench-ui")));
        mHost.Graphics = new NullGraphics();
        UiGallery.Build(mHost.Scene);
        mPulse = new GameObject(mHost.Scene, "pulse").Transform;
        for (int i = 0; i < 40; i++)
        {
            var t = new GameObject(mHost.Scene, "spin" + i).Transform;
            t.DOLocalRotate(360f, 1f + i * 0.01f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        mHost.SetPointer(new Vector2(270, 480), false);
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Every sixth frame a pulse like a currency label's: stop, set, scale up and back.
        if (++mFrame % 6 == 0)
        {
            mPulse.DOKill();
            mPulse.LocalScale = Vector3.One;
            Tweens.Sequence().Append(mPulse.DOScale(1.5f, 0.4f).SetEase(Ease.OutCubic)).Append(mPulse.DOScale(1f, 0.3f));
        }
        mHost.Step();
    }
}
