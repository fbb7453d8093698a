/*
 * Holds two things the player can ask at in the town, both built on BaseTownCounter. The fitting
 * counter supplies the hooks for closing other shop visits and running the fitting modal, while
 * the challenge area replaces Ask itself and starts a battle instead of a modal. Both receive
 * their services by injection and call RegisterEvents only once their fields are set, so an ask
 * finds them ready.
 */
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Systems;
using App.Systems.Inputs;
using App.Tailor.ModalViews;
using App.UI.Attentions;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Town.Stages;

/// <summary>
/// The tailor's fitting counter: asked while gazed at, it opens the fitting modal, after ending any visit still open
/// at the listed shop counters.
/// </summary>
public sealed class TailorFittingCounter : BaseTownCounter, IPrefabComponent<TailorFittingCounter>
{
    private TailorModalController? _tailorModalController;
    private NorivaSkinPicker? _norivaSkinPicker;

    /// <summary>
    /// The array and its entries may be null; OnBeforeAsk passes over both.
    /// </summary>
    public ShopCounter?[] OtherShopCounters { get; set; } = [];

    public static void DescribePrefabFields(PrefabFields<TailorFittingCounter> fields) => fields
        .Reference<ITownPlayerInitializedSignal>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
        .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
        .Reference<Transform>("shoppingModalAnchor", static (c, v) => c.ShoppingModalAnchor = v)
        .References<ShopCounter>("otherShopCounters", static (c, v) => c.OtherShopCounters = v);

    [Inject]
    public void Contract(TailorModalController tailorModalController, PlayerModal playerModal, NorivaSkinPicker norivaSkinPicker, [InjectOptional] App.Players.PlayerCore? playerCore = null)
    {
        Player = playerCore;
        ArgumentNullException.ThrowIfNull(tailorModalController);
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        _tailorModalController = tailorModalController;
        PlayerModal = playerModal;
        _norivaSkinPicker = norivaSkinPicker;
        // Comes last because RunModal uses the controller and the skin picker without a null
        // check.
        RegisterEvents();
    }

    protected override void OnBeforeAsk()
    {
        foreach (var other in OtherShopCounters ?? [])
        {
            other?.ForceFinishShopTask();
        }
    }

    /// <summary>
    /// Opens the modal in its Customizing state at the shared anchor and finishes only when the
    /// modal's task does; the token is handed through to it.
    /// </summary>
    protected override async ValueTask RunModal(CancellationToken ct)
        => await _tailorModalController!.KisekaeModalTask(_norivaSkinPicker!, ct, ShoppingModalAnchor, TailorModalState.Customizing);
}

/// <summary>
/// The tailor's challenge: present only while her boss battle is offered and not yet won; asked once per visit, while
/// the town lets a move out start, it starts the battle.
/// </summary>
public sealed class TailorChallengeArea : BaseTownCounter, IPrefabComponent<TailorChallengeArea>
{
    private ITownSceneMoveGate? _sceneManager;
    private ITailorGameEventManager? _gameEventManager;

    public static void DescribePrefabFields(PrefabFields<TailorChallengeArea> fields) => fields
        .Reference<ITownPlayerInitializedSignal>("townPlayerManager", static (c, v) => c.TownPlayerManager = v)
        .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v);

    /// <summary>
    /// Supplies the game-wide tailor event manager; Initialize does the actual setup and accepts
    /// any pair of implementations.
    /// </summary>
    [Inject]
    public void Contract(App.Towns.TownSceneManager sceneManager, [InjectOptional] SystemGameInputEventProvider? inputEventProvider = null)
        => Initialize(sceneManager, GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager);

    public void Initialize(ITownSceneMoveGate sceneManager, ITailorGameEventManager gameEventManager)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(gameEventManager);
        _sceneManager = sceneManager;
        _gameEventManager = gameEventManager;
        // Decided once, at setup. If the battle is not active or is already won, the whole object
        // is switched off and no events are registered.
        if (gameEventManager.IsBossActive() && !gameEventManager.CurrentProgress.IsBossDefeated)
        {
            RegisterEvents();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public override void Ask()
    {
        // The boss state is asked again here because it may have changed since Initialize. The
        // pattern also refuses when the scene manager is still null, so an ask before setup does
        // nothing.
        if (IsProcessing || _sceneManager is not { IsAllowMoveToOtherScene: true } || _gameEventManager is not { } tailor || tailor.CurrentProgress.IsBossDefeated)
        {
            return;
        }

        // Set before the battle starts, so an ask arriving during the start is turned away. This
        // class does not clear it again, which limits the area to one start.
        IsProcessing = true;
        tailor.StartBattleSequence();
    }
}
