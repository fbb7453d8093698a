using System.Numerics;
using App.Localizations;
using App.Systems;
using Platform.Input;
using Platform.XR;

namespace Flows;

/// <summary>
/// A new player at the desktop with a mouse only: every move and click goes through the host's mouse, as a player's
/// hand on it would, and the menus must keep the cursor free so that each click presses what it points at.
/// </summary>
public sealed class DesktopMouseFlowTests : IDisposable
{
    private readonly string _device = Directory.CreateTempSubdirectory("vorlen-mouse-").FullName;
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_new_player_clicks_through_the_set_up_and_the_title_into_a_new_game_and_the_view_never_turns()
    {
        using var flow = TitleFlowHost.Boot(_device, _fakes.Install);
        var cursor = flow.Host.Run(() => flow.Engine.GetCursorCapture());
        var headset = flow.Host.Run(() => flow.Engine.GetDesktopHeadset());
        var facing = headset.HeadPose.Rotation;
        var turned = false;
        var captured = false;
        void Watch()
        {
            turned |= Quaternion.Dot(facing, headset.HeadPose.Rotation) < 0.9999f;
            captured |= cursor.IsCaptured;
        }

        // She clicks into the window as it opens, while the title still loads, and the mouse wanders to the panel.
        flow.Host.Input.MoveMouse(640f, 360f);
        flow.Host.Step();
        flow.Host.Input.Click();
        for (var i = 0; i < 30; i++)
        {
            flow.Host.Input.MoveMouse(640f - (i * 12f), 360f - (i * 4f));
            flow.Host.Step();
            Watch();
        }

        var title = flow.Title;
        var setUp = title.InitialSetUpViewManager!;
        flow.StepUntil(() => { Watch(); return TitleFlowHost.Shown(setUp.LanguageViewContainer); });
        // She clicks the language already chosen, to be sure: it stays chosen.
        var english = setUp.LanguageSettingView!.Toggles.Single(t => t.LocaleType == LocaleType.English).Toggle!;
        Click(flow, english, Watch);
        Assert.True(english.IsOn.Value, "The click switched the chosen language off.");
        Click(flow, setUp.LanguageSettingView.NextButton!, Watch);
        flow.StepUntil(() => { Watch(); return TitleFlowHost.Shown(setUp.PostureViewContainer); });
        Click(flow, setUp.PostureSettingView!.NextButton!, Watch);
        flow.StepUntil(() => { Watch(); return TitleFlowHost.Shown(setUp.ConfirmViewContainer); });
        Click(flow, setUp.ConfirmView!.AcceptButton!, Watch);
        flow.StepUntil(() => { Watch(); return TitleFlowHost.Shown(title.RootUIContainer); });

        Click(flow, title.NewGameButton!, Watch);
        Click(flow, title.SaveDataListViewManager!.SaveDataViews[1].Button, Watch);
        Click(flow, title.SelectDifficultyViewManager!.EasyButton!, Watch);
        flow.StepUntil(() => { Watch(); return _fakes.ChapterCalls.Count > 0; });

        Assert.False(captured, "A click in a menu captured the cursor.");
        Assert.False(turned, "The mouse turned the view in a menu.");
        Assert.Equal(1, flow.ApplicationBase.Resolve<App.Systems.SaveData.SaveManager>().CurrentGameSaveDataIndex);
        Assert.Equal((LocaleType.English, GameDifficulty.Easy), flow.Host.Run(() => (GameMaster.Instance.CurrentLocale, GameMaster.Instance.GameDifficulty)));
        Assert.Empty(flow.Failures);
    }

    // The host's own click, with the view and the cursor watched on every frame it takes.
    private static void Click(TitleFlowHost flow, Platform.Engine.Component target, Action watch)
    {
        flow.Aim(target.GameObject, new Vector2(0.5f, 0.5f));
        watch();
        flow.PauseAsAPlayerWould();
        watch();
        flow.Host.Input.Click();
        for (var i = 0; i < 3; i++)
        {
            flow.Host.Step();
            watch();
        }
    }
}
