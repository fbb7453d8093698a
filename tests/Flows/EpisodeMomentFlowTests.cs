using System.Numerics;
using App.Items.EventItems.Entities;
using App.Players;
using App.Scenes.Sequence.Kirunes;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Systems;
using App.UI;
using Platform.Engine;
using Platform.Input;
using Platform.Logging;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The story's moments played with the desktop's binds on the main road: chapter 1's register asks for her name, typed
/// on the keyboard, and the guild's hat is taken by reaching the right hand out to it (F) and closing it (right click);
/// the sequence then reads on to its end signal and the story goes on.
/// </summary>
public sealed class EpisodeMomentFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void Chapter_1_s_register_takes_a_typed_name_and_the_hat_is_taken_by_reach_and_grab_before_the_story_goes_on()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));

        // Chapter 1's first sequence is read on as usual; the register waits for the name.
        flow.StepUntil(() => flow.TryFind<Ep1_1_5MessageBus>() is not null, 4000);
        flow.ReadsSequences = false;
        flow.StepUntil(() => flow.TryFind<InputPlayerNameModalView>() is { IsActiveAndEnabled: true }, 600);
        var bus = flow.Find<Ep1_1_5MessageBus>();
        var player = flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<KirunePlayerManager>()).Single(p => p.GameObject.Scene == bus.GameObject.Scene);
        // Typed on the desktop's keys with the pointer resting on a key of the on-screen keyboard: R, bound to both
        // right triggers, used to press that key too ("Mnira").
        var keyboard = flow.Find<InputPlayerNameModalView>().Input!;
        var n = keyboard.Buttons[Array.FindIndex(keyboard.Texts, static t => t.Content == "n")];
        flow.Aim(n.GameObject, new Vector2(0.5f, 0.5f));
        // Enter is the pointer's confirm too: with no name yet it used to press that key ("nNoriva"). A click still does.
        flow.PressOk();
        flow.Step(3);
        Assert.Equal(string.Empty, flow.Host.Run(() => flow.Find<InputPlayerNameModalView>().PlayerName));
        flow.Click(n);
        Assert.Equal("n", flow.Host.Run(() => flow.Find<InputPlayerNameModalView>().PlayerName));
        EpisodeMoments.Tap(flow, Key.Backspace);
        Assert.Equal(string.Empty, flow.Host.Run(() => flow.Find<InputPlayerNameModalView>().PlayerName));
        EpisodeMoments.TypeOnKeys(flow, "Mira");
        Assert.Equal("Mira", flow.Host.Run(() => flow.Find<InputPlayerNameModalView>().PlayerName));
        flow.PressOk();
        flow.StepUntil(() => flow.TryFind<ConfirmPlayerNameModalView>() is { IsActiveAndEnabled: true }, 120);
        flow.Click(flow.Find<ConfirmPlayerNameModalView>().AcceptButton!);
        flow.Step(10);
        Assert.Equal("Mira", flow.Host.Run(() => player.PlayerCore!.InfoManager.PlayerName));

        // Read on to the hat, which is offered on its cushion.
        var hat = bus.HatWaitableEventItem!;
        for (var presses = 0; !flow.Host.Run(() => hat.GrabbableObject.CanGrab); presses++)
        {
            Assert.True(presses < 20, "The hat was never offered.");
            flow.Step(24);
            flow.PressOk();
        }

        Assert.True(flow.Host.Run(() => hat.Transform.Find("Attention")!.GameObject.ActiveSelf));
        var right = flow.Host.Run(() => player.PlayerCore!.AvatarManager.MainCameraRig.RightHandObject.Transform);
        EpisodeMoments.Take(flow, hat, left: false, keep: true);
        Assert.InRange(flow.Host.Run(() => Vector3.Distance(right.Position, hat.Transform.Position)), 0f, 0.25f);
        Assert.Same(flow.Host.Run(() => player.PlayerCore!.AvatarManager.Components.RightGrabber), hat.GrabbableObject.CurrentGrabbedBy);
        Assert.True(flow.Host.Run(() => hat.IsUsed));
        EpisodeMoments.Release(flow, left: false);

        for (var presses = 0; player.Ending is null; presses++)
        {
            Assert.True(presses < 30, "Thirty presses did not read the register to its end.");
            flow.Step(24);
            flow.PressOk();
        }

        Assert.Equal(KirunePlayEnding.Completed, player.Ending);
        Assert.True(hat.IsDestroyed);
        flow.ReadsSequences = true;
        flow.StepUntil(() => flow.Log.Any(static e => e.Message.StartsWith("[Sequence] Ep1_2", StringComparison.Ordinal)), 1200);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }
}
