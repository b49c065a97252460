using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The part of the play field that the menu's side columns leave in view.</summary>
public partial class MainMenu : IPlayField
{
    /// <summary>World units kept between a floating number and a side column.</summary>
    public const float sPlayFieldMargin = 0.1f;

    private int mClearFrame = -1;
    private float mClearMinX;
    private float mClearMaxX;
    private bool mHasClear;

    /// <summary>
    /// The world x range between the inner edges of the left column (popup and bonus buttons) and the right column
    /// (time boss and bonus buttons): what floats over the field in it is not hidden behind them. Worked out once
    /// a frame; false before the menu is laid out.
    /// </summary>
    public bool PlayFieldClearX(out float minX, out float maxX)
    {
        int frame = Scene.Time.FrameCount;
        if (frame != mClearFrame)
        {
            mClearFrame = frame;
            mHasClear = MeasureClearX(out mClearMinX, out mClearMaxX);
        }
        minX = mClearMinX;
        maxX = mClearMaxX;
        return mHasClear;
    }

    private bool MeasureClearX(out float minX, out float maxX)
    {
        minX = maxX = 0f;
        if (BonusButtonRow is not { } left || BonusButtonRowRight is not { } right) return false;
        var l = left.ScreenRect;
        var r = right.ScreenRect;
        if (l.Width <= 0f || r.Width <= 0f || r.X <= l.XMax) return false;
        var cam = Scene.Camera;
        float y = l.Center.Y;
        minX = cam.ScreenToWorld(new System.Numerics.Vector2(l.XMax, y)).X + sPlayFieldMargin;
        maxX = cam.ScreenToWorld(new System.Numerics.Vector2(r.X, y)).X - sPlayFieldMargin;
        return maxX > minX;
    }
}
