/*
 * Names the sources of the drink buff; an unset value is Dummy.
 */
namespace App.Players.Repositories.Vevevads;

public enum PlayerVevevadBuffRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
