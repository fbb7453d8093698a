using System.Numerics;
using App.Players;
using App.Players.Gazes;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using Platform.XR;

namespace App.Tests.Player;

/// <summary>The whole player's gaze: what she looks at while exploring is told so, and Ok asks it; other states let it go.</summary>
public sealed class PlayerGazeTests
{
    [Theory]
    [InlineData(PlayerState.Battle)]
    [InlineData(PlayerState.Sequence)]
    [InlineData(PlayerState.NotPlayable)]
    public void Exploring_she_gazes_the_target_ahead_and_ok_asks_it_and_leaving_exploration_ungazes_it(PlayerState other)
    {
        using var rig = new PlayerCheckGroundRig();
        var target = Target(rig, 2f);
        rig.Enter(PlayerState.Explore);
        Capture(rig);
        rig.Host.Step(3);
        Assert.Same(target, rig.Player.GazeManager.LatestGazeTarget);
        PressOk(rig);
        Assert.Equal(["gazed", "asked"], target.Log);

        rig.States.ChangeStateTo(other);
        PressOk(rig);
        rig.Host.Step(3);
        Assert.Equal(["gazed", "asked", "ungazed"], target.Log);

        rig.Enter(PlayerState.Explore);
        Capture(rig);
        rig.Host.Step(3);
        Assert.Equal(["gazed", "asked", "ungazed", "gazed"], target.Log);
    }

    [Fact]
    public void A_target_beyond_three_metres_of_her_head_is_not_gazed()
    {
        using var rig = new PlayerCheckGroundRig();
        var target = Target(rig, 3.2f);
        rig.Enter(PlayerState.Explore);
        Capture(rig);
        rig.Host.Step(3);

        Assert.Null(rig.Player.GazeManager.LatestGazeTarget);
        Assert.Empty(target.Log);
    }

    // Captured, as in play, the gaze is the view's centre; the headless mouse rests in a corner.
    private static void Capture(PlayerCheckGroundRig rig) => rig.Host.Run(() => rig.Host.Engine.GetDesktopHeadset().Cursor.TryCapture());

    // A counter in front of her head, on the System layer with a body, as the gaze finds targets.
    private static GazeTarget Target(PlayerCheckGroundRig rig, float distance) => rig.Host.Run(() =>
    {
        var head = rig.Avatar.MainCameraRig.MainCameraTransform;
        var go = new GameObject("Counter") { Layer = LayerNumber.System };
        go.Transform.Position = head.Position + (head.Forward * distance);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<GazeTarget>();
    });

    private static void PressOk(PlayerCheckGroundRig rig)
    {
        rig.Host.Headset.Press(RawButton.A);
        rig.Host.Step(2);
        rig.Host.Headset.Release(RawButton.A);
        rig.Host.Step(2);
    }

    private sealed class GazeTarget : Behaviour, IPlayerGazeTarget
    {
        public List<string> Log { get; } = [];

        public void Ask() => Log.Add("asked");

        public void UpdateIsGazingStatusTo(bool value) => Log.Add(value ? "gazed" : "ungazed");
    }
}
