/*
 * Runs the lobby as a loop around its root view: show the root, take a choice, open the dialogue
 * for it, wait until that closes, and start over. StartProcess builds all the views into one
 * session and keeps the progress in local variables, so the fields hold only what was passed in.
 * The outcome of a dialogue is judged at the top of the next pass, before the root is shown again.
 * OpensOnTheRules can replace the player's choice and send a pass straight to the rules.
 */
using App.CommonGameEvents;
using App.UI.Modals;
using Platform.Engine;
using Platform.Input;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The lobby of the Endless Dungeon, one modal session: the root with the player's own entry, the rules, the enter
/// question and the rankings. It answers whether the player chose to enter. The first time in a saved game the rules
/// open before anything else. The cursor is free while it is open.
/// </summary>
public sealed class EndlessDungeonLobbyModalController : App.Scenes.Town.Stages.IEndlessDungeonLobbyModalController
{
    /// <summary>
    /// Only templates are kept here; each call of StartProcess builds its own session from them.
    /// </summary>
    private readonly ModalViewTemplate<EndlessDungeonLobbyRootView> _viewContainer;
    private readonly ModalViewTemplate<EndlessDungeonDescriptionDialog> _descriptionDialogContainer;
    private readonly ModalViewTemplate<EndlessDungeonRankingDialog> _rankingDialogContainer;
    private readonly ModalViewTemplate<EndlessDungeonEnterConfirmDialog> _confirmDialogContainer;
    private readonly PlayerModal _playerModal;
    private readonly EndlessDungeonRankingServerGateway _rankingServerGateway;
    private readonly ICommonGameEventMaster _gameEvents;
    /// <summary>
    /// The one optional dependency: when null, the lobby runs without touching the cursor.
    /// </summary>
    private readonly CursorCapture? _cursor;

    public EndlessDungeonLobbyModalController(
        ModalViewTemplate<EndlessDungeonLobbyRootView> rootViewContainer,
        ModalViewTemplate<EndlessDungeonDescriptionDialog> descriptionDialogContainer,
        ModalViewTemplate<EndlessDungeonRankingDialog> rankingDialogContainer,
        ModalViewTemplate<EndlessDungeonEnterConfirmDialog> confirmDialogContainer,
        PlayerModal playerModal,
        EndlessDungeonRankingServerGateway rankingServerGateway,
        ICommonGameEventMaster gameEvents,
        CursorCapture? cursor = null)
    {
        ArgumentNullException.ThrowIfNull(rootViewContainer);
        ArgumentNullException.ThrowIfNull(descriptionDialogContainer);
        ArgumentNullException.ThrowIfNull(rankingDialogContainer);
        ArgumentNullException.ThrowIfNull(confirmDialogContainer);
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(rankingServerGateway);
        ArgumentNullException.ThrowIfNull(gameEvents);
        _viewContainer = rootViewContainer;
        _descriptionDialogContainer = descriptionDialogContainer;
        _rankingDialogContainer = rankingDialogContainer;
        _confirmDialogContainer = confirmDialogContainer;
        _playerModal = playerModal;
        _rankingServerGateway = rankingServerGateway;
        _gameEvents = gameEvents;
        _cursor = cursor;
    }

    /// <summary>
    /// The whole lobby: true when the player accepted the enter question, false when she left or <paramref name="ct"/>
    /// was cancelled. Every view goes with the session when it ends, also on an error, which then goes on.
    /// </summary>
    public async ValueTask<bool> StartProcess(CancellationToken ct, Transform? positionOverride = null)
    {
        // Declared before the session, so it is disposed after it: the cursor stays free until the
        // views are gone. With no cursor given the value is null, which using accepts.
        using var cursor = _cursor?.HoldFree();
        using var session = _playerModal.CommonViewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<EndlessDungeonLobbyRootView>(_viewContainer.Template, out var rootHandle)
            .AddDialogue<EndlessDungeonDescriptionDialog>(_descriptionDialogContainer.Template, out var descriptionHandle)
            .AddDialogue<EndlessDungeonRankingDialog>(_rankingDialogContainer.Template, out var rankingHandle)
            .AddDialogue<EndlessDungeonEnterConfirmDialog>(_confirmDialogContainer.Template, out var confirmHandle)
            .Build();
        // Only the root is shown at once; the three dialogues are registered in the session and
        // wait for their choice.
        rootHandle.Show();
        var root = rootHandle.ModalView;
        var accepted = false;
        var first = true;
        while (true)
        {
            // Cancellation is tested before the answer, so a cancel that arrives together with an
            // accepted question still gives false. Both tests come before the root is activated,
            // so an accepted question ends the lobby without showing the root or reading the row
            // again.
            if (!first)
            {
                if (ct.IsCancellationRequested)
                {
                    return false;
                }

                if (accepted)
                {
                    return true;
                }
            }

            first = false;
            // The last pass may have hidden the root, so it has to be active again before a button
            // can be waited for.
            root.GameObject.SetActive(true);
            // Does not wait for the leaderboard: the row fills in on its own while the player can
            // already choose.
            root.RenderRanking(_rankingServerGateway);
            // When the rules open by themselves, no button is waited for. The check runs on every
            // pass and relies on OnShowedTutorial turning IsShowedTutorial true; otherwise each
            // return to the root would open the rules again.
            var state = OpensOnTheRules() ? LobbyModalState.Description : await root.WaitOnChangeModalState(ct);
            // A cancelled wait already answers Quit; the second test also covers the pass that
            // went to the rules without waiting.
            if (state == LobbyModalState.Quit || ct.IsCancellationRequested)
            {
                return false;
            }

            accepted = false;
            // The state itself says whether the root stays visible behind its dialogue.
            root.GameObject.SetActive(state.NeedRootCanvas());
            switch (state)
            {
                case LobbyModalState.EnterDungeon:
                    confirmHandle.Show();
                    try
                    {
                        // A refusal leaves this false, and the loop goes back to the root.
                        accepted = await confirmHandle.DialogueView.BuildConfirmTask(ct);
                    }
                    finally
                    {
                        // The same handle is shown again when the player returns to this choice,
                        // so the loop depends on Dispose closing the dialogue without using up the
                        // handle. In the finally block it also closes when the wait throws.
                        confirmHandle.Dispose();
                    }

                    break;
                case LobbyModalState.Description:
                    descriptionHandle.Show();
                    try
                    {
                        // A cancel through ct is swallowed below and turned into false at the top
                        // of the next pass; other errors go on to the caller.
                        await descriptionHandle.DialogueView.WaitAccept(ct);
                    }
                    catch (OperationCanceledException) when (ct.IsCancellationRequested)
                    {
                    }
                    finally
                    {
                        descriptionHandle.Dispose();
                    }

                    break;
                case LobbyModalState.Ranking:
                    // The root is hidden here whatever NeedRootCanvas answered.
                    root.GameObject.SetActive(false);
                    rankingHandle.Show();
                    try
                    {
                        // Gives no answer to act on: closing the rankings simply returns to the
                        // root, which then reads the own row anew.
                        await rankingHandle.DialogueView.StartProcess(_rankingServerGateway, shouldRetry: false, ct);
                    }
                    finally
                    {
                        rankingHandle.Dispose();
                    }

                    break;
                default:
                    // Quit has returned before the switch, so this is reached only by a state
                    // without a case, such as a newly added one.
                    throw new ArgumentOutOfRangeException(nameof(state), state, "The lobby has no such part.");
            }
        }
    }

    // The first opening in a saved game shows the rules without waiting for a button, and marks them shown.
    private bool OpensOnTheRules()
    {
        var events = _gameEvents.EndlessDungeonEventManager;
        if (events.CurrentProgress.IsShowedTutorial)
        {
            return false;
        }

        // Marked before the dialogue opens, so the rules count as shown even if the lobby is
        // cancelled while they are being read.
        events.OnShowedTutorial();
        return true;
    }
}
