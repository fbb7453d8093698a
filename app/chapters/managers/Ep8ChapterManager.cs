using App.Systems;

namespace App.Chapters;

/// <summary>Chapter 8: a standard chapter whose end in the story opens the collaboration shop in the back street.</summary>
public sealed class Ep8ChapterManager : StandardChapterManager
{
    public override void Exit()
    {
        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        if (NextChapterIndex <= 0)
        {
            return;
        }

        GameMaster.Instance.CommonGameEventMaster.HarvonneGameEventManager.ActivateShop();
        MoveToChapter(NextChapterIndex);
    }
}
