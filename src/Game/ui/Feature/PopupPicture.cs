using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>A popup that shows one picture with a caption and an OK button.</summary>
public abstract class PopupPicture : PopupBase
{
    public Image? KnifeImage;
    public Button? OkButton;

    protected void Wire(Sprite? sprite)
    {
        if (KnifeImage is not null)
        {
            KnifeImage.Sprite = sprite;
            KnifeImage.PreserveAspect = true;
        }
        if (OkButton is not null)
        {
            OkButton.OnClick.RemoveAllListeners();
            Bind(OkButton, () => { PopupSound.ButtonWithHaptic(this); Pop(false, true); });
        }
    }

    protected Sprite? KnifeSprite(int index)
    {
        var config = Game.GetKnifeConfig(index);
        if (config is null) return null;
        return MenuArt.Sprite(config.KnifeUISprite.Length > 0 ? config.KnifeUISprite : config.KnifeSprite);
    }
}

/// <summary>A food met for the first time: [sprite, collected, total].</summary>
public sealed class PopupCollectFood : PopupPicture
{
    public LocalizationText? ProgressText;

    public override void Init(object[]? p)
    {
        Wire(p is { Length: > 0 } ? p[0] as Sprite : null);
        int progress = p is { Length: > 1 } && p[1] is int a ? a : 0;
        int total = p is { Length: > 2 } && p[2] is int b ? b : 0;
        ProgressText?.SetStringID(eLocalizationID.COLLECTION_PROGRESS, [progress, total]);
    }
}

/// <summary>A new knife kind, by picture and name: [knife index].</summary>
public sealed class PopupUnlockNewKnife : PopupPicture
{
    public LocalizationText? NameText;

    public override void Init(object[]? p)
    {
        int index = p is { Length: > 0 } && p[0] is int i ? i : 0;
        Wire(KnifeSprite(index));
        if (NameText is null) return;
        // The name the knife row shows; a knife whose name is no text key shows none.
        if (Game.GetKnifeConfig(index) is { } config && LocalizationManager.TryGetKey(config.KnifeName, out var id)) NameText.SetStringID(id);
        else if (NameText.TextComponent is { } label)
        {
            NameText.Enabled = false;
            label.Text = "";
        }
    }
}
