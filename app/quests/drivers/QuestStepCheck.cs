/*
 * Finds the first problem in a quest's steps and hooks and returns it as text, or null when there
 * is none; only a null list throws. EditableQuestManager.SetSteps calls it before storing either
 * array and turns the text into an ArgumentException. The check goes through the hooks, then the
 * steps, then each step's after-actions, and each level puts its index in front, as in
 * "progressActions[2]: afterActions[0]: progress 7 is outside the steps 0 to 4". Route addresses
 * are only tested for being blank here; they are looked up in Resolve.
 */
namespace App.Quests;

/// <summary>
/// The checks of an editable quest's authored steps, made when its template loads: a step or hook that names a progress
/// outside the steps, an unknown action, or an action without what it needs would stop the quest where it stands.
/// </summary>
public static class QuestStepCheck
{
    /// <summary>
    /// hasDungeon says that the quest names a dungeon id, not that the id resolves.
    /// </summary>
    public static string? FindProblem(IReadOnlyList<QuestProgressAction> progressActions, IReadOnlyList<QuestDungeonAreaMoveHook> hooks, bool hasDungeon)
    {
        ArgumentNullException.ThrowIfNull(progressActions);
        ArgumentNullException.ThrowIfNull(hooks);
        // Past this point there is a step 0, so the "0 to Count - 1" ranges in the messages are
        // real ones.
        if (progressActions.Count == 0)
        {
            return "a quest has one step or more";
        }

        for (var i = 0; i < hooks.Count; i++)
        {
            // A JSON array can hold null even though the element type is not nullable.
            if (hooks[i] is not { } hook)
            {
                return $"dungeonAreaMoveHooks[{i}] is empty";
            }

            if (hook.TargetDungeonAreaIndex < 0)
            {
                return $"dungeonAreaMoveHooks[{i}]: area {hook.TargetDungeonAreaIndex} is no area";
            }

            // The cast turns a negative progress into a very large number, so one comparison
            // rejects both ends: with 5 steps, 0 to 4 pass while -1 and 5 fail.
            if ((uint)hook.UpdateToProgress >= (uint)progressActions.Count)
            {
                return $"dungeonAreaMoveHooks[{i}]: progress {hook.UpdateToProgress} is outside the steps 0 to {progressActions.Count - 1}";
            }
        }

        if (hooks.Count > 0 && !hasDungeon)
        {
            return "dungeonAreaMoveHooks: the quest has no dungeon for its hooks";
        }

        for (var i = 0; i < progressActions.Count; i++)
        {
            if (FindProblem(progressActions[i], i, progressActions.Count, hasDungeon) is { } problem)
            {
                return $"progressActions[{i}]: {problem}";
            }
        }

        return null;
    }

    private static string? FindProblem(QuestProgressAction? action, int index, int stepCount, bool hasDungeon)
    {
        if (action is null)
        {
            return "the step is empty";
        }

        // An enum read from JSON may be a bare number without a name; such a type would match no
        // case below and pass as valid.
        if (!Enum.IsDefined(action.Type))
        {
            return $"type {(int)action.Type} is no step";
        }

        switch (action.Type)
        {
            case QuestProgressAction.ActionType.Sequence or QuestProgressAction.ActionType.MoveToScene or QuestProgressAction.ActionType.CompleteQuest
                when string.IsNullOrWhiteSpace(action.SceneRoute):
                return $"a {action.Type} step names its sceneRoute";
            case QuestProgressAction.ActionType.EnterToDungeon or QuestProgressAction.ActionType.MoveToDungeonAreaIndex when !hasDungeon:
                return $"a {action.Type} step needs the quest's dungeon";
            // Reached only when the quest has a dungeon, as the case above takes this type
            // otherwise.
            case QuestProgressAction.ActionType.MoveToDungeonAreaIndex when action.MoveToDungeonAreaIndex < 0:
                return $"area {action.MoveToDungeonAreaIndex} is no area";
        }

        var afterActions = action.AfterActionList;
        for (var j = 0; j < afterActions.Count; j++)
        {
            // This call also rules out a null entry, which lets the test below read the
            // after-action. That test covers UpdateProgress alone: the two hook-registering types
            // may name their own step.
            if (FindProblem(afterActions[j], stepCount, hasDungeon) is { } problem)
            {
                return $"afterActions[{j}]: {problem}";
            }

            // Its own step again, at once and for ever.
            if (afterActions[j].Type == AfterAction.ActionType.UpdateProgress && afterActions[j].UpdateToProgress == index)
            {
                return $"afterActions[{j}]: the step jumps to itself";
            }
        }

        return null;
    }

    private static string? FindProblem(AfterAction? after, int stepCount, bool hasDungeon)
    {
        if (after is null)
        {
            return "the after-action is empty";
        }

        if (!Enum.IsDefined(after.Type))
        {
            return $"type {(int)after.Type} is no after-action";
        }

        // The first arm whose type and guard both match wins, so a type listed twice is checked in
        // that order: a MoveToDungeonAreaIndex to area -1 reports the missing dungeon first, and
        // the area only once there is one. Types without a requirement, such as ExitFromDungeon,
        // fall to the last arm.
        return after.Type switch
        {
            AfterAction.ActionType.MoveToScene when string.IsNullOrWhiteSpace(after.SceneRoute) => "a MoveToScene after-action names its sceneRoute",
            AfterAction.ActionType.UpdateProgress or AfterAction.ActionType.RegisterUpdateProgressOnMoveSceneHook or AfterAction.ActionType.RegisterUpdateProgressOnExitSceneHook
                when (uint)after.UpdateToProgress >= (uint)stepCount => $"progress {after.UpdateToProgress} is outside the steps 0 to {stepCount - 1}",
            AfterAction.ActionType.RegisterUpdateProgressOnMoveSceneHook or AfterAction.ActionType.RegisterUpdateProgressOnExitSceneHook
                when !Enum.IsDefined(after.TargetSceneRouteType) => $"{(int)after.TargetSceneRouteType} is no route kind",
            AfterAction.ActionType.MoveToDungeonAreaIndex or AfterAction.ActionType.EnterToDungeon or AfterAction.ActionType.RegisterDungeon
                when !hasDungeon => $"a {after.Type} after-action needs the quest's dungeon",
            AfterAction.ActionType.MoveToDungeonAreaIndex when after.MoveToDungeonAreaIndex < 0 => $"area {after.MoveToDungeonAreaIndex} is no area",
            AfterAction.ActionType.UpdateTimeslot when !Enum.IsDefined(after.UpdateToTimeSlot) => $"{(int)after.UpdateToTimeSlot} is no time slot",
            AfterAction.ActionType.TownAttention when !Enum.IsDefined(after.TownAttentionRequestType) => $"{(int)after.TownAttentionRequestType} is no attention request",
            _ => null,
        };
    }
}
