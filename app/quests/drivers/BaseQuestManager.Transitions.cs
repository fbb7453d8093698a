using App.Players;
using App.Sequences;
using App.Systems.SceneRoutes;

namespace App.Quests;

public abstract partial class BaseQuestManager
{
    public const float SceneChangeFadeSecond = 2.0f;

    /// <summary>Asked by the dungeon before it moves to another area; false when the quest takes the move over.</summary>
    public virtual bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex) => true;

    /// <summary>The quest's dungeon was entered: the measures start again and the items she carries are kept.</summary>
    public virtual void OnEnterDungeon()
    {
        ResultManager.ResetResultValues();
        _preservedBeforeQuestItemInventory = Services.Player.CloneItemColumns();
    }

    /// <summary>An area move: the area's kills start again.</summary>
    public virtual void OnMoveToOtherDungeonArea() => ResultManager.ClearCurrentAreaEliminateCount();

    /// <summary>The dungeon was left unfinished, or the quest failed: the items are as they were at entry.</summary>
    public virtual void OnLeaveOnTheWayDungeon()
    {
        if (_preservedBeforeQuestItemInventory is { } preserved)
        {
            Services.Player.OverwriteItemColumns(preserved);
        }
    }

    /// <summary>Fades to black, takes her out of play and waits for the sequence scene's end; true when cancelled.</summary>
    public async ValueTask<bool> WaitPlayEndSequence(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        await Services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        Services.Player.ChangeStateTo(PlayerState.NotPlayable);
        return await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(sceneRoute, cancellationToken);
    }

    /// <summary>Fades to black, takes her out of play, leaves the sub-scenes and routes on.</summary>
    public async ValueTask ChangeRouteWithFade(SceneRoute sceneRoute, bool shouldReloadIfSameRoute)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        await Services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        Services.Player.ChangeStateTo(PlayerState.NotPlayable);
        await Services.SceneRouter.UnloadAllSubScenes();
        await Services.SceneRouter.RouteTo(sceneRoute, shouldReloadIfSameRoute);
    }
}
