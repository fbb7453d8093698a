/*
 * Names the sources of ultimate abilities; an unset value is Dummy.
 */
namespace App.Players.Repositories.UltimateAbilities;

public enum PlayerUltimateAbilityRepositoryType
{
    Dummy = 0,
    SaveData = 1,
}
