using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The feel of a kit button: while pressed it shows its pressed picture (the button pushed into its base) and
/// its caption sinks with it; a click plays the button sound.
/// </summary>
public sealed class ButtonPressFX : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float sCaptionSink = 10f;

    public Sprite? NormalSprite;
    public Sprite? PressedSprite;

    /// <summary>The caption that moves down with the pressed picture; may be empty.</summary>
    public RectTransform? Caption;

    public bool PlaySound = true;
    public SoundManager.SOUND_SFX Sound = SoundManager.SOUND_SFX.SFX_BTN;

    // The sound manager of this button's scene, looked up once (and again only if it is gone).
    private SoundManager? mSounds;
    private SoundManager Sounds => mSounds.Alive() ? mSounds : mSounds = SoundManager.Of(Scene);

    private Selectable? mButton;
    private Image? mImage;
    private bool mPressedLook;
    private Vector2 mCaptionRest;

    protected override void Awake()
    {
        mButton = GetComponent<Selectable>();
        mImage = GetComponent<Image>();
    }

    protected override void Start()
    {
        NormalSprite ??= mImage?.Sprite;
        if (Caption is not null) mCaptionRest = Caption.AnchoredPosition;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (mButton is not null && !mButton.IsInteractable()) return;
        SetPressed(true);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!PlaySound || (mButton is not null && !mButton.IsInteractable()) || InClosingPopup()) return;
        if (SoundManager.IsInstanceValid()) Sounds.PlaySFX(Sound);
    }

    protected override void LateUpdate()
    {
        // The pointer sliding off the button lifts it again; sliding back presses it.
        if (mButton is null) return;
        bool pressed = mButton.IsPressed && PointerInside();
        if (pressed != mPressedLook) SetPressed(pressed);
    }

    private bool PointerInside()
    {
        var hovered = UiEventSystem.Of(Scene).Pointer.Hovered;
        for (Transform? t = hovered?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    protected override void OnDisable() => SetPressed(false);

    // A popup playing its close takes no clicks, so its buttons make no sound either.
    private bool InClosingPopup()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<PopupBase>() is { } popup) return popup.IsClosing;
        return false;
    }

    private void SetPressed(bool pressed)
    {
        if (pressed == mPressedLook) return;
        mPressedLook = pressed;
        if (mImage is not null && PressedSprite is not null && NormalSprite is not null) mImage.Sprite = pressed ? PressedSprite : NormalSprite;
        if (Caption is not null && Caption.GameObject.Alive())
            Caption.AnchoredPosition = pressed ? mCaptionRest - new Vector2(0, sCaptionSink) : mCaptionRest;
    }
}
