using App.Towns;

namespace App.Chapters;

/// <summary>
/// Chapter 25: it offers its quest and tells the town of each order of it, but watches no end: the quest's own driver
/// finishes in place and exits the chapter itself.
/// </summary>
public class Ep25ChapterManager : StandardChapterManager
{
    public const int FollowingChapterIndex = 26;

    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        if (OfferQuest(QuestMasterData))
        {
            WatchOrdersOf(QuestMasterData!, static (_, _) => TownSituationManager.OnChangeChapter(isResume: false));
        }
    }

    public override void Exit()
    {
        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        OnExitInStory();
    }

    /// <summary>The end of the chapter in the story: chapter 26 begins.</summary>
    protected virtual void OnExitInStory() => MoveToChapter(FollowingChapterIndex);
}
