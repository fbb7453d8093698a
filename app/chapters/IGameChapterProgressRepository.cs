namespace App.Chapters;

/// <summary>Where the stored story position is fetched from.</summary>
public interface IGameChapterProgressRepository
{
    ValueTask<GameChapterProgress> Fetch();
}
