using App.Players.Equipments;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The description panel of a worn or chosen piece of equipment.</summary>
public sealed class EquipmentInfoView : InfoPanelView
{
    /// <summary>Shows the piece; none (nothing worn) empties the panel.</summary>
    public void RenderBy(BaseEquipmentMasterData? equipmentMasterData)
        => Render(equipmentMasterData?.Name, equipmentMasterData?.Caption, equipmentMasterData?.HUDIconSprite);
}
