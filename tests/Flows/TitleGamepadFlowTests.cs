/*
 * Walks from the root menu into a new game by aiming the laser and pressing gamepad controls. Each
 * step aims at a button, presses, and waits for the next page before aiming again, since the next
 * target can only be hit once its page is shown. The fakes record the chapter entry that ends the
 * walk.
 */
using App.Chapters;
using App.Systems;
using Draskel;
using Platform.Input;
using Platform.Logging;

namespace Flows;

/// <summary>The title with a gamepad alone: the right stick points the right hand's laser, A selects, B goes back.</summary>
public sealed class TitleGamepadFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_laser_opens_the_slot_list_with_a_b_goes_back_and_a_new_game_starts_with_the_gamepad_alone()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        var title = flow.Title;
        // The exact type is asserted because the hit state read below is taken from the concrete
        // pointer.
        var laser = Assert.IsType<DraskelOVRPointerInput>(flow.ApplicationBase.Resolve<IDraskelLaserBeamController>());

        flow.AimWithGamepad(title.NewGameButton!);
        // Checked before the press, so a laser that misses fails here instead of as a timeout on
        // the next page.
        Assert.True(laser.IsHittingRayCastTarget);
        flow.PressGamepad(GamepadButton.South);
        flow.StepUntil(() => TitleFlowHost.Shown(title.SaveDataButtonsContainer));
        Assert.False(TitleFlowHost.Shown(title.RootUIContainer));

        flow.PressGamepad(GamepadButton.East);
        flow.StepUntil(() => TitleFlowHost.Shown(title.RootUIContainer));
        Assert.False(TitleFlowHost.Shown(title.SaveDataButtonsContainer));

        flow.AimWithGamepad(title.NewGameButton!);
        flow.PressGamepad(GamepadButton.South);
        flow.StepUntil(() => TitleFlowHost.Shown(title.SaveDataButtonsContainer));
        flow.AimWithGamepad(title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.PressGamepad(GamepadButton.South);
        flow.StepUntil(() => TitleFlowHost.Shown(title.DifficultyButtonsContainer));
        flow.AimWithGamepad(title.SelectDifficultyViewManager!.EasyButton!);

        // The right trigger selects as well as A does.
        flow.PauseAsAPlayerWould();
        // The axis is held at full for one frame and then let go, so the trigger acts as a single
        // press.
        flow.Host.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        flow.Host.Step();
        flow.Host.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);

        Assert.Equal([(0, "enter")], _fakes.ChapterCalls);
        Assert.Equal(GameDifficulty.Easy, flow.Host.Run(() => GameMaster.Instance.GameDifficulty));
        Assert.Empty(flow.Failures);
        // Stricter than the line above: errors that were caught and only logged fail the test as
        // well.
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }
}
