using App.Chapters;
using App.CommonGameEvents;

namespace App.Systems;

/// <summary>What the save service reads of the running game's state.</summary>
public interface IGameMaster
{
    GameDifficulty GameDifficulty { get; }

    ICommonGameEventMaster CommonGameEventMaster { get; }

    /// <summary>A new record of the current chapter index and the current chapter manager's flags.</summary>
    GameChapterProgress BuildCurrentGameChapterProgress();
}
