/*
 * Drives the title menu by simulated clicks, from the root menu to the moment a chapter is
 * entered, and checks the pages shown, the save file on disk and the state the running game holds.
 * Each test boots a host on the device folder of its test instance, with fakes that list chapter
 * entries in ChapterCalls. Folder and fakes outlive a host, so a test that needs a used slot first
 * plays a whole session through StartNewGame and then boots again on the same folder. The call
 * list is never cleared between those boots, which is why later waits count past the first entry.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using App.Chapters;
using App.Players.Cameras;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SaveData;
using Autofac;
using Draskel;
using Platform.Input;
using Platform.Logging;
using Platform.UI;

namespace Flows;

public sealed partial class TitleGameStartFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and the fakes are set up again per
    /// test but shared by all boots inside one.
    /// </summary>
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    /// <summary>
    /// Runs after the test body, when its using declarations have already shut the host down, so
    /// the folder goes last.
    /// </summary>
    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_game_on_an_empty_slot_asks_the_difficulty_writes_and_loads_the_slot_and_starts_its_chapter()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        var music = flow.ApplicationBase.Resolve<App.Systems.Audio.BgmManager>();
        Assert.Equal((true, kexo.BGM.Cue.Title), (music.IsPlaying, music.CurrentCue));

        flow.Click(title.NewGameButton!);
        Assert.True(TitleFlowHost.Shown(title.SaveDataButtonsContainer) && TitleFlowHost.Shown(title.NewGameSlotHeading));
        Assert.False(TitleFlowHost.Shown(title.RootUIContainer));
        flow.Click(title.SaveDataListViewManager!.SaveDataViews[0].Button);
        Assert.True(TitleFlowHost.Shown(title.DifficultyButtonsContainer));
        // Picking an empty slot must write nothing yet: the slot is only written once a difficulty
        // is chosen.
        Assert.False(flow.Engine.SaveFiles.KeyExists("SaveData_0"));
        flow.Click(title.SelectDifficultyViewManager!.HardButton!);
        // Entry spans several frames after the click, so the test steps until the fake chapter
        // records its call.
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);

        Assert.Equal([(0, "enter")], _fakes.ChapterCalls);
        Assert.True(flow.Engine.SaveFiles.KeyExists("SaveData_0"));
        var saveManager = flow.ApplicationBase.Resolve<SaveManager>();
        Assert.Equal((0, GameDifficulty.Hard), (saveManager.CurrentGameSaveDataIndex, saveManager.Repository.GetLoadedData().GameDifficulty));
        Assert.Equal(GameDifficulty.Hard, flow.Host.Run(() => GameMaster.Instance.GameDifficulty));
        // A new game counts from zero; the range allows for the frames stepped since the tracker
        // started.
        Assert.InRange(flow.ApplicationBase.Resolve<GamePlayTimeTracker>().CurrentPlayTime.CurrentValue, 0f, 1f);
        // The view is still fully covered when the chapter is entered, and the title has not
        // uncovered it.
        Assert.Equal((true, 1f), flow.Host.Run(() => (flow.Find<PlayerGlobalBlinder>().IsShowing, flow.Find<PlayerGlobalBlinder>().Alpha)));
        Assert.Equal(LaserBeamBehavior.Off, flow.ApplicationBase.Resolve<IDraskelLaserBeamController>().CurrentBehaviour);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_used_slot_warns_first_and_every_way_back_before_the_difficulty_leaves_it_untouched()
    {
        StartNewGame(slot: 1, GameDifficulty.Normal);
        // The whole text is kept, so a write to this file that changes anything, in whichever
        // slot, shows up in the later comparison.
        var written = File.ReadAllText(SaveFile);

        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        var slot = title.SaveDataListViewManager!.SaveDataViews[1];
        Assert.Equal("CH:0", slot.ChapterText!.Content);
        flow.Click(title.NewGameButton!);
        flow.Click(slot.Button);
        var warning = title.SaveDataOverwriteWarnModal!;
        Assert.True(TitleFlowHost.Shown(warning.GameObject) && TitleFlowHost.Shown(title.SaveDataButtonsContainer));

        flow.Click(warning.CancelButton!);
        Assert.False(TitleFlowHost.Shown(warning.GameObject));
        Assert.True(TitleFlowHost.Shown(title.SaveDataButtonsContainer));

        // This goes one page deeper than the cancel above: the warning is accepted, then the
        // difficulty page is left. That leads back to the slot list, with the file still
        // unchanged.
        flow.Click(slot.Button);
        flow.Click(warning.AcceptButton!);
        Assert.True(TitleFlowHost.Shown(title.DifficultyButtonsContainer));
        flow.Cancel();
        Assert.False(TitleFlowHost.Shown(title.DifficultyButtonsContainer));
        Assert.True(TitleFlowHost.Shown(title.SaveDataButtonsContainer));
        Assert.Equal(written, File.ReadAllText(SaveFile));

        // An earlier acceptance is not remembered; picking the slot again must raise the warning
        // again.
        flow.Click(slot.Button);
        Assert.True(TitleFlowHost.Shown(warning.GameObject));
        flow.Click(warning.AcceptButton!);
        flow.Click(title.SelectDifficultyViewManager!.EasyButton!);
        // StartNewGame already left one entry in the list, so the second entry is the one to wait
        // for.
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 1);
        Assert.Equal(GameDifficulty.Easy, flow.ApplicationBase.Resolve<SaveManager>().Repository.GetLoadedData().GameDifficulty);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void Continue_offers_only_used_slots_and_resumes_the_saved_game_with_its_play_time()
    {
        StartNewGame(slot: 2, GameDifficulty.Hard);
        // Puts a known play time into the saved game. 3725.5 seconds is 3600 + 120 + 5.5, shown
        // below as 1:02:05 with the fraction dropped. If the pattern found nothing, the text would
        // stay as it was and that check would fail.
        File.WriteAllText(SaveFile, PlayTime().Replace(File.ReadAllText(SaveFile), "\"playGameElapsedTimeSecond\": 3725.5"));

        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        var views = title.SaveDataListViewManager!.SaveDataViews;
        Assert.Equal("1:02:05", views[2].ElapsedTimeText!.Content);
        flow.Click(title.ContinueGameButton!);
        Assert.True(TitleFlowHost.Shown(title.ContinueSlotHeading));
        Assert.Equal([false, false, true], views.Select(v => v.Button.Interactable));
        // Slot 0 is empty and its button disabled, so the click must do nothing. The ten frames
        // give a wrong reaction time to appear; the single recorded call is the one from
        // StartNewGame.
        flow.Click(views[0].Button);
        flow.Step(10);
        Assert.True(TitleFlowHost.Shown(title.SaveDataButtonsContainer));
        Assert.Single(_fakes.ChapterCalls);

        flow.Click(views[2].Button);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 1);

        // The tracker resumes from the stored value instead of zero, with up to 1.5 seconds
        // allowed for the time since entry.
        Assert.InRange(flow.ApplicationBase.Resolve<GamePlayTimeTracker>().CurrentPlayTime.CurrentValue, 3725.5f, 3727f);
        Assert.Equal(GameDifficulty.Hard, flow.Host.Run(() => GameMaster.Instance.GameDifficulty));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_double_click_on_continue_opens_the_slot_list_without_pressing_the_slot_under_the_mouse()
    {
        StartNewGame(slot: 0, GameDifficulty.Normal);
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        // Taken after the first session, so the check at the end compares against the calls made
        // before the double click.
        var calls = _fakes.ChapterCalls.Count;
        var slot = title.SaveDataListViewManager!.SaveDataViews[0];

        flow.Aim(title.ContinueGameButton!.GameObject, new Vector2(0.5f, 0.5f));
        flow.PauseAsAPlayerWould();
        flow.Host.Input.Click();
        // A few frames let the slot list open while the second click still follows closely on the
        // first.
        flow.Step(6);
        Assert.True(TitleFlowHost.Shown(slot.Button.GameObject));
        // Proves that the slot's button really lies under the resting mouse; otherwise the second
        // click would miss it and the test would pass for the wrong reason. The hover target may
        // be a child of the button, hence the search through its parents.
        Assert.Same(slot.Button.GameObject, flow.Host.Run(() => flow.Engine.GetUISystem().GetHoverTarget(MousePointerSource.MousePointerId))?.GetComponentInParent<Button>()?.GameObject);
        // Sent without aiming or pausing again, which is what makes it the second half of a double
        // click.
        flow.Host.Input.Click();

        // Entering a game fades out over a second first: give it time to show if it was started.
        flow.Host.StepSeconds(2.5);
        Assert.True(TitleFlowHost.Shown(title.SaveDataButtonsContainer));
        Assert.Equal(calls, _fakes.ChapterCalls.Count);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_slot_lists_cancel_back_to_the_root_menu_by_button_by_the_cancel_action_and_at_once_for_a_held_cancel()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;

        flow.Click(title.NewGameButton!);
        flow.Click(title.SaveDataListViewManager!.CancelButton!);
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(title.SaveDataButtonsContainer));

        flow.Click(title.ContinueGameButton!);
        // With no saved game Continue still opens the list, but none of its three slots can be
        // pressed.
        Assert.Equal([false, false, false], title.SaveDataListViewManager.SaveDataViews.Select(v => v.Button.Interactable));
        flow.Cancel();
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));

        // Escape goes down before the list opens and stays down, so no new press happens while the
        // list is shown. The root menu must be back by the time the click returns.
        flow.Host.Input.Press(Key.Escape);
        flow.Step(2);
        flow.Click(title.NewGameButton!);
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));
        flow.Host.Input.Release(Key.Escape);
        flow.Step(2);

        Assert.False(flow.Engine.SaveFiles.KeyExists("SaveData_0"));
        Assert.Empty(_fakes.ChapterCalls);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_game_that_cannot_be_entered_is_reported_and_the_title_comes_back_with_the_written_slot_shown()
    {
        // A chapter that cannot be made fails the entry after the slot is written.
        using var flow = TitleFlowHost.BootToRootMenu(_device, builder => builder.RegisterInstance(new UnbuildableChapters()).As<IChapterManagerProvider>());
        var title = flow.Title;
        flow.Click(title.NewGameButton!);
        flow.Click(title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.Click(title.SelectDifficultyViewManager!.NormalButton!);

        // The menu comes back first and the view is uncovered afterwards, so the two are awaited
        // in that order.
        flow.StepUntil(() => TitleFlowHost.Shown(title.RootUIContainer));
        flow.StepUntil(() => !flow.Find<PlayerGlobalBlinder>().IsShowing, 200);

        // The failure is expected in the log as an exception entry, while flow.Failures stays
        // empty: the title handles it instead of letting it escape.
        Assert.Contains(flow.Log, e => e.Type == LogType.Exception && e.Message.Contains("[Title] Entering the game from slot 0 failed", StringComparison.Ordinal));
        Assert.Equal(LaserBeamBehavior.On, flow.ApplicationBase.Resolve<IDraskelLaserBeamController>().CurrentBehaviour);
        Assert.True(flow.Engine.SaveFiles.KeyExists("SaveData_0"));
        // The list must show the slot as used without a new boot, because the save was written
        // before the entry failed.
        Assert.False(title.SaveDataListViewManager.IsEmptyAt(0));
        Assert.Equal("CH:0", title.SaveDataListViewManager.SaveDataViews[0].ChapterText!.Content);
        Assert.Empty(flow.Failures);

        // The title still works, and now warns before that slot is written over.
        flow.Click(title.NewGameButton!);
        flow.Click(title.SaveDataListViewManager.SaveDataViews[0].Button);
        Assert.True(TitleFlowHost.Shown(title.SaveDataOverwriteWarnModal!.GameObject));
    }

    /// <summary>
    /// One path serves whichever slot a test has written.
    /// </summary>
    private string SaveFile => Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);

    /// <summary>
    /// Plays a full session that leaves the given slot used, then shuts its host down so the caller
    /// can boot again. Call it before anything else enters a chapter: its wait is met by the first
    /// entry in ChapterCalls, so an older one would end it too early.
    /// </summary>
    private void StartNewGame(int slot, GameDifficulty difficulty)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        flow.Click(title.NewGameButton!);
        flow.Click(title.SaveDataListViewManager!.SaveDataViews[slot].Button);
        var difficulties = title.SelectDifficultyViewManager!;
        // Any value other than Easy or Hard presses the Normal button.
        flow.Click(difficulty switch { GameDifficulty.Easy => difficulties.EasyButton!, GameDifficulty.Hard => difficulties.HardButton!, _ => difficulties.NormalButton! });
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
    }

    /// <summary>
    /// Matches the play time only where its value begins with zero, written as 0 or 0.0, as a game
    /// just started saves it.
    /// </summary>
    [GeneratedRegex("\"playGameElapsedTimeSecond\": 0(\\.0)?")]
    private static partial Regex PlayTime();

    private sealed class UnbuildableChapters : IChapterManagerProvider
    {
        /// <summary>
        /// Throws when the chapter is asked for, which happens after the slot has been written.
        /// </summary>
        public BaseChapterManager ResolveChapterManagerBy(int index) => throw new InvalidOperationException($"Chapter {index} cannot be made.");
    }
}
