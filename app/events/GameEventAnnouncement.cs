namespace App.CommonGameEvents;

/// <summary>The side events that announce themselves once, in the order they are shown.</summary>
public enum GameEventAnnouncement
{
    ShigaiOpen,
    EndlessDungeonOpen,
    ReorderQuestOpen,
}

/// <summary>When each announcement falls due.</summary>
public static class GameEventAnnouncementGates
{
    /// <summary>The tailor's district opens with chapter 5 and needs the add-on content.</summary>
    public const int ShigaiOpenChapterIndex = 5;

    public const int EndlessDungeonOpenChapterIndex = 23;

    public const int ReorderQuestOpenChapterIndex = 2;

    /// <summary>The announcements due now, in showing order.</summary>
    public static IReadOnlyList<GameEventAnnouncement> Due(int chapterIndex, bool isPurchasedDlc, CommonGameEventsProgresses progresses)
    {
        var due = new List<GameEventAnnouncement>(3);
        if (chapterIndex >= ShigaiOpenChapterIndex && isPurchasedDlc && !progresses.TailorEventProgress.IsShowedOpenMessage)
        {
            due.Add(GameEventAnnouncement.ShigaiOpen);
        }

        if (chapterIndex >= EndlessDungeonOpenChapterIndex && !progresses.EndlessDungeonEventProgress.IsShowedOpenMessage)
        {
            due.Add(GameEventAnnouncement.EndlessDungeonOpen);
        }

        if (chapterIndex >= ReorderQuestOpenChapterIndex && !progresses.ReorderQuestEventProgress.IsShowedOpenMessage)
        {
            due.Add(GameEventAnnouncement.ReorderQuestOpen);
        }

        return due;
    }
}
