/*
 * Guards the way out of the training stage: an entry into the detector's area opens a yes-or-no
 * dialogue, and a yes starts a one-way sequence of fade, player shutdown, sub-scene unload and
 * routing. The exit area talks to the dialogue only through the confirm interface, which the
 * modal-backed class answers by opening a session on the player's modal and awaiting its view. Two
 * flags keep requests from overlapping: one held here while a question is open, and one on the
 * scene manager that stays set once a move is asked. Detector, player manager and route address
 * must be set before injection runs.
 */
using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes.BattleTrainingStage.GameManagers;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Stages;
using App.Systems.Pause;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.BattleTrainingStage.Players;

/// <summary>Asks the player whether to leave the training stage; true when she chose to.</summary>
public interface ITrainingStageExitConfirm
{
    ValueTask<bool> ConfirmLeave(CancellationToken cancellationToken);
}

/// <summary>
/// The stage's way out: walking into it asks whether to leave, and a yes fades to black, takes the player out of
/// play and routes to the scene the stage leads back to. Once a move is asked, the exit asks no more.
/// </summary>
public sealed class BattleTrainingStageExitArea : Behaviour
{
    public const float FadeOutSecond = DungeonManager.MoveFadeSecond;

    private BattleTrainingStageSceneManager? _sceneManager;
    private ITrainingStageExitConfirm? _confirm;
    private IDungeonBlinder? _blinder;
    private IDungeonSceneRouter? _router;
    private PauseModalController? _pauseModalController;
    /// <summary>
    /// Loaded once during injection, so changing LeaveRouteAddress afterwards does not alter where
    /// the exit leads.
    /// </summary>
    private SceneRoute? _leaveRoute;
    private IDisposable? _subscription;
    /// <summary>
    /// True from the moment a question is opened until it is answered or fails; it stops a second
    /// entry from stacking another dialogue.
    /// </summary>
    private bool _isAsking;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public BattleTrainingStagePlayerManager? PlayerManager { get; set; }

    /// <summary>The route the exit leads to.</summary>
    public string LeaveRouteAddress { get; set; } = SceneRouteIds.AddressOf(SceneRouteIds.Hiroba);

    [Inject]
    public void Contract(BattleTrainingStageSceneManager sceneManager, ITrainingStageExitConfirm confirm, IDungeonBlinder blinder, IDungeonSceneRouter router,
        SceneRouteLoader routes, [InjectOptional] PauseModalController? pauseModalController)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(confirm);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(router);
        ArgumentNullException.ThrowIfNull(routes);
        _sceneManager = sceneManager;
        _confirm = confirm;
        _blinder = blinder;
        _router = router;
        _pauseModalController = pauseModalController;
        _leaveRoute = routes.Load(LeaveRouteAddress);
        var detector = PlayerIsInAreaDetector ?? throw new InvalidOperationException($"The exit on '{GameObject.Name}' has no detector.");
        // Checked here only so that a missing reference fails at setup; OnEnter and AskThenLeave
        // later use it without a null check.
        _ = PlayerManager ?? throw new InvalidOperationException($"The exit on '{GameObject.Name}' has no player manager.");

        // Each entry asks once; staying on after a no asks nothing until she steps out and in again.
        _subscription = detector.IsInPlayer.Where(static inside => inside).Subscribe(this, static (_, self) => self.OnEnter());
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>
    /// An entry that arrives while a question is open, before the player manager is ready, or after
    /// a move was asked is dropped, not queued. A player who walks in during setup must step out
    /// and in again to be asked.
    /// </summary>
    private void OnEnter()
    {
        if (_isAsking || !PlayerManager!.IsReady || _sceneManager!.IsRequestedMoveScene)
        {
            return;
        }

        _isAsking = true;
        AskThenLeave().Forget();
    }

    private async ValueTask AskThenLeave()
    {
        try
        {
            // The answer may come much later than the question, so the state is read again:
            // another move may have been requested meanwhile, or this exit destroyed, and then
            // even a yes does nothing.
            if (!await _confirm!.ConfirmLeave(DestroyCancellationToken) || _sceneManager!.IsRequestedMoveScene || IsDestroyed)
            {
                return;
            }
        }
        finally
        {
            // Runs on a no, a yes and an exception alike, so a failed dialogue cannot lock the
            // exit. After a yes there is no await before the scene manager's flag is set, so no
            // entry slips in between the two guards.
            _isAsking = false;
        }

        _sceneManager.OnRequestMoveScene();
        // From here the move is committed: the fade takes no destroy token, so losing this object
        // does not cancel it. The player state changes only after the awaited fade, and sub-scenes
        // are unloaded before the route is taken.
        await _blinder!.ShowBlack(FadeOutSecond, CancellationToken.None);
        PlayerManager!.ChangePlayerStateTo(PlayerState.NotPlayable);
        // Takes back the common-menu override that the player manager switched on when the stage
        // became ready.
        _pauseModalController?.UpdateShouldForceShowExploreMenu(false);
        await _router!.UnloadAllSubScenes();
        await _router.RouteTo(_leaveRoute!, shouldReloadIfSameRoute: false);
    }
}

/// <summary>The yes-or-no dialogue of the stage's exit, on the common layer of the player's modal.</summary>
public sealed class ExitTrainingStageModalView : Behaviour, IConfirmModalView
{
    public const string TextsAddress = "localization/dungeons/ExitTrainingStageTexts";

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public static GameObjectTemplate Template(AssetDatabase assets)
    {
        var text = DialogueTexts.Load(assets, TextsAddress);

        // The texts are loaded once, outside the builder, and shared by the views it builds. Both
        // buttons are 260 wide with centres 320 apart, which leaves a gap of 60 between them.
        return GameObjectTemplate.FromBuilder(nameof(ExitTrainingStageModalView), root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 340f), text("heading"));
            var view = root.AddComponent<ExitTrainingStageModalView>();
            ModalUi.Message(panel, "Message", text("message"), 26f, new Vector2(0f, 30f), new Vector2(680f, 140f));
            view.AcceptButton = ModalUi.Button(panel, "AcceptButton", text("leave"), new Vector2(-160f, -110f), new Vector2(260f, 60f));
            view.CancelButton = ModalUi.Button(panel, "CancelButton", text("stay"), new Vector2(160f, -110f), new Vector2(260f, 60f));
        });
    }
}

/// <summary>Asks with <see cref="ExitTrainingStageModalView"/>.</summary>
public sealed class ExitTrainingStageDialogue(PlayerModal modal, ModalViewTemplate<ExitTrainingStageModalView> view) : ITrainingStageExitConfirm
{
    public async ValueTask<bool> ConfirmLeave(CancellationToken cancellationToken)
    {
        PlayerModalDialogueHandle<ExitTrainingStageModalView> dialogue;
        bool accepted;
        // The session is closed as soon as the answer is in, and the dialogue handle is disposed
        // after it; the answer is kept in a local outside the block so that it survives both.
        using (modal.CommonViewController.BeginSession(positionOverride: null, skipInteract: false).AddDialogue(view.Template, out dialogue).Build())
        {
            dialogue.Show();
            accepted = await dialogue.DialogueView.BuildConfirmTask(cancellationToken);
        }

        dialogue.Dispose();
        return accepted;
    }
}
