/*
 * Runs the page where stones are spent to raise the gauntlet's level or that of one shield kind.
 * StartViewTask checks the required parts, subscribes the stone counters and kind buttons, draws
 * everything, then loops: wait for a press, find the owned piece, ask, enhance, redraw. The kind
 * buttons work beside that loop, through subscriptions that change _selectingShieldType, which the
 * loop reads after a shield press. The subscriptions are disposed when the run ends, however it
 * ends.
 */
using App.Players.Equipments.Shields;
using App.Players.Equipments;
using App.UI.Equipments;
using App.UI.Menus;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The enhancement page: the gauntlet target and the shield target of the chosen kind, each with its enhance button;
/// a press asks for confirmation in the page's own panel and, accepted, spends the stones and raises the level.
/// </summary>
public sealed class EnhanceEquipmentsModalView : Behaviour
{
    /// <summary>
    /// Held by a kind button's handler while it switches the kind; the loop in StartViewTask does
    /// not take it.
    /// </summary>
    private Lock _updateLock = new();
    private ShieldType _selectingShieldType;
    /// <summary>
    /// True only while StartViewTask waits for a press, so the shield kind cannot change by a
    /// button while a confirmation for it is open.
    /// </summary>
    private bool _canToggleShieldType;

    public Button? BackButton { get; set; }

    public Text? GauntletOdoCount { get; set; }

    public Text? ShieldOdoCount { get; set; }

    public GauntletEnhanceTargetView? GauntletView { get; set; }

    public ShieldEnhanceTargetView? ShieldView { get; set; }

    public EnhanceShieldSelectButton? StandardShieldButton { get; set; }

    public EnhanceShieldSelectButton? EnergyShieldButton { get; set; }

    public EnhanceShieldSelectButton? BigShieldButton { get; set; }

    public EnhanceConfirmModalView? ConfirmModalView { get; set; }

    /// <summary>
    /// Optional, unlike the confirm view: without it the answer is still awaited, but nothing is
    /// switched on or off around the question.
    /// </summary>
    public GameObject? ConfirmModalContainer { get; set; }

    /// <summary>The page's texts, given by its layout.</summary>
    public EnhanceTexts? Texts { get; set; }

    public ShieldType SelectingShieldType => _selectingShieldType;

    /// <summary>
    /// Runs the page until back. A cancellation while it waits for a press fails with the cancellation error; one
    /// during a confirmation answers no, and the page ends at its next look at <paramref name="ct"/>.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="ct"/> was cancelled while the page waited for a press.</exception>
    public async Task StartViewTask(PlayerInfoManager infoManager, EnhanceEquipmentParts equipment, PlayerEquipmentEnhanceManager enhanceManager, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(infoManager);
        ArgumentNullException.ThrowIfNull(equipment);
        ArgumentNullException.ThrowIfNull(enhanceManager);
        // These five parts are required and checked before anything is subscribed or drawn; the
        // kind buttons and the confirmation's container may be null and are then skipped.
        var back = BackButton ?? throw Missing(nameof(BackButton));
        var gauntletView = GauntletView ?? throw Missing(nameof(GauntletView));
        var shieldView = ShieldView ?? throw Missing(nameof(ShieldView));
        var confirm = ConfirmModalView ?? throw Missing(nameof(ConfirmModalView));
        var texts = Texts ?? throw Missing(nameof(Texts));
        using var disposables = new CompositeDisposable();
        // The gauntlet counter follows the low stones and the shield counter the high ones. They
        // update through these subscriptions, not through RenderAll.
        infoManager.LowEnhancementOdoStoneCount.Subscribe(this, static (count, view) => MenuTexts.Set(view.GauntletOdoCount, EnhanceTexts.StoneCount(count))).AddTo(disposables);
        infoManager.HighEnhancementOdoStoneCount.Subscribe(this, static (count, view) => MenuTexts.Set(view.ShieldOdoCount, EnhanceTexts.StoneCount(count))).AddTo(disposables);
        // Each run starts at the standard kind, whatever an earlier run left. This must precede
        // RenderAll, which draws the shield target from this field.
        _selectingShieldType = ShieldType.Standard;
        ClearAllShieldButtonFocus();
        StandardShieldButton?.Focus();
        RegisterShieldButtonEvents(equipment, enhanceManager, disposables);
        RenderAll(equipment, enhanceManager);
        while (!ct.IsCancellationRequested)
        {
            _canToggleShieldType = true;
            // The order of the buttons fixes the index used below: 0 is back, 1 the gauntlet, 2
            // the shield.
            var (index, cancelled) = await MenuButtons.FirstPressAsync(skipNonInteractable: true, ct, back, gauntletView.EnhanceButton, shieldView.EnhanceButton);
            _canToggleShieldType = false;
            if (cancelled)
            {
                // A cancelled token throws its own cancellation here. If the token is still live,
                // the wait ended for another reason, and the next line reports that as a
                // cancellation too instead of waiting again.
                ct.ThrowIfCancellationRequested();
                throw new OperationCanceledException($"The enhancement page on '{Name}' went away while it waited.");
            }

            if (index == 0)
            {
                return;
            }

            // Looked up anew after each press, so the shield target is the kind selected at that
            // moment.
            var target = index == 1
                ? GauntletEnhanceTargetView.TargetColumn(equipment.Inventory)
                : ShieldEnhanceTargetView.TargetColumn(equipment.Inventory, _selectingShieldType);
            if (target is null)
            {
                // No piece of the kind is owned, so there is nothing to price or raise; the page
                // waits for the next press.
                continue;
            }

            var cost = enhanceManager.GetCostOf(target);
            confirm.RenderViewBy(index == 1 ? texts.GauntletConfirm(cost.Count) : texts.ShieldConfirm(target.MasterDataRef.Name, cost.Count));
            ConfirmModalContainer?.SetActive(true);
            var accepted = await confirm.BuildConfirmTask(ct);
            ConfirmModalContainer?.SetActive(false);
            // If the token is cancelled by the time a yes arrives, nothing is spent; the loop
            // condition then ends the method without an exception.
            if (accepted && !ct.IsCancellationRequested)
            {
                enhanceManager.ExecuteEnhanceEquipment(target);
                // The levels, costs and pressable states on screen date from before the
                // enhancement, so both targets and the kind buttons are drawn again.
                RenderAll(equipment, enhanceManager);
            }
        }
    }

    /// <summary>Chooses the shield kind the shield target shows.</summary>
    public void UpdateShieldTypeTo(ShieldType shieldType, EnhanceEquipmentParts equipment, PlayerEquipmentEnhanceManager enhanceManager)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        // Stored as well as drawn, so that the next shield press in StartViewTask enhances the
        // kind now on screen.
        _selectingShieldType = shieldType;
        ClearAllShieldButtonFocus();
        ButtonOf(shieldType)?.Focus();
        ShieldView?.RenderBy(equipment.Inventory, equipment.LevelManager, enhanceManager, shieldType);
    }

    /// <summary>Each kind button's level.</summary>
    public void RenderShieldButtons(PlayerEquipmentLevelManager levelManager)
    {
        ArgumentNullException.ThrowIfNull(levelManager);
        StandardShieldButton?.RenderLvTextBy(levelManager.GetShieldLevelBy(ShieldType.Standard));
        EnergyShieldButton?.RenderLvTextBy(levelManager.GetShieldLevelBy(ShieldType.Energy));
        BigShieldButton?.RenderLvTextBy(levelManager.GetShieldLevelBy(ShieldType.Large));
    }

    /// <summary>The standard kind is always offered; the energy and large kinds only when their base shield is owned.</summary>
    public void RegisterShieldButtonEvents(EnhanceEquipmentParts equipment, PlayerEquipmentEnhanceManager enhanceManager, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        ArgumentNullException.ThrowIfNull(disposables);
        foreach (var (button, shieldType) in new[] { (StandardShieldButton, ShieldType.Standard), (EnergyShieldButton, ShieldType.Energy), (BigShieldButton, ShieldType.Large) })
        {
            if (button is null)
            {
                continue;
            }

            // Ownership is read once per call. A hidden button gets no subscription, so it cannot
            // select its kind.
            if (shieldType != ShieldType.Standard && equipment.Inventory.SearchItemBy(shieldType.GetEquipmentIdSet().Id) is null)
            {
                button.Hide();
                continue;
            }

            if (button.Button is { } pressable)
            {
                // The flag is tested at the moment of the press: one made during a confirmation is
                // dropped, not kept for later.
                PointerDownTrigger.On(pressable.GameObject).OnPointerDownAsObservable
                    .Where(this, static (_, view) => view._canToggleShieldType)
                    .Subscribe(_ =>
                    {
                        lock (_updateLock)
                        {
                            UpdateShieldTypeTo(shieldType, equipment, enhanceManager);
                        }
                    })
                    .AddTo(disposables);
            }

            // Also brings back a button that an earlier call hid, once its base shield is owned.
            button.Show();
        }
    }

    public void ClearAllShieldButtonFocus()
    {
        StandardShieldButton?.ClearFocus();
        EnergyShieldButton?.ClearFocus();
        BigShieldButton?.ClearFocus();
    }

    /// <summary>
    /// Gives a cloned page its own lock, so its handlers do not contend with those of the page it
    /// was cloned from.
    /// </summary>
    protected override void OnCloned(Component original) => _updateLock = new Lock();

    /// <summary>
    /// Covers both targets and the button levels, but not the focus markers or stone counters.
    /// </summary>
    private void RenderAll(EnhanceEquipmentParts equipment, PlayerEquipmentEnhanceManager enhanceManager)
    {
        RenderShieldButtons(equipment.LevelManager);
        GauntletView?.RenderBy(equipment.Inventory, equipment.LevelManager, enhanceManager);
        ShieldView?.RenderBy(equipment.Inventory, equipment.LevelManager, enhanceManager, _selectingShieldType);
    }

    /// <summary>
    /// Null means the layout has no button for a valid kind; a value outside the three kinds
    /// throws.
    /// </summary>
    private EnhanceShieldSelectButton? ButtonOf(ShieldType shieldType) => shieldType switch
    {
        ShieldType.Standard => StandardShieldButton,
        ShieldType.Energy => EnergyShieldButton,
        ShieldType.Large => BigShieldButton,
        _ => throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield kind."),
    };

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write it after "?? throw".
    /// </summary>
    private InvalidOperationException Missing(string part) => new($"The enhancement page on '{Name}' has no {part}.");
}

/// <summary>The parts of the player's equipment the enhancement page reads: what is owned and the kinds' levels.</summary>
public sealed record EnhanceEquipmentParts(PlayerEquipmentInventory Inventory, PlayerEquipmentLevelManager LevelManager);
