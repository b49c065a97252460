/*
 * Holds references to the parts of one day tile; CollectionPopupTemplates.BuildDailyReward creates
 * them and fills in the fields.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One day of the reward calendar.</summary>
public sealed class DailyRewardElement : Component
{
    public Image? Background;
    public Image? RewardIcon;
    public LocalizationText? DayText;
    public Label? AmountText;
    public GameObject? ClaimedMark;
}
