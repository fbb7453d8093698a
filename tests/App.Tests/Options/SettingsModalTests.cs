/*
 * Drives the settings menu through a SettingsModalRig: a test opens it, presses buttons on the
 * shown view, and checks which view comes next, what the option store received and which
 * PauseModalState the menu ends with. Opening hands back a run that stays pending while the views
 * are pressed, so a test awaits it only after the press or cancellation that ends the menu. The
 * option pages write to the store while they are open, but the camera rig gets the height when the
 * set-up page is left. The last two theories open no menu and check only the page order held by
 * ToNextState and ToPrevState.
 */
using App.Players;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.Options.Views.Commons;
using App.Systems.Pause;
using App.Systems.SaveData.ModalViews;
using App.UI.Menus;
using App.UI.Options;
using Platform.UI;

namespace App.Tests.Options;

public sealed class SettingsModalTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so options, save slots and player state set
    /// in one case do not reach the next.
    /// </summary>
    private readonly SettingsModalRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_main_view_leads_to_the_set_up_page_and_the_title_question_and_back_returns_to_the_pause_menu()
    {
        var run = _rig.Open();
        Assert.True(_rig.IsShown<SettingsModalView>());

        _rig.Press<SettingsModalView>("SetupButton");
        Assert.True(_rig.IsShown<SetupModalView>());
        Assert.False(_rig.IsShown<SettingsModalView>());
        _rig.Press<SetupModalView>("BackButton");
        Assert.True(_rig.IsShown<SettingsModalView>());

        _rig.Press<SettingsModalView>("GotoTitleButton");
        Assert.True(_rig.IsShown<BackToTitleDialogueView>());
        // Cancelling the question ends only the question: the settings view has to be shown again,
        // with the run still pending.
        _rig.Press<BackToTitleDialogueView>("CancelButton");
        Assert.False(_rig.IsShown<BackToTitleDialogueView>());
        Assert.True(_rig.IsShown<SettingsModalView>());

        _rig.Press<SettingsModalView>("BackButton");
        // This MainMenu belongs to PauseModalState and sends the player back to the pause menu;
        // SettingsModalState has a MainMenu of its own, which is the view just left.
        Assert.Equal(PauseModalState.MainMenu, _rig.Host.Await(run, maxFrames: 5));
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Each_visit_to_the_main_view_offers_saving_and_the_title_as_allowed(bool allowSave, bool allowGotoTitle)
    {
        var run = _rig.Open(allowSave: allowSave, allowGotoTitle: allowGotoTitle);
        var view = _rig.Shown<SettingsModalView>();
        Assert.Equal(allowSave, view.SaveButton!.Interactable);
        Assert.Equal(allowGotoTitle, view.GotoTitleButton!.GameObject.ActiveSelf);

        // The button is pressed even when it is not interactable, so the case with allowSave false
        // also shows that such a press opens nothing.
        _rig.Press(view.SaveButton);
        Assert.Equal(allowSave, _rig.IsShown<SaveModalView>());
        if (allowSave)
        {
            _rig.Press<SaveModalView>("CancelButton");
        }

        // The view is looked up again because cancelling the save view leads to a second visit,
        // and the permission has to hold there too.
        Assert.Equal(allowSave, _rig.Shown<SettingsModalView>().SaveButton!.Interactable);
        _rig.Press<SettingsModalView>("BackButton");
        _rig.Host.Await(run, maxFrames: 5);
    }

    [Fact]
    public void The_set_up_page_shows_the_stored_options_stores_each_change_at_once_and_moves_the_rig_only_on_leaving()
    {
        // Set before the menu opens, so the page can show Deg60 only by reading the settings. The
        // press on NextButton then moves from Deg60 to Free.
        _rig.Settings.SetViewPointStep(ViewPointStepOption.Deg60);
        // Taken before the menu opens; the same count after the slider change shows that neither
        // opening the page nor changing the height moved the rig.
        var heights = _rig.CameraRig.Heights.Count;
        var run = _rig.Open(initialState: SettingsModalState.SetupMenu);
        var page = _rig.Shown<SetupModalView>();
        var labels = _rig.Strings.Options;
        Assert.Equal(labels.Deg60ViewPointStepOptionText, page.ViewPointStepSelector!.SelectedOptionText!.Content);
        Assert.Equal("175 cm", page.PlayerHeightValueLabel!.Content);

        _rig.Press(page.ViewPointStepSelector.NextButton!);
        Assert.Equal(ViewPointStepOption.Free, _rig.Store.Stored!.Value.OptionData.ViewPointStepOption);
        Assert.Equal(labels.FreeViewPointStepOptionText, page.ViewPointStepSelector.SelectedOptionText.Content);

        // The fraction is dropped, not rounded: 180.9 is stored and shown as 180, where rounding
        // would give 181.
        SettingsModalRig.Set(page.PlayerHeightSlider!, 180.9f);
        _rig.Host.Step(2);
        Assert.Equal(180, _rig.Store.Stored!.Value.OptionData.PlayerHeight);
        Assert.Equal("180 cm", page.PlayerHeightValueLabel.Content);
        Assert.Equal(heights, _rig.CameraRig.Heights.Count);

        // Switching the vignette off hides its strength slider and label, but the stored strength
        // must still match the hidden slider, so the choice is not lost.
        page.ShowVignetteWhenMovingToggle!.IsOn.Value = false;
        _rig.Host.Step(2);
        Assert.False(page.VignetteStrengthSlider!.GameObject.ActiveSelf);
        Assert.False(page.VignetteStrengthText!.GameObject.ActiveSelf);
        Assert.False(_rig.Store.Stored!.Value.OptionData.ShowVignetteWhenMoving);
        Assert.Equal(page.VignetteStrengthSlider.Value.Value, _rig.Store.Stored!.Value.OptionData.VignetteStrength);

        _rig.Press(page.MoveControllerSelector!.NextButton!);
        _rig.Press(page.PlayModeSelector!.NextButton!);
        _rig.Press(page.RightStickDownActionTypeSelector!.PreviousButton!);
        // Read once after the three presses, so it also shows that a later change does not undo an
        // earlier one.
        var stored = _rig.Store.Stored!.Value.OptionData;
        Assert.Equal((App.Players.MoveSystems.PlayerMoveControllerType.Holoport, PlayModeOption.Sitting, App.Players.MoveSystems.RightStickDownActionType.None),
            (stored.MoveControllerType, stored.PlayModeOption, stored.RightStickDownActionType));

        _rig.Press(page.BackButton!);
        // Leaving the page hands the height over in metres: the stored 180 cm arrives as 1.8.
        Assert.Equal((1.8f, true), _rig.CameraRig.Heights[^1]);
        Assert.True(_rig.IsShown<SettingsModalView>());
        _rig.Press<SettingsModalView>("BackButton");
        _rig.Host.Await(run, maxFrames: 5);
    }

    [Fact]
    public void Next_and_previous_go_between_the_two_pages_and_opening_the_sound_page_stores_four_times()
    {
        var run = _rig.Open(initialState: SettingsModalState.SetupMenu);
        // Counted with the set-up page already open, so the four further saves come from the press
        // that brings up the sound page, before any slider is touched.
        var saves = _rig.Store.Saves.Count;
        _rig.Press<SetupModalView>("NextButton");
        var sound = _rig.Shown<SoundConfigModalView>();
        Assert.Equal(saves + 4, _rig.Store.Saves.Count);
        Assert.Equal("100", sound.MasterVolumeText!.Content);

        // Volumes drop the fraction as the height does, so 42.7 becomes 42. No frame is stepped
        // before the check beyond what Set itself does.
        SettingsModalRig.Set(sound.BgmVolumeSlider!, 42.7f);
        Assert.Equal(42, _rig.Store.Stored!.Value.OptionData.BgmVolume);
        Assert.Equal("42", sound.BgmVolumeText!.Content);

        _rig.Press<SoundConfigModalView>("PrevButton");
        Assert.True(_rig.IsShown<SetupModalView>());
        // With two pages the order wraps round: previous from the set-up page is the sound page
        // again, and its BackButton leads to the main view.
        _rig.Press<SetupModalView>("PrevButton");
        _rig.Press<SoundConfigModalView>("BackButton");
        Assert.True(_rig.IsShown<SettingsModalView>());
        _rig.Press<SettingsModalView>("BackButton");
        _rig.Host.Await(run, maxFrames: 5);
    }

    [Fact]
    public void Cancelling_the_menu_on_the_set_up_page_still_moves_the_rig_closes_the_session_and_raises_the_cancellation()
    {
        using var cts = new CancellationTokenSource();
        var run = _rig.Open(cts.Token, initialState: SettingsModalState.SetupMenu);
        // Counted after opening, so the one extra entry below is the move made while the cancelled
        // menu closes.
        var heights = _rig.CameraRig.Heights.Count;

        cts.Cancel();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which Assert.Throws
        // would refuse.
        Assert.ThrowsAny<OperationCanceledException>(() => _rig.Host.Await(run, maxFrames: 5));
        Assert.Equal(heights + 1, _rig.CameraRig.Heights.Count);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Fact]
    public void Accepting_the_title_question_returns_ShouldExit_at_once_and_starts_leaving_the_game()
    {
        // Starting from Explore makes the later change to NotPlayable visible.
        _rig.States.ChangeStateTo(PlayerState.Explore);
        var run = _rig.Open();
        _rig.Press<SettingsModalView>("GotoTitleButton");
        _rig.Press<BackToTitleDialogueView>("AcceptButton");

        // The tight limit of 2 frames checks that the result comes back promptly; a menu that held
        // it back for longer would fail here.
        Assert.Equal(PauseModalState.ShouldExit, _rig.Host.Await(run, maxFrames: 2));
        Assert.Equal(PlayerState.NotPlayable, _rig.States.CurrentState.CurrentValue);
        Assert.False(_rig.Avatar.IsShowAvatar);
        Assert.Null(_rig.Player.Transform.Parent);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    [Fact]
    public void Saving_twice_from_the_menu_writes_the_slot_twice_and_a_failed_save_keeps_the_menu()
    {
        var run = _rig.Open();
        _rig.Press<SettingsModalView>("SaveButton");
        // No slot index has been set yet and this save does not succeed: the settings view returns
        // without the completion dialogue.
        _rig.Press<SaveModalView>("AcceptButton");
        Assert.True(_rig.IsShown<SettingsModalView>());
        Assert.False(_rig.IsShown<CompleteSaveDialogueView>());

        _rig.SaveManager.SetCurrentGameSaveDataIndex(1);
        for (var i = 0; i < 2; i++)
        {
            _rig.Press<SettingsModalView>("SaveButton");
            _rig.Press<SaveModalView>("AcceptButton");
            // The save may take several frames, so the test waits for the dialogue, up to 20
            // frames, instead of stepping a fixed number.
            _rig.Host.StepUntil(() => _rig.IsShown<CompleteSaveDialogueView>(), maxFrames: 20);
            _rig.Press<CompleteSaveDialogueView>("OkButton");
            Assert.True(_rig.IsShown<SettingsModalView>());
        }

        // Index 1 is the slot chosen above. This proves that it is filled; the two completion
        // dialogues in the loop stand for the two saves.
        Assert.NotNull(_rig.SaveRepository.LoadSaveDataList(3)[1]);
        _rig.Press<SettingsModalView>("BackButton");
        _rig.Host.Await(run, maxFrames: 5);
    }

    /// <summary>
    /// Next and previous agree because there are only two pages, each the neighbour of the other.
    /// MainMenu and ShouldExit are answered with themselves.
    /// </summary>
    [Theory]
    [InlineData(SettingsModalState.MainMenu, SettingsModalState.MainMenu)]
    [InlineData(SettingsModalState.SetupMenu, SettingsModalState.SoundConfigMenu)]
    [InlineData(SettingsModalState.SoundConfigMenu, SettingsModalState.SetupMenu)]
    [InlineData(SettingsModalState.ShouldExit, SettingsModalState.ShouldExit)]
    public void Next_and_previous_page_are_the_other_page(SettingsModalState state, SettingsModalState expected)
        => Assert.Equal((expected, expected), (state.ToNextState(), state.ToPrevState()));

    /// <summary>
    /// Save and ShouldGoBackToTitle are states without a neighbouring page, so asking for one
    /// throws. C# does not check a cast from a number to an enum, so 9 can be passed as well and
    /// must be refused in the same way.
    /// </summary>
    [Theory]
    [InlineData(SettingsModalState.Save)]
    [InlineData(SettingsModalState.ShouldGoBackToTitle)]
    [InlineData((SettingsModalState)9)]
    public void States_without_pages_have_no_next_or_previous(SettingsModalState state)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => state.ToNextState());
        // ParamName is the name of the parameter in ToNextState, so renaming it there breaks this
        // check.
        Assert.Equal("currentState", error.ParamName);
        Assert.Equal(state, error.ActualValue);
        Assert.Throws<ArgumentOutOfRangeException>(() => state.ToPrevState());
    }
}
