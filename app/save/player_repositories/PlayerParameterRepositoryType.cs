/*
 * Names the sources of character parameters; an unset value is Dummy.
 */
namespace App.Players.Repositories.Parameters;

public enum PlayerParameterRepositoryType
{
    Dummy = 0,
    Production = 1,
}
