using App.Systems;
using Platform.Logging;

namespace App.CommonGameEvents;

/// <summary>
/// Stands in for the side events' announcement player until the town can show announcements. It finds the announcements a
/// loaded game is due and reports them, but marks none as shown, so each stays due for the real player.
/// </summary>
public sealed class PlaceholderGameEventMessagePlayer : ICommonGameEventMessagePlayer
{
    private readonly EngineConsole _console;

    public PlaceholderGameEventMessagePlayer(EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        _console = console;
    }

    /// <summary>The announcements due now, in the order they would be shown: tailor, Endless Dungeon, re-order.</summary>
    public static IReadOnlyList<string> DueAnnouncements(int chapterIndex, CommonGameEventsProgresses progresses)
    {
        var due = new List<string>();
        if (chapterIndex > 4 && !progresses.TailorEventProgress.IsShowedOpenMessage)
        {
            due.Add("tailor opening");
        }

        if (chapterIndex > 22 && !progresses.EndlessDungeonEventProgress.IsShowedOpenMessage)
        {
            due.Add("Endless Dungeon opening");
        }

        if (chapterIndex > 1 && !progresses.ReorderQuestEventProgress.IsShowedOpenMessage)
        {
            due.Add("re-order opening");
        }

        return due;
    }

    public void TryPlayOnSaveDataLoadedMessages()
    {
        var gameMaster = GameMaster.Instance;
        var due = DueAnnouncements(gameMaster.CurrentChapterIndex, gameMaster.CommonGameEventMaster.GetEventsProgresses());
        if (due.Count > 0)
        {
            _console.LogWarning($"[Events] Announcements due in chapter {gameMaster.CurrentChapterIndex} are not shown in this build and stay due: {string.Join(", ", due)}");
        }
    }

    /// <summary>Reports the news a clear would announce and shows none, so it stays due.</summary>
    public ValueTask TryPlayQuestResultMessages(App.UI.QuestRewardAnnounceView view, CancellationToken ct)
    {
        TryPlayOnSaveDataLoadedMessages();
        return ValueTask.CompletedTask;
    }
}
