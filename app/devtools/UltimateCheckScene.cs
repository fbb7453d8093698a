/*
 * Builds a test stage where a scripted player fires the ultimate abilities at damageable dummies.
 * Build makes the world, the dummies and the player rig, hands the rig to Install for the
 * container bindings, and last switches on the runner that holds them all. BuildPlayer wires
 * camera, pose area and hands into one avatar, through which Build reaches the emit anchors.
 * UltimateCheckDummy gathers the hits on its three volumes into one health count, which it shows
 * as a number and a short flash. Positions treat −Z as forward: the dummies, the pose area and the
 * anchors all lie that way.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Damages;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.UltimateAbilities;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Physics;
using Platform.Rendering;
using Platform.XR;
using R3;

namespace App.DevTools;

/// <summary>
/// The developer's ultimate check: a scripted player on the desktop headset, gauge full, makes the two-hand pose,
/// presses and lets go of the four triggers and releases each ultimate ability in turn (laser beam, magic swords,
/// point explosions) at training dummies, seen through her own eyes at dusk.
/// </summary>
public static class UltimateCheckScene
{
    public const string Name = "UltimateCheck";

    /// <summary>
    /// The order follows the data: the avatar needs the headset and tint, Install needs the avatar,
    /// and the runner needs the anchors, camera and dummies made before it.
    /// </summary>
    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        CueSheetLoader.For(engine).LoadCueSheetBy([CueSheet.LaserBeam, CueSheet.Ult_sword, CueSheet.Ult_raymaximum]);
        engine.Rendering.Settings.AmbientColor = new Color(0.2f, 0.22f, 0.3f);

        var world = BuildWorld(context);
        var dummies = new[]
        {
            UltimateCheckDummy.Build(context, "Dummy West", new Vector3(-2.6f, 0f, -7.5f)),
            UltimateCheckDummy.Build(context, "Dummy Centre", new Vector3(0.3f, 0f, -8.5f)),
            UltimateCheckDummy.Build(context, "Dummy East", new Vector3(2.8f, 0f, -6.8f)),
        };

        var headset = engine.GetDesktopHeadset();
        var tint = new UltimateCheckHandTint();
        var avatar = BuildPlayer(context, headset, tint, out var camera);
        var repository = new UltimateCheckRepository();
        // One repository object is passed twice, as the ability data and as the equipment levels,
        // so both bindings read the same instance.
        Install(context, InputEventProviderType.OVR, headset, avatar, tint, repository, repository, UltimateAbilityDatabase.Load(engine.Assets));

        var caption = CheckCaption.Create(context);
        caption.Color = new Color(0.9f, 0.93f, 1f);

        var runnerObject = context.CreateObject("Ultimate Check Runner");
        // The runner is assembled on an inactive object and switched on after its last property is
        // set, so it does not begin its work with a headset, caption or dummy list still missing.
        runnerObject.SetActive(false);
        var runner = runnerObject.AddComponent<UltimateCheckRunner>();
        runner.Headset = headset;
        runner.Anchors = avatar.Components.UltimateAbilityEmitAnchorProvider;
        runner.Caption = caption;
        runner.Dummies = dummies;
        runner.Camera = camera;
        runnerObject.SetActive(true);
        _ = world;
    }

    /// <summary>
    /// Binds what the check player's ultimate side needs: the headset, the avatar, the player's data, the hand
    /// animator, the attacker and level managers, the game's input and vibration of the type, and the ultimate side.
    /// </summary>
    public static void Install(SceneBuildContext context, InputEventProviderType inputType, DesktopHeadset headset, UltimateCheckAvatar avatar, IPlayerHandAnimatorFacade hands,
        IPlayerUltimateAbilityRepository abilities, IPlayerEquipmentLevelRepository levels, UltimateAbilityDatabase database)
    {
        // The bindings for scene objects are made by interface, so a consumer must ask for
        // IPlayerAvatarManager or IXRControllerInput; resolving the concrete avatar or headset
        // type from these registrations would fail.
        ArgumentNullException.ThrowIfNull(context);
        var settings = new InjectSettings { InputEventProvider = inputType };
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            // One headset serves both input and haptics. ExternallyOwned keeps the container from
            // disposing it, or the instances below, when its scope ends, because they are created
            // and held outside the container.
            builder.RegisterInstance(headset).As<IXRControllerInput>().As<IXRHaptics>().ExternallyOwned();
            builder.RegisterInstance(avatar).As<IPlayerAvatarManager>().ExternallyOwned();
            builder.RegisterInstance(abilities).As<IPlayerUltimateAbilityRepository>().ExternallyOwned();
            builder.RegisterInstance(levels).As<IPlayerEquipmentLevelRepository>().ExternallyOwned();
            builder.RegisterInstance(hands).As<IPlayerHandAnimatorFacade>().ExternallyOwned();
            // Unlike the instances above, the container creates these two managers itself;
            // SingleInstance makes the resolvers share one level state and one attacker state.
            builder.RegisterType<PlayerEquipmentLevelManager>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerAttackerManager>().AsSelf().SingleInstance();
        }));
        // The input, vibration and ultimate installers get the same settings object, so they agree
        // on the input type given by the caller.
        context.AddInstaller(new InputEventProviderInstaller(settings));
        context.AddInstaller(new ControllerVibratorInstaller(settings));
        context.AddInstaller(new UltimateAbilityDatabaseInstaller(database));
        context.AddInstaller(new PlayerUltimateAbilityInstaller(settings));
    }

    private static GameObject BuildWorld(SceneBuildContext context)
    {
        var world = context.CreateObject("World");
        var moon = context.CreateObject("Moon", world.Transform);
        moon.Transform.Forward = Vector3.Normalize(new Vector3(0.35f, -0.9f, -0.4f));
        var light = moon.AddComponent<Light>();
        light.Color = new Color(0.62f, 0.66f, 0.9f);
        light.Intensity = 0.55f;
        var rim = context.CreateObject("Rim Light", world.Transform);
        // Faces back towards +Z while the moon leans towards −Z, so the two lights reach the
        // dummies from opposite sides.
        rim.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -0.3f, 0.8f));
        var rimLight = rim.AddComponent<Light>();
        rimLight.Color = new Color(0.95f, 0.6f, 0.45f);
        rimLight.Intensity = 0.25f;

        var floor = Solid(context, world, "Floor", Mesh.Plane, new Vector3(0f, 0f, -8f), new Vector3(3f, 1f, 3f), new Color(0.18f, 0.2f, 0.24f));
        floor.Layer = LayerNumber.Field;
        floor.Tag = TagName.Floor;
        // The size is in local units and grows with the object's scale of 3: 10 becomes 30, so the
        // floor runs from x −15 to 15 and from z −23 to 7, under the player, the dummies, the
        // pillars and the wall.
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.02f, 10f);
        for (var i = 0; i < 7; i++)
        {
            // Seven pillars stand 3 apart from x −9 to 9. Their depth grows towards the middle: x
            // 0 gives z −18, while x ±9 gives −18 + 2.7 = −15.3, so the row bends round the
            // dummies.
            var x = -9f + (i * 3f);
            Solid(context, world, "Pillar " + i, Mesh.Box, new Vector3(x, 2f, -18f + (MathF.Abs(x) * 0.3f)), new Vector3(1.2f, 4f, 1.2f), new Color(0.3f, 0.29f, 0.33f))
                .AddComponent<BoxCollider>();
        }

        var wall = Solid(context, world, "Back Wall", Mesh.Box, new Vector3(0f, 3f, -21f), new Vector3(30f, 6f, 0.6f), new Color(0.22f, 0.22f, 0.27f));
        wall.Layer = LayerNumber.Field;
        wall.AddComponent<BoxCollider>();
        return world;
    }

    /// <summary>
    /// The check's player under a tracking-space root: the camera on the head, the body with the two-hand pose area in
    /// front of the chest, and both hands (tagged trigger colliders on kinematic bodies) with their emit anchors.
    /// </summary>
    public static UltimateCheckAvatar BuildPlayer(SceneBuildContext context, DesktopHeadset headset, UltimateCheckHandTint tint, out Camera camera)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(headset);
        ArgumentNullException.ThrowIfNull(tint);
        var player = context.CreateObject("Player");
        var head = context.CreateObject("Head", player.Transform);
        head.Tag = Camera.MainCameraTag;
        var follower = head.AddComponent<TrackedPoseFollower>();
        follower.Device = TrackedDevice.Head;
        follower.Tracking = headset;
        camera = head.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.13f);
        camera.FieldOfView = 75f;
        head.AddComponent<AudioListener>();

        var body = context.CreateObject("Body", player.Transform);
        // Body hangs beside Head under the player, so it does not inherit the head's tilt through
        // the hierarchy; it is handed the head's transform instead.
        body.AddComponent<UltimateCheckBody>().Head = head.Transform;

        // Where the two-hand pose puts the hands: together, low in front of the chest; the hands at rest stay outside.
        var area = context.CreateObject("Ultimate Pose Area", body.Transform);
        area.Transform.LocalPosition = new Vector3(0f, -0.23f, -0.4f);
        var box = area.AddComponent<BoxCollider>();
        // Around its centre the box reaches 0.11 to each side. A hand's sphere has radius 0.05, so
        // it begins to overlap when its centre is within 0.16 sideways. Enlarging either one makes
        // the pose easier to enter, and may catch hands at rest.
        box.Size = new Vector3(0.22f, 0.16f, 0.3f);
        box.IsTrigger = true;
        var detector = area.AddComponent<PlayerUltimatePauseDetector>();
        detector.TriggerArea = box;

        // Both hands must exist before the provider below, which takes their anchors together,
        // left first.
        var left = Hand(context, player, headset, tint, ArmSide.Left);
        var right = Hand(context, player, headset, tint, ArmSide.Right);

        var avatarObject = context.CreateObject("Avatar", player.Transform);
        var parts = avatarObject.AddComponent<PlayerAvatarComponentsManager>();
        var provider = avatarObject.AddComponent<UltimateAbilityEmitAnchorProvider>();
        provider.SetBeamEmitAnchors(left, right);
        parts.UltimateAbilityEmitAnchorProvider = provider;
        parts.UltimatePauseDetector = detector;
        var avatar = avatarObject.AddComponent<UltimateCheckAvatar>();
        avatar.Parts = parts;
        return avatar;
    }

    /// <summary>
    /// Builds one hand and returns its emit anchor. The side picks the tag, tracked device and
    /// vibration target together; they must stay matched, or a hand would move with one controller
    /// and shake the other.
    /// </summary>
    private static UltimateAbilityEmitAnchor Hand(SceneBuildContext context, GameObject player, DesktopHeadset headset, UltimateCheckHandTint tint, ArmSide side)
    {
        var isLeft = side == ArmSide.Left;
        var hand = context.CreateObject(isLeft ? "Left Hand" : "Right Hand", player.Transform);
        hand.Tag = isLeft ? TagName.LeftHand : TagName.RightHand;
        hand.Layer = LayerNumber.Player;
        var follower = hand.AddComponent<TrackedPoseFollower>();
        follower.Device = isLeft ? TrackedDevice.LeftController : TrackedDevice.RightController;
        follower.Tracking = headset;
        var collider = hand.AddComponent<SphereCollider>();
        collider.Radius = 0.05f;
        collider.IsTrigger = true;
        var body = hand.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the tracked pose decides where the hand is and the
        // simulation does not pull it away.
        body.IsKinematic = true;
        body.UseGravity = false;

        var glove = Solid(context, hand, "Glove", Mesh.Box, new Vector3(0f, -0.01f, 0.03f), new Vector3(0.08f, 0.04f, 0.11f), new Color(0.32f, 0.3f, 0.36f));
        // The cylinder's axis is Y, so a quarter turn about X lays it along Z, like a wrist. With
        // a mesh height of 2 and a scale of 0.03 it is 0.06 long, from z 0.08 to 0.14, and just
        // overlaps the glove, which ends at 0.085.
        Solid(context, hand, "Cuff", Mesh.Cylinder, new Vector3(0f, -0.01f, 0.11f), new Vector3(0.075f, 0.03f, 0.075f), new Color(0.62f, 0.5f, 0.3f))
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // The glove alone is given to the tint; the cuff keeps its colour. The renderer is there
        // because Solid adds one.
        tint.Add(side, glove.GetComponent<MeshRenderer>()!);

        var anchorObject = context.CreateObject("Ultimate Anchor", hand.Transform);
        // The glove's front edge is at z −0.025, so the anchor sits 0.035 ahead of it and effects
        // start clear of the mesh.
        anchorObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        var source = anchorObject.AddComponent<AudioSource>();
        var sound = anchorObject.AddComponent<App.Magics.MagicMuzzleSoundManager>();
        sound.Source = source;
        var reaction = anchorObject.AddComponent<PlayerHandReactionPlayer>();
        reaction.MuzzleSoundManager = sound;
        var anchor = anchorObject.AddComponent<UltimateAbilityEmitAnchor>();
        anchor.ReactionPlayer = reaction;
        anchor.VibrationTarget = isLeft ? VibrationTarget.ControllerLeft : VibrationTarget.ControllerRight;
        return anchor;
    }

    /// <summary>
    /// Makes a coloured mesh object without collider, layer or tag; callers add those to the
    /// returned object. The scale also stretches colliders and children added later.
    /// </summary>
    internal static GameObject Solid(SceneBuildContext context, GameObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = context.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material for each object, so recolouring one part, as a dummy's flash does, leaves
        // the others alone.
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }
}

/// <summary>A training dummy on the enemies' layer: a post, a body and a head, each a hit volume of one character, with its health shown above.</summary>
public sealed class UltimateCheckDummy : Behaviour
{
    public const int MaxHealth = 600;

    private static readonly Color HitColor = new(1f, 0.95f, 0.85f);

    private int _health = MaxHealth;
    /// <summary>
    /// Strength of the hit flash, from 1 at a hit down to 0 at rest.
    /// </summary>
    private float _flash;
    /// <summary>
    /// Colours before any flash, index for index with Parts. Filled in Start, so Parts must be set
    /// before then and keep its length and order afterwards.
    /// </summary>
    private Color[] _restColors = [];

    public TextMesh? Label { get; set; }

    public MeshRenderer[] Parts { get; set; } = [];

    public DamageablePointsManager? Points { get; set; }

    public int Health => _health;

    /// <summary>Hits taken since the check started.</summary>
    public int Hits { get; private set; }

    public static UltimateCheckDummy Build(SceneBuildContext context, string name, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.CreateObject(name);
        root.Transform.Position = position;
        var post = Volume(context, root, "Post", Mesh.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.45f, 0.16f), new Color(0.42f, 0.3f, 0.2f), 2f);
        var torso = Volume(context, root, "Torso", Mesh.Capsule, new Vector3(0f, 1.25f, 0f), new Vector3(0.55f, 0.4f, 0.4f), new Color(0.72f, 0.62f, 0.42f), 2f);
        var head = Volume(context, root, "Head", Mesh.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.36f), new Color(0.78f, 0.68f, 0.48f), 1f);
        var points = root.AddComponent<DamageablePointsManager>();
        // Grouping the three volumes lets the dummy listen once and count a hit on post, torso or
        // head against the same health.
        points.DamageablePoints = [post.Point, torso.Point, head.Point];
        var label = context.CreateObject("Health", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 40f;
        text.PixelsPerUnit = 110f;
        text.Color = new Color(1f, 0.92f, 0.75f);
        var dummy = root.AddComponent<UltimateCheckDummy>();
        dummy.Label = text;
        dummy.Parts = [post.Renderer, torso.Renderer, head.Renderer];
        dummy.Points = points;
        return dummy;
    }

    protected override void Start()
    {
        // Read before the first flash can change a colour; a part without a material counts as
        // white.
        _restColors = [.. Parts.Select(static p => p.SharedMaterial?.Color ?? Color.White)];
        // The health effect is a signed change, with loss below zero, so the sign is turned: a sum
        // of −45 calls Take(45), and 600 becomes 555.
        Points?.OnDamaged.Subscribe(this, static (hit, dummy) => dummy.Take(-hit.Damage.ParameterEffects.GetHealthDamageSum()));
        Draw();
    }

    protected override void Update()
    {
        if (_flash <= 0f)
        {
            return;
        }

        // Fades by 4 a second, so a flash lasts a quarter of a second. With frames of 0.1 s it
        // goes 1, 0.6, 0.2, 0. The clamp makes the last pass blend with exactly 0, which restores
        // the rest colours before the early return takes over.
        _flash = MathF.Max(0f, _flash - (Time.DeltaTime * 4f));
        for (var i = 0; i < Parts.Length; i++)
        {
            // The blend is capped at 0.7, so a part keeps some of its own colour even at the
            // strongest flash.
            Parts[i].Material!.Color = Color.Lerp(_restColors[i], HitColor, _flash * 0.7f);
        }
    }

    /// <summary>
    /// Counts the hit, lowers the health and restarts the flash at full strength, even if an
    /// earlier one is still fading.
    /// </summary>
    private void Take(int damage)
    {
        Hits++;
        _health -= damage;
        // An emptied dummy refills at once so that the check can go on: with 30 left, a hit of 50
        // gives −20 and then 600. The excess is dropped, Hits keeps counting, and the label does
        // not show zero.
        if (_health <= 0)
        {
            _health = MaxHealth;
        }

        _flash = 1f;
        Draw();
    }

    /// <summary>
    /// Called at the start and after each hit, the moments when the number can change, so Update
    /// need not touch the text.
    /// </summary>
    private void Draw()
    {
        if (Label is { } label)
        {
            label.Text = $"{_health} / {MaxHealth}";
        }
    }

    /// <summary>
    /// Makes one hit volume on the enemy layer. meshHeight is the mesh's unscaled height, 2 for
    /// cylinder and capsule and 1 for the sphere, so that the box matches it once scaled: the
    /// torso's 2 × 0.4 gives 0.8, from y 0.85 to 1.65. A wrong value leaves part of the mesh
    /// unhittable or lets hits land beside it.
    /// </summary>
    private static (DamageablePoint Point, MeshRenderer Renderer) Volume(SceneBuildContext context, GameObject root, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, float meshHeight)
    {
        var go = UltimateCheckScene.Solid(context, root, name, mesh, position, scale, color);
        go.Layer = LayerNumber.Enemy;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, meshHeight, 1f);
        return (go.AddComponent<DamageablePoint>(), go.GetComponent<MeshRenderer>()!);
    }
}
