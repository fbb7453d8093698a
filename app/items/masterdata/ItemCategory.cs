namespace App.Items.MasterData;

/// <summary>What an inventory line holds: items taken out of the pocket and used up, or key items that stay.</summary>
public enum ItemCategory
{
    Consumable = 0,
    Important = 1,
}
