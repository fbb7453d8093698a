/*
 * Runs the purchase of an item set as a loop over three steps: select, confirm and complete.
 * StartProcess waits for a press, turns it into a kind of set, and shows that set's items before
 * asking for confirmation; a refusal goes back to the selection, and a confirmation buys the set
 * and shows the same items again. Fill is shared by the last two steps and puts the items on that
 * step's buttons. Each of those steps needs its own description session, opened before Fill and
 * built after it.
 */
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Items;
using App.Localizations.UIStrings;
using App.UI.Modals;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The request item page: the player picks a set (heal, attack, support), sees its items and its price, confirms,
/// and sees the price paid. A cancellation ends it without a purchase, as cancelled, until the set is bought.
/// </summary>
public sealed class RequestItemView : StandbyShopPage
{
    private IconWithTextButton[] _preRequestItemSelectButtons = [];
    private IconWithTextButton[] _postRequestItemSelectButtons = [];

    public IconWithTextButton? HealItemSetButton { get; set; }

    public IconWithTextButton? AttackItemSetButton { get; set; }

    public IconWithTextButton? SupportItemSetButton { get; set; }

    public Text? AttentionText { get; set; }

    public Button? BackButton { get; set; }

    public IReadOnlyList<IconWithTextButton> PreRequestItemSelectButtons
    {
        get => _preRequestItemSelectButtons;
        // Copies the list into a new array, so a later change to the caller's list doesn't reach
        // the page. Until this is set the array is empty, and Fill then shows nothing and warns if
        // the offer has items.
        set => _preRequestItemSelectButtons = [.. value];
    }

    public IReadOnlyList<IconWithTextButton> PostRequestItemSelectButtons
    {
        get => _postRequestItemSelectButtons;
        set => _postRequestItemSelectButtons = [.. value];
    }

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended a step before the purchase.</exception>
    public async ValueTask StartProcess(EndlessDungeonStandbyManager standbyManager, MasterDataDescriptionRequester descriptionRequester, EndlessDungeonLocalizeStringData localizeStringData, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(descriptionRequester);
        ArgumentNullException.ThrowIfNull(localizeStringData);
        var shop = standbyManager.ItemShop;
        // Each pass starts again from the selection. The loop ends by the back button, by a
        // completed purchase or by an exception.
        while (true)
        {
            ShowStep(SelectPage);
            var pressed = await StandbyPresses.FirstOrThrow(
                ct,
                new PressSource(BackButton),
                new PressSource(HealItemSetButton?.Button),
                new PressSource(AttackItemSetButton?.Button),
                new PressSource(SupportItemSetButton?.Button));
            if (pressed == 0)
            {
                return;
            }

            // The press is the position in the source list above, where 0 is the back button, so a
            // press on AttackItemSetButton gives 2 and the value 1. The order of the three set
            // buttons must therefore match the numeric values of EndlessDungeonItemSetType.
            var kind = (EndlessDungeonItemSetType)(pressed - 1);
            ShowStep(ConfirmPage);
            PreRequireMessageViews?.SetMessages(false, shop.GetRequireCostMessage());
            MenuText(AttentionText, kind switch
            {
                EndlessDungeonItemSetType.Heal => localizeStringData.GetRequestHealItemText(),
                EndlessDungeonItemSetType.Attack => localizeStringData.GetRequestAttackItemText(),
                _ => localizeStringData.GetRequestSupportItemText(),
            });
            // Read once and used for both steps, so the completion lists the items the player
            // confirmed.
            var collection = shop.GetItemCollectionBy(kind);
            // The session must be open before Fill, because Add throws without one, and Build must
            // come after Fill, because it listens only to the buttons registered by then.
            descriptionRequester.StartSession();
            Fill(_preRequestItemSelectButtons, collection, descriptionRequester, localizeStringData);
            ShowPayability(shop.IsPayableRequestCost());
            // Disposed whenever this pass is left, by a reselection, a return or an exception, so
            // the confirm step's buttons stop driving the description panel.
            using var confirmHandler = descriptionRequester.Build();
            if (!await this.BuildConfirmTask(ct))
            {
                continue;
            }

            ShowStep(CompletePage);
            // The purchase comes before GetPayedCostMessage, which reports the price paid.
            shop.Buy(kind);
            PostRequireMessageViews?.SetMessages(true, shop.GetPayedCostMessage());
            // Opening the second session disposes the first and hides its description. The later
            // disposal of confirmHandler then finds nothing to hide.
            descriptionRequester.StartSession();
            Fill(_postRequestItemSelectButtons, collection, descriptionRequester, localizeStringData);
            using var completeHandler = descriptionRequester.Build();
            await WaitComplete(ct);
            return;
        }
    }

    // The offer's items on the step's buttons, each registered with its description; buttons past the offer are hidden.
    private static void Fill(IconWithTextButton[] buttons, EndlessDungeonItemSetColumn[] collection, MasterDataDescriptionRequester descriptionRequester, EndlessDungeonLocalizeStringData texts)
    {
        for (var j = 0; j < buttons.Length; j++)
        {
            // A button is hidden when the offer is too short or its entry has no item data.
            // Entries keep their positions: if the second of three is missing, the first and third
            // buttons stay and the middle one is hidden, without being registered.
            if (j >= collection.Length || collection[j].ItemMasterData is not { } item)
            {
                buttons[j].Hide();
                continue;
            }

            buttons[j].Initialize(item.HUDIconSprite, item.Name, texts.GetItemCountText(collection[j].Count) ?? string.Empty);
            buttons[j].Show();
            descriptionRequester.Add(buttons[j].Button, item.ToDescription());
        }

        // Items beyond the last button are left out of the display only; the purchase goes by kind
        // and doesn't depend on the buttons.
        if (collection.Length > buttons.Length)
        {
            EndlessLog.Warning($"An item set offers {collection.Length} items; the page shows {buttons.Length}.");
        }
    }

    private static void MenuText(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content ?? string.Empty;
        }
    }
}
