namespace App.Players.Repositories.Infos;

/// <summary>The player's name and three stone counters. Failures come through the task, never from the call.</summary>
public interface IPlayerInfoRepository
{
    Task<string> FetchPlayerName();

    Task<int> FetchOdoStoneCount();

    Task<int> FetchLowEnhancementOdoStoneCount();

    Task<int> FetchHighEnhancementOdoStoneCount();
}
