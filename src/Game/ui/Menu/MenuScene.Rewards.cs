using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

public static partial class MenuScene
{
    public const float sBonusButtonSize = 108f;

    /// <summary>Seconds between two pulses of a time-boss button that is ready.</summary>
    public const float sTimeBossPulseEvery = 1.6f;

    /// <summary>
    /// The bonus buttons: oranges, diamonds and the level bonus down the left under the popup buttons; the
    /// time-boss button, x4 damage, x2 speed and boosters down the right, beside the tap-power gauge. Both
    /// columns end above the booster row and the special skill's button at its right end, banner or not.
    /// </summary>
    private static void BuildRewardButtons(MainMenu menu, RectTransform root)
    {
        var left = menu.BonusButtonRow!;
        var right = Ui.CreateRect("BonusButtonListRight", root.Transform);
        right.Place(new Vector2(1f, 1f), new Vector2(-120f, -312f), new Vector2(140f, 150f + 3 * (sBonusButtonSize + 16f) + 18f));
        var layout = right.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        menu.BonusButtonRowRight = right;
        KeepBackForFirstLesson(right);

        BuildTimeBossButton(menu, right);
        var list = new CountdownButton?[(int)GameManager.eBonusType.NUM];
        foreach (var kind in (GameManager.eBonusType[])[GameManager.eBonusType.ORANGE, GameManager.eBonusType.DIAMOND, GameManager.eBonusType.LEVEL])
            list[(int)kind] = BonusButton(left, kind);
        foreach (var kind in (GameManager.eBonusType[])[GameManager.eBonusType.UPGRADE, GameManager.eBonusType.X2, GameManager.eBonusType.BOOSTER])
            list[(int)kind] = BonusButton(right, kind);
        menu.BonusButtonList = list;
    }

    /// <summary>A round button with the offer's picture, a ring that fills as it comes back, and a countdown pill.</summary>
    private static CountdownButton BonusButton(RectTransform parent, GameManager.eBonusType kind)
    {
        var holder = Ui.CreateRect("Bonus_" + kind, parent.Transform);
        holder.SizeDelta = new Vector2(130f, sBonusButtonSize + 16f);
        // The radius, 54 + 8 = 62, is half the 124-unit side, so the square becomes a circle. It
        // is 16 units wider than the disc, which leaves a rim of 8 showing all round.
        var ring = Ui.CreateImage("Ring", holder.Transform, new Color(26, 20, 46, 170), sBonusButtonSize / 2f + 8f);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(sBonusButtonSize + 16f, sBonusButtonSize + 16f));
        // Lies exactly over the dark ring, with the same radius; the disc created next covers its
        // middle, so only the rim shows the progress.
        var fill = Ui.CreateImage("ProgressImage", ring.Transform, new Color(255, 214, 72), sBonusButtonSize / 2f + 8f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var disc = Ui.CreateImage("Button", holder.Transform, new Color(255, 255, 255, 240), sBonusButtonSize / 2f);
        disc.OutlineColor = MenuLook.CardEdge;
        disc.OutlineWidth = 4f;
        disc.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(sBonusButtonSize, sBonusButtonSize));
        var button = disc.GameObject.AddComponent<Button>();
        disc.GameObject.AddComponent<ButtonPressFX>();
        Icon("Icon", disc.Transform, "Sprites/UI/Bonus/" + kind, new Vector2(0.5f, 0.5f), Vector2.Zero, sBonusButtonSize * 0.78f);
        var pill = Panel("Pill", holder.Transform, MenuLook.PillColor, 20f, new Color(255, 255, 255, 70), 2f, false);
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(132f, 40f));
        var text = Text("CooldownText", pill.Transform, "", 28f);
        text.RectTransform.Stretch(4f, 4f, 2f, 2f);
        text.ShrinkToFit = true;
        text.MinFontSize = 16f;
        Localized(text, eLocalizationID.CLAIM);
        var v = CountdownButton.ValuesOf(kind);
        // The component goes on the holder, while the Button it refers to is on the disc. Its
        // fields are filled in the callback given to AddComponent, so a new field belongs in there
        // too.
        return holder.GameObject.AddComponent<CountdownButton>(c =>
        {
            c.bonusType = kind;
            c.LifeTime = v.LifeTime;
            c.LevelRequire = v.LevelRequire;
            c.LifeInterval = v.LifeInterval;
            c.ProgressImage = fill;
            c.CooldownText = text;
            c.Button = button;
        });
    }

    private static void BuildTimeBossButton(MainMenu menu, RectTransform parent)
    {
        var holder = Ui.CreateRect("TimeBossButtonHolder", parent.Transform);
        holder.SizeDelta = new Vector2(140f, 150f);
        var disc = Ui.CreateImage("TimeBossButton", holder.Transform, new Color(255, 236, 236, 245), 60f);
        disc.OutlineColor = new Color(200, 60, 60);
        disc.OutlineWidth = 5f;
        disc.ShadowColor = MenuLook.Shadow;
        disc.ShadowOffset = new Vector2(0f, -7f);
        // It sits a little to the right, clear of the end of the hit-point bars.
        disc.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(34f, 0f), new Vector2(120f, 120f));
        var button = disc.GameObject.AddComponent<Button>();
        disc.GameObject.AddComponent<ButtonPressFX>();
        // While a fight can be started the button swells now and then and glows behind its picture.
        var flash = Ui.CreateImage("FadeImage", disc.Transform, new Color(255, 150, 150, 0), 60f);
        flash.RaycastTarget = false;
        flash.RectTransform.Stretch();
        Icon("Icon", disc.Transform, "Sprites/UI/Icons/TimeBoss", new Vector2(0.5f, 0.5f), Vector2.Zero, 92f);
        disc.GameObject.AddComponent<ButtonFX>(fx =>
        {
            fx.RateTime = sTimeBossPulseEvery;
            fx.Duration = 0.5f;
        });
        var pill = Panel("Pill", holder.Transform, new Color(150, 30, 40, 230), 20f, new Color(255, 255, 255, 80), 2f, false);
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(34f, 0f), new Vector2(140f, 42f));
        var text = Text("TimeBossButtonText", pill.Transform, "", 28f);
        text.RectTransform.Stretch(4f, 4f, 2f, 2f);
        text.ShrinkToFit = true;
        text.MinFontSize = 16f;
        Localized(text, eLocalizationID.TIME_BOSS);
        menu.TimeBossButton = button;
        menu.TimeBossButtonText = text;
    }
}
