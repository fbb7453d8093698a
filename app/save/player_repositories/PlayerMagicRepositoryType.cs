/*
 * Names the sources of magic data; an unset value is Dummy.
 */
namespace App.Players.Repositories.Magics;

public enum PlayerMagicRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
