using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>
/// Pointer and back-key state of the current frame. The host feeds raw state with
/// <see cref="Feed"/>; the UI marks presses it took with <see cref="CapturePointer"/>.
/// </summary>
public sealed class InputState
{
    private bool mRawHeld;
    private bool mRawBack;
    private Vector2 mRawPosition;
    private bool mPrevHeld;
    private bool mQueuedDown;
    private bool mQueuedUp;
    private bool mTapQueued;
    private Vector2 mTapPosition;
    private float mRawScroll;
    private readonly System.Text.StringBuilder mRawText = new();
    // PERF: the keys are a bit set of their codes (0..127), queued by the host and read for one frame.
    private ulong mRawKeysLo, mRawKeysHi, mKeysLo, mKeysHi;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public bool BackKeyDown { get; private set; }

    /// <summary>
    /// Keys typed this frame as text: characters, '\b' for backspace, '\n' for enter. Empty on most frames.
    /// </summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Mouse-wheel steps of this frame; positive rolls away from the player (scrolls up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True when the UI took this frame's press (or the press being held): the game ignores it.</summary>
    public bool PointerCapturedByUI { get; private set; }

    /// <summary>Raw state from the host for the coming frame. Presses shorter than a frame are kept.</summary>
    public void Feed(Vector2 screenPosition, bool held, bool backKey)
    {
        mRawPosition = screenPosition;
        if (held && !mRawHeld) mQueuedDown = true;
        if (!held && mRawHeld) mQueuedUp = true;
        mRawHeld = held;
        mRawBack |= backKey;
    }

    /// <summary>
    /// A press and release at <paramref name="screenPosition"/> in the coming frame, as a click shorter than a
    /// frame: the UI takes it first, as it takes the mouse's (a player that is a program presses this way).
    /// </summary>
    public void QueueTap(Vector2 screenPosition)
    {
        mTapQueued = true;
        mTapPosition = screenPosition;
    }

    /// <summary>Adds wheel steps from the host for the coming frame.</summary>
    public void FeedScroll(float steps)
    {
        if (!float.IsNaN(steps)) mRawScroll += steps;
    }

    /// <summary>Adds typed text from the host for the coming frame ('\b' backspace, '\n' enter).</summary>
    public void FeedText(string text)
    {
        if (!string.IsNullOrEmpty(text)) mRawText.Append(text);
    }

    /// <summary>A key went down since the last frame (<see cref="Key"/> codes; others are ignored).</summary>
    public void FeedKeyPressed(Key key)
    {
        int code = (int)key;
        if (code <= 0 || code >= 128) return;
        if (code < 64) mRawKeysLo |= 1UL << code;
        else mRawKeysHi |= 1UL << (code - 64);
    }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key)
    {
        int code = (int)key;
        if (code <= 0 || code >= 128) return false;
        return code < 64 ? (mKeysLo & (1UL << code)) != 0 : (mKeysHi & (1UL << (code - 64))) != 0;
    }

    /// <summary>Takes the key's press so that only one handler acts on it.</summary>
    public void ConsumeKey(Key key)
    {
        int code = (int)key;
        if (code <= 0 || code >= 128) return;
        if (code < 64) mKeysLo &= ~(1UL << code);
        else mKeysHi &= ~(1UL << (code - 64));
    }

    internal void BeginFrame()
    {
        TypedText = mRawText.Length == 0 ? "" : mRawText.ToString();
        mRawText.Clear();
        mKeysLo = mRawKeysLo;
        mKeysHi = mRawKeysHi;
        mRawKeysLo = mRawKeysHi = 0;
        ScrollDelta = mRawScroll;
        mRawScroll = 0;
        PointerPosition = mRawPosition;
        PointerDown = mQueuedDown || (mRawHeld && !mPrevHeld);
        PointerUp = mQueuedUp && !mRawHeld || (!mRawHeld && mPrevHeld);
        if (mQueuedDown && mQueuedUp && !mRawHeld) { PointerDown = true; PointerUp = true; }
        PointerHeld = mRawHeld || PointerDown;
        if (mTapQueued)
        {
            // A queued tap stands in for the pointer in this frame only.
            mTapQueued = false;
            PointerPosition = mTapPosition;
            PointerDown = PointerUp = PointerHeld = true;
        }
        BackKeyDown = mRawBack;
        if (PointerDown) PointerCapturedByUI = false;
        mQueuedDown = mQueuedUp = false;
        mRawBack = false;
        mPrevHeld = mRawHeld;
    }

    internal void EndFrame()
    {
        if (!PointerHeld && !PointerDown) PointerCapturedByUI = false;
    }

    /// <summary>The UI claims the pointer for this press until it is released.</summary>
    public void CapturePointer() => PointerCapturedByUI = true;

    /// <summary>Consumes the back key so that only one handler acts on it.</summary>
    public void ConsumeBackKey() => BackKeyDown = false;

    /// <summary>Game-side view: a press that the UI did not take.</summary>
    public bool GamePointerDown => PointerDown && !PointerCapturedByUI;
    public bool GamePointerHeld => PointerHeld && !PointerCapturedByUI;
}

/// <summary>Keyboard keys the game reads, by their character codes (the window host maps its own codes onto them).</summary>
public enum Key
{
    None = 0,
    Enter = 13,
    Space = 32,
    Digit0 = 48,
    Digit1 = 49,
    Digit2 = 50,
    Digit3 = 51,
    Digit4 = 52,
    Digit5 = 53,
    Digit6 = 54,
    Digit7 = 55,
    Digit8 = 56,
    Digit9 = 57,
    E = 69,
    Q = 81,
    R = 82,
    W = 87,
}

/// <summary>Static view of the current scene's input.</summary>
public static class Input
{
    private static InputState S => Scene.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 PointerWorldPosition => Scene.Current.Camera.ScreenToWorld(S.PointerPosition);
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static bool BackKeyDown => S.BackKeyDown;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static float ScrollDelta => S.ScrollDelta;
    public static bool PointerCapturedByUI => S.PointerCapturedByUI;
    public static bool GamePointerDown => S.GamePointerDown;
    public static bool GamePointerHeld => S.GamePointerHeld;
}
