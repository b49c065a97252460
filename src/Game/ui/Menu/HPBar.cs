using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A two-layer hit-point bar: <see cref="ProgressBar"/> shows the value at once, <see cref="FXBar"/> trails behind
/// it and drains by a third of the bar a second, so a hit shows how much it took.
/// </summary>
public class HPBar : UIBehaviour
{
    /// <summary>Drain speed of the trailing bar, in bars per second.</summary>
    public const float sDrainPerSecond = 1f / 3f;

    /// <summary>Within this much of the value the trailing bar snaps to it.</summary>
    public const float sSnapDistance = 0.05f;

    public Image? FXBar;
    public Image? ProgressBar;

    /// <summary>The last value set; -1 until the first.</summary>
    public float fProgress = -1f;

    public void SetProgress(float p)
    {
        if (float.IsNaN(p)) p = 0f;
        p = Math.Clamp(p, 0f, 1f);
        if (fProgress < 0f && FXBar is not null) FXBar.FillAmount = p;
        fProgress = p;
        if (ProgressBar is not null) ProgressBar.FillAmount = p;
    }

    protected override void Update()
    {
        if (FXBar is null || fProgress < 0f) return;
        float trail = FXBar.FillAmount;
        if (trail - fProgress > sSnapDistance) FXBar.FillAmount = MathF.Max(fProgress, trail - sDrainPerSecond * Scene.Time.DeltaTime);
        else if (trail != fProgress) FXBar.FillAmount = fProgress;
    }
}
