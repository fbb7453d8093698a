/*
 * Carries out one quest step: the progress value indexes the quest's action table, the action's
 * type picks a handler, and the handler stops the timer, makes its scene or dungeon change and
 * runs the action's after-actions. RunStep in the base calls in with a token that a newer step,
 * disposal or destruction cancels. Exceptions are the failure path: the base's Step swallows the
 * step's own cancellation, and logs anything else and fails the quest. A step does not advance by
 * itself when it ends; an after-action can start another step at once or register a scene hook
 * that carries the next progress value.
 */
using App.Systems;

namespace App.Quests;

public partial class EditableQuestManager
{
    /// <summary>Runs the step at <paramref name="progress"/>; nothing once the quest is over.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No step has that progress value.</exception>
    protected override async ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
    {
        // RunStep makes the same check before it starts a step, so this one matters to a call that
        // does not come through it.
        if (IsFailed || IsCompleted)
        {
            return;
        }

        // The cast turns a negative progress into a huge number, so one comparison guards both
        // ends: with 3 actions, 3 is rejected, and so is -1, which becomes 4294967295. Stepping
        // past the last action therefore fails the quest.
        if ((uint)progress >= (uint)_progressActions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(progress), progress, $"{MasterData} has steps 0 to {_progressActions.Length - 1}.");
        }

        var action = _progressActions[progress];
        switch (action.Type)
        {
            case QuestProgressAction.ActionType.Sequence:
                await ProcessSequenceProgressAction(action, ct);
                break;
            case QuestProgressAction.ActionType.MoveToScene:
                await ProcessMoveToSceneProgressAction(action, ct);
                break;
            case QuestProgressAction.ActionType.CompleteQuest:
                await ProcessCompleteQuestProgressAction(action, ct);
                break;
            case QuestProgressAction.ActionType.EnterToDungeon:
                await ProcessEnterToDungeonProgressAction(action, ct);
                break;
            case QuestProgressAction.ActionType.MoveToDungeonAreaIndex:
                await ProcessMoveToDungeonAreaIndexProgressAction(action, ct);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(progress), action.Type, $"{MasterData}: step {progress} has no action {(int)action.Type}.");
        }
    }

    protected async ValueTask ProcessSequenceProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        // The returned cancelled flag is not needed: ProcessAfterActions checks the same token
        // before its first action.
        await WaitPlayEndSequence(RouteOf(action.SceneRoute), ct);
        await ProcessAfterActions(action.AfterActionList, ct);
    }

    protected async ValueTask ProcessMoveToSceneProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        // The fade and the routing take no token, so a newer step does not cut them short; the
        // cancellation shows afterwards, before the first after-action.
        await ChangeRouteWithFade(RouteOf(action.SceneRoute), shouldReloadIfSameRoute: true);
        await ProcessAfterActions(action.AfterActionList, ct);
    }

    /// <summary>Completes, leaves the completion executor waiting for the route's scene, and routes there.</summary>
    protected virtual async ValueTask ProcessCompleteQuestProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        // Resolved before completing, because an exception here can still fail the quest, whereas
        // FailedQuest does nothing once it is complete.
        var route = RouteOf(action.SceneRoute);
        // Refused when the quest is already over or disposed, or while the player's death is being
        // handled; then no executor is registered and no scene changes.
        if (!CompleteQuest())
        {
            return;
        }

        // Registered before the route change below, since the load it waits for happens during
        // that change. Without an executor the quest still completes and routes.
        if (Services.CompleteActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(route.GetSceneRouteType(), executor, shouldInsertToFirst: true);
        }

        await ChangeRouteWithFade(route, shouldReloadIfSameRoute: false);
        // The quest is complete by now, so an UpdateProgress among these changes CurrentProgress
        // but starts no step.
        await ProcessAfterActions(action.AfterActionList, ct);
    }

    protected async ValueTask ProcessEnterToDungeonProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        // Entering stops and starts no timer here; the base starts it when the dungeon reports the
        // end of an area move.
        EnterDungeon();
        await ProcessAfterActions(action.AfterActionList, ct);
    }

    protected async ValueTask ProcessMoveToDungeonAreaIndexProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        ResultManager.StopTimer();
        await MoveToArea(action.MoveToDungeonAreaIndex);
        await ProcessAfterActions(action.AfterActionList, ct);
    }

    /// <summary>Runs the after-actions in order, each to its end; a driver disposed or a step cancelled meanwhile runs no more of them.</summary>
    protected async ValueTask ProcessAfterActions(IReadOnlyList<AfterAction> afterActions, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(afterActions);
        foreach (var afterAction in afterActions)
        {
            // Disposal ends the list quietly, while cancellation throws. An UpdateProgress in a
            // running quest cancels this very token, so in a list of UpdateProgress then
            // ExitFromDungeon the exit is not run: put UpdateProgress last.
            if (IsDisposed)
            {
                return;
            }

            ct.ThrowIfCancellationRequested();
            await ProcessAfterAction(afterAction);
        }
    }

    protected async ValueTask ProcessAfterAction(AfterAction afterAction)
    {
        ArgumentNullException.ThrowIfNull(afterAction);
        var game = GameMaster.Instance;
        switch (afterAction.Type)
        {
            case AfterAction.ActionType.MoveToScene:
                await ChangeRouteWithFade(RouteOf(afterAction.SceneRoute), shouldReloadIfSameRoute: true);
                break;
            case AfterAction.ActionType.MoveToDungeonAreaIndex:
                await MoveToArea(afterAction.MoveToDungeonAreaIndex);
                break;
            case AfterAction.ActionType.UpdateProgress:
                // Not awaited: the new step runs on its own, beginning inside this call.
                UpdateProgressTo(afterAction.UpdateToProgress);
                break;
            case AfterAction.ActionType.EnterToDungeon:
                EnterDungeon();
                break;
            case AfterAction.ActionType.ExitFromDungeon:
                DungeonMaster.ExitFromEnteringDungeon(false);
                break;
            case AfterAction.ActionType.RegisterDungeon:
                DungeonMaster.RegisterQuestDungeon(_dungeonInfo);
                break;
            case AfterAction.ActionType.UpdateTimeslot:
                // With no town manager present, the town actions are skipped and the list goes on.
                game.TownSituationManagerOrNone?.SetTimeSlotForce(afterAction.UpdateToTimeSlot);
                break;
            case AfterAction.ActionType.RegisterUpdateProgressOnMoveSceneHook:
                // Only registers the hook, so the step may end with CurrentProgress unchanged.
                game.ScenePreLoadActionInterceptor.RegisterAction(afterAction.TargetSceneRouteType, new UpdateQuestProgressActionExecutor(this, afterAction.UpdateToProgress), shouldInsertToFirst: true);
                break;
            case AfterAction.ActionType.RegisterUpdateProgressOnExitSceneHook:
                game.SceneExitActionInterceptor.RegisterAction(afterAction.TargetSceneRouteType, new UpdateQuestProgressActionExecutor(this, afterAction.UpdateToProgress), shouldInsertToFirst: true);
                break;
            case AfterAction.ActionType.UnRegisterDungeon:
                DungeonMaster.UnRegisterQuestDungeon();
                break;
            case AfterAction.ActionType.ForceOpenZevivariv:
                game.TownSituationManagerOrNone?.OpenZevivarivForce();
                break;
            case AfterAction.ActionType.DisableForceZevivarivOpen:
                game.TownSituationManagerOrNone?.DisableForceZevivarivOpen();
                break;
            case AfterAction.ActionType.TownAttention:
                game.TownSituationManagerOrNone?.AttentionManager.Request(afterAction.TownAttentionRequestType);
                // Remembered even when there was no town manager to take the request.
                _requestedAttention = afterAction.TownAttentionRequestType;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(afterAction), afterAction.Type, $"{MasterData} has no after-action {(int)afterAction.Type}.");
        }
    }

    // A retire puts the quest down: a dungeon the quest entered itself has no gate to go back in by, and a quest kept in
    // hand would leave the board shut and the square's ways closed with nothing left to do.
    private void EnterDungeon()
    {
        // A refused entry throws, so the after-actions do not run as if she were inside.
        if (!DungeonMaster.EnterDungeonTo(_dungeonInfo, 0, null, unOrderOnRetire: true))
        {
            throw new InvalidOperationException($"{MasterData}: its dungeon could not be entered.");
        }
    }

    /// <summary>
    /// Needs an entered dungeon; without one the exception reaches the awaiting handler and fails a
    /// quest still running.
    /// </summary>
    private ValueTask MoveToArea(int areaIndex)
        => DungeonMaster.EnteringDungeonManager is { } dungeon
            ? dungeon.TryMoveToOtherArea(areaIndex)
            : throw new InvalidOperationException($"{MasterData}: a move to area {areaIndex} with no dungeon entered.");
}
