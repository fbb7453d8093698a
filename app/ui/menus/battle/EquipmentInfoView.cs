using App.Players.Equipments;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The description panel of a worn or chosen piece of equipment.</summary>
public sealed class EquipmentInfoView : Behaviour
{
    public Text? NameText { get; set; }

    public Text? BodyText { get; set; }

    public Image? IconImage { get; set; }

    /// <summary>Shows the piece; none (nothing worn) empties the panel.</summary>
    public void RenderBy(BaseEquipmentMasterData? equipmentMasterData)
    {
        MenuTexts.Set(NameText, equipmentMasterData?.Name);
        MenuTexts.Set(BodyText, equipmentMasterData?.Caption);
        if (IconImage is { } icon)
        {
            icon.Texture = equipmentMasterData?.HUDIconSprite;
        }
    }
}
