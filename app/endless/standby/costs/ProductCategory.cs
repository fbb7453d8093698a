namespace App.EndlessDungeon.Standbys;

/// <summary>What a standby purchase buys.</summary>
public enum ProductCategory
{
    /// <summary>A set of items from the item shop.</summary>
    ItemRequest = 0,

    /// <summary>A partner for the next battle.</summary>
    PartnerRequest = 1,

    /// <summary>One level of one piece of the run's equipment.</summary>
    EnhanceEquipment = 2,
}
