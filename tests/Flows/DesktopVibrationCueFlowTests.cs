using App.Players;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Sequences;
using App.Systems.Inputs.Vibrations;
using App.Systems.SceneRoutes.Data;
using Platform.Input;
using Platform.Rendering;
using Platform.XR;

namespace Flows;

/// <summary>
/// Where a controller buzzes in a moment, the keyboard player hears a buzz and sees her glove glow: quest 3's sheet
/// buzzes the hand that reaches into its area (F), once at each entry.
/// </summary>
public sealed class DesktopVibrationCueFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_hand_reaching_into_the_sheet_s_area_buzzes_once_with_a_glow_on_that_glove_that_fades()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.ReadsSequences = false;
        var play = flow.Host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(flow.ApplicationBase.Resolve<SceneRouteLoader>().Load("routes/sequences/Ep3_1"), CancellationToken.None).AsTask());
        var cue = flow.Find<DesktopVibrationCue>();
        Ep3_1MessageBus? bus = null;
        for (var frame = 0; bus is null; frame++)
        {
            Assert.True(frame < 3000 && !play.IsCompleted, "The sheet was never offered.");
            bus = flow.Host.Run(() => flow.TryFind<Ep3_1MessageBus>() is { AttentionCanvas.ActiveSelf: true } offered ? offered : null);
            if (frame % 36 == 9 && flow.IsSequenceLineShown())
            {
                flow.PressOk();
            }

            flow.Step();
        }

        Assert.Equal(0, cue.CueCount);
        var glove = flow.Host.Run(() => flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.Components.RightGrabber!.Transform.Parent!.GetComponentsInChildren<MeshRenderer>()[0]);
        var sheet = flow.Host.Run(() => bus.QuestSheet!.Transform.Position);
        for (var frame = 0; frame < 240 && !EpisodeMoments.AimStep(flow, sheet); frame++)
        {
            flow.Step();
        }

        // The right hand reaches out (F) and stays in the area: one buzz, its glow on the right glove only.
        flow.Host.Input.Press(Key.F);
        for (var frame = 0; frame < 60 && cue.CueCount == 0; frame++)
        {
            EpisodeMoments.AimStep(flow, sheet);
            flow.Step();
        }

        Assert.Equal(1, cue.CueCount);
        Assert.True(flow.Host.Run(() => flow.Engine.GetDesktopHeadset().GetVibration(Controller.RTouch).Amplitude) > 0f);
        Assert.True(flow.Host.Run(() => Glow(glove)) > 0.2f, "The right glove does not glow.");
        flow.Host.StepSeconds(DesktopVibrationCue.FlashSecond + bus.HandVibrationProperty.DurationSecond + 0.1f);
        Assert.Equal(1, cue.CueCount);
        Assert.Equal(0f, flow.Host.Run(() => Glow(glove)));

        // Back and out again: the next entry buzzes once more.
        flow.Host.Input.Release(Key.F);
        flow.Step(30);
        flow.Host.Input.Press(Key.F);
        for (var frame = 0; frame < 60 && cue.CueCount == 1; frame++)
        {
            EpisodeMoments.AimStep(flow, sheet);
            flow.Step();
        }

        flow.Host.Input.Release(Key.F);
        Assert.Equal(2, cue.CueCount);
        Assert.Empty(flow.Failures);
    }

    private static float Glow(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.TryGetColor(Material.EmissionColorProperty, out var color) ? color.G : 0f;
    }
}
