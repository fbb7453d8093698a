/*
 * Boots the check scene with a sequence request for Ep1_1, plays it to its end by pressing Enter,
 * and then checks the quest board that appears. The single wait does the playing as well as the
 * polling; the assertions after it compare the board's paper and the quest manager's orderable
 * quest with the database entry for the current chapter.
 */
using App.DevTools;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Towns;
using Autofac;
using Platform.Input;

namespace Flows;

/// <summary>"--debug --sequence ROUTE": the sequence plays on the development game, which then stands in its chapter's town as Continue leaves it.</summary>
public sealed class DeveloperSequenceFlowTests
{
    [Fact]
    public void After_the_sequence_the_square_s_board_offers_the_chapter_s_quest()
    {
        using var flow = new CheckSceneFlow(b => b.RegisterInstance(new DeveloperSequenceRequest("Ep1_1")).AsSelf());
        var entrance = flow.TryFind<DeveloperSequenceEntrance>();
        var frame = 0;
        // The condition has side effects: on each 18th call, if a dialogue or reward announcement
        // is up, it taps Enter and steps the host itself.
        flow.StepUntil(() =>
        {
            // A player reads the lines and the announcements on: Enter a few times a second while one shows.
            if (++frame % 18 == 0 && flow.Engine.Scenes.LoadedScenes.Any(static s => s.FindAll<App.Scenes.Sequence.Kirunes.KirunePlayerManager>().Any(static p => p.Ending is null && p.DialogueSystem is { IsOpen: true })
                || s.FindAll<App.UI.QuestRewardAnnounceView>().Any(static v => v.GameObject.ActiveInHierarchy)))
            {
                flow.Host.Input.Press(Key.Enter);
                // This step runs the game with the key down; without it, press and release would
                // come with no frame between.
                flow.Host.Step();
                flow.Host.Input.Release(Key.Enter);
            }

            // The entrance is kept once found. Either board state ends the wait, so an empty board
            // fails at the assertion with its message.
            return (entrance ??= flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<DeveloperSequenceEntrance>()).FirstOrDefault()) is { HasPlayed: true }
                && flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<QuestBoardView>()).FirstOrDefault() is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } board
                && (board.ViewController.IsWaitingOrder || board.NoRequest!.ActiveInHierarchy);
        }, 6000);

        var chapter = flow.Host.Run(() => GameMaster.Instance.CurrentChapterIndex);
        // The chapter index doubles as the quest id: chapter 1 looks up quest 1.
        var quest = flow.Resolve<QuestDatabase>().GetItemById(chapter)!;
        flow.Host.Run(() =>
        {
            var board = flow.TryFind<QuestBoardView>()!;
            Assert.False(board.NoRequest!.ActiveInHierarchy, $"the board of chapter {chapter} says no request is posted");
            Assert.True(board.ViewController.IsWaitingOrder);
            Assert.True(board.StandardRequestPaper!.QuestPaperObject!.ActiveInHierarchy, "the chapter's request paper is not up");
            Assert.Equal(quest.Title, board.StandardRequestPaper.RequestPaperText!.Content);
        });
        Assert.Same(quest, flow.Resolve<IPlayerQuestManager>().OrderableQuestMasterData);
        Assert.Empty(flow.Failures);
    }
}
