namespace App.Players.Equipments;

/// <summary>The three kinds of equipment the player wears.</summary>
public enum EquipmentCategory
{
    Cloak = 0,
    Gauntlet = 1,
    Shield = 2,
}

/// <summary>The gauntlet families: each sits differently in the hand and has its own grab poses.</summary>
public enum GauntletType
{
    Default = 0,
    OveredManipulator = 1,
    VortexDriver = 2,
}

/// <summary>Marks the id-to-equipment dictionary of the database for the asset tools.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EquipmentDataDictionaryAttribute : Attribute;
