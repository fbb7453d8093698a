/*
 * Keeps one worn cloak, gauntlet and shield in plain settable slots that start out null; the
 * setters check nothing and raise no event, so callers see only stored references.
 */
using App.Players.Equipments.Shields;

namespace App.Players.Equipments;

public enum PlayerCurrentEquipmentStoreType
{
    Standard = 0,
    Temporary = 1,
}

/// <summary>What is equipped in each slot; null for an empty slot.</summary>
public interface IPlayerCurrentEquipmentStore
{
    ICloak? Cloak { get; set; }

    IGauntlet? Gauntlet { get; set; }

    IShield? Shield { get; set; }
}

public sealed class StandardPlayerCurrentEquipmentStore : IPlayerCurrentEquipmentStore
{
    public ICloak? Cloak { get; set; }

    public IGauntlet? Gauntlet { get; set; }

    public IShield? Shield { get; set; }
}
