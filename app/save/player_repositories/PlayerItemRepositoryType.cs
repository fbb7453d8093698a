/*
 * Names the sources of item lines; an unset value is Dummy.
 */
namespace App.Players.Repositories.Items;

public enum PlayerItemRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
