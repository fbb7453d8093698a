/*
 * Sorts inventory lines into two groups, which FetchItemInventoryColumnsBy matches by equality.
 */
namespace App.Players.Items;

public enum ItemCategory
{
    Consumable = 0,
    Important = 1,
}
