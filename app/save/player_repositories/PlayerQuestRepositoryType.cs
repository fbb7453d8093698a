/*
 * Names the sources of quest data; an unset value is Dummy.
 */
namespace App.Players.Repositories.Quests;

public enum PlayerQuestRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
