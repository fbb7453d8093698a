using App.Localizations;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;

namespace App.Players.Equipments.Shields;

// The item carousel.
public sealed partial class ShieldDisplayView
{
    /// <summary>
    /// The selected line first, then the consumable lines after it in list order, wrapping round, without the selected
    /// one again; images left over are hidden. No selection (or one past the list) hides all and counts "0".
    /// </summary>
    public void UpdateItemSelect(IReadOnlyList<IPlayerItemInventoryColumn>? columns, int index)
    {
        var images = ItemImages;
        if (columns is null || index < 0 || index >= columns.Count)
        {
            foreach (var image in images)
            {
                Show(image, false);
            }

            if (ItemCountText is not null)
            {
                ItemCountText.Content = "0";
            }

            return;
        }

        var shown = 0;
        if (images.Length > 0)
        {
            ShowItem(images[0], columns[index]);
            shown = 1;
        }

        if (ItemCountText is not null)
        {
            ItemCountText.Content = LocaleNumbers.Whole(columns[index].Count);
        }

        var position = index;
        while (shown < images.Length && NextConsumable(columns, index, ref position))
        {
            ShowItem(images[shown], columns[position]);
            shown++;
        }

        for (var j = shown; j < images.Length; j++)
        {
            Show(images[j], false);
        }
    }

    // Steps on from position, wrapping, to the next consumable line; false once it comes back to the selected one.
    private static bool NextConsumable(IReadOnlyList<IPlayerItemInventoryColumn> columns, int selected, ref int position)
    {
        while (true)
        {
            position = (position + 1) % columns.Count;
            if (position == selected)
            {
                return false;
            }

            if (columns[position] is ConsumableItemInventoryColumn)
            {
                return true;
            }
        }
    }

    private static void ShowItem(Platform.UI.Image? image, IPlayerItemInventoryColumn column)
    {
        SetSprite(image, column.BaseMasterDataRef?.HUDIconSprite);
        Show(image, true);
    }
}
