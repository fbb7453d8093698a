/*
 * Names the sources of equipment levels; an unset value is AutoDetect.
 */
namespace App.Players.Repositories.EquipmentLevels;

public enum PlayerEquipmentLevelRepositoryType
{
    AutoDetect = 0,
    Dummy = 1,
    SaveData = 2,
}
