/*
 * Builds the settings popup and the small dialogs in code: reset question, social login, notices
 * and rating. Register gives PopupManager a builder for each class name; a builder takes a frame
 * from PopupStyle.Create, fills its body, stores the controls in fields of f.Popup and returns
 * f.Root. Row and Toggle make the lines of the settings list, while YesNo, Message and Icon make
 * the parts the dialogs share. Click actions and the player's current settings are not applied
 * here, so the controls leave these builders in a starting look.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The templates of the settings, the reset question, the login dialog and the small notices.</summary>
public static class FeaturePopupTemplates
{
    /// <summary>
    /// Row height and gap together give the step of the settings list, 140. The seven rows of
    /// BuildSetting take 7 * 124 + 6 * 16 = 964 of the body's height.
    /// </summary>
    public const float sRowHeight = 124f;
    public const float sRowGap = 16f;

    /// <summary>
    /// The names used as keys equal those the builders give to PopupStyle.Create. Passing method
    /// groups means that no popup is built during registration.
    /// </summary>
    public static void Register(Scene scene)
    {
        PopupManager.RegisterTemplate(scene, nameof(PopupSetting), BuildSetting);
        PopupManager.RegisterTemplate(scene, nameof(PopupConfirmReset), BuildConfirmReset);
        PopupManager.RegisterTemplate(scene, nameof(PopupSocialLogin), BuildSocialLogin);
        PopupManager.RegisterTemplate(scene, nameof(PopupNotice), BuildNotice);
        PopupManager.RegisterTemplate(scene, nameof(PopupNoInternet), BuildNoInternet);
        PopupManager.RegisterTemplate(scene, nameof(PopupRating), BuildRating);
    }

    /// <summary>A settings row: the row picture, an icon at the left and a caption bound to <paramref name="key"/>.</summary>
    public static RectTransform Row(Transform body, string name, string iconPath, eLocalizationID key, int index)
    {
        // The children's names matter: BuildSetting finds the caption again as "Text" to resize or
        // hide it.
        var scene = body.GameObject.Scene;
        var row = Ui.CreateImage(name, body, Color.White, 0f, PopupStyle.Sprite(scene, PopupStyle.sRowSprite));
        row.Type = ImageType.Sliced;
        row.RaycastTarget = false;
        row.RectTransform.AnchorMin = new Vector2(0f, 1f);
        row.RectTransform.AnchorMax = new Vector2(1f, 1f);
        row.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the body's width, so a width delta of 0 means exactly as wide as the
        // body; only the height is a real size.
        row.RectTransform.SizeDelta = new Vector2(0f, sRowHeight);
        // Index 0 touches the body's top and each further row lies 140 lower, so index 6 starts at
        // -840.
        row.RectTransform.AnchoredPosition = new Vector2(0f, -index * (sRowHeight + sRowGap));
        var icon = Ui.CreateImage("Icon", row.Transform, Color.White, 0f, PopupStyle.Sprite(scene, iconPath));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 90f));
        var label = Ui.CreateLabel("Text", row.Transform, "", 50f, PopupStyle.sInkColor);
        // The left inset clears the icon, which ends at 110. The right inset of 260 leaves room
        // for a switch, which needs 180 plus its margin of 24; a row with wider controls has to
        // set its own inset.
        label.RectTransform.Stretch(130f, 260f, 10f, 10f);
        label.Alignment = TextAnchor.MiddleLeft;
        // A long caption takes two lines before it shrinks.
        label.Wrap = true;
        label.LineSpacing = 1.1f;
        label.ShrinkToFit = true;
        label.MinFontSize = 30f;
        PopupStyle.Bind(label, key);
        return row.RectTransform;
    }

    /// <summary>An on/off switch at the right of a row: a rounded track with a sliding knob.</summary>
    public static ToggleButton Toggle(RectTransform row)
    {
        // The corner value 44 is half the track's height and the knob's 36 half of its size, which
        // makes round ends and a round knob.
        var track = Ui.CreateImage("Switch", row.Transform, new Color(92, 196, 74), 44f);
        track.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(180f, 88f));
        track.OutlineColor = new Color(60, 40, 20, 90);
        track.OutlineWidth = 3f;
        var button = track.GameObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        var knob = Ui.CreateImage("Toggle", track.Transform, Color.White, 36f);
        // Presses on the knob have to reach the button on the track, so the knob takes no
        // raycasts.
        knob.RaycastTarget = false;
        knob.OutlineColor = new Color(60, 40, 20, 70);
        knob.OutlineWidth = 2f;
        // Starts at the left end: 72 wide around -46, it spans -82 to -10, which leaves 8 to the
        // track's edge at -90, the same as above and below it.
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-46f, 0f), new Vector2(72f, 72f));
        // Added to the track, the object that carries the Button, once the knob is in place.
        return track.GameObject.AddComponent<ToggleButton>();
    }

    /// <summary>
    /// The row indices 0 to 6 are written out by hand, so inserting a row means renumbering those
    /// after it and checking that the list still ends above the reset button.
    /// </summary>
    private static GameObject BuildSetting(Transform? parent)
    {
        var f = PopupStyle.Create<PopupSetting>(parent, nameof(PopupSetting), new Vector2(920, 1360), eLocalizationID.SETTING);
        var scene = f.Root.Scene;
        var body = f.Body.Transform;
        var p = f.Popup;
        p.CloseButton = f.CloseButton;

        p.MusicButton = Toggle(Row(body, "Music", "Sprites/UI/Icons/Music", eLocalizationID.MUSIC, 0));
        p.SoundButton = Toggle(Row(body, "Sound", "Sprites/UI/Icons/Sound", eLocalizationID.SOUND, 1));
        p.VibrateButton = Toggle(Row(body, "Vibrate", "Sprites/UI/Icons/Vibrate", eLocalizationID.VIBRATION, 2));
        p.AnalyticsButton = Toggle(Row(body, "Analytics", "Sprites/UI/Icons/Info", eLocalizationID.ANALYTICS, 3));

        // Two choices side by side, each written in its own notation.
        var notation = Row(body, "Notation", "Sprites/UI/Icons/Star", eLocalizationID.NUMBER_FORMAT, 4);
        // This is the game's own BigInteger; the one in System.Numerics, imported here too, has no
        // constructor taking a float and an int. One sample serves both buttons, so only the
        // notation differs between their captions.
        var sample = new BigInteger(1.23f, 6);
        var choices = new Button?[2];
        for (int i = 0; i < 2; i++)
        {
            // The index is cast to eNumberNotation here and for the caption, so NotationButtons[i]
            // belongs to the notation with value i. Reordering the enum would move the buttons.
            var img = Ui.CreateImage("Notation_" + (eNumberNotation)i, notation.Transform, PopupSetting.sChoiceOff, 26f);
            // Choice 0 sits at -174 and choice 1 at -24 from the right edge; 140 wide at steps of
            // 150, they are 10 apart and together reach 314 into the row, within the 340 its
            // caption gives up below.
            img.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f - (1 - i) * 150f, 0f), new Vector2(140f, 84f));
            img.OutlineColor = new Color(120, 80, 40, 120);
            img.OutlineWidth = 3f;
            var b = img.GameObject.AddComponent<Button>();
            b.PressedScale = 0.94f;
            var caption = Ui.CreateLabel("Text", img.Transform, sample.ToDisplayString((eNumberNotation)i), 40f, PopupStyle.sInkColor);
            caption.RectTransform.Stretch(6, 6, 4, 4);
            caption.ShrinkToFit = true;
            caption.MinFontSize = 20f;
            caption.RaycastTarget = false;
            choices[i] = b;
        }
        p.NotationButtons = choices;
        // The notation row's caption leaves room for both choices.
        notation.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.Stretch(130f, 340f, 10f, 10f);

        // The language: the current one in its own words, opens the language list.
        var langRow = Row(body, "Language", "Sprites/UI/Icons/Globe", eLocalizationID.LANGUAGE, 5);
        // The null key leaves the caption without a localization binding, as it names a language
        // and is set through LanguageText.
        var lang = PopupStyle.CreateButton(langRow.Transform, "LanguageButton", null, ePopupButton.Blue, new Vector2(300f, 100f));
        RectTransform.Of(lang.GameObject).Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(300f, 100f));
        p.LanguageButton = lang;
        p.LanguageText = PopupStyle.CaptionOf(lang);
        p.LanguageText.FontSize = 44f;

        // The social login, or the portrait and the name once logged in.
        var socialRow = Row(body, "Social", "Sprites/UI/Icons/Profile", eLocalizationID.SOCIAL_LOGIN, 6);
        // The login button carries the same SOCIAL_LOGIN text, so the row's own caption would only
        // show it twice.
        socialRow.Transform.Find("Text")!.GameObject.SetActive(false);
        var login = PopupStyle.CreateButton(socialRow.Transform, "FacebookButton", eLocalizationID.SOCIAL_LOGIN, ePopupButton.Purple, new Vector2(560f, 100f));
        RectTransform.Of(login.GameObject).Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(620f, 100f));
        p.FacebookButton = login;
        var profile = Ui.CreateRect("Profile", socialRow.Transform);
        // Login button and profile use the same part of the row, so only one of them should be
        // active at a time. The left inset of 120 clears the row's icon.
        profile.Stretch(120f, 14f, 0f, 0f);
        var avatarFrame = Ui.CreateImage("AvatarFrame", profile.Transform, Color.White, 50f);
        avatarFrame.RaycastTarget = false;
        avatarFrame.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(104f, 104f));
        var avatar = Ui.CreateImage("Avatar", avatarFrame.Transform, Color.White, 0f);
        avatar.RaycastTarget = false;
        avatar.PreserveAspect = true;
        avatar.RectTransform.Stretch(4, 4, 4, 4);
        var who = Ui.CreateLabel("Text", profile.Transform, "", 46f, PopupStyle.sInkColor);
        // Starts after the portrait frame, which is 104 wide, with 20 between them.
        who.RectTransform.Stretch(124f, 0f, 8f, 8f);
        who.Alignment = TextAnchor.MiddleLeft;
        who.ShrinkToFit = true;
        who.MinFontSize = 24f;
        p.ProfileObj = profile.GameObject;
        p.ProfileImage = avatar;
        p.ProfileText = PopupStyle.Bind(who, eLocalizationID.SOCIAL_LOGGED_IN);
        // Begins in the logged-out state: the button is visible and the profile hidden until
        // ProfileObj is activated.
        profile.GameObject.SetActive(false);

        var reset = PopupStyle.CreateButton(body, "ResetButton", eLocalizationID.RESET_GAME, ePopupButton.Red, new Vector2(520f, 130f), "Sprites/UI/Icons/Reset");
        RectTransform.Of(reset.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(520f, 130f));
        p.ResetButton = reset;

        // The build, small in the panel's lower right corner, for a player who reports a problem.
        var version = Ui.CreateLabel("Version", f.Panel.Transform, "v" + ProductVersion.Text, 28f, new Color(92, 52, 24, 150));
        version.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 26f), new Vector2(420f, 40f));
        version.Alignment = TextAnchor.LowerRight;
        version.RaycastTarget = false;
        p.VersionText = version;
        return f.Root;
    }

    /// <summary>A question with Yes (red, at the left) and No (green, at the right).</summary>
    private static (Button Yes, Button No) YesNo(Transform body, eLocalizationID yes, eLocalizationID no)
    {
        // The tuple's names stand for place and colour, not for meaning: Yes is the red button at
        // the left even when a caller gives it another caption, as BuildRating does.
        var size = new Vector2(340, 150);
        var y = PopupStyle.CreateButton(body, "YesButton", yes, ePopupButton.Red, size);
        RectTransform.Of(y.GameObject).Place(new Vector2(0f, 0f), new Vector2(14, 6), size);
        var n = PopupStyle.CreateButton(body, "NoButton", no, ePopupButton.Green, size);
        RectTransform.Of(n.GameObject).Place(new Vector2(1f, 0f), new Vector2(-14, 6), size);
        return (y, n);
    }

    /// <summary>
    /// The parameters run bottom before top, while Stretch wants top before bottom; mind this when
    /// calling with two numbers. The returned binding lets a caller change the text later.
    /// </summary>
    private static LocalizationText Message(Transform body, eLocalizationID key, float bottom, float top = 20f)
    {
        var text = PopupStyle.BodyLabel(body, "Message", 56f);
        text.RectTransform.Stretch(10, 10, top, bottom);
        return PopupStyle.Bind(text, key);
    }

    /// <summary>
    /// Hangs from the middle of the body's top edge, so a message below it needs a top inset larger
    /// than the icon's size: 200 for 180, or 180 for 160.
    /// </summary>
    private static Image Icon(Transform body, string path, float size)
    {
        var icon = Ui.CreateImage("Icon", body, Color.White, 0f, PopupStyle.Sprite(body.GameObject.Scene, path));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(size, size));
        return icon;
    }

    private static GameObject BuildConfirmReset(Transform? parent)
    {
        var f = PopupStyle.Create<PopupConfirmReset>(parent, nameof(PopupConfirmReset), new Vector2(880, 820), eLocalizationID.RESET_GAME);
        Icon(f.Body.Transform, "Sprites/UI/Icons/Reset", 180f);
        // The bottom inset of 190 clears the answer buttons, which reach up to 156.
        Message(f.Body.Transform, eLocalizationID.RESET_GAME_CONFIRM, 190f, 200f);
        var (yes, no) = YesNo(f.Body.Transform, eLocalizationID.YES, eLocalizationID.NO);
        f.Popup.YesButton = yes;
        f.Popup.NoButton = no;
        f.Popup.CloseButton = f.CloseButton;
        return f.Root;
    }

    private static GameObject BuildSocialLogin(Transform? parent)
    {
        var f = PopupStyle.Create<PopupSocialLogin>(parent, nameof(PopupSocialLogin), new Vector2(880, 800), eLocalizationID.SOCIAL_LOGIN);
        var body = f.Body.Transform;
        Message(body, eLocalizationID.SOCIAL_NAME_PROMPT, 400f, 10f);

        var box = Ui.CreateImage("NameField", body, new Color(255, 250, 240), 30f);
        box.OutlineColor = new Color(196, 150, 100);
        box.OutlineWidth = 5f;
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(700f, 130f));
        // Makes the whole box pressable, with a scale of 1 so that it does not shrink under the
        // press. The label inside takes no raycasts for the same purpose.
        box.GameObject.AddComponent<Button>().PressedScale = 1f;
        var text = Ui.CreateLabel("Text", box.Transform, "", 58f, PopupStyle.sInkColor);
        text.RectTransform.Stretch(30, 30, 8, 8);
        text.Alignment = TextAnchor.MiddleLeft;
        text.ShrinkToFit = true;
        text.MinFontSize = 30f;
        text.RaycastTarget = false;
        // The field draws its text through the label made above. The length limit is read from
        // SocialSdk, so the box and the login accept the same longest name.
        var field = box.GameObject.AddComponent<TextField>(t =>
        {
            t.TextLabel = text;
            t.MaxLength = Sdk.Social.SocialSdk.MaxNameLength;
        });

        var size = new Vector2(340, 150);
        var cancel = PopupStyle.CreateButton(body, "CancelButton", eLocalizationID.CANCEL, ePopupButton.Grey, size);
        RectTransform.Of(cancel.GameObject).Place(new Vector2(0f, 0f), new Vector2(14, 6), size);
        var ok = PopupStyle.CreateButton(body, "OkButton", eLocalizationID.OK, ePopupButton.Green, size);
        RectTransform.Of(ok.GameObject).Place(new Vector2(1f, 0f), new Vector2(-14, 6), size);
        f.Popup.NameField = field;
        f.Popup.OkButton = ok;
        f.Popup.CancelButton = cancel;
        f.Popup.CloseButton = f.CloseButton;
        return f.Root;
    }

    /// <summary>
    /// Without a title the panel is 660 high. TRY_LATER is only the starting message, as
    /// MessageText stays open to a later change.
    /// </summary>
    private static GameObject BuildNotice(Transform? parent) =>
        BuildNoticeOf<PopupNotice>(parent, null, "Sprites/UI/Icons/Info", eLocalizationID.TRY_LATER);

    /// <summary>
    /// Here TRY_LATER is the title and NO_INTERNET the message, so the panel is 100 higher than the
    /// plain notice.
    /// </summary>
    private static GameObject BuildNoInternet(Transform? parent) =>
        BuildNoticeOf<PopupNoInternet>(parent, eLocalizationID.TRY_LATER, "Sprites/UI/Icons/Globe", eLocalizationID.NO_INTERNET);

    /// <summary>An icon, a message and one OK button.</summary>
    private static GameObject BuildNoticeOf<T>(Transform? parent, eLocalizationID? title, string icon, eLocalizationID message) where T : PopupNotice, new()
    {
        // T derives from PopupNotice, so message and buttons are stored through the base class
        // whichever popup is built.
        var f = PopupStyle.Create<T>(parent, typeof(T).Name, new Vector2(880, title is null ? 660 : 760), title);
        Icon(f.Body.Transform, icon, 160f);
        f.Popup.MessageText = Message(f.Body.Transform, message, 180f, 180f);
        var size = new Vector2(360, 150);
        var ok = PopupStyle.CreateButton(f.Body.Transform, "OkButton", eLocalizationID.OK, ePopupButton.Green, size);
        RectTransform.Of(ok.GameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), size);
        f.Popup.OkButton = ok;
        f.Popup.CloseButton = f.CloseButton;
        return f.Root;
    }

    /// <summary>
    /// The stars are only decoration: they take no presses and are not stored in the popup.
    /// </summary>
    private static GameObject BuildRating(Transform? parent)
    {
        var f = PopupStyle.Create<PopupRating>(parent, nameof(PopupRating), new Vector2(880, 900), eLocalizationID.RATTING_TITLE);
        var body = f.Body.Transform;
        // Five stars across the top.
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.CreateImage("Star" + i, body, Color.White, 0f, PopupStyle.Sprite(f.Root.Scene, "Sprites/UI/Icons/Star"));
            star.PreserveAspect = true;
            star.RaycastTarget = false;
            // The stars stand 140 apart, from -280 to 280, in a shallow arch: the middle one at 0,
            // its neighbours 10 lower and the outer ones 30 lower. The outer ones end at 160, just
            // above the message at 170.
            star.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * 140f, i is 0 or 4 ? -30f : i is 1 or 3 ? -10f : 0f), new Vector2(130f, 130f));
        }
        Message(body, eLocalizationID.RATTING, 190f, 170f);
        // The first caption goes to the red button at the left and the second to the green one at
        // the right, so the results are assigned crosswise below: RATE_US must end up as the
        // popup's YesButton.
        var (yes, no) = YesNo(body, eLocalizationID.LATER, eLocalizationID.RATE_US);
        // Rate is the inviting green button at the right; later the quieter one at the left.
        f.Popup.YesButton = no;
        f.Popup.NoButton = yes;
        f.Popup.CloseButton = f.CloseButton;
        return f.Root;
    }
}
