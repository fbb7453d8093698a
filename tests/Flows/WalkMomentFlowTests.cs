using System.Numerics;
using App.Players;
using App.Players.MoveSystems.Movers;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using Platform.Input;

namespace Flows;

/// <summary>
/// Chapter 25's walking moments on the real player: the walk's speed and state, a player already on the mark (her own
/// lines then read in full where she stands), and the glide to the photo's best spot at her own height over the
/// distance divided by the scene's speed.
/// </summary>
public sealed class WalkMomentFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_player_already_on_the_mark_ends_the_walk_at_once_and_is_left_exploring_at_the_scene_s_speed_her_lines_read_where_she_stands()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.ReadsSequences = false;
        var play = Play(flow, "Ep25_2_6");
        var bus = WaitFor(flow, play, () => flow.TryFind<Ep25_2_6MessageBus>() is { IsActiveAndEnabled: true } found ? found : null);
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var mark = flow.Host.Run(() => bus.PlayerIsInAreaDetector!.Transform.Position);
        var walked = false;
        var ownLines = 0;
        for (var frame = 0; !play.IsCompleted; frame++)
        {
            Assert.True(frame < 6000, "The walk did not end with her standing on the mark.");

            // Before the walk starts she is put on the mark, and no key is pressed.
            if (flow.Host.Run(() => states.CurrentState.CurrentValue) == PlayerState.Sequence && !walked)
            {
                flow.Host.Run(() => flow.ApplicationBase.Resolve<PlayerCore>().AvatarManager.SetPositionAndTransform(mark, Quaternion.Identity));
            }

            if (flow.Host.Run(() => states.CurrentState.CurrentValue) == PlayerState.Explore)
            {
                walked = true;
                Assert.Equal(bus.MoveSpeed, flow.Host.Run(() => flow.ApplicationBase.Resolve<PlayerMoverParameterProvider>().MoveSpeed));
            }

            // Her own lines after she has left her place in the set are read in full, not shrunk to an icon.
            if (flow.Host.Run(() => flow.TryFind<App.Scenes.Sequence.Kirunes.KirunePlayerManager>()?.DialogueSystem) is { IsOpen: true, CurrentTalkerTransform.Name: "PlayerPosition" } window)
            {
                ownLines++;
                Assert.False(flow.Host.Run(() => window.IsMinified), "Her line shrank to an icon.");
            }

            if (frame % 36 == 9 && flow.IsSequenceLineShown())
            {
                flow.PressOk();
            }

            flow.Step();
        }

        Assert.True(walked, "The walk never let her explore.");
        Assert.True(ownLines > 0, "None of her lines was read.");
        Assert.False(play.Result);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_photo_s_glide_takes_her_to_the_best_spot_at_her_own_height_in_distance_over_speed()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.ReadsSequences = false;
        var play = Play(flow, "Ep25_2_8");
        var bus = WaitFor(flow, play, () => flow.TryFind<Ep25_2_8MessageBus>() is { IsActiveAndEnabled: true } found ? found : null);
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var spot = flow.Host.Run(() => bus.Transform.Parent!.Find("BestShot")!.Position);
        WaitFor(flow, play, () => states.CurrentState.CurrentValue == PlayerState.Explore ? bus : null);

        // She walks ahead onto the mark; the glide starts as the scene takes her back.
        flow.Host.Input.Press(Key.W);
        WaitFor(flow, play, () => states.CurrentState.CurrentValue == PlayerState.Sequence ? bus : null);
        flow.Host.Input.Release(Key.W);
        var (start, started) = flow.Host.Run(() => (player.AvatarManager.Transform.Position, flow.Engine.Time.Time));
        Assert.True(spot.Y > start.Y + 1f, "The best spot stands above her, so the height kept shows.");

        var target = spot with { Y = start.Y };
        var expected = Vector3.Distance(start, target) / bus.MoveSpeed;
        var arrived = double.NaN;
        for (var frame = 0; frame < 1200 && double.IsNaN(arrived); frame++)
        {
            flow.Step();
            var (at, now) = flow.Host.Run(() => (player.AvatarManager.Transform.Position, flow.Engine.Time.Time));
            Assert.InRange(at.Y, start.Y - 0.01f, start.Y + 0.01f);
            if (Vector3.Distance(at, target) < 0.01f)
            {
                arrived = now - started;
            }
        }

        Assert.False(double.IsNaN(arrived), "The glide never reached the best spot.");
        Assert.InRange(arrived, expected - 0.1, expected + 0.1);
        Assert.Equal(PlayerState.Sequence, flow.Host.Run(() => states.CurrentState.CurrentValue));
        Assert.Empty(flow.Failures);
    }

    private static Task<bool> Play(TitleFlowHost flow, string route)
        => flow.Host.Run(() => AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(flow.ApplicationBase.Resolve<SceneRouteLoader>().Load("routes/sequences/" + route), CancellationToken.None).AsTask());

    // Reads the lines on until the scene shows what is looked for.
    private static T WaitFor<T>(TitleFlowHost flow, Task<bool> play, Func<T?> found)
        where T : class
    {
        for (var frame = 0; frame < 3000; frame++)
        {
            Assert.False(play.IsCompleted, "The scene ended first.");
            if (flow.Host.Run(found) is { } value)
            {
                return value;
            }

            if (frame % 36 == 9 && flow.IsSequenceLineShown())
            {
                flow.PressOk();
            }

            flow.Step();
        }

        throw new Xunit.Sdk.XunitException("The scene never came to it.");
    }
}
