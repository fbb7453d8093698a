/*
 * Plays one long story through the running game: a save is made, continued, taken through the
 * tailor's shop and her battle, then continued a second time from the same device folder.
 * NewGameSavedAtChapter must come first, because Continue clicks the first save slot. The folder
 * is what the three boots share, so whatever the last one sees has come from disk. Most waits go
 * through StepUntil, which also reads story sequences on by pressing Enter, so no step here has to
 * do that for the openings or the prologue.
 */
using App.CommonGameEvents;
using App.Enemies;
using App.NorivaSkins;
using App.Quests;
using App.Scenes.Town.Stages;
using App.Shops;
using App.Shops.BuyRequests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Towns;
using App.UI;
using Autofac;
using Platform.Logging;
using Platform.Tasks;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A chapter-5 game with the add-on and 26 S ranks: its arrival in town announces the Shigai district, the first visit
/// to the tailor plays her openings and shows her shop's notice, an outfit bought plays its unlock, her battle is won,
/// the Lapin Chéri is announced and the game saved; continued again, nothing is announced and the win is kept.
/// </summary>
public sealed class TailorEventFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    /// <summary>
    /// The hosts are handed this folder and so do not own it: disposing them leaves it in place for
    /// the next boot, and it is deleted here.
    /// </summary>
    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_tailor_opens_sells_an_outfit_and_her_won_battle_is_announced_saved_and_kept()
    {
        NewGameSavedAtChapter(5);

        using (var flow = Continue())
        {
            var saves = flow.ApplicationBase.Resolve<SaveManager>();
            var tailor = flow.ApplicationBase.Resolve<TailorGameEventManager>();
            // The save on disk is polled, not the progress in memory, so this returns once the
            // district's announcement has been recorded as shown.
            ReadAnnouncements(flow, () => Saved(flow, saves).IsShowedOpenMessage);
            flow.Host.Run(() =>
            {
                var ranks = saves.ScoreRepository.LoadedData!.Value;
                // Indexes 0 to 25 give the 26 S ranks. They go into the loaded score data, so the
                // save must already have been continued, and they must be there before the visit
                // below.
                for (var i = 0; i < 26; i++)
                {
                    ranks.UpdateRank(i, SaveRank.S);
                }
            });

            // The first visit: the three openings, the shop open, its notice on the tailor's panel.
            var tailorRoute = flow.ApplicationBase.Resolve<App.Systems.SceneRoutes.Data.SceneRouteLoader>().Load(App.Systems.SceneRoutes.Data.SceneRouteIds.AddressOf(App.Systems.SceneRoutes.Data.SceneRouteIds.Tailor));
            // The route is started and not awaited; the frames stepped by the next wait carry it
            // on.
            flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(tailorRoute).Forget());
            // Asking for the tailor's canvas as well keeps another announcement on the same view
            // from ending the wait. The 8000 frames are no hard limit: StepUntil gives up once
            // they and 60 seconds of real time have both run out.
            flow.StepUntil(() => flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true, TailorAnnounceCanvas.ActiveInHierarchy: true }, 8000);
            Assert.True(tailor.CurrentProgress is { IsActiveShop: true, IsShowedOpenShopMessage: true });
            Assert.StartsWith("The tailor's shop is open.", flow.Host.Run(() => flow.Find<QuestRewardAnnounceView>().ContentText!.Content), StringComparison.Ordinal);
            flow.Host.StepSeconds(0.8);
            flow.PressOk();
            flow.StepUntil(() => flow.TryFind<QuestRewardAnnounceView>() is not { GameObject.ActiveInHierarchy: true }, 600);

            // An outfit bought at her counter: its unlock plays and her scene comes back.
            var shop = flow.Find<TailorManager>();
            // Items without a skin compare null with the wear type and are passed over; First
            // throws if no such outfit is on sale.
            var line = flow.Host.Run(() => shop.GetActiveShopItems().First(i => i.NorivaSkinMasterDataRef?.WearType == NorivaWearType.Schuerze));
            flow.Host.Run(() => shop.Buy(new BuyRequest(line, 1)));
            // The start of the unlock sequence is awaited first. Without this, the next wait could
            // be met before the sequence had begun, as no line is shown then either.
            flow.StepUntil(() => flow.IsSequenceLineShown(), 3000);
            flow.StepUntil(() => !flow.IsSequenceLineShown() && flow.TryFind<TailorChallengeArea>() is { GameObject.ActiveInHierarchy: true }, 6000);

            // Her challenge: the prologue and the doll's waking, then the fight; the doll's fall is the win.
            flow.Host.Run(() => tailor.StartBattleSequence());
            flow.StepUntil(() => flow.ApplicationBase.Resolve<QuestOrderManager>().OrderingQuestManager is TailorQuestManager, 600);
            EnemyCore? boss = null;
            // The condition also does the finding: it searches the loaded scenes each time and
            // leaves the enemy in the captured variable, which is why the kill below can rely on
            // it being set.
            flow.StepUntil(() => (boss = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<EnemyCore>()).FirstOrDefault(e => e.GameObject.Name == "Boss"))) is not null, 8000);
            flow.Host.StepSeconds(1);
            flow.Host.Run(boss!.Kill);
            // An active view is not enough, since its text is compared next; a null or empty text
            // keeps the wait going.
            flow.StepUntil(() => flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true, ContentText.Content.Length: > 0 }, 8000);
            Assert.Equal("The tailor can now make a new outfit for Noriva: \"Lapin Chéri Set\".", flow.Host.Run(() => flow.Find<QuestRewardAnnounceView>().ContentText!.Content));
            Assert.True(tailor.CurrentProgress.IsBossDefeated);
            // The win is known in memory but not yet on disk. It reaches the save after the
            // confirmation below is accepted, so this pair of checks pins down that order.
            Assert.False(Saved(flow, saves).IsBossDefeated);

            flow.Host.StepSeconds(0.8);
            flow.PressOk();
            flow.StepUntil(() => flow.TryFind<ConfirmSaveModalView>() is { GameObject.ActiveInHierarchy: true }, 600);
            flow.Host.StepSeconds(0.5);
            flow.PressOk();
            flow.StepUntil(() => Saved(flow, saves).IsBossDefeated, 600);
            Assert.False(flow.ApplicationBase.Resolve<QuestOrderManager>().IsOrderingQuest);
            // Failures gathers the engine's unobserved exceptions and Log its console messages,
            // both since the host was made, so these two checks cover the entire session and not
            // just the battle.
            Assert.Empty(flow.Failures);
            Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
        }

        using var again = Continue();
        again.StepUntil(() => again.TryFind<QuestBoardView>() is { IsDestroyed: false } board && board.ViewController.IsWaitingOrder, 2000);
        // A further second of frames gives a late announcement the chance to appear, or the check
        // for its absence would prove little.
        again.Host.StepSeconds(1);
        Assert.False(again.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(new TailorEventProgress(true, true, true, true), again.ApplicationBase.Resolve<TailorGameEventManager>().CurrentProgress);
    }

    /// <summary>
    /// Loads the game data anew at each call, so a caller that polls it sees a write as soon as it
    /// has landed.
    /// </summary>
    private static TailorEventProgress Saved(TitleFlowHost flow, SaveManager saves)
        => flow.Host.Await(saves.LoadCurrentGameData()).CommonGameEventsProgresses.TailorEventProgress;

    // The district's and the re-order board's announcements, each read and let go.
    private static void ReadAnnouncements(TitleFlowHost flow, Func<bool> done)
    {
        // At most four announcements are read. If the condition still does not hold after them,
        // the wait behind the loop ends in a timeout instead of pressing OK for ever.
        for (var i = 0; i < 4 && !done(); i++)
        {
            // The condition may come true with no further announcement, so either one ends the
            // wait and the check below tells them apart.
            flow.StepUntil(() => done() || flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true, ContentText.Content.Length: > 0 }, 2400);
            if (done())
            {
                break;
            }

            flow.Host.StepSeconds(0.8);
            flow.PressOk();
            flow.Host.StepSeconds(0.6);
        }

        flow.StepUntil(done, 600);
    }

    private void NewGameSavedAtChapter(int chapter)
    {
        // The host is closed before the file is edited, so the running game cannot write over the
        // change.
        using (var first = TitleFlowHost.BootToRootMenu(_device))
        {
            NewGame(first);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        // The tutorial is played up to chapter index 1, and that number is replaced in the save's
        // text: with 5, "chapterIndex": 1 becomes "chapterIndex": 5. The pattern looks for a 1, so
        // the wait above has to match it.
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *1", $"\"chapterIndex\": {chapter}"));
    }

    private TitleFlowHost Continue()
    {
        var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() =>
        {
            // The locale and the add-on are set at each boot, before the save is loaded. The
            // announcements are compared with English text, so the language matters to the checks.
            GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English);
            GameMaster.Instance.IsPurchasedDlc = true;
        });
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }
}
