using App.EndlessDungeon;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.ItemInventoryMenu.Views;

/// <summary>The detail panel: name, caption and icon of the item last clicked, or of a stand-by page's entry.</summary>
public sealed class ItemDetailView : Behaviour
{
    public const string EmptyTitle = "---";

    public Text? Title { get; set; }

    public Image? IconImage { get; set; }

    public Text? Description { get; set; }

    /// <summary>The icon shown while nothing is selected.</summary>
    public string? ClearSprite { get; set; }

    /// <summary>Shows the line's item; none clears the panel.</summary>
    public void RenderBy(IPlayerItemInventoryColumn? column)
    {
        if (column?.BaseMasterDataRef is not { } item)
        {
            Clear();
            return;
        }

        Render(item.Name, item.Caption, item.HUDIconSprite);
    }

    public void RenderBy(MasterDataDescription masterDataDescription)
        => Render(masterDataDescription.Title, masterDataDescription.Description, masterDataDescription.Icon);

    public void Clear() => Render(EmptyTitle, string.Empty, ClearSprite);

    private void Render(string? title, string? description, string? icon)
    {
        if (Title is { } titleText)
        {
            titleText.Content = title ?? string.Empty;
        }

        if (Description is { } descriptionText)
        {
            descriptionText.Content = description ?? string.Empty;
        }

        MenuTexts.SetIcon(IconImage, icon);
    }
}
