using App.Magics;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The description panel of a magic: name, description and HUD icon.</summary>
public sealed class MagicInfoView : Behaviour
{
    public Text? NameText { get; set; }

    public Text? BodyText { get; set; }

    public Image? IconImage { get; set; }

    /// <summary>Shows the magic; none (an empty slot) empties the panel.</summary>
    public void RenderBy(MagicMasterData? magicData)
    {
        MenuTexts.Set(NameText, magicData?.Name);
        MenuTexts.Set(BodyText, magicData?.Description);
        if (IconImage is { } icon)
        {
            icon.Texture = magicData?.HudIcon;
        }
    }
}
