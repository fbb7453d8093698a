using App.Items.EventItems.Entities;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using Autofac;
using Platform.Logging;

namespace Flows;

/// <summary>
/// Every sequence scene that waits on its episode's moment, played from the title to its end signal with the desktop's
/// binds: Enter reads the lines, a name is typed, an offered item is reached for and grabbed; a scene whose moment
/// nobody does never ends.
/// </summary>
public sealed class EpisodeSceneFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData("Ep3_1")]
    [InlineData("Ep9_1")]
    [InlineData("Ep26_2")]
    public void An_episode_s_scene_plays_its_moment_to_the_end_signal(string route)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        var address = "routes/sequences/" + route;
        var play = flow.Host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(address), CancellationToken.None).AsTask());
        var done = false;
        flow.StepUntil(() =>
        {
            done |= Happened(flow, route);
            return play.IsCompleted;
        }, 6000);

        Assert.False(play.Result, "The scene ended without its end signal.");
        Assert.True(done, $"{route}'s moment never happened.");
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // What the player sees of each moment while it runs.
    private static bool Happened(TitleFlowHost flow, string route) => route switch
    {
        "Ep3_1" => flow.TryFind<QuestSheet>() is { IsUsed: true },
        "Ep9_1" => flow.TryFind<Ep9_1MessageReceiver>() is { OpenLetter.CanvasGroup.Alpha: 1f },
        "Ep26_2" => flow.TryFind<Ep26_2MessageBus>() is { GrabHandItem.GrabbingPlayerGrabber: not null },
        _ => throw new ArgumentOutOfRangeException(nameof(route), route, "No moment is known for this scene."),
    };
}
