/*
 * Names the sources of equipment data; an unset value is Dummy.
 */
namespace App.Players.Repositories.Equipments;

public enum PlayerEquipmentRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
