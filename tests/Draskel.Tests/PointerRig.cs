/*
 * Builds a small headless scene in which tests aim controllers at UI boxes and read back what the
 * boxes heard. The constructor works in dependency order: host and scene, headset, camera and
 * hands, then the pointer that is given both hands, and last the input module that is given the
 * pointer. Tests add canvases and boxes, aim with Point, step Host, and then look at Log, Hovered
 * or LineOf. The boxes of one rig write to the same Log, so its order holds across objects.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Platform.XR;

namespace Draskel.Tests;

/// <summary>
/// A headless desktop headset with its rig at the origin: a main camera at eye height looking down −Z, the two hands'
/// pointer anchors following the controllers, the controllers' pointer input and the input module. Canvases are
/// 400×300 units at 5 mm a unit.
/// </summary>
internal sealed class PointerRig : IDisposable
{
    public PointerRig()
    {
        Host = GameHost.Create();
        Host.Engine.Scenes.CreateScene("Test");
        // Both bind lists are empty, so no key or gamepad button is bound to the controllers and
        // input comes from Script.
        var binds = HeadsetBinds.Parse(
            new HeadsetBindsFile { KeyboardMouse = new() { Binds = [] }, Gamepad = new() { Binds = [] } }, "test/binds.json");
        Headset = Host.Engine.UseDesktopHeadset(binds);
        Script = Host.Headset;
        Rig = new GameObject("Rig");
        var eye = new GameObject("Camera", Rig.Transform) { Tag = Camera.MainCameraTag };
        eye.Transform.LocalPosition = new Vector3(0f, DesktopHeadset.DefaultEyeHeight, 0f);
        Camera = eye.AddComponent<Camera>();
        Left = Hand<DraskelOVRPointerAnchorLeft>("Left", TrackedDevice.LeftController);
        Right = Hand<DraskelOVRPointerAnchorRight>("Right", TrackedDevice.RightController);
        Pointer = new GameObject("Pointer").AddComponent<DraskelOVRPointerInput>();
        Pointer.Contract(Left, Right, Headset, Host.Engine.GetCursorCapture());
        Module = new GameObject("Module").AddComponent<DraskelInputModule>();
        Module.Contract(Pointer);
    }

    public GameHost Host { get; }

    public DesktopHeadset Headset { get; }

    public ScriptedHeadset Script { get; }

    public GameObject Rig { get; }

    public Camera Camera { get; }

    public DraskelOVRPointerAnchorLeft Left { get; }

    public DraskelOVRPointerAnchorRight Right { get; }

    public DraskelOVRPointerInput Pointer { get; }

    public DraskelInputModule Module { get; }

    public List<string> Log { get; } = new();

    /// <summary>
    /// Looked up through the engine on each read, so nothing here holds on to a UI system.
    /// </summary>
    public UISystem UI => Host.Engine.GetUISystem();

    /// <summary>
    /// Null while the pointer is over nothing.
    /// </summary>
    public GameObject? Hovered => UI.GetHoverTarget(DraskelInputModule.PointerIdValue);

    public Canvas AddCanvas(string name, float z, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, DesktopHeadset.DefaultEyeHeight, z);
        // At this scale a canvas of 400 by 300 units measures 2 m by 1.5 m in the world.
        go.Transform.LocalScale = new Vector3(0.005f);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 300f);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image at a rect given top-left and y down, writing its pointer events to <see cref="Log"/>.</summary>
    public GameObject AddBox(Canvas canvas, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name, canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the canvas's top-left corner, and y is negated because
        // rects count upwards. A box at (150, 100) sized 100 by 100 gets the anchored position
        // (150, -100), so its centre lies 200 right of and 150 below that corner, the middle of
        // the canvas.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        go.AddComponent<Image>();
        // Without the shared list the EventLog would drop its events silently.
        go.AddComponent<EventLog>().Log = Log;
        return go;
    }

    /// <summary>
    /// Gives the world position of a box's centre, ready to pass to Point. The box needs a
    /// RectTransform and a Canvas above it, as AddBox arranges; otherwise this fails on null.
    /// </summary>
    public static Vector3 CentreOf(GameObject box)
    {
        var canvas = box.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToWorld(box.GetComponent<RectTransform>()!.GetCanvasRect().Center);
    }

    /// <summary>Holds a controller at its rest place, pointing at <paramref name="target"/>.</summary>
    public void Point(Controller controller, Vector3 target)
    {
        // Only LTouch selects the left side; any other value, Touch included, moves the right
        // controller. The rest place is 0.2 m to the side, 0.35 m below the eyes and 0.3 m ahead.
        var origin = new Vector3(controller == Controller.LTouch ? -0.2f : 0.2f, DesktopHeadset.DefaultEyeHeight - 0.35f, -0.3f);
        // The rotation is worked out once from this origin, so a target that moves later needs
        // another call. The hands follow the new pose as the host steps.
        var pose = new Pose(origin, MathUtil.LookRotation(target - origin, Vector3.UnitY));
        if (controller == Controller.LTouch)
        {
            Script.LeftControllerPose = pose;
        }
        else
        {
            Script.RightControllerPose = pose;
        }
    }

    /// <summary>A box collider of <paramref name="size"/> at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public BoxCollider AddBlock(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Block");
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // Hands the new position and rotation to physics now, so that a raycast need not wait for
        // a simulation step to see the block.
        Host.Engine.GetPhysics().SyncTransforms();
        return box;
    }

    public LineRenderer LineOf(DraskelOVRPointerAnchor anchor) => anchor.LineRenderer!;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Makes one hand under the rig: a follower that copies the device's pose, a line, and the
    /// anchor that ties the line to the pointer.
    /// </summary>
    private T Hand<T>(string name, TrackedDevice device)
        where T : DraskelOVRPointerAnchor, new()
    {
        var hand = new GameObject(name, Rig.Transform);
        var follower = hand.AddComponent<TrackedPoseFollower>();
        follower.Device = device;
        var line = hand.AddComponent<LineRenderer>();
        // The line starts hidden, so a line found enabled in a test was switched on by the code
        // under test.
        line.Enabled = false;
        var anchor = hand.AddComponent<T>();
        anchor.LineRenderer = line;
        return anchor;
    }

    /// <summary>Writes each pointer event it receives as "object:event".</summary>
    private sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string>? Log { get; set; }

        public void OnPointerEnter(PointerEventData eventData) => Log?.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData eventData) => Log?.Add($"{Name}:exit");

        public void OnPointerDown(PointerEventData eventData) => Log?.Add($"{Name}:down");

        public void OnPointerUp(PointerEventData eventData) => Log?.Add($"{Name}:up");

        /// <summary>
        /// The count is logged too, which lets a test tell a double click from two single ones.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Log?.Add($"{Name}:click({eventData.ClickCount})");
    }
}
