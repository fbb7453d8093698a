using App.Characters.Parameters;
using App.Players;
using App.Systems.SceneRoutes;
using App.Utilities;

namespace App.Dungeons;

public sealed partial class DungeonMaster
{
    /// <summary>
    /// Leaves the entered dungeon, refilling the player. <paramref name="isLeaveOnTheWay"/> is true only when it is given up
    /// unfinished; the quest then restores what it kept on entry. With no dungeon entered only the refills and notices run.
    /// </summary>
    public void ExitFromEnteringDungeon(bool isLeaveOnTheWay)
    {
        _exitDungeonSubject.OnNext(TinyUnit.Default);
        GlobalParameterEffectBlocker.DisableBlock();
        _player.SetParametersByMaxParameter(true);
        _player.FillUpCartridge();
        _player.ResetUltimateAbilityPoint();
        _player.RemoveVevevadEffect();
        _player.UnGrantAllEnchant();
        if (EnteringDungeonManager is { } manager)
        {
            DungeonLog.Info($"Left {manager.MasterData} at area {manager.CurrentAreaIndex}: {(isLeaveOnTheWay ? "given up" : "finished")}.");
            if (isLeaveOnTheWay && manager.DungeonInfo.HasRelatedQuestManager)
            {
                manager.DungeonInfo.RelatedQuestManager!.OnLeaveOnTheWayDungeon();
            }

            manager.Dispose();
        }

        EnteringDungeonManager = null;
        _canRetire.Value = false;
        _retireManager.OnExitDungeon();
    }

    /// <summary>
    /// Gives the entered dungeon up and routes to the post-retire route; completes when it has loaded. A second call while
    /// one runs is ignored. A failed route change fades back in and falls back to the Hiroba route, so the player is never
    /// left on a black screen; when that fails too, the error ends the retire.
    /// </summary>
    public async ValueTask Retire()
    {
        if (_isRetiring)
        {
            DungeonLog.Warning("A retire while one runs is ignored.");
            return;
        }

        _isRetiring = true;
        try
        {
            _canRetire.Value = false;
            var route = PostRetireRoute;

            // The player is out of play and nothing can hurt her while the screen goes black; the exit's refills and
            // notices follow once it is black.
            _player.ChangeStateTo(PlayerState.NotPlayable);
            GlobalParameterEffectBlocker.EnableBlock();
            await _blinder.ShowBlack(RetireFadeSecond, CancellationToken.None);
            ExitFromEnteringDungeon(true);
            if (_unOrderOnRetire)
            {
                _orderManager?.UnOrderOrderingQuest();
            }

            await _sceneRouter.UnloadAllSubScenes();
            try
            {
                await _sceneRouter.RouteTo(route, shouldReloadIfSameRoute: true);
            }
            catch (Exception e) when (!ReferenceEquals(route, _hirobaSceneRoute))
            {
                DungeonLog.Warning($"The retire could not reach {route} ({e.Message}); it goes to {_hirobaSceneRoute} instead.");
                await FallBackTo(_hirobaSceneRoute);
            }
            catch (Exception)
            {
                await _blinder.Hide(RetireFadeSecond, CancellationToken.None);
                throw;
            }
        }
        finally
        {
            GlobalParameterEffectBlocker.DisableBlock();
            _isRetiring = false;
        }
    }

    private async ValueTask FallBackTo(SceneRoute route)
    {
        try
        {
            await _sceneRouter.RouteTo(route, shouldReloadIfSameRoute: true);
        }
        finally
        {
            // Whether or not the safe route came up, the player sees where she is.
            await _blinder.Hide(RetireFadeSecond, CancellationToken.None);
        }
    }
}
