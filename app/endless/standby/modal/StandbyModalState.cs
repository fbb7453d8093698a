namespace App.EndlessDungeon.Standbys;

/// <summary>The page the standby modal shows, and the answer each page gives for the next.</summary>
public enum StandbyModalState
{
    StandbyMenu = 0,
    SelectCarryEquipment = 1,
    CheckNextEquipment = 2,
    EnhanceEquipment = 3,
    RequestItem = 4,
    RequestPartner = 5,
    ConfirmFinishStandby = 6,
    ItemInventory = 7,

    /// <summary>No page: the standby ends.</summary>
    ShouldExit = 8,
}
