namespace App.Players.Repositories.Vevevads;

/// <summary>The drink buff in effect. Failures come through the task, never from the call.</summary>
public interface IPlayerVevevadBuffRepository
{
    Task<int> FetchCurrentApllyingVevevadId();
}
