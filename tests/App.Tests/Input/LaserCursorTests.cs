using System.Numerics;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Inputs;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using Platform.XR;

namespace App.Tests.Input;

/// <summary>
/// The menu laser on the desktop ends where the cursor is, with either camera rig: the keyboard rig (which the debug
/// build pairs with the headset's input) keeps its camera above the tracked head, so an aim worked out from the head
/// put the laser a few centimetres below the cursor and a click at a button's centre missed.
/// </summary>
public sealed class LaserCursorTests
{
    public static TheoryData<MainCameraRigType, float, float, float> Cases => new()
    {
        { MainCameraRigType.PC, 990f, 354f, 0f },
        { MainCameraRigType.PC, 200f, 600f, 0f },
        { MainCameraRigType.PC, 640f, 360f, 0f },

        // Looked up before the menu opened: the keyboard rig's camera does not follow the head.
        { MainCameraRigType.PC, 990f, 354f, 20f },
        { MainCameraRigType.VR, 990f, 354f, 0f },
        { MainCameraRigType.VR, 200f, 600f, 20f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_laser_meets_a_menu_where_the_cursor_is(MainCameraRigType rigType, float x, float y, float headPitchDegrees)
    {
        using var scene = new MenuScene(rigType);
        if (headPitchDegrees != 0f)
        {
            var head = new Pose(new Vector3(0f, DesktopHeadset.DefaultEyeHeight, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, headPitchDegrees * MathF.PI / 180f));
            scene.Host.Headset.HeadPose = head;
        }

        scene.Host.Input.MoveMouse(x, y);
        scene.Host.Step(4);

        var (hovered, screen) = scene.Host.Run(() =>
        {
            var data = scene.Host.Engine.GetUISystem().GetPointerData(DraskelInputModule.PointerIdValue);
            return (data?.PointerEnter, scene.Camera.WorldToScreenPoint(data?.WorldPosition ?? Vector3.Zero));
        });
        Assert.Same(scene.Panel, hovered);
        Assert.InRange(screen.X, x - 1f, x + 1f);
        Assert.InRange(screen.Y, y - 1f, y + 1f);
    }

    /// <summary>A rig built as the application base builds it, with the headset's input and a menu canvas at its modal target.</summary>
    private sealed class MenuScene : IDisposable
    {
        public MenuScene(MainCameraRigType rigType)
        {
            var settings = new InjectSettings { MainCameraRig = rigType, InputEventProvider = InputEventProviderType.OVR };
            Camera? camera = null;
            GameObject? panel = null;
            Host = GameHost.Create(o => o.Scenes.Register("Menu", () => new DelegateSceneBuilder(context =>
            {
                var root = context.CreateObject("Player");
                var rig = MainCameraRigInstaller.CreateRig(settings, context.Engine, root.Transform);
                camera = rig.Camera;

                // The menus stand a little lower than the eye and in front, as the pause menu does.
                var canvasObject = new GameObject("Menu", rig.ModalTargetObject.Transform);
                canvasObject.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.5f);
                canvasObject.Transform.LocalScale = new Vector3(0.0012f);
                var canvas = canvasObject.AddComponent<Canvas>();
                canvas.Size = new Vector2(1600f, 1000f);
                canvas.Overlay = true;
                panel = new GameObject("Panel", canvasObject.Transform);
                var rect = panel.AddComponent<RectTransform>();
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = Vector2.Zero;
                panel.AddComponent<Image>();
                context.AddInstaller(new MainCameraRigInstaller(rig));
                context.AddInstaller(GameInputRig.Create(context, settings, rig.Camera.Transform.Parent ?? rig.Camera.Transform, rig.Camera));
            })));
            Host.LoadScene("Menu");
            Camera = camera!;
            Panel = panel!;
            Host.Run(() => Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<DraskelOVRPointerInput>()).Single().SetBehavior(LaserBeamBehavior.On));
            Host.Step(2);
        }

        public GameHost Host { get; }

        public Camera Camera { get; }

        public GameObject Panel { get; }

        public void Dispose() => Host.Dispose();
    }
}
