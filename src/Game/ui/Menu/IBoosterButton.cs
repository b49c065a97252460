using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// A button on the play field that fires one booster; the menu finds it by its booster kind when a dropped
/// booster flies to it.
/// </summary>
public interface IBoosterButton
{
    BoosterManager.eBoosterType BoosterType { get; }

    /// <summary>The button's own rectangle.</summary>
    RectTransform RectTransform { get; }
}
