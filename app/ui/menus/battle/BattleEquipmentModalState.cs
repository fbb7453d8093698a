namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The state of the battle-equipment menu and the result of each of its steps.</summary>
public enum BattleEquipmentModalState
{
    Menu = 0,
    ChangeEquipment = 1,
    EnhanceEquipment = 2,
    ChangeMagic = 3,
    Exit = 4,
    ChangeUltimateAbilities = 5,
}
