using System.Numerics;
using System.Text.RegularExpressions;
using App.Dungeons;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Players;
using Platform.Engine;
using Platform.XR;
using Vorlen.TestSupport;

namespace Flows;

/// <summary>
/// A continued game owning the photo camera: the camera hangs in its holder, the take key brings it into the right
/// hand, the stick zooms, the index trigger takes a photo into the pictures folder, and let go it glides back.
/// </summary>
public sealed partial class PhotoCameraFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_owned_camera_is_taken_from_its_holder_zooms_shoots_one_photo_and_glides_back_when_let_go()
    {
        using var flow = SavedGameFlow.Continue(_device, _fakes, save => ItemLines().Replace(save, "${1}{ \"itemId\": 601, \"count\": 1 }]", 1));
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var headset = flow.Host.Headset;
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, CountingQuest.Create(flow.Host)), 0, null, false)));
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true }, 2000);

        // Out of battle the holder shows the camera on the left hip.
        flow.Host.Run(() => states.ChangeStateTo(PlayerState.Explore));
        flow.Step(5);
        var holder = player.AvatarManager.Components.CameraHolder!;
        var camera = Assert.IsType<SnapCamera>(holder.CurrentSnapCamera);
        Assert.True(flow.Host.Run(() => camera.GameObject.ActiveInHierarchy));
        var controller = camera.CameraController;
        var hand = player.AvatarManager.Components.RightGrabber!;
        var pictures = Path.Combine(flow.Host.Engine.Paths.Pictures, "VorlenQuessel");

        headset.TakeFromHolder();
        flow.StepUntil(() => ReferenceEquals(hand.GrabbingObject, camera.GrabbableObject), 60);
        flow.Step(30);
        Assert.Same(camera.GrabbableObject, hand.GrabbingObject);
        Assert.True(controller.Camera!.Enabled);
        Assert.False(holder.DirectMoveController!.CanQuickTurn);

        // The right stick up narrows the view.
        var wide = controller.Camera.FieldOfView;
        headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0f, 1f));
        flow.Step(3);
        headset.SetStick(RawAxis2D.RThumbstick, Vector2.Zero);
        flow.Step();
        Assert.True(controller.Camera.FieldOfView < wide, $"the view stayed at {controller.Camera.FieldOfView}");

        // The index trigger takes one photo.
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        flow.Step(3);
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 0f);
        // The picture is written on a worker the host waits for before each frame, so the save's five seconds of frame
        // time never run out on a loaded machine: a shot is done in the same frames on any.
        flow.StepUntil(() => !controller.IsSavingTexture, 300);
        Assert.False(controller.IsSavingTexture);

        var photo = Assert.Single(Directory.GetFiles(pictures, "*.jpg"));
        Assert.Matches(@"SnapShot_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_No-\d+\.jpg$", photo);
        Assert.True(new FileInfo(photo).Length > 100);
        Assert.Equal(App.Graphics.Photos.SnapShotCameraController.SnapShotFileName, Path.GetFileName(photo)[..8]);

        // Let go, it waits a second and glides back onto the holder; the quick turn is allowed again.
        headset.TakeFromHolder();
        flow.StepUntil(() => hand.GrabbingObject is null, 60);
        Assert.True(holder.DirectMoveController.CanQuickTurn);
        flow.Step(100);
        Assert.True(flow.Host.Run(() => Vector3.Distance(camera.GrabbableObject.Transform.Position, holder.Transform.Position)) < 1e-3f);
        Assert.False(controller.Camera.Enabled);
        Assert.Empty(flow.Failures);
    }

    [GeneratedRegex(@"(\\?""playerItemRepositoryColumns\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex ItemLines();
}
