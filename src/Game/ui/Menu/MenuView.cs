using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The main menu as the fight sees it: each call goes to the <see cref="MainMenu"/> of the scene this view was made
/// for (looked up once, again only if it is gone). The composition root puts one into each scene's hooks.
/// </summary>
public sealed class MenuView : IMenuView
{
    private readonly Scene mScene;
    private MainMenu? mMenu;

    public MenuView(Scene scene) => mScene = scene;

    private MainMenu Menu => mMenu.Alive() ? mMenu : mMenu = MainMenu.Of(mScene);

    public bool IsShown => MainMenu.IsInstanceValid(mScene);

    public Button? TimeBossButtonIn(Scene scene) => scene.FindObjectOfType<MainMenu>() is not null ? MainMenu.Of(scene).TimeBossButton : null;

    public Vector3 SoftCurrencyIconPosition => Menu.SoftCurrencyIconPosition;

    public Vector3 FindBoosterButtonPos(int index) => Menu.FindBoosterButtonPos(index);

    public void SoftCurrencyFX(Vector3 startPos) => Menu.SoftCurrencyFX(startPos);

    public void OnGenerateNewEnemy() => Menu.OnGenerateNewEnemy();

    public Button? TimeBossButton => Menu.TimeBossButton;

    public void ShowTimeBossTime(float seconds, float fill) => Menu.ShowTimeBossTime(seconds, fill);

    public void SetTimeBossButtonPress(bool enabled) => Menu.SetTimeBossButtonPress(enabled);

    public void SetTimeBossLabel(eLocalizationID key, object?[]? args) => Menu.SetTimeBossLabel(key, args);

    public void SetTimeBossText(string text) => Menu.SetTimeBossText(text);

    public void UpdateBonusButtons(GameManager.eBonusType bonusType)
    {
        var buttons = Menu.BonusButtonList;
        for (int i = 0; i < buttons.Length; i++)
            if (bonusType == GameManager.eBonusType.NUM || i == (int)bonusType) buttons[i]?.UpdateState();
    }

    public RectTransform? Root => Menu.GetComponent<RectTransform>();

    /// <summary>The booster buttons of the menu's row, in their order (what the booster manager drives).</summary>
    public void GetBoosterButtons(List<IBoosterButton> buttons)
    {
        if (Menu.BoosterButtonRow is not { } row) return;
        var found = new List<BoosterButton>(BoosterManager.NUM);
        row.GameObject.GetComponentsInChildren(found, true);
        buttons.AddRange(found);
    }

    public Button? CooldownBoosterButton => Menu.CooldownBoosterButton;

    public Label? CooldownBoosterText => Menu.CooldownBoosterText;

    public void SetButtonLook(Button? button, bool interactable) => RowParts.SetButtonLook(button, interactable);

    public void Pop(Transform t, float peak, float up, float down) => MenuFX.Pop(t, peak, up, down);

    public string CooldownClock(int seconds) => BoosterButton.CooldownClock(seconds);
}
