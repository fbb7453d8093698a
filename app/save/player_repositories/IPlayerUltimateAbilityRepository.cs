namespace App.Players.Repositories.UltimateAbilities;

/// <summary>The owned ultimate abilities and the equipped one. Failures come through the task, never from the call.</summary>
public interface IPlayerUltimateAbilityRepository
{
    Task<List<int>> FetchOwnAllAbilities();

    Task<int> FetchEquippedAbilityId();
}
