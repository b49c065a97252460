using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A button on the play field that fires one booster; the menu finds it by its booster kind when a dropped
/// booster flies to it, and the booster manager gives it its kind and refreshes it.
/// </summary>
public interface IBoosterButton
{
    BoosterManager.eBoosterType BoosterType { get; }

    /// <summary>The button's own rectangle.</summary>
    RectTransform RectTransform { get; }

    /// <summary>Takes its kind: picture, key and counts.</summary>
    void Init(BoosterManager.eBoosterType type);

    /// <summary>Shows the kind's charges or cooldown and whether it can fire.</summary>
    void UpdateUI();
}

/// <summary>
/// [ui] Where the booster manager finds its buttons: the menu's row, put in by the composition root; none until then.
/// The running scene keeps it.
/// </summary>
public sealed class BoosterButtonSource
{
    /// <summary>Adds the buttons of the menu's row, in their order (the menu is made when there is none yet).</summary>
    public Action<List<IBoosterButton>> Collect { get; set; } = static _ => { };

    public static BoosterButtonSource Of(Scene scene) => scene.State.Get<BoosterButtonSource>();
}
