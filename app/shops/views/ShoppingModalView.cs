/*
 * Shows one shop line at a time and waits for the player to accept it. Initialize must come first:
 * it stores the services and takes the list of lines, and InvokeShoppingUIProcess then runs one
 * wait over that list. During the wait, clicks and stick presses change the selected index, and
 * the index's subscription redraws the line. When the wait ends, those subscriptions are dropped
 * and the panel is locked, so the same view can be asked again and keeps its place in the list.
 */
using System.Globalization;
using App.CommonGameEvents;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players;
using App.Players.UI.ModalViews;
using App.Quests;
using App.Shops.ShopItems;
using App.Systems;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Shops.ModalViews;

/// <summary>
/// The shop browser: one line at a time, stepped through with next and previous (wrapping at either end), its icon or
/// pair of icons, name, price, owned count and caption; a locked skin shows what it waits for. It only chooses a line;
/// the session buys.
/// </summary>
public sealed class ShoppingModalView : Behaviour
{
    /// <summary>
    /// Owned count first, then the most that can be held: 3 of 10 reads "3 / 10".
    /// </summary>
    public const string OwnedCountFormat = "{0} / {1}";
    /// <summary>
    /// Joined to the caption before string.Format runs over it, so it must not contain braces.
    /// </summary>
    public const string UnknownNeedSuffix = " & ????";

    /// <summary>
    /// Publishes its current value on subscription and then only real changes; both the first
    /// drawing and the redraws rest on that.
    /// </summary>
    private readonly ReactiveProperty<int> _selectingItemIndex = new(0);
    /// <summary>
    /// Holds the subscriptions of one wait. It is cleared between waits, which leaves it usable,
    /// and disposed only with the view.
    /// </summary>
    private readonly CompositeDisposable _disposables = new();
    private List<ShopItem> _shopItems = [];
    private IPlayerInfoManager? _playerInfoManager;
    private IQuestRankStore? _saveManager;
    private UILocalizeStringDataBase? _uiLocalizeStringDataBase;
    private CommonUnitsLocalizeStringData? _commonUnitsLocalizeStringData;
    /// <summary>
    /// A function rather than a stored manager, so the boss state is looked up each time a skin's
    /// caption is made. The default goes through the GameMaster singleton; Initialize can put
    /// another in its place.
    /// </summary>
    private Func<ITailorGameEventManager> _tailorEvent = static () => GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager;
    /// <summary>
    /// Filled by OnUpdateSelectingItem. Calling RenderSelectingItem alone draws this stored count
    /// again without asking the shop.
    /// </summary>
    private int _selectingItemCurrentInventoryCount;

    public Text? SelectingItemNameText { get; set; }

    public Text? SelectingItemPriceText { get; set; }

    public Text? SelectingItemPlayerHasCountText { get; set; }

    public Text? PlayerTotalOdoStoneCountText { get; set; }

    public Text? SelectingItemCaptionText { get; set; }

    public Text? SoldOutText { get; set; }

    public Button? SelectNextItemButton { get; set; }

    public Button? SelectPrevItemButton { get; set; }

    public Button? CancelButton { get; set; }

    public Button? AcceptButton { get; set; }

    public GameObject? SingleItemView { get; set; }

    public GameObject? PairItemView { get; set; }

    public Image? ItemViewRenderer { get; set; }

    public Image? Pair1ItemViewRenderer { get; set; }

    public Image? Pair2ItemViewRenderer { get; set; }

    public CanvasGroup? OwnCanvasGroup { get; set; }

    public BaseShopManager? ShopManager { get; set; }

    /// <summary>A and the right stick, as the session hands them over; none reads only the buttons.</summary>
    public ShopModalInputs Inputs { get; set; } = ShopModalInputs.None;

    public IReadOnlyList<ShopItem> ShopItems => _shopItems;

    public int SelectingItemIndex => _selectingItemIndex.Value;

    /// <summary>The line on show: none while the shop is empty.</summary>
    public ShopItem? SelectingShopItem => _shopItems.IsValidIndex(_selectingItemIndex.Value) ? _shopItems[_selectingItemIndex.Value] : null;

    /// <summary>Takes the shop's active lines once, for the whole visit, and shows the balance.</summary>
    public void Initialize(BaseShopManager shopManager, IPlayerInfoManager playerInfoManager, UILocalizeStringDataBase localizeStringDataBase, IQuestRankStore saveManager,
        Func<ITailorGameEventManager>? tailorEvent = null)
    {
        // The four checks come before the first assignment, so a null argument leaves the view's
        // earlier state whole.
        ArgumentNullException.ThrowIfNull(shopManager);
        ArgumentNullException.ThrowIfNull(playerInfoManager);
        ArgumentNullException.ThrowIfNull(localizeStringDataBase);
        ArgumentNullException.ThrowIfNull(saveManager);
        _selectingItemIndex.Value = 0;
        ShopManager = shopManager;
        _playerInfoManager = playerInfoManager;
        _uiLocalizeStringDataBase = localizeStringDataBase;
        _saveManager = saveManager;
        _tailorEvent = tailorEvent ?? _tailorEvent;
        // Must be set before the balance is written below, because Stones takes its unit format
        // from here and otherwise falls back to bare grouped digits.
        _commonUnitsLocalizeStringData = localizeStringDataBase.CommonUnits;
        _shopItems = shopManager.GetActiveShopItems();
        UpdatePlayerOdoStoneTotalCountText();
    }

    /// <summary>
    /// Writes the count as it is now and does not follow it, so it has to be called again after the
    /// balance changes. Before Initialize it shows zero.
    /// </summary>
    public void UpdatePlayerOdoStoneTotalCountText()
        => MenuTexts.Set(PlayerTotalOdoStoneCountText, Stones(_playerInfoManager?.OdoStoneCount.CurrentValue ?? 0));

    /// <summary>Lets the player choose a line; none when the token ends the wait (the sold-out view has nothing to choose).</summary>
    public async ValueTask<ShopItem?> InvokeShoppingUIProcess(CancellationToken cancellationToken)
    {
        if (_shopItems.Count == 0)
        {
            ToggleViewToSoldOut();
        }
        else
        {
            ToggleViewToOnSale();
        }

        // Registering also draws the current line, since the index publishes at once. Unlocking
        // the group comes after the sale toggle on purpose: a sold-out shop has just locked it,
        // and unlocking lets the cancel button answer again while next, previous and accept stay
        // off by their own flags.
        RegisterEvents();
        SetInteractable(true);
        try
        {
            // Cancellation ends the wait without an exception, so control runs on through the
            // cleanup to the return.
            await AcceptAsync(cancellationToken).SuppressCancellationThrow();
        }
        finally
        {
            _disposables.Clear();
            SetInteractable(false);
        }

        return SelectingShopItem;
    }

    public void ToggleViewToOnSale() => ToggleSale(onSale: true);

    public void ToggleViewToSoldOut() => ToggleSale(onSale: false);

    public void RegisterEvents()
    {
        // Dropping earlier subscriptions first keeps a second call from making one click step two
        // lines.
        _disposables.Clear();
        // Stick up goes with the next button and stick down with the previous one. A missing
        // button or input contributes a silent stream, so the other source still works.
        Observable.Merge(ClicksOf(SelectNextItemButton), ShopModalInputs.Presses(Inputs.Up))
            .Subscribe(this, static (_, view) => view.Step(+1)).AddTo(_disposables);
        Observable.Merge(ClicksOf(SelectPrevItemButton), ShopModalInputs.Presses(Inputs.Down))
            .Subscribe(this, static (_, view) => view.Step(-1)).AddTo(_disposables);
        _selectingItemIndex.Subscribe(this, static (index, view) => view.OnUpdateSelectingItem(index)).AddTo(_disposables);
    }

    public void OnUpdateSelectingItem(int selectingItemIndex)
    {
        // Reads the line through the index property, not the parameter; an empty shop or a view
        // without a shop manager draws nothing.
        if (SelectingShopItem is { } line && ShopManager is { } shop)
        {
            _selectingItemCurrentInventoryCount = shop.GetPlayerHavingCount(line);
            RenderSelectingItem();
        }
    }

    public void RenderSelectingItem()
    {
        if (SelectingShopItem is not { } line)
        {
            return;
        }

        var icon = line.GetIconSprite();
        var subIcon = line.GetSubIconSprite();
        // The second icon alone decides the form: with one, the pair view is shown, without one,
        // the single view.
        PairItemView?.SetActive(subIcon is not null);
        SingleItemView?.SetActive(subIcon is null);
        if (subIcon is not null)
        {
            MenuTexts.SetIcon(Pair1ItemViewRenderer, icon);
            MenuTexts.SetIcon(Pair2ItemViewRenderer, subIcon);
        }
        else
        {
            MenuTexts.SetIcon(ItemViewRenderer, icon);
        }

        MenuTexts.Set(SelectingItemNameText, line.GetName());
        MenuTexts.Set(SelectingItemPriceText, Stones(line.OdoStoneCountPrice));
        MenuTexts.Set(SelectingItemPlayerHasCountText, string.Format(CultureInfo.InvariantCulture, OwnedCountFormat, _selectingItemCurrentInventoryCount, line.GetMaxInventoryCount()));
        MenuTexts.Set(SelectingItemCaptionText, CaptionOf(line));
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        _selectingItemIndex.Dispose();
    }

    private string CaptionOf(ShopItem line)
    {
        // Only skins can be waiting for something; every other line shows its own caption.
        if (line.ItemType != ShopItemType.Skin)
        {
            return line.GetCaption();
        }

        // Without a rank store the count is taken as 0.
        var sRankCount = _saveManager?.GetRankData().SRankCount ?? 0;
        var skin = line.Skin;
        if (line.IsUnlocked(sRankCount, _tailorEvent().CurrentProgress.IsBossDefeated))
        {
            return line.GetCaption();
        }

        var text = _uiLocalizeStringDataBase?.Shop.RequireSRankCountText ?? string.Empty;
        // The suffix goes in before formatting, so the placeholder in the text is still filled.
        // For illustration, a text of "Need {0}" with a count of 5 becomes "Need 5 & ????".
        if (skin.UnlockType == NorivaSkins.MasterData.NorivaSkinShopItemMasterData.NorivaSkinShopItemUnlockType.SRankAndWin)
        {
            text += UnknownNeedSuffix;
        }

        return string.Format(CultureInfo.InvariantCulture, text, skin.UnlockSRankCount);
    }

    // The authored unit format groups the digits ("{0:#,0} OD"); filled in the language's way, it reads as her card does.
    private string Stones(int count) => LocaleNumbers.Format(_commonUnitsLocalizeStringData?.Odd ?? "{0:#,0}", count);

    /// <summary>
    /// With three lines, +1 from index 2 gives 0 and -1 from 0 gives 2. With a single line the
    /// index stays equal, so nothing is redrawn.
    /// </summary>
    private void Step(int step) => _selectingItemIndex.Value = _shopItems.GetInfinityLoopIndex(_selectingItemIndex.Value + step);

    private void ToggleSale(bool onSale)
    {
        SetButton(SelectNextItemButton, onSale);
        SetButton(SelectPrevItemButton, onSale);
        SetButton(AcceptButton, onSale);
        SoldOutText?.GameObject.SetActive(!onSale);
        if (OwnCanvasGroup is { } group)
        {
            group.Interactable = onSale;
            group.Alpha = onSale ? 1f : 0.2f;
        }
    }

    private void SetInteractable(bool value)
    {
        if (OwnCanvasGroup is { } group)
        {
            group.Interactable = value;
        }
    }

    // A click on the accept button, or A pressed anew while it takes clicks.
    private async Task AcceptAsync(CancellationToken ct)
    {
        // Without this button the wait could not be ended by a click, so its absence is reported
        // at once.
        var accept = AcceptButton ?? throw new InvalidOperationException($"The shop browser on '{Name}' has no accept button.");
        // The wait ends with the caller's token or with the view's destruction, whichever comes
        // first.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        // The A button is tested against the accept button's own state at the moment of the press,
        // so in a sold-out shop, where that button is off, pressing A chooses nothing.
        await Observable.Merge(accept.OnClick, ShopModalInputs.Presses(Inputs.Ok).Where(accept, static (_, b) => b.Interactable && b.IsActiveAndEnabled))
            .FirstAsync(linked.Token);
    }

    private static Observable<Unit> ClicksOf(Button? button) => button?.OnClick ?? Observable.Never<Unit>();

    private static void SetButton(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}
