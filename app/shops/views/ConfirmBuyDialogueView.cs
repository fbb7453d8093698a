/*
 * Lets the player pick a count for one shop line and hands it back as a BuyRequest; the purchase
 * itself is made by the caller. Initialize has to supply the shop manager before
 * InvokeBuyUIProcess runs, since the limit checks ask it for the owned count and the price. During
 * the wait, buttons and stick go through Change into _buyCount, whose subscription redraws the
 * texts and sets which buttons respond. ShopModalController races the wait against its cancel
 * inputs and uses the request only if the wait ended first.
 */
using System.Globalization;
using App.Localizations;
using App.Players.UI.ModalViews;
using App.Shops.BuyRequests;
using App.Shops.ShopItems;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Shops.ModalViews;

/// <summary>
/// The buy dialogue: how many of the chosen line, from 1 up to the smaller of the room left in her inventory and what
/// she can pay for, and the total. Accept answers on the press of its button while it is interactable.
/// </summary>
public sealed class ConfirmBuyDialogueView : Behaviour
{
    public const string JapaneseTotalFormat = "{0} ODで購入";
    public const string TotalFormat = "Buy for {0} OD";

    /// <summary>
    /// Entered again on the same thread when Change sets the count, because the subscriber runs
    /// inside that assignment; Lock allows such re-entry.
    /// </summary>
    private readonly Lock _updateViewLock = new();
    private readonly ReactiveProperty<int> _buyCount = new(1);
    private readonly CompositeDisposable _disposables = new();
    private ShopItem? _currentShopItem;
    /// <summary>
    /// While this is null the limit checks all answer false, so accept stays disabled and only
    /// cancellation can end the wait.
    /// </summary>
    private BaseShopManager? _shopManager;

    public Text? BodyText { get; set; }

    public Text? TitleText { get; set; }

    public Button? AcceptButton { get; set; }

    /// <summary>
    /// Not observed in this class: ShopModalController watches its press and then cancels the token
    /// given to InvokeBuyUIProcess.
    /// </summary>
    public Button? CancelButton { get; set; }

    public Button? IncrementBuyCountButton { get; set; }

    public Button? DecrementBuyCountButton { get; set; }

    public Text? CurrentTotalPriceText { get; set; }

    public Text? CurrentBuyCountText { get; set; }

    /// <summary>A (accept) and the right stick (the count), as the session hands them over.</summary>
    public ShopModalInputs Inputs { get; set; } = ShopModalInputs.None;

    public int BuyCount => _buyCount.Value;

    public void Initialize(BaseShopManager shopManager)
    {
        ArgumentNullException.ThrowIfNull(shopManager);
        _shopManager = shopManager;
    }

    /// <summary>One dialogue for <paramref name="shopItem"/>: the request of the count when accept is pressed, or when the token ends the wait.</summary>
    public async ValueTask<BuyRequest> InvokeBuyUIProcess(ShopItem shopItem, CancellationToken cancellationToken)
    {
        // Clear, unlike Dispose, leaves the composite usable for the next dialogue. Dropping old
        // subscriptions first also keeps the count reset below from redrawing the previous line.
        _disposables.Clear();
        _buyCount.Value = 1;
        MenuTexts.Set(TitleText, shopItem.GetName());
        _currentShopItem = shopItem;
        // Needs _currentShopItem set already, because subscribing to the count triggers a first
        // refresh at once.
        RegisterEvents();
        UpdateItemConfirmText(shopItem.GetName(), _buyCount.Value);
        await FadeIn(cancellationToken);
        var accept = AcceptButton ?? throw new InvalidOperationException($"The buy dialogue on '{Name}' has no accept button.");
        // Destroying the view also ends the wait, not just the caller's token.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        var pressed = PointerDownTrigger.On(accept.GameObject).OnPointerDownAsObservable.Select(static _ => Unit.Default);
        // Interactable is read at each press, so a press while the count can't be bought is
        // dropped and the wait goes on. Cancellation comes back as a flag instead of an exception.
        var (cancelled, _) = await Observable.Merge(pressed, ShopModalInputs.Presses(Inputs.Ok))
            .Where(accept, static (_, b) => b.Interactable)
            .FirstAsync(linked.Token)
            .SuppressCancellationThrow();
        // Stops count input before the fade, so the returned count is the one that was accepted.
        _disposables.Clear();
        if (cancelled)
        {
            // The caller's token may be cancelled already, so the fade gets none and is not
            // awaited.
            FadeOut(CancellationToken.None).Forget();
        }
        else
        {
            await FadeOut(cancellationToken);
        }

        // Also reached after cancellation, so a returned request alone does not prove that accept
        // was pressed.
        return new BuyRequest(shopItem, _buyCount.Value);
    }

    /// <summary>The dialogue has no fade of its own.</summary>
    public ValueTask FadeIn(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    public ValueTask FadeOut(CancellationToken cancellationToken) => ValueTask.CompletedTask;

    public void OnUpdateBuyCount(int count)
    {
        MenuTexts.Set(CurrentBuyCountText, count.ToString(CultureInfo.InvariantCulture));
        // Stays 0 when there is no line or the total is refused; at a price of 30, a count of 3
        // shows 90.
        var total = 0;
        var canBuy = false;
        if (_currentShopItem is { } line)
        {
            // The checked total: a count past what a balance holds shows no wrapped figure.
            ShopItemToPlayerInquirer.TryGetTotalPrice(line, count, out total);
            canBuy = CanBuyCurrentInputData();
        }

        if (AcceptButton is { } accept)
        {
            accept.Interactable = canBuy;
        }

        var format = GameMaster.Instance.CurrentLocale == LocaleType.Japanese ? JapaneseTotalFormat : TotalFormat;
        MenuTexts.Set(CurrentTotalPriceText, string.Format(CultureInfo.InvariantCulture, format, total));
        UpdateBuyCountField();
    }

    /// <summary>
    /// Owned and chosen counts together may reach the maximum but not pass it: with 7 owned and a
    /// maximum of 10, 3 passes and 4 fails.
    /// </summary>
    public bool CanBuyCurrentInputData()
        => _currentShopItem is { } line && _shopManager is { } shop
           && _buyCount.Value >= 1 && _buyCount.Value + shop.GetPlayerHavingCount(line) <= line.GetMaxInventoryCount()
           && shop.CanBuy(line, _buyCount.Value);

    public void UpdateBuyCountField()
    {
        if (_currentShopItem is not { } line)
        {
            SetButton(IncrementBuyCountButton, false);
            SetButton(DecrementBuyCountButton, false);
            return;
        }

        SetButton(IncrementBuyCountButton, CanIncrementBuyCount(_buyCount.Value));
        SetButton(DecrementBuyCountButton, CanDecrementBuyCount(_buyCount.Value));
        UpdateItemConfirmText(line.GetName(), _buyCount.Value);
    }

    public void UpdateItemConfirmText(string nameText, int buyCount)
    {
        MenuTexts.Set(BodyText, nameText);
        MenuTexts.Set(CurrentBuyCountText, buyCount.ToString(CultureInfo.InvariantCulture));
    }

    public bool CanIncrementBuyCount(int currentBuyCount)
        => _currentShopItem is { } line && _shopManager is { } shop
           && currentBuyCount + 1 + shop.GetPlayerHavingCount(line) <= line.GetMaxInventoryCount()
           && shop.CanBuy(line, currentBuyCount + 1);

    /// <summary>
    /// At 1 the next count would be 0, so the step is refused.
    /// </summary>
    public bool CanDecrementBuyCount(int currentBuyCount)
        => _currentShopItem is { } line && _shopManager is { } shop
           && currentBuyCount - 1 >= 1 && shop.CanBuy(line, currentBuyCount - 1);

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        _buyCount.Dispose();
    }

    private void RegisterEvents()
    {
        Observable.Merge(ClicksOf(IncrementBuyCountButton), ShopModalInputs.Presses(Inputs.Up))
            .Subscribe(this, static (_, view) => view.Change(+1)).AddTo(_disposables);
        Observable.Merge(ClicksOf(DecrementBuyCountButton), ShopModalInputs.Presses(Inputs.Down))
            .Subscribe(this, static (_, view) => view.Change(-1)).AddTo(_disposables);
        _buyCount.Subscribe(this, static (count, view) =>
        {
            lock (view._updateViewLock)
            {
                view.OnUpdateBuyCount(count);
            }
        }).AddTo(_disposables);
    }

    /// <summary>
    /// Checks the limits again because stick input does not pass through the buttons' interactable
    /// state. Check and write share one lock, so two steps can't both pass on the same old count.
    /// </summary>
    private void Change(int step)
    {
        lock (_updateViewLock)
        {
            var current = _buyCount.Value;
            if (step > 0 ? CanIncrementBuyCount(current) : CanDecrementBuyCount(current))
            {
                _buyCount.Value = current + step;
            }
        }
    }

    /// <summary>
    /// A missing button becomes a stream that never fires, leaving the stick input in the merge
    /// working.
    /// </summary>
    private static Observable<Unit> ClicksOf(Button? button) => button?.OnClick ?? Observable.Never<Unit>();

    private static void SetButton(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}

/// <summary>A plain dialogue with an OK button; the session carries it and shows it nowhere.</summary>
public sealed class CompleteBuyDialogueView : Behaviour
{
    public Button? OkButton { get; set; }
}
