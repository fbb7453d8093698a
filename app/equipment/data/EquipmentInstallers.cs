using Platform.Injection;

namespace App.Players.Equipments;

/// <summary>Binds the authored equipment database as the container's single instance.</summary>
public sealed class EquipmentDatabaseInstaller : InstanceInstaller<EquipmentDatabase>
{
    public EquipmentDatabaseInstaller(EquipmentDatabase equipmentDatabase)
        : base(equipmentDatabase)
    {
    }
}

/// <summary>Binds the authored level-up costs as the container's single instance.</summary>
public sealed class EquipmentLevelUpCostDatabaseInstaller : InstanceInstaller<EquipmentLevelUpCostDatabase>
{
    public EquipmentLevelUpCostDatabaseInstaller(EquipmentLevelUpCostDatabase equipmentLevelUpCostDatabase)
        : base(equipmentLevelUpCostDatabase)
    {
    }
}
