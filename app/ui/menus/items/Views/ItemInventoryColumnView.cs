using App.Localizations;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.ItemInventoryMenu.Views;

/// <summary>One slot of the item list: name, count and icon of a line, shown or hidden by its canvas group.</summary>
public sealed class ItemInventoryColumnView : Behaviour
{
    public Text? NameViewText { get; set; }

    public Text? CountViewText { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public Image? IconImage { get; set; }

    public Button? Button { get; set; }

    /// <summary>The line the slot last showed; none once cleared.</summary>
    public IPlayerItemInventoryColumn? ItemInventoryColumn { get; private set; }

    public void Show() => SetOpacity(1f);

    public void Hide() => SetOpacity(0f);

    public void UpdateView(IPlayerItemInventoryColumn column)
    {
        ArgumentNullException.ThrowIfNull(column);
        ItemInventoryColumn = column;
        SetText(NameViewText, column.BaseMasterDataRef?.Name);
        SetText(CountViewText, "\u00D7" + LocaleNumbers.Whole(column.Count));
        MenuTexts.SetIcon(IconImage, column.BaseMasterDataRef?.HUDIconSprite);
    }

    /// <summary>Forgets the line and empties the look, so a slot never shows a line that is not in the list.</summary>
    public void Clear()
    {
        ItemInventoryColumn = null;
        SetText(NameViewText, string.Empty);
        SetText(CountViewText, string.Empty);
        MenuTexts.SetIcon(IconImage, null);
    }

    public void UpdateInteractable(bool value)
    {
        if (Button is { } button)
        {
            button.Interactable = value;
        }
    }

    private static void SetText(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content ?? string.Empty;
        }
    }

    private void SetOpacity(float alpha)
    {
        if (CanvasGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }
}
