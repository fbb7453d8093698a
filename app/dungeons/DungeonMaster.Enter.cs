using App.Characters.Parameters;
using App.Players;
using App.Systems.SceneRoutes;
using Platform.Tasks;

namespace App.Dungeons;

public sealed partial class DungeonMaster
{
    /// <summary>Enters the registered quest dungeon; false, changing nothing, when none is registered.</summary>
    public bool EnterToQuestDungeon(int initialAreaIndex, SceneRoute? postRetireRoute, bool unOrderOnRetire)
        => EnterableQuestDungeonInfo is { } info && EnterDungeonTo(info, initialAreaIndex, postRetireRoute, unOrderOnRetire);

    /// <summary>Enters a free dungeon by its place in the list; false, changing nothing, for an index outside it.</summary>
    public bool EnterFreeDungeonTo(int targetDungeonIndex, int initialAreaIndex)
        => (uint)targetDungeonIndex < (uint)_enterableFreeDungeonInfoList.Count
            && EnterDungeonTo(_enterableFreeDungeonInfoList[targetDungeonIndex], initialAreaIndex, null, false);

    /// <summary>Enters a dungeon of no quest, as the developers' dungeon check does.</summary>
    public bool EnterDungeonTo(DungeonMasterData dungeonMasterData, int initialAreaIndex)
    {
        ArgumentNullException.ThrowIfNull(dungeonMasterData);
        return EnterDungeonTo(new DungeonInfo(dungeonMasterData, null), initialAreaIndex, null, false);
    }

    /// <summary>
    /// Enters <paramref name="dungeonInfo"/> and starts the move to <paramref name="initialAreaIndex"/> without awaiting it.
    /// A dungeon already entered is left first (its cue sheets released), so two are never held at once. An area index
    /// outside the dungeon is refused before anything changes; the call then answers false.
    /// </summary>
    public bool EnterDungeonTo(DungeonInfo dungeonInfo, int initialAreaIndex, SceneRoute? postRetireRoute, bool unOrderOnRetire)
    {
        if (dungeonInfo.MasterData is not { } masterData)
        {
            throw new ArgumentException("A dungeon is entered with its master data.", nameof(dungeonInfo));
        }

        if ((uint)initialAreaIndex >= (uint)masterData.AreaSceneRoutes.Count)
        {
            DungeonLog.Warning($"{masterData} has no area {initialAreaIndex}; it is not entered.");
            return false;
        }

        if (EnteringDungeonManager is not null)
        {
            ExitFromEnteringDungeon(false);
        }

        _unOrderOnRetire = unOrderOnRetire;
        GlobalParameterEffectBlocker.DisableBlock();
        _player.SetParametersByMaxParameter(false);
        _player.FillUpCartridge();
        _player.ResetUltimateAbilityPoint();
        _player.ActivateVevevadBuff();

        var manager = new DungeonManager(_sceneRouter, _player, _blinder, _cueSheetLoader, _broker, dungeonInfo);
        EnteringDungeonManager = manager;
        _enterDungeonSubject.OnNext(manager);
        manager.TryMoveToOtherArea(initialAreaIndex).Forget();
        _postRetireRoute = postRetireRoute ?? _hirobaSceneRoute;
        _retireManager.OnEnterDungeon(this);
        _canRetire.Value = true;
        return true;
    }
}
