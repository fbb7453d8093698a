using App.Magics;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The description panel of a magic: name, description and HUD icon.</summary>
public sealed class MagicInfoView : InfoPanelView
{
    /// <summary>Shows the magic; none (an empty slot) empties the panel.</summary>
    public void RenderBy(MagicMasterData? magicData) => Render(magicData?.Name, magicData?.Description, magicData?.HudIcon);
}
