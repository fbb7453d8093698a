using App.Players.Avatars;
using App.Scenes.Cinema;
using App.Sequences;
using App.Systems.SceneRoutes.Data;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;

namespace Flows;

/// <summary>
/// A cinematic played as the story plays it: routed to through the awaitable sequence player from the title, it moves
/// the player from shot to shot with the avatar hidden and the tracking origin at eye level, closes its blinder before
/// its end and signals; the origin, the look and the avatar are back afterwards.
/// </summary>
public sealed class CinematicFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData("Ep3")]
    [InlineData("Ep25_2")]
    public void A_cinematic_plays_through_the_sequence_player_to_its_signal_and_gives_the_player_back(string name)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        var headset = flow.Engine.GetDesktopHeadset();
        var avatar = flow.ApplicationBase.Resolve<IPlayerAvatarManager>();
        var route = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(CinematicScenes.RouteFolder + name);
        Task<bool>? wait = null;
        flow.Host.Run(() => wait = AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(route, CancellationToken.None).AsTask());

        flow.StepUntil(() => Cinema(flow) is { IsPlaying: true }, 1200);
        var player = Cinema(flow)!;
        Assert.Equal(TrackingOriginType.EyeLevel, headset.TrackingOrigin);
        Assert.True(headset.IsLookSuspended);
        Assert.False(avatar.IsShowAvatar);

        // Mid-way a shot camera carries the head; the box around it frames the shot, and the scene shows.
        flow.Host.StepSeconds(8f);
        var rig = avatar.MainCameraRig;
        var shot = CinemaCameraRunner.FindFirstActiveFovInfo(player.SceneCameraSet);
        Assert.NotNull(shot);
        var box = player.CameraRunner!.CinemaBox!;
        var head = flow.Host.Run(() => rig.MainCameraTransform.Position);
        Assert.True(System.Numerics.Vector3.Distance(box.Position, head) < 0.05f, $"box {box.Position} head {head}");
        var looks = flow.Host.Run(() => (rig.MainCameraTransform.Forward, shot!.TargetCamera!.Transform.Forward));
        Assert.True(System.Numerics.Vector3.Dot(looks.Item1, looks.Item2) > 0.999f, $"the view looks along {looks.Item1}, the shot along {looks.Item2}");
        var shatter = box.Find("Shatter")!.GetComponent<MeshRenderer>()!.Materials[0];
        Assert.Equal(1f, shatter.GetFloat(CinemaShaders.AlphaProperty), 3);

        var director = player.OwnTimelineDirector!;
        flow.StepUntil(() => player.IsSignalled, 60 * 72);

        // The close fade ends 0.2 s before the timeline's end and the short black fade follows it.
        Assert.InRange(director.Time, director.Duration - CinemaPlayer.CloseFadeMarginSecond, director.Duration - 0.05);
        flow.StepUntil(() => wait!.IsCompleted, 600);
        Assert.False(wait!.Result);
        Assert.Equal(0f, shatter.GetFloat(CinemaShaders.AlphaProperty), 3);
        Assert.Equal(TrackingOriginType.FloorLevel, headset.TrackingOrigin);
        Assert.False(headset.IsLookSuspended);
        Assert.True(avatar.IsShowAvatar);
        Assert.Equal([TrackingOriginType.EyeLevel, TrackingOriginType.FloorLevel], headset.TrackingOriginChanges);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    private static CinemaPlayer? Cinema(TitleFlowHost flow)
        => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<CinemaPlayer>()).FirstOrDefault();
}
