/*
 * Checks what the player's head pose does to the wall detectors and to the gaze manager, using a
 * camera rig driven by a simulated headset. The constructor builds the scene before the rig and
 * captures the cursor, and the helpers Wall, Eye and Target then place colliders and the head,
 * with Eye and Target stepping a frame so the change is in effect before anything is measured.
 * Detectors and gaze searches are mostly called directly, one call standing for one frame of play.
 * Results are read from the rig's filters, from recorded pushes, or from the text logs that
 * GazeTarget writes.
 */
using System.Numerics;
using App.Players.Cameras;
using App.Players.Gazes;
using App.Players.MoveSystems;
using App.Players.WallDetectors;
using App.Systems;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.XR;

namespace App.Tests.Cameras;

public sealed class WallAndGazeTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly VRMainCameraRig _rig;

    public WallAndGazeTests()
    {
        _rig = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Walls");
            // The value is discarded and the read itself is what counts: the headset is asked for
            // before the rig is built on the desktop headset.
            _ = _host.Headset;
            return VRMainCameraRig.Create(null, _host.Engine.GetDesktopHeadset());
        });

        // Captured, as in play: the gaze is the head's forward (the headless mouse rests in a corner).
        _host.Run(() => _host.Engine.GetDesktopHeadset().Cursor.TryCapture());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Strength is 1 minus the gap in metres, held at 1: a gap of 0.5 gives 0.5 and 0.03 gives
    /// 0.97. A gap of -0.2 puts the eye inside the box, where 1.2 is cut to 1. Of these gaps, 0.03
    /// and -0.2 are under the five centimetres that bring up the text and the centre marker.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.03f, 0.97f, true)]
    [InlineData(-0.2f, 1f, true)]
    public void The_nearer_the_eye_to_a_wall_the_darker_the_view_with_the_warning_within_five_centimetres(float gap, float strength, bool warned)
    {
        Wall(faceX: 0f);
        Eye(new Vector3(-gap, 1.6f, 0f));
        var detector = new EnterWallInsideBlindDetector(_rig);
        detector.Activate();

        _host.Run(() => detector.Step(CancellationToken.None));

        var filter = _rig.FilterProvider.EnterWallInsideWaningFilter;
        Assert.Equal(strength, filter.LastApplyStrength, 3);
        Assert.Equal(warned, filter.AttentionTextObject!.ActiveSelf);
        Assert.Equal(warned, filter.IsDisplayCenterPositionImage);
    }

    [Fact]
    public void Walking_away_from_the_wall_fades_the_warning_out_once_and_not_every_clear_frame()
    {
        Wall(faceX: 0f);
        Eye(new Vector3(-0.4f, 1.6f, 0f));
        var detector = new EnterWallInsideBlindDetector(_rig);
        detector.Activate();
        var filter = _rig.FilterProvider.EnterWallInsideWaningFilter;
        _host.Run(() => detector.Step(CancellationToken.None));
        Assert.True(filter.ColorBlindChanger!.TargetRenderer!.Enabled);

        // Three metres from the face is out of the detector's reach, so the next Step sees its
        // first clear frame and issues the fade out.
        Eye(new Vector3(-3f, 1.6f, 0f));
        _host.Run(() => detector.Step(CancellationToken.None));
        _host.Step();
        Assert.False(filter.ColorBlindChanger.TargetRenderer.Enabled);

        // A clear frame after the fade out issues none: the overlay shown by hand stays.
        _host.Run(() => filter.ChangeColorTo(new Color(0f, 0f, 0f, 0.3f), 0f, CancellationToken.None).AsTask());
        _host.Run(() => filter.ColorBlindChanger.SetRendererActive(true));
        _host.Run(() => detector.Step(CancellationToken.None));
        _host.Step();
        Assert.True(filter.ColorBlindChanger.TargetRenderer.Enabled);
    }

    /// <summary>
    /// Four detector steps give three pushes, because the last one comes after DeActivate and
    /// reports nothing. A clear position does report, with a zero vector, so the move controller
    /// learns that the earlier push has ended.
    /// </summary>
    [Fact]
    public void The_body_is_pushed_from_the_wall_s_surface_or_from_a_box_s_centre_when_the_eye_is_inside()
    {
        var wall = Wall(faceX: 0f);
        var pushes = new RecordingMoveController();
        var detector = new EnterWallInsideCollideDetector(_rig, () => pushes);
        detector.Activate();

        Eye(new Vector3(-0.1f, 1.6f, 0f));
        _host.Run(detector.Step);
        // This eye is inside the box, where a nearest surface point gives no usable direction. The
        // box centre is (1, 1.5, 0), so the push runs along (-0.8, 0.2, 0.3), which normalised is
        // about (-0.91, 0.23, 0.34), back out through the near face.
        Eye(new Vector3(0.2f, 1.7f, 0.3f));
        _host.Run(detector.Step);
        Eye(new Vector3(-2f, 1.6f, 0f));
        _host.Run(detector.Step);
        detector.DeActivate();
        _host.Run(detector.Step);

        Assert.Equal(3, pushes.Pushes.Count);
        Assert.True(Vector3.Distance(-Vector3.UnitX, pushes.Pushes[0]) < 1e-4f);
        var fromCentre = Vector3.Normalize(new Vector3(0.2f, 1.7f, 0.3f) - _host.Run(() => wall.BoundsCenter()));
        Assert.True(Vector3.Distance(fromCentre, pushes.Pushes[1]) < 1e-3f);
        Assert.Equal(Vector3.Zero, pushes.Pushes[2]);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.2f, false)]
    public void A_target_in_view_within_three_metres_is_gazed(float distance, bool gazed)
    {
        // The eye looks along negative z, so the target is straight ahead and distance alone
        // decides. With a radius of 0.1, the farther sphere's near side is at 3.1, still beyond
        // the limit of three metres.
        var target = Target("Counter", new Vector3(0f, 1.6f, -distance));
        Eye(new Vector3(0f, 1.6f, 0f));
        var gaze = new PlayerGazeManager(_rig, Input());

        _host.Run(gaze.SearchClosestGazeTarget);

        Assert.Equal(gazed, ReferenceEquals(target, gaze.LatestGazeTarget));
        Assert.Equal(gazed ? ["gazed"] : [], target.Log);
    }

    [Fact]
    public void Looking_from_one_target_to_another_ungazes_the_first_before_gazing_the_second()
    {
        var log = new List<string>();
        // Both targets write to one shared list, since their separate logs could not show which of
        // the two was told first. Each is 2.5 metres from the eye, well within reach.
        var left = Target("Left", new Vector3(-1.5f, 1.6f, -2f), log);
        var right = Target("Right", new Vector3(1.5f, 1.6f, -2f), log);
        var gaze = new PlayerGazeManager(_rig, Input());

        Eye(new Vector3(0f, 1.6f, 0f), Direction(left));
        _host.Run(gaze.SearchClosestGazeTarget);
        Eye(new Vector3(0f, 1.6f, 0f), Direction(right));
        _host.Run(gaze.SearchClosestGazeTarget);

        Assert.Equal(["Left gazed", "Left ungazed", "Right gazed"], log);
    }

    [Fact]
    public void Ok_asks_the_gazed_target_only_while_the_player_explores_and_leaving_ungazes_it()
    {
        var target = Target("Counter", new Vector3(0f, 1.6f, -2f));
        Eye(new Vector3(0f, 1.6f, 0f));
        var gaze = new PlayerGazeManager(_rig, Input());

        _host.Run(gaze.Activate);
        // The second Activate must change nothing: the log below holds one "gazed" and one
        // "asked", where a doubled subscription would ask twice for one key press.
        _host.Run(gaze.Activate);
        _host.Step(2);
        Press(Key.Enter);
        Assert.Equal(["gazed", "asked"], target.Log);

        // Leaving ungazes the target by itself, without the player looking away, and the Enter
        // that follows adds nothing to the log.
        _host.Run(gaze.DeActivate);
        Press(Key.Enter);
        _host.Step(2);

        Assert.Equal(["gazed", "asked", "ungazed"], target.Log);
        gaze.Dispose();
    }

    [Fact]
    public void With_the_cursor_free_the_gaze_goes_through_the_cursor_and_with_it_captured_along_the_head()
    {
        var log = new List<string>();
        var ahead = Target("Ahead", new Vector3(0f, 1.6f, -2.5f), log);
        var aside = Target("Aside", new Vector3(1.2f, 1.6f, -2.5f), log);
        Eye(new Vector3(0f, 1.6f, 0f));
        var gaze = new PlayerGazeManager(_rig, Input());
        var desktop = _host.Run(() => _host.Engine.GetDesktopHeadset());
        var camera = _host.Run(() => _rig.Camera);
        // Taken after Eye has placed the camera, because the screen point of the target depends on
        // the view. The target is about 2.77 metres away, so it is within reach once the cursor
        // points at it.
        var cursor = _host.Run(() => camera.WorldToScreenPoint(aside.Position));

        _host.Run(() => desktop.Cursor.Release());
        _host.Headset.AimAt(new Vector2(cursor.X, cursor.Y));
        _host.Step();
        _host.Run(gaze.SearchClosestGazeTarget);
        Assert.Same(aside, gaze.LatestGazeTarget);

        // Captured, the mouse turns the view: the aim is the screen's centre whatever the cursor last pointed at.
        _host.Run(() => desktop.Cursor.TryCapture());
        _host.Step();
        _host.Run(gaze.SearchClosestGazeTarget);
        Assert.Same(ahead, gaze.LatestGazeTarget);

        // The ray through the cursor still stops at three metres from the camera.
        _host.Run(() => desktop.Cursor.Release());
        // Twice the old offset from the eye, so the target still lies under the same cursor point
        // but is now about 5.5 metres away. Losing it can therefore be due to the distance alone.
        _host.Run(() => aside.Transform.Position = new Vector3(2.4f, 1.6f, -5f));
        _host.Step();
        _host.Run(gaze.SearchClosestGazeTarget);
        Assert.Null(gaze.LatestGazeTarget);
        Assert.Equal(["Aside gazed", "Aside ungazed", "Ahead gazed", "Ahead ungazed"], log);
    }

    [Fact]
    public void A_target_on_another_layer_or_without_a_rigid_body_is_never_gazed()
    {
        // Both targets are straight ahead and within three metres, so neither angle nor distance
        // can explain a miss. This one has a body but the wrong layer, the next has the right
        // layer but no body.
        var other = Target("Other", new Vector3(0f, 1.6f, -1f), layer: LayerNumber.Field);
        var loose = Target("Loose", new Vector3(0f, 1.6f, -2f), withBody: false);
        Eye(new Vector3(0f, 1.6f, 0f));
        var gaze = new PlayerGazeManager(_rig, Input());

        _host.Run(gaze.SearchClosestGazeTarget);

        Assert.Null(gaze.LatestGazeTarget);
        Assert.Empty(other.Log);
        Assert.Empty(loose.Log);
    }

    /// <summary>
    /// The centre sits 1 metre behind the face and the box is 2 metres deep, so the side towards
    /// negative x lies exactly at faceX. It covers heights 0 to 3 and z from -2 to 2, which takes
    /// in the eye positions used near it.
    /// </summary>
    private BoxCollider Wall(float faceX) => _host.Run(() =>
    {
        var go = new GameObject("Wall") { Layer = LayerNumber.Field };
        go.Transform.Position = new Vector3(faceX + 1f, 1.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3f, 4f);
        return box;
    });

    /// <summary>
    /// Without a forward the head keeps the identity rotation and looks along negative z. The step
    /// lets the rig take over the new pose, and a detector called without it would measure from the
    /// old one.
    /// </summary>
    private void Eye(Vector3 position, Vector3? forward = null)
    {
        var rotation = forward is { } f ? MathUtil.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
        _host.Headset.HeadPose = new Pose(position, rotation);
        _host.Step();
    }

    /// <summary>
    /// Assumes an eye at (0, 1.6, 0), so it fits just those tests that put the head there.
    /// </summary>
    private static Vector3 Direction(GazeTarget target) => Vector3.Normalize(target.Position - new Vector3(0f, 1.6f, 0f));

    private GazeTarget Target(string name, Vector3 position, List<string>? log = null, int layer = LayerNumber.System, bool withBody = true)
    {
        var target = _host.Run(() =>
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = position;
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            if (withBody)
            {
                // Kinematic, so that gravity does not pull the target out of the line of sight
                // while frames are stepped.
                go.AddComponent<Rigidbody>().IsKinematic = true;
            }

            var component = go.AddComponent<GazeTarget>();
            component.Shared = log;
            return component;
        });
        _host.Step();
        return target;
    }

    private App.Systems.Inputs.SystemGameInputEventProvider Input() => _host.Run(() => App.Tests.Input.StandaloneSystemInput.Create(_host.Engine));

    /// <summary>
    /// The key is held for two frames and then left up for two, so press and release fall in
    /// different frames and a second Press counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        _host.Input.Press(key);
        _host.Step(2);
        _host.Input.Release(key);
        _host.Step(2);
    }

    /// <summary>
    /// Records the calls the gaze manager makes. Log holds this target's own events without a name,
    /// while Shared, when set, gets the same events with the object's name in front, which gives
    /// one order across several targets.
    /// </summary>
    private sealed class GazeTarget : Behaviour, IPlayerGazeTarget
    {
        public List<string> Log { get; } = [];

        public List<string>? Shared { get; set; }

        public Vector3 Position => Transform.Position;

        public void Ask() => Write("asked");

        public void UpdateIsGazingStatusTo(bool value) => Write(value ? "gazed" : "ungazed");

        private void Write(string what)
        {
            Log.Add(what);
            Shared?.Add($"{GameObject.Name} {what}");
        }
    }

    /// <summary>
    /// Keeps the push vectors in call order, zero ones included. Activate and DeActivate are empty
    /// because the tests look at the pushes alone.
    /// </summary>
    private sealed class RecordingMoveController : IPlayerMoveController
    {
        public List<Vector3> Pushes { get; } = [];

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void OnCollideWall(Vector3 pushVector) => Pushes.Add(pushVector);
    }
}
