using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One player stat on the upgrade page: its level, what it does now, and the button that buys the next level.</summary>
public class UpgradeContent : UIBehaviour
{
    public Label? LevelText;
    public Label? TitleText;
    public Label? DescriptionText;
    public Image? IconImage;
    public Button? UpgradeButton;
    public Label? PriceText;
    public Image? CurrencyImage;
    public eStat StatType;

    public void UpdateUI()
    {
    }

    public void FXUpgrade()
    {
    }
}
