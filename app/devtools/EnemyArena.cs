using System.Numerics;
using App.Characters.Parameters;
using App.Damages;
using App.Damages.Effects;
using App.Enemies;
using App.Magics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.DevTools;

/// <summary>
/// What a developer scene of live enemies is made of: the bindings an enemy is injected with, a floor with its
/// navigation mesh, a stand-in for the player to hunt, and enemies placed from their prefabs.
/// </summary>
public static class EnemyArena
{
    /// <summary>
    /// The elimination bus, the content's hit-effect pools, the magic database (the enemies cast from it), the camera
    /// rig with its finishing-blow shutter readied, and a music player; <paramref name="music"/> stands in for the
    /// content's when given.
    /// </summary>
    public static void AddInstallers(SceneBuildContext context, IMainCameraRig rig, IBgmManager? music = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(rig);
        var assets = context.Engine.Assets;

        // The finishing-blow shutter the player core readies in a dungeon: a boss's fall runs it here too.
        rig.FilterProvider.EnemyEliminateFilter.Initialize(null);
        context.AddInstaller(DamageEffectPoolInstaller.From(DamageEffectSettings.Load(assets)));
        context.AddInstaller(new MagicDatabaseInstaller(MagicDatabase.Load(assets, MagicFamilies.CreateRegistry())));
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterType<EnemyEliminateMessageBus>().AsSelf().SingleInstance();
            builder.RegisterInstance(rig).As<IMainCameraRig>().ExternallyOwned();
            if (music is null)
            {
                builder.BindFromNewTemplate<BgmManager>(CommonApplicationBaseInstaller.TemplateOf<BgmManager>());
                builder.Register(c => c.Resolve<BgmManager>()).As<IBgmManager>().ExternallyOwned();
            }
            else
            {
                builder.RegisterInstance(music).As<IBgmManager>().ExternallyOwned();
            }
        }));
    }

    /// <summary>The desktop camera rig with its eye at <paramref name="eye"/>, looking down by <paramref name="pitch"/> degrees.</summary>
    public static PCMainCameraRig Camera(SceneBuildContext context, Vector3 eye, float pitch, Color background, float fieldOfView)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        rig.Transform.Position = eye - new Vector3(0f, PCMainCameraRig.EyeHeight, 0f);
        rig.Transform.LocalEulerAngles = new Vector3(-pitch, 0f, 0f);
        rig.Camera.BackgroundColor = background;
        rig.Camera.FieldOfView = fieldOfView;
        return rig;
    }

    /// <summary>
    /// A square floor of <paramref name="halfSize"/> either way on the field layer, with blocks on it that hide and
    /// cover, the navigation mesh baked over them when the scene starts, and the dungeon's music watcher.
    /// </summary>
    public static void Floor(SceneBuildContext context, float halfSize, IReadOnlyList<(Vector3 Position, Vector3 Size)> blocks, Color floorColor, Color blockColor)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(blocks);
        var floor = Solid(context, "Floor", Mesh.Box, new Vector3(0f, -0.05f, 0f), new Vector3(2f * halfSize, 0.1f, 2f * halfSize), floorColor);
        floor.AddComponent<BoxCollider>();

        // Waves ride it and fire pools spread on it only where it is tagged as floor.
        floor.Tag = TagName.Floor;
        for (var i = 0; i < blocks.Count; i++)
        {
            var (position, size) = blocks[i];
            Solid(context, $"Block {i}", Mesh.Box, position + new Vector3(0f, size.Y / 2f, 0f), size, blockColor).AddComponent<BoxCollider>();
        }

        var surface = context.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        surface.Settings = new NavMeshBuildSettings { AgentRadius = 0.5f, CellSize = 0.25f, LayerMask = 1 << LayerNumber.Field };
        context.CreateObject("Found By Enemy").AddComponent<FoundByEnemyEventManager>();
    }

    /// <summary>
    /// The player as the enemies see her: a body with one hit volume on the player's layer, which her reflected
    /// attacks home to, under the avatar's parts, and the head the enemies' reticles aim at.
    /// </summary>
    public static PlayerStandIn Player(SceneBuildContext context, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.CreateObject("Player Stand-In");
        root.Transform.Position = position;
        var body = new GameObject("Body", root.Transform) { Layer = LayerNumber.Player };
        body.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        body.Transform.LocalScale = new Vector3(0.5f, 0.55f, 0.5f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Capsule;
        renderer.SharedMaterial = new Material { Name = "Stand-In", Color = new Color(0.25f, 0.55f, 0.95f) };
        var point = body.AddComponent<DamageablePoint>();
        var points = root.AddComponent<DamageablePointsManager>();
        points.DamageablePoints = [point];
        points.ReflectDamageHomingTo = point;
        root.AddComponent<PlayerAvatarComponentsManager>().DamageablePointsManager = points;

        // The enemies' reticles aim at her head: a point in the top of her hit volume.
        var head = new GameObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        root.AddComponent<PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;
        return root.AddComponent<PlayerStandIn>();
    }

    /// <summary>An enemy of <paramref name="data"/> standing at <paramref name="place"/> (flying kinds their agent's height above it), facing <paramref name="yaw"/> degrees.</summary>
    public static EnemyCore Enemy(Engine engine, EnemyMasterData data, Vector3 place, float yaw)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(data);
        GameObject enemy;
        using (var prefab = engine.Assets.Load<Prefab>(data.EnemyPrefab))
        {
            enemy = EngineObject.Instantiate(prefab.Asset);
        }

        var lift = enemy.GetComponent<NavMeshAgent>()?.BaseOffset ?? 0f;
        enemy.Transform.Position = place + new Vector3(0f, lift, 0f);
        enemy.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return enemy.GetComponent<EnemyCore>()!;
    }

    /// <summary>The yaw in degrees that turns an object at <paramref name="from"/> to face <paramref name="to"/>.</summary>
    public static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * 180f / MathF.PI;

    public static GameObject Solid(SceneBuildContext context, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        ArgumentNullException.ThrowIfNull(context);
        var go = context.CreateObject(name);
        go.Layer = LayerNumber.Field;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }
}

/// <summary>
/// The stand-in player of an arena: it counts the hits her body takes and the health they take, and, when told to, strolls round a circle so that
/// the enemies have to follow.
/// </summary>
public sealed class PlayerStandIn : Behaviour
{
    private IDisposable? _hits;
    private float _angle;
    private Vector3 _centre;

    /// <summary>Hits her body has taken.</summary>
    public int Hits { get; private set; }

    /// <summary>The health those hits took, as her parameters would lose it.</summary>
    public int HealthLost { get; private set; }

    /// <summary>Metres a second along her circle; 0 stands still.</summary>
    public float StrollSpeed { get; set; }

    public float StrollRadius { get; set; } = 4f;

    public GameObject Body => GetComponent<DamageablePointsManager>()!.ReflectDamageHomingTo!.GameObject;

    protected override void Start()
    {
        _centre = Transform.Position - new Vector3(StrollRadius, 0f, 0f);
        _hits = GetComponent<DamageablePointsManager>()!.OnDamaged.Subscribe(this, static (hit, self) =>
        {
            self.Hits++;
            self.HealthLost -= hit.Damage.ParameterEffects.GetHealthDamageSum();
        });
    }

    protected override void Update()
    {
        if (StrollSpeed <= 0f)
        {
            return;
        }

        _angle += StrollSpeed / StrollRadius * Time.DeltaTime;
        Transform.Position = _centre + new Vector3(MathF.Cos(_angle) * StrollRadius, 0f, MathF.Sin(_angle) * StrollRadius);
    }

    protected override void OnDestroy() => _hits?.Dispose();
}

/// <summary>Lets an arena's enemies walk the navigation mesh once it is baked, as a dungeon area's enemy manager does once the area is ready.</summary>
public sealed class EnemyArenaDirector : Behaviour
{
    private readonly List<EnemyCore> _enemies = new();
    private bool _released;

    public void Add(EnemyCore enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        _enemies.Add(enemy);
    }

    protected override void Update()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        foreach (var enemy in _enemies)
        {
            enemy.AIRootGateway?.EnableNavMeshSystem();
        }
    }
}
