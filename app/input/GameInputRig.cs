using Autofac;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Rendering;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>
/// What the configured input needs in the application base, next to the player's rig: for the headset (OVR), the
/// desktop headset, the two hands following the controllers with their laser and arc lines, the controllers' UI
/// pointer, the input module and the binds overlay; for the keyboard-only build (PC), the mouse pointer through the
/// camera. Other input types get nothing here; the input installer says why.
/// </summary>
public static class GameInputRig
{
    /// <summary>Metres; thin enough to read as a beam, thick enough to see at arm's length.</summary>
    public const float LaserWidth = 0.006f;

    /// <param name="trackingSpace">The rig's object the tracked head and hands are placed under.</param>
    /// <param name="camera">The rig's camera, which is also the UI's event camera.</param>
    public static Installer Create(SceneBuildContext context, InjectSettings settings, Transform trackingSpace, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(trackingSpace);
        ArgumentNullException.ThrowIfNull(camera);
        return settings.InputEventProvider switch
        {
            InputEventProviderType.OVR => Headset(context, trackingSpace, camera),
            InputEventProviderType.PC => Mouse(context, camera),
            _ => new DelegateInstaller(static _ => { }),
        };
    }

    private static Installer Headset(SceneBuildContext context, Transform trackingSpace, Camera camera)
    {
        var engine = context.Engine;
        var headset = engine.GetDesktopHeadset();
        var definitions = UIKeyBindDefinitions.Load(engine.Assets);
        var left = Hand<DraskelOVRPointerAnchorLeft>("LeftHandAnchor", TrackedDevice.LeftController, trackingSpace, headset);
        var right = Hand<DraskelOVRPointerAnchorRight>("RightHandAnchor", TrackedDevice.RightController, trackingSpace, headset);

        // The hands aim in this space; the keyboard rig's camera stands above the tracked head, not on it.
        headset.TrackingSpace = trackingSpace;

        // A reaching hand stops at what a hand may grab, never at its own colliders.
        headset.ReachLayerMask = LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Item);
        var pointerObject = new GameObject(nameof(DraskelOVRPointerInput), trackingSpace);
        var pointer = pointerObject.AddComponent<DraskelOVRPointerInput>();
        pointer.KeyBindDefinition = definitions.OVR;
        pointerObject.AddComponent<PlayCursorGate>();
        var eventCamera = camera.GameObject.AddComponent<DraskelVREventCamera>();
        eventCamera.EventCamera = camera;
        var module = Module(context);
        context.CreateObject(nameof(HeadsetBindsOverlay)).AddComponent<HeadsetBindsOverlay>().Headset = headset;
        return new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(headset).AsSelf().As<IXRRuntime>().As<IXRControllerInput>().As<IXRTracking>().As<IXRHaptics>().As<IXRTrackingOrigin>().ExternallyOwned();
            builder.RegisterInstance(headset.Cursor).AsSelf().ExternallyOwned();
            builder.RegisterInstance(left).AsSelf().ExternallyOwned();
            builder.RegisterInstance(right).AsSelf().ExternallyOwned();
            builder.RegisterInstance(pointer).AsSelf().As<IDraskelPointerInput>().As<IDraskelLaserBeamController>().As<IDraskelHoloportInput>().ExternallyOwned();
            builder.RegisterInstance(eventCamera).As<IDraskelEventCamera>().ExternallyOwned();
            builder.RegisterInstance(module).AsSelf().As<IDraskelHoloportController>().ExternallyOwned();
        });
    }

    private static Installer Mouse(SceneBuildContext context, Camera camera)
    {
        var definitions = UIKeyBindDefinitions.Load(context.Engine.Assets);
        var pointer = context.CreateObject(nameof(DraskelPCPointerInput)).AddComponent<DraskelPCPointerInput>();
        pointer.KeyBindDefinition = definitions.PC;
        var eventCamera = camera.GameObject.AddComponent<DraskelPCEventCamera>();
        eventCamera.EventCamera = camera;
        var module = Module(context);
        return new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(pointer).AsSelf().As<IDraskelPointerInput>().ExternallyOwned();
            builder.RegisterInstance(eventCamera).As<IDraskelEventCamera>().ExternallyOwned();
            builder.RegisterInstance(module).AsSelf().As<IDraskelHoloportController>().ExternallyOwned();
            builder.RegisterType<PCLaserBeamController>().As<IDraskelLaserBeamController>().AsSelf().SingleInstance();
        });
    }

    private static DraskelInputModule Module(SceneBuildContext context)
    {
        var module = context.CreateObject("DraskelEventSystem").AddComponent<DraskelInputModule>();
        module.HoloportLayerMask = LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Field, LayerNumber.Barricade, LayerNumber.Character);
        return module;
    }

    private static T Hand<T>(string name, TrackedDevice device, Transform trackingSpace, DesktopHeadset headset)
        where T : DraskelOVRPointerAnchor, new()
    {
        // The headset's rig makes its tracked hands itself; the laser and pointer go onto those.
        var hand = trackingSpace.Find(name)?.GameObject ?? new GameObject(name, trackingSpace);
        var follower = hand.GetComponent<TrackedPoseFollower>() ?? hand.AddComponent<TrackedPoseFollower>();
        follower.Device = device;
        follower.Tracking = headset;
        var line = hand.AddComponent<LineRenderer>();
        line.Width = LaserWidth;
        line.Enabled = false;

        // The dialogs draw over the world, so the pointer that aims at them draws over them.
        line.RenderQueue = LineRenderer.OverOverlaysQueue;
        hand.AddComponent<App.UI.Modals.ConfirmLaserPointerVisual>().TargetRenderer = line;
        var anchor = hand.AddComponent<T>();
        anchor.LineRenderer = line;
        return anchor;
    }
}
