/*
 * Names the sources of player info; an unset value is Dummy.
 */
namespace App.Players.Repositories.Infos;

public enum PlayerInfoRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
