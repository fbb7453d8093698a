/*
 * Runs the standby window as a loop over states: the page for the current state is shown and
 * awaited, and the state it yields picks the next one. StartUIProcess is the way in; it stores the
 * run and its texts, which the page tasks read, so it has to come before them. Four pages have a
 * fixed successor, the menu and the finish confirmation answer with their own, and the item list
 * leads back to the menu. Page and Require are the shared helpers that show and hide a view and
 * reject a missing one.
 */
using App.EndlessDungeon.UI.Standbys;
using App.Items.MasterData;
using App.Localizations.UIStrings;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// The standby window: one page at a time, each awaited for the page to show next, until the player confirms the end
/// of the standby; beside the pages, the action points left, the coming waves and the description panel. A run's
/// first standby shows only the finish confirmation, which cannot be cancelled.
/// </summary>
public sealed partial class EndlessDungeonStandbyRootView : Behaviour
{
    public const float FadeInSecond = 0.25f;

    /// <summary>
    /// Null until StartUIProcess sets it; StandbyManager throws before that, and with it each page
    /// task that reads it.
    /// </summary>
    private EndlessDungeonMaster? _endlessDungeonMaster;
    private EndlessDungeonLocalizeStringData? _stringData;

    /// <summary>
    /// The view properties are filled by Template while it builds the window. They are nullable,
    /// and a missing one raises an error naming it only when a step requires it, not when the
    /// window is built.
    /// </summary>
    public SelectCarryEquipmentView? SelectCarryEquipmentView { get; set; }

    public CheckNextEquipmentView? CheckNextEquipmentView { get; set; }

    public StandbyMenuView? StandbyMenuView { get; set; }

    public EnhanceEquipmentView? EnhanceEquipmentView { get; set; }

    public RequestItemView? RequestItemView { get; set; }

    public RequestPartnerView? RequestPartnerView { get; set; }

    public ConfirmFinishStandbyView? ConfirmFinishStandbyView { get; set; }

    public RemainCustomPointView? RemainCustomPointView { get; set; }

    public EnemyWaveStandbyView? WaveStandbyView { get; set; }

    public MasterDataDescriptionRequester? Requester { get; set; }

    public ItemCountListModalView? ItemCountListModalView { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The state the window shows now, for the checks and the flows.</summary>
    public StandbyModalState CurrentState { get; private set; } = StandbyModalState.ShouldExit;

    private EndlessDungeonStandbyManager StandbyManager => Require(_endlessDungeonMaster, "run").StandbyManager;

    /// <summary>
    /// Runs the pages from <paramref name="initialModalState"/> (the finish confirmation in a run's first standby) until
    /// the standby ends. A cancellation ends it at its next turn, or passes on from a page that ends as cancelled.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A page answered a state that is none of the window's.</exception>
    public async ValueTask StartUIProcess(EndlessDungeonMaster endlessDungeonMaster, StandbyModalState initialModalState, EndlessDungeonLocalizeStringData stringData, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        ArgumentNullException.ThrowIfNull(stringData);
        var group = Require(CanvasGroup, "canvasGroup");
        group.Interactable = false;
        // A zero-length fade hides the window at once, so the fade-in below starts from invisible.
        // Neither fade is awaited, so the set-up and the first page do not wait for them.
        App.Utilities.FadeGraphic.FadeToHide(group, 0f, ct: ct).Forget();
        // Stored before the next lines because StandbyManager reads this field and throws while it
        // is null.
        _endlessDungeonMaster = endlessDungeonMaster;
        _stringData = stringData;
        Require(WaveStandbyView, "waveStandbyView").Initialize(endlessDungeonMaster.BattleManager, StandbyManager.ParameterMaster.EnemyBuffManager, stringData);
        // A battle count of 0 or 1 is the first standby; from 2 on, the caller's initial state is
        // used. The value is fixed for the whole call, so a return to the confirmation gets the
        // same answer.
        var isFirstStandby = endlessDungeonMaster.BattleManager.CurrentBattleCount < 2;
        var counter = Require(RemainCustomPointView, "remainCustomPointView");
        counter.Initialize(StandbyManager.ActionPointManager);
        App.Utilities.FadeGraphic.FadeToShow(group, FadeInSecond, ct: ct).Forget();
        // Input is accepted as soon as the fade-in starts, not after its 0.25 seconds.
        group.Interactable = true;
        Requester?.OnHideDetail();

        var state = isFirstStandby ? StandbyModalState.ConfirmFinishStandby : initialModalState;
        // Cancellation is looked at only between pages and then ends the loop without an
        // exception; during a page it is up to the page, which gets the same token.
        while (!ct.IsCancellationRequested)
        {
            CurrentState = state;
            if (state == StandbyModalState.ConfirmFinishStandby)
            {
                // The action points are hidden during the confirmation only; each other turn shows
                // them again, including the one that exits.
                counter.Hide();
                state = await ConfirmFinishStandbyTask(isFirstStandby, ct);
                continue;
            }

            counter.Show();
            // Checked after the counter is shown and before the switch, which has no arm for this
            // state. An initial ShouldExit after the first standby therefore ends the window
            // without opening a page.
            if (state == StandbyModalState.ShouldExit)
            {
                break;
            }

            // An unknown state throws under the name initialModalState even when a page returned
            // it, so check the last page's answer as well as the caller.
            state = state switch
            {
                StandbyModalState.StandbyMenu => await StandbyMenuTask(ct),
                StandbyModalState.SelectCarryEquipment => await SelectCarryEquipmentTask(ct),
                StandbyModalState.CheckNextEquipment => await CheckNextEquipmentTask(ct),
                StandbyModalState.EnhanceEquipment => await EnhanceEquipmentTask(ct),
                StandbyModalState.RequestItem => await RequestItemTask(ct),
                StandbyModalState.RequestPartner => await RequestPartnerTask(ct),
                StandbyModalState.ItemInventory => await OpenItemInventoryTask(ct),
                _ => throw new ArgumentOutOfRangeException(nameof(initialModalState), state, "Not a state of the standby window."),
            };
        }

        // Reached after an exit or a cancellation seen by the loop. An exception from a page skips
        // it, and CurrentState then still names that page.
        CurrentState = StandbyModalState.ShouldExit;
    }

    public ValueTask<StandbyModalState> StandbyMenuTask(CancellationToken ct)
        => Page(StandbyMenuView, "standbyMenuView", view => view.StartProcess(StandbyManager, ct));

    /// <summary>
    /// The successor is fixed here: choosing what to keep leads to the check page, and that one to
    /// the menu.
    /// </summary>
    public ValueTask<StandbyModalState> SelectCarryEquipmentTask(CancellationToken ct)
        => Page(SelectCarryEquipmentView, "selectCarryEquipmentView", StandbyModalState.CheckNextEquipment, view => view.StartProcess(StandbyManager, RequireRequester(), ct));

    public ValueTask<StandbyModalState> CheckNextEquipmentTask(CancellationToken ct)
        => Page(CheckNextEquipmentView, "checkNextEquipmentView", StandbyModalState.StandbyMenu, view => view.StartProcess(StandbyManager, RequireRequester(), ct));

    public ValueTask<StandbyModalState> EnhanceEquipmentTask(CancellationToken ct)
        => Page(EnhanceEquipmentView, "enhanceEquipmentView", StandbyModalState.StandbyMenu, view => view.StartProcess(StandbyManager, RequireRequester(), _stringData!, ct));

    public ValueTask<StandbyModalState> RequestItemTask(CancellationToken ct)
        => Page(RequestItemView, "requestItemView", StandbyModalState.StandbyMenu, view => view.StartProcess(StandbyManager, RequireRequester(), _stringData!, ct));

    public ValueTask<StandbyModalState> RequestPartnerTask(CancellationToken ct)
        => Page(RequestPartnerView, "requestPartnerView", StandbyModalState.StandbyMenu, view => view.StartProcess(StandbyManager, _stringData!, ct));

    /// <summary>
    /// With shouldExitOnly true, as in the first standby, the page is told to offer no way back;
    /// the state it returns still drives the loop.
    /// </summary>
    public ValueTask<StandbyModalState> ConfirmFinishStandbyTask(bool shouldExitOnly, CancellationToken ct)
        => Page(ConfirmFinishStandbyView, "confirmFinishStandbyView", view => view.StartProcess(StandbyManager, RequireRequester(), _stringData!, shouldExitOnly, ct));

    /// <summary>The run's items in the list, until its back button is pressed while it is interactable.</summary>
    public async ValueTask<StandbyModalState> OpenItemInventoryTask(CancellationToken ct)
    {
        var list = Require(ItemCountListModalView, "itemCountListModalView");
        // Reads the run's own item columns at each opening, so items bought since the last one are
        // included.
        list.UpdateView(StandbyManager.PlayerItemManager.Columns, ItemCategory.Consumable);
        list.DetailView?.Clear();
        list.GameObject.SetActive(true);
        try
        {
            // Without a back button there is nothing to wait for, so the list closes again at once
            // and the menu follows.
            if (list.BackButton is { } back)
            {
                await back.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct);
            }
        }
        finally
        {
            // The window may have been destroyed during the wait, so the list is hidden only if it
            // still exists.
            if (!list.IsDestroyed)
            {
                list.GameObject.SetActive(false);
            }
        }

        return StandbyModalState.StandbyMenu;
    }

    /// <summary>
    /// Adapts a page that returns no state to the overload below by answering next once it
    /// completes. If the page throws, next is never returned.
    /// </summary>
    private async ValueTask<StandbyModalState> Page<TView>(TView? view, string name, StandbyModalState next, Func<TView, ValueTask> run)
        where TView : Component
        => await Page(view, name, async v =>
        {
            await run(v);
            return next;
        });

    // Each page is shown for its step only, also when it fails or is cancelled.
    private async ValueTask<StandbyModalState> Page<TView>(TView? view, string name, Func<TView, ValueTask<StandbyModalState>> run)
        where TView : Component
    {
        // Required before anything is activated, so a missing view fails with nothing left to
        // hide.
        var page = Require(view, name);
        page.GameObject.SetActive(true);
        try
        {
            // The await is needed here: returning the task directly would run the finally block at
            // the page's first wait and hide it while still in use.
            return await run(page);
        }
        finally
        {
            if (!page.IsDestroyed)
            {
                page.GameObject.SetActive(false);
            }
        }
    }

    private MasterDataDescriptionRequester RequireRequester() => Require(Requester, "requester");

    /// <summary>
    /// Only a null reference counts as missing; the message names the window's object and the
    /// missing part.
    /// </summary>
    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The standby window on '{GameObject.Name}' has no {name}.");
}
