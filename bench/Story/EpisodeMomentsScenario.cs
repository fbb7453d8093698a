using System.Numerics;
using System.Reflection;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Scenes.Sequence.Kirunes;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Systems.Boot;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;

namespace Bench.Story;

/// <summary>
/// The two moments that work every frame, together in one scene on the headset rig: chapter 23's strangler, whose
/// hand's IK target follows her neck while the head-range watch measures her head against its range, and chapter
/// 26's mirror, whose reflection's hands copy hers; or the same scene with both buses idle. The ratio is what the
/// moments cost a frame; a steady frame should allocate nothing. Headless, 72 frames a second.
/// </summary>
public sealed class EpisodeMomentsScenario : IFrameScenario
{
    private const string SceneName = "EpisodeMomentsBench";

    private readonly GameHost _host;
    private VRMainCameraRig? _rig;

    public EpisodeMomentsScenario(bool moving)
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
        });
        var (strangler, mirror) = _host.Run(Build);
        _host.Step(2);
        if (moving)
        {
            _host.Run(() =>
            {
                strangler.GetTask(0).AsTask().Wait();
                strangler.OnReceiveMessage(0);
                mirror.GetTask(0).Forget();
            });
        }

        _host.Step(144);

        // A moment that failed to start would measure the idle scene twice.
        var running = _host.Run(() => strangler.RigBuilder!.Enabled && strangler.OutOfRangeDetector is not null
            && Vector3.Distance(mirror.Noriva!.Find("LeftHand")!.Position, _rig!.LeftHandObject.Transform.Position) < 0.01f);
        if (running != moving)
        {
            throw new InvalidOperationException(moving ? "The moments did not start." : "The idle moments are running.");
        }
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();

    // The buses' fields are the scene file's to set; the bench sets them as the moment files do.
    private static void Set(object target, string field, object? value)
        => (target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {field}.")).SetValue(target, value);

    private static GameObject Ball(string name, Transform? parent, Vector3 position, float scale)
    {
        var ball = parent is null ? new GameObject(name) : new GameObject(name, parent);
        ball.Transform.LocalPosition = position;
        ball.Transform.LocalScale = new Vector3(scale);
        ball.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere;
        return ball;
    }

    private (Ep23_6MessegeBus Strangler, Ep26_1_5MessageBus Mirror) Build()
    {
        var engine = _host.Engine;
        engine.Scenes.CreateScene(SceneName);
        var rig = _rig = VRMainCameraRig.Create(null, engine.GetDesktopHeadset());

        // Her body: a neck under the head, for the strangler to reach.
        var body = new GameObject("Avatar");
        var components = body.AddComponent<PlayerAvatarComponentsManager>();
        components.Avatar = Ball("Body", body.Transform, new Vector3(0f, 1.1f, 0f), 0.4f);
        var neck = new GameObject("Neck", rig.MainCameraTransform).Transform;
        neck.LocalPosition = new Vector3(0f, -0.15f, 0.05f);
        components.IkTransformProvider = body.AddComponent<IkTransformProvider>();
        components.IkTransformProvider.Neck = neck;
        var avatar = body.AddComponent<PCPlayerAvatarManager>();
        avatar.ComponentsManager = components;
        avatar.Initialize(rig);
        var player = new GameObject("Player").AddComponent<PlayerCore>();
        player.AvatarManager = avatar;
        var sequence = new GameObject("KirunePlayerManager").AddComponent<KirunePlayerManager>();
        sequence.PlayerCore = player;

        // Chapter 23's strangler: a shoulder, two arm bones and a hand on a two-bone IK.
        var shoulder = Ball("Strangler", null, new Vector3(0.25f, 1.45f, -0.55f), 0.12f).Transform;
        var upper = new GameObject("UpperArm", shoulder).Transform;
        var fore = new GameObject("Forearm", upper).Transform;
        fore.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var hand = Ball("Hand", fore, new Vector3(0f, -0.27f, 0f), 0.07f).Transform;
        var target = new GameObject("IkHandTarget").Transform;
        var ik = shoulder.GameObject.AddComponent<TwoBoneIK>();
        ik.UpperArm = upper;
        ik.Forearm = fore;
        ik.Hand = hand;
        ik.Target = target;
        var strangleHolder = new GameObject("StranglerBus");
        strangleHolder.SetActive(false);
        var strangler = strangleHolder.AddComponent<Ep23_6MessegeBus>();
        var orient = new GameObject("Orient").Transform;
        orient.Position = new Vector3(0f, DesktopHeadset.DefaultEyeHeight, 0f);
        Set(strangler, "_rigBuilder", ik);
        Set(strangler, "_ikHandTarget", target);
        Set(strangler, "_trackRange", 0.45f);
        Set(strangler, "_trackingOrient", orient);
        strangler.Contract(avatar, rig);
        strangleHolder.SetActive(true);

        // Chapter 26's mirror: her reflection with two hands.
        var noriva = Ball("Noriva", null, new Vector3(0f, 1.1f, -0.9f), 0.4f).Transform;
        var mirrorHolder = new GameObject("MirrorBus");
        mirrorHolder.SetActive(false);
        var mirror = mirrorHolder.AddComponent<Ep26_1_5MessageBus>();
        Set(mirror, "_kirunePlayerManager", sequence);
        Set(mirror, "_noriva", noriva);
        Set(mirror, "_left", Ball("LeftHand", noriva, new Vector3(0.6f, 0f, 0.7f), 0.2f).Transform);
        Set(mirror, "_right", Ball("RightHand", noriva, new Vector3(-0.6f, 0f, 0.7f), 0.2f).Transform);
        mirrorHolder.SetActive(true);
        return (strangler, mirror);
    }
}
