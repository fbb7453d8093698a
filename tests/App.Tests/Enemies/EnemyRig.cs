using App.Characters.Parameters;
using App.Chronos;
using App.Damages;
using App.Damages.Effects;
using App.Enchants;
using App.Enemies;
using App.Enemies.AI;
using App.Localizations;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Autofac;
using kexo.BGM;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using R3;

namespace App.Tests.Enemies;

/// <summary>
/// A headless field of 0.25 s frames whose context binds what an enemy is injected with (the elimination bus, the
/// content's hit-effect pools, a camera rig and a music player that records), with builders for enemies made in code
/// and from the content's prefabs. Every elimination on the bus is logged; fire-and-forget failures fail the test
/// unless the rig is told to expect them.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const string FieldScene = "EnemyField";
    public const string IdleTree = "behaviour/enemies/common/idle";

    private readonly AssetHandle<BehaviourTreeAsset> _tree;
    private readonly IDisposable _eliminations;

    private readonly bool _textlessNumbers;

    /// <param name="textlessNumbers">Numbers without their text meshes, whose every play fails.</param>
    public EnemyRig(double frameDelta = 0.25, bool textlessNumbers = false)
    {
        _textlessNumbers = textlessNumbers;
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = frameDelta;
            o.ConsoleOutput = Console;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(FieldScene, Build);
        });
        Host.Engine.Time.MaximumDeltaTime = 1f;
        Host.Engine.UnobservedException += Failures.Add;
        Scene = Host.LoadScene(FieldScene);
        Context = Scene.Context!;
        Bus = Context.Resolve<EnemyEliminateMessageBus>();
        Numbers = Context.Resolve<DamageInformationEffectPool>();
        Bursts = Context.Resolve<DamageEffectPool>();
        _tree = Host.Engine.Assets.Load<BehaviourTreeAsset>(IdleTree);
        _eliminations = Bus.OnEliminate.Subscribe(Eliminations.Add);

        // The pools fill over their first frames.
        Host.Step(3);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public SceneContext Context { get; }

    public EnemyEliminateMessageBus Bus { get; }

    public DamageInformationEffectPool Numbers { get; }

    public DamageEffectPool Bursts { get; }

    public List<EnemyEliminateInfo> Eliminations { get; } = new();

    public List<string> Music { get; } = new();

    public List<Exception> Failures { get; } = new();

    /// <summary>What the engine wrote to its console.</summary>
    public StringWriter Console { get; } = new();

    public static CharacterParameter Parameters(float health = 100f, float defence = 1f, float attack = 1f, float move = 3f)
        => new(health, move, 90f, attack, defence, 1f);

    /// <summary>A record whose three containers are alike (or Easy's only, forced), named in every language.</summary>
    public static EnemyMasterData Data(float health = 100f, float defence = 1f, float attack = 1f, float timeScale = 1f, float minimumHealth = 0f)
    {
        var max = Parameters(health, defence, attack);
        var container = new EnemyParameterContainer(max, new CharacterParameter(minimumHealth, 0f, 0f, 0.1f, 0.1f, 0.1f), max, timeScale);
        var name = new LocalizeStringTable("テスト", "Test", "测试", "테스트", "Essai", "Test", "Prueba", "Prova");
        return new EnemyMasterData(name, "prefabs/enemies/crab", 10, "enemies/icons/Crab", false, container, container, container);
    }

    /// <summary>
    /// An enemy made in code, as the prefabs make one: its clock, the idle tree and its tuning, the gateway, one hit
    /// volume with its enchant point, and the root object last. <paramref name="configure"/> runs before injection.
    /// </summary>
    public EnemyCore Spawn(EnemyMasterData data, Action<EnemyCore>? configure = null, float volumeMultiplier = 1f)
    {
        var enemy = Context.Resolve<IInstantiator>().Instantiate(EnemyTemplate(data, configure, volumeMultiplier)).GetComponent<EnemyCore>()!;
        Host.Step();
        return enemy;
    }

    /// <summary>The template <see cref="Spawn(EnemyMasterData, Action{EnemyCore}?, float)"/> instantiates, for copies placed under other objects.</summary>
    public GameObjectTemplate EnemyTemplate(EnemyMasterData data, Action<EnemyCore>? configure = null, float volumeMultiplier = 1f)
        => GameObjectTemplate.FromBuilder("Enemy", root => BuildEnemy(root, data, configure, volumeMultiplier));

    /// <summary>Makes <paramref name="root"/> such an enemy, for templates that hold several.</summary>
    public EnemyCore BuildEnemy(GameObject root, EnemyMasterData data, Action<EnemyCore>? configure = null, float volumeMultiplier = 1f)
    {
        var clock = root.AddComponent<LocalClock>();
        var chronos = root.AddComponent<EnemyChronosManager>();
        chronos.LocalClock = clock;
        var tree = root.AddComponent<BehaviourTree>();
        tree.Asset = _tree.Asset;
        root.AddComponent<EnemyAiParameter>().BehaviorTree = tree;
        var gateway = root.AddComponent<EnemyAIRootGateway>();
        var avatar = root.AddComponent<EnemyAvatarManager>();
        var hit = new GameObject("Hit", root.Transform) { Layer = LayerNumber.Enemy };
        var point = hit.AddComponent<DamageablePoint>();
        point.DamageMultiplyValue = new DamageMultiplyValue(volumeMultiplier);
        var grant = hit.AddComponent<EnchantGrantablePoint>();
        var points = root.AddComponent<DamageablePointsManager>();
        points.DamageablePoints = [point];
        points.ReflectDamageHomingTo = point;
        var core = root.AddComponent<EnemyCore>();
        core.DataReference = data;
        core.AvatarManager = avatar;
        core.AIRootGateway = gateway;
        core.DamageablePointsManager = points;
        core.EnemyChronosManager = chronos;
        core.EnchantGrantablePoints = [grant];
        configure?.Invoke(core);
        return core;
    }

    /// <summary>A copy of a content prefab, injected in the field.</summary>
    public EnemyCore Spawn(string prefabAddress)
    {
        using var prefab = Host.Engine.Assets.Load<Prefab>(prefabAddress);
        var enemy = Context.Resolve<IInstantiator>().Instantiate(prefab.Asset).GetComponent<EnemyCore>()!;
        Host.Step();
        return enemy;
    }

    /// <summary>Hits the enemy's first volume as a magic would, with its own copy of the damage.</summary>
    public static void Hit(EnemyCore enemy, Damage damage)
        => enemy.DamageablePointsManager!.DamageablePoints[0].WaitApplyDamage(damage.CreateCopy(), System.Numerics.Vector3.Zero, DamageEffectType.Default);

    public void Dispose()
    {
        _eliminations.Dispose();
        _tree.Dispose();
        Host.Dispose();
        if (!_textlessNumbers)
        {
            Assert.Empty(Failures);
        }
    }

    private void Build(SceneBuildContext context)
    {
        context.Engine.Clocks.RegisterGlobalClocks();
        var rig = PCMainCameraRig.Create(context.CreateObject("Camera Rig"));
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterType<EnemyEliminateMessageBus>().AsSelf().SingleInstance();
            var settings = DamageEffectSettings.Load(context.Engine.Assets);
            var numbers = _textlessNumbers ? GameObjectTemplate.Of<DamageInformationEffect>("number") : settings.CreateNumberTemplate();
            builder.RegisterInstance(new DamageInformationEffectPool(numbers)).AsSelf();
            builder.RegisterInstance(new DamageEffectPool(settings.CreateBurstTemplate())).AsSelf();
            builder.RegisterInstance(rig).As<IMainCameraRig>().ExternallyOwned();
            builder.RegisterInstance(new MusicLog(Music)).As<IBgmManager>();
        }));
    }

    /// <summary>Records each music request.</summary>
    internal sealed class MusicLog(List<string> log) : IBgmManager
    {
        public void Play(Cue cue) => log.Add("play " + cue);

        public void Stop() => log.Add("stop");
    }
}
