namespace App.Players.Repositories.Quests;

/// <summary>The quest the board offers next. Failures come through the task, never from the call.</summary>
public interface IPlayerQuestRepository
{
    Task<int> FetchOrderableQuestId();
}
