using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The battle-equipment hub: change equipment, enhance, change magic, change ultimate ability, exit.</summary>
public sealed class ChangeBattleEquipmentsModalView : Behaviour
{
    public Button? ChangeEquipmentButton { get; set; }

    public Button? EnhanceEquipmentButton { get; set; }

    public Button? ChangeMagicButton { get; set; }

    public Button? ChangeAbilityButton { get; set; }

    public Button? ExitButton { get; set; }

    /// <summary>Shows the two buttons the story can lock only while their features are open.</summary>
    public void Initialize(IBattleEquipmentMenuLocks playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ChangeAbilityButton?.GameObject.SetActive(!playerCore.IsRestrictUltimateAbility);
        EnhanceEquipmentButton?.GameObject.SetActive(playerCore.CanEnhancement);
    }
}
