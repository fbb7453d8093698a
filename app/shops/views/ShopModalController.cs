using App.Localizations.UIStrings;
using App.Players;
using App.Quests;
using App.Shops.BuyRequests;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.UI.Modals;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using R3;
using Cue = kexo.UI.Cue;

namespace App.Shops.ModalViews;

/// <summary>What a shop visit does next.</summary>
public enum ShopModalState
{
    Shopping = 0,
    ShouldExit = 1,
}

/// <summary>
/// One shop visit as one session of the common modal layer: the browser, and for each chosen line the buy dialogue;
/// each accepted purchase is made through the shop's manager. The visit ends when the player leaves (B or the browser's
/// cancel button), after a purchase that closes the shop, or when its token is cancelled; the session closes on every
/// way out.
/// </summary>
public sealed class ShopModalController
{
    private readonly PlayerModal _modal;
    private readonly IPlayerInfoManager _playerInfoManager;
    private readonly ModalViewTemplate<ShoppingModalView> _shoppingModalView;
    private readonly ModalViewTemplate<ConfirmBuyDialogueView> _confirmBuyDialogueView;
    private readonly ModalViewTemplate<CompleteBuyDialogueView> _completeBuyDialogueView;
    private readonly SystemGameInputEventProvider? _inputEventProvider;
    private readonly UILocalizeStringDataBase _uiLocalizeStringDataBase;
    private readonly IQuestRankStore _saveManager;
    private readonly ShopModalInputs _viewInputs;
    private readonly Func<App.CommonGameEvents.ITailorGameEventManager>? _tailorEvent;
    private ShopModalState _modalState;

    /// <param name="saveManager">The saved ranks, which a locked skin's caption counts.</param>
    /// <param name="commonPlayerInput">The right stick, which steps lines and counts; none leaves that to the buttons.</param>
    /// <param name="tailorEvent">The tailor's event, whose beaten boss a locked skin may wait for; none reads the game's.</param>
    public ShopModalController(
        PlayerModal modal,
        IPlayerInfoManager playerInfoManager,
        ModalViewTemplate<ShoppingModalView> shoppingModalView,
        ModalViewTemplate<ConfirmBuyDialogueView> confirmBuyDialogueView,
        ModalViewTemplate<CompleteBuyDialogueView> completeBuyDialogueView,
        SystemGameInputEventProvider? inputEventProvider,
        UILocalizeStringDataBase uiLocalizeStringDataBase,
        IQuestRankStore saveManager,
        CommonPlayerGameInputEventProvider? commonPlayerInput = null,
        Func<App.CommonGameEvents.ITailorGameEventManager>? tailorEvent = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(playerInfoManager);
        ArgumentNullException.ThrowIfNull(shoppingModalView);
        ArgumentNullException.ThrowIfNull(confirmBuyDialogueView);
        ArgumentNullException.ThrowIfNull(completeBuyDialogueView);
        ArgumentNullException.ThrowIfNull(uiLocalizeStringDataBase);
        ArgumentNullException.ThrowIfNull(saveManager);
        _modal = modal;
        _playerInfoManager = playerInfoManager;
        _shoppingModalView = shoppingModalView;
        _confirmBuyDialogueView = confirmBuyDialogueView;
        _completeBuyDialogueView = completeBuyDialogueView;
        _inputEventProvider = inputEventProvider;
        _uiLocalizeStringDataBase = uiLocalizeStringDataBase;
        _saveManager = saveManager;
        _tailorEvent = tailorEvent;
        _viewInputs = new ShopModalInputs(inputEventProvider?.OkInput, commonPlayerInput?.SelectNextItem, commonPlayerInput?.RightStickDown);
    }

    public ShopModalState ModalState => _modalState;

    /// <summary>Runs a whole visit of <paramref name="shopManager"/>'s shop at <paramref name="positionOverride"/>.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> was cancelled: the visit is left, its session closed.</exception>
    /// <exception cref="InvalidOperationException">The common layer has a session open already.</exception>
    public async ValueTask<TinyUnit> ShopModalTask(BaseShopManager shopManager, CancellationToken cancellationToken, Transform? positionOverride, ShopModalState initialState,
        bool shouldCloseModalOnBuyItem)
    {
        ArgumentNullException.ThrowIfNull(shopManager);
        _modalState = initialState;
        using var session = _modal.CommonViewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<ShoppingModalView>(_shoppingModalView.Template, out var uiHandle)
            .AddDialogue<ConfirmBuyDialogueView>(_confirmBuyDialogueView.Template, out var confirmHandle)
            .AddDialogue<CompleteBuyDialogueView>(_completeBuyDialogueView.Template, out var completeHandle)
            .Build();
        var browser = uiHandle.ModalView;
        browser.Inputs = _viewInputs;
        browser.Initialize(shopManager, _playerInfoManager, _uiLocalizeStringDataBase, _saveManager, _tailorEvent);
        confirmHandle.DialogueView.Inputs = _viewInputs;
        confirmHandle.DialogueView.Initialize(shopManager);
        while (true)
        {
            switch (_modalState)
            {
                case ShopModalState.Shopping:
                    _modalState = await ShoppingViewTask(uiHandle, confirmHandle, completeHandle, shouldCloseModalOnBuyItem, cancellationToken);
                    break;
                case ShopModalState.ShouldExit:
                    return TinyUnit.Default;
                default:
                    throw new ArgumentOutOfRangeException(nameof(initialState), _modalState, "A shop visit is shopping or leaving.");
            }
        }
    }

    /// <summary>Browses and buys until the player leaves or a purchase closes the shop.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled during one of the waits.</exception>
    public async ValueTask<ShopModalState> ShoppingViewTask(PlayerModalUIHandle<ShoppingModalView> uiHandle, PlayerModalDialogueHandle<ConfirmBuyDialogueView> confirmBuyDialogueHandle,
        PlayerModalDialogueHandle<CompleteBuyDialogueView> completeBuyDialogueHandle, bool shouldCloseModalOnBuyItem, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        ArgumentNullException.ThrowIfNull(confirmBuyDialogueHandle);
        var browser = uiHandle.ModalView;
        var dialogue = confirmBuyDialogueHandle.DialogueView;
        var shop = browser.ShopManager ?? throw new InvalidOperationException("The shop browser was not initialised with a shop.");
        uiHandle.Show();
        while (true)
        {
            Shops.ShopItems.ShopItem? chosen = null;
            var first = await ModalRace.First(cancellationToken,
                async ct => chosen = await browser.InvokeShoppingUIProcess(ct),
                ct => NewPress(_inputEventProvider?.CancelInput, ct),
                ct => Clicked(browser.CancelButton, ct));
            cancellationToken.ThrowIfCancellationRequested();
            if (first != 0 || chosen is not { } line)
            {
                return ShopModalState.ShouldExit;
            }

            confirmBuyDialogueHandle.Show();
            BuyRequest request = default;
            int answer;
            using (confirmBuyDialogueHandle)
            {
                answer = await ModalRace.First(cancellationToken,
                    async ct => request = await dialogue.InvokeBuyUIProcess(line, ct),
                    ct => Pressed(dialogue.CancelButton, ct),
                    ct => NewPress(_inputEventProvider?.CancelInput, ct));
            }

            cancellationToken.ThrowIfCancellationRequested();
            if (answer != 0)
            {
                continue;
            }

            // The count may have stopped being affordable since it was shown: no purchase without the stones for it.
            if (!shop.CanBuy(request.ShopItem, request.Count) || request.Count + shop.GetPlayerHavingCount(request.ShopItem) > request.ShopItem.GetMaxInventoryCount())
            {
                continue;
            }

            UISoundEffectPlayer.Play(Cue.buy);
            shop.Buy(request);
            browser.UpdatePlayerOdoStoneTotalCountText();
            if (shouldCloseModalOnBuyItem || shop.ShouldCloseShopModal)
            {
                return ShopModalState.ShouldExit;
            }
        }
    }

    private static Task NewPress(ReadOnlyReactiveProperty<bool>? input, CancellationToken ct) => ShopModalInputs.Presses(input).FirstAsync(ct);

    private static Task Clicked(Platform.UI.Button? button, CancellationToken ct)
        => (button?.OnClick ?? Observable.Never<Unit>()).FirstAsync(ct);

    private static Task Pressed(Platform.UI.Button? button, CancellationToken ct)
        => (button is null ? Observable.Never<Unit>() : PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable.Select(static _ => Unit.Default)).FirstAsync(ct);
}
