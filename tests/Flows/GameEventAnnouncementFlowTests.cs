/*
 * The test runs the game three times on one device folder, and the save file is all that passes
 * between the runs. NewGameSavedAtChapter plays the tutorial, closes the game and edits the
 * chapter in the file; Continue then boots it twice from the title. Each host is disposed before
 * the next step touches the folder.
 */
using App.CommonGameEvents;
using App.Systems;
using App.Systems.SaveData;
using App.Towns;
using App.UI;
using Autofac;
using Platform.Logging;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A game saved in chapter 3 whose re-order board was never announced: continued, its arrival in town announces the
/// board in the player's language, the flag is saved once it has been read, and the next continue announces nothing.
/// </summary>
public sealed class GameEventAnnouncementFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_chapters_announcement_is_shown_on_arrival_in_town_saved_once_read_and_not_shown_again()
    {
        NewGameSavedAtChapter(3);

        using (var flow = Continue())
        {
            var saves = flow.ApplicationBase.Resolve<SaveManager>();
            var view = ShownAnnouncement(flow);
            Assert.Equal("You can now take on cleared quests again.", view.ContentText!.Content);
            // The save still says unread while the message is on view, which shows that the flag
            // is set by reading it and not by displaying it.
            Assert.False(Saved(flow, saves).IsShowedOpenMessage);

            flow.Host.StepSeconds(0.8);
            flow.PressOk();
            flow.StepUntil(() => Saved(flow, saves).IsShowedOpenMessage, 600);
            flow.StepUntil(() => flow.TryFind<QuestBoardView>() is { IsDestroyed: false } board && board.ViewController.IsWaitingOrder, 2000);
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
        }

        using (var again = Continue())
        {
            again.StepUntil(() => again.TryFind<QuestBoardView>() is { IsDestroyed: false } board && board.ViewController.IsWaitingOrder, 2000);
            // The extra second gives a late announcement the chance to appear before its absence
            // is checked.
            again.Host.StepSeconds(1);
            // Holds both when there is no such view and when one exists but is inactive.
            Assert.False(again.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true });
            Assert.True(again.ApplicationBase.Resolve<CommonGameEventMaster>().ReorderQuestEventManager.CurrentProgress.IsShowedOpenMessage);
        }
    }

    /// <summary>
    /// Asks the save manager to load at every call instead of looking at the running game's
    /// progress, so waiting on it waits for the save itself.
    /// </summary>
    private static ReorderQuestEventProgress Saved(TitleFlowHost flow, SaveManager saves)
        => flow.Host.Await(saves.LoadCurrentGameData()).CommonGameEventsProgresses.ReorderQuestEventProgress;

    private static QuestRewardAnnounceView ShownAnnouncement(TitleFlowHost flow)
    {
        // An active view is not enough: its text must have at least one character, or the caller
        // might compare it before it is filled.
        flow.StepUntil(() => flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true, ContentText.Content.Length: > 0 }, 2400);
        return flow.Find<QuestRewardAnnounceView>();
    }

    private void NewGameSavedAtChapter(int chapter)
    {
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            NewGame(first);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            // The edit below looks for chapter 1, so the game must have got there before it is
            // closed.
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        // With chapter 3, "chapterIndex": 1 becomes "chapterIndex": 3. A file without a match is
        // written back unchanged.
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *1", $"\"chapterIndex\": {chapter}"));
    }

    private TitleFlowHost Continue()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }
}
