using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The main menu as the fight sees it: each call goes to the scene's <see cref="MainMenu"/> through its accessor.
/// The composition root puts it into the scene's hooks.
/// </summary>
public sealed class MenuView : IMenuView
{
    public static readonly MenuView Instance = new();

    private MenuView()
    {
    }

    public bool IsShown => MainMenu.IsInstanceValid();

    public Button? TimeBossButtonIn(Scene scene) => scene.FindObjectOfType<MainMenu>() is not null ? MainMenu.instance.TimeBossButton : null;

    public Vector3 SoftCurrencyIconPosition => MainMenu.instance.SoftCurrencyIconPosition;

    public Vector3 FindBoosterButtonPos(int index) => MainMenu.instance.FindBoosterButtonPos(index);

    public void SoftCurrencyFX(Vector3 startPos) => MainMenu.instance.SoftCurrencyFX(startPos);

    public void OnGenerateNewEnemy() => MainMenu.instance.OnGenerateNewEnemy();

    public Button? TimeBossButton => MainMenu.instance.TimeBossButton;

    public void ShowTimeBossTime(float seconds, float fill) => MainMenu.instance.ShowTimeBossTime(seconds, fill);

    public void SetTimeBossButtonPress(bool enabled) => MainMenu.instance.SetTimeBossButtonPress(enabled);

    public void SetTimeBossLabel(eLocalizationID key, object?[]? args) => MainMenu.instance.SetTimeBossLabel(key, args);

    public void SetTimeBossText(string text) => MainMenu.instance.SetTimeBossText(text);

    public void UpdateBonusButtons(GameManager.eBonusType bonusType)
    {
        var buttons = MainMenu.instance.BonusButtonList;
        for (int i = 0; i < buttons.Length; i++)
            if (bonusType == GameManager.eBonusType.NUM || i == (int)bonusType) buttons[i]?.UpdateState();
    }

    public RectTransform? Root => MainMenu.instance.GetComponent<RectTransform>();

    /// <summary>The booster buttons of the menu's row, in their order (what the booster manager drives).</summary>
    public static void GetBoosterButtons(List<IBoosterButton> buttons)
    {
        if (MainMenu.instance.BoosterButtonRow is not { } row) return;
        var found = new List<BoosterButton>(BoosterManager.NUM);
        row.GameObject.GetComponentsInChildren(found, true);
        buttons.AddRange(found);
    }

    public Button? CooldownBoosterButton => MainMenu.instance.CooldownBoosterButton;

    public Label? CooldownBoosterText => MainMenu.instance.CooldownBoosterText;

    public void SetButtonLook(Button? button, bool interactable) => RowParts.SetButtonLook(button, interactable);

    public void Pop(Transform t, float peak, float up, float down) => MenuFX.Pop(t, peak, up, down);

    public string CooldownClock(int seconds) => BoosterButton.CooldownClock(seconds);
}
