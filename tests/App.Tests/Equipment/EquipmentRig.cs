/*
 * Builds the engine host, scene, avatar, parameters and attackers that the equipment tests share,
 * along with fakes for the repositories and the vibrator. The constructor works in a fixed order:
 * host and prefab types, clocks, scene, database, avatar, then the parameters brought to their
 * maximum. Tests set what the fake repositories hold before they load, and take inventories, level
 * managers and equipment managers from the factory methods. Those methods return new objects on
 * each call, so a test keeps the instance it wants to share.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Chronos;
using App.Damages;
using App.Enchants;
using App.Localizations;
using App.Magics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Parameters;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Parameters;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.Systems.Prefabs;
using App.Systems.Inputs.Vibrations;
using App.UltimateAbilities;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Equipment;

/// <summary>
/// A headless field for the equipment: the authored database, a desktop avatar with its mounts and hit volumes, the
/// keyboard's battle input, the global clocks and a recording controller vibrator. Frames are 0.05 s unless told.
/// </summary>
internal sealed class EquipmentRig : IDisposable
{
    /// <summary>
    /// Also returned by the fixed repository below, so loading parameters gives the same base as
    /// the constructor sets.
    /// </summary>
    public static readonly CharacterParameter BaseParameter = new(100f, 3f, 90f, 1f, 1f, 1f);

    /// <summary>
    /// Set once the scene has loaded; DungeonInput resolves from it and cannot be used earlier.
    /// </summary>
    private SceneContext? _context;

    /// <param name="prefabTypes">Further prefab component types the field's content needs (its magics, its ultimates).</param>
    public EquipmentRig(double frameDelta = 0.05, params IPrefabTypeSource[] prefabTypes)
    {
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = frameDelta;
            o.Installers.Add(new DelegateInstaller(b =>
            {
                // Registrations under one interface add up in Autofac and do not replace each
                // other, so sources from the caller extend these three.
                b.RegisterInstance(new PrefabComponentTypes()).As<IPrefabTypeSource>();
                b.RegisterInstance(new EquipmentPrefabTypes()).As<IPrefabTypeSource>();
                b.RegisterInstance(new App.Players.Avatars.AvatarPrefabComponentTypes()).As<IPrefabTypeSource>();
                foreach (var types in prefabTypes)
                {
                    b.RegisterInstance(types).As<IPrefabTypeSource>();
                }
            }));
            o.Scenes.Register("Field", () => new DelegateSceneBuilder(context =>
            {
                var settings = new InjectSettings { InputEventProvider = InputEventProviderType.PC };
                context.AddInstaller(new InputEventProviderInstaller(settings));
            }));
        });
        // Lets a test use frames of up to a second without the engine shortening them.
        Host.Engine.Time.MaximumDeltaTime = 1f;
        // Attached before the scene loads, so failures of tasks started during loading are
        // collected too.
        Host.Engine.UnobservedException += Unobserved.Add;
        Host.Engine.Clocks.RegisterGlobalClocks();
        _context = Host.LoadScene("Field").Context;
        Database = EquipmentDatabase.Load(Host.Engine.Assets);
        Avatar = BuildAvatar();
        Parameters = new PlayerParameterManagerController(new FixedParameters());
        // The order matters: the maximum is computed from the base, and the current values are
        // then set from the maximum.
        Parameters.ParameterManager.UpdateMinAndBaseParameter(CharacterParameter.BasicMinParameter(), BaseParameter);
        Parameters.ParameterManager.ReCalcMaxParameter();
        Parameters.ParameterManager.SetParametersByMaxParameter(true);
        Owner = new PlayerAttacker(14, 18, null);
        Enemy = new EnemyAttacker(11, 17, null);
    }

    public GameHost Host { get; }

    /// <summary>Failures of the tasks nobody awaits.</summary>
    public List<Exception> Unobserved { get; } = [];

    public EquipmentDatabase Database { get; }

    public PCPlayerAvatarManager Avatar { get; }

    public PlayerParameterManagerController Parameters { get; }

    public PlayerAttacker Owner { get; }

    public EnemyAttacker Enemy { get; }

    public FakeEquipmentRepository EquipmentRepository { get; } = new();

    public FakeLevelRepository LevelRepository { get; } = new();

    public RecordingVibrator Vibrator { get; } = new();

    public PlayerUltimateAbilityPointIncreaseEventHub Hub { get; } = new();

    /// <summary>
    /// Relies on BuildAvatar having set both the points manager and its fall-back volume; neither
    /// is checked here.
    /// </summary>
    public DamageablePoint FailBack => Avatar.Components.DamageablePointsManager!.ShieldFailBackDamageTo!;

    public DungeonGameInputEventProvider DungeonInput => _context!.Resolve<DungeonGameInputEventProvider>();

    public ShieldOwnerInfo OwnerInfo => new(Owner, FailBack);

    /// <summary>
    /// A record of another kind fails at the cast. An id with no record gives null despite the
    /// return type, and the failure comes where the result is used.
    /// </summary>
    public T Data<T>(int id)
        where T : BaseEquipmentMasterData
        => (T)Database.GetEquipmentById(id)!;

    /// <summary>A shield of the record at the level, equipped with the player's one processor and no view.</summary>
    public Shield Shield(int id = 10, int level = 1)
    {
        var shield = new Shield(Data<ShieldMasterData>(id), OwnerInfo, level, [new DefaultShieldDamageProcessor()]);
        shield.OnEquip();
        return shield;
    }

    /// <summary>A shield record with the given durabilities and timings, its parry enchants resolved from the given list.</summary>
    public static ShieldMasterData ShieldData(
        int[] durabilities,
        float guard = 1f,
        float overheat = 0.5f,
        float[]? parry = null,
        BaseEnchantMasterData[]? parryEnchants = null,
        float percent = 0.1f,
        float interval = 5f)
    {
        parryEnchants ??= [];
        // Each enchant gets a made-up address from its position: enchant0, enchant1 and so on.
        var addresses = parryEnchants.Select((_, i) => "enchant" + i).ToArray();
        // The three zero bonuses are one for each level, so a shield of this record adds nothing
        // to the character. When no parry values are given, the multipliers are 1.5, 2 and 2.5.
        var data = new ShieldMasterData(
            10, default, EquipmentCategory.Shield, [Plus(0f), Plus(0f), Plus(0f)], "graphics/icons/equipment/shield_standard", default,
            "prefabs/equipment/shield_standard", ShieldType.Standard, durabilities, new DamageMultiplyValue(guard), new DamageMultiplyValue(overheat),
            (parry ?? [1.5f, 2f, 2.5f]).Select(p => new DamageMultiplyValue(p)).ToArray(), addresses, "graphics/art/equipment/shield_standard",
            durabilityUpdateIntervalSecond: interval, durabilityOnLoopUpdateValuePercent: percent);
        // Turns an address back into its position by cutting the seven letters of "enchant":
        // "enchant1" gives 1, the second entry of the list.
        data.ResolveGrantEnchantsOnParry(address => parryEnchants[int.Parse(address[7..], System.Globalization.CultureInfo.InvariantCulture)]);
        return data;
    }

    /// <summary>
    /// The parameters not offered here stay 0, which an addition leaves unchanged.
    /// </summary>
    public static CalculateCharacterParameterData Plus(float health, float attack = 0f, float defence = 0f)
        => new(new CharacterParameter(health, 0f, 0f, attack, defence, 0f), CalculateMethodType.Plus);

    /// <summary>
    /// Without an attacker given, the blow comes from the rig's enemy.
    /// </summary>
    public Damage Hit(int health, IAttacker? attacker = null) => Damage.GenerateOneShotHealthDamage(health, attacker ?? Enemy, CueInfo.Empty());

    public TestMagic Magic(bool canReflect = true)
    {
        var magic = new GameObject("magic").AddComponent<TestMagic>();
        magic.CanReflect = canReflect;
        return magic;
    }

    public PlayerEquipmentInventory Inventory() => new(Database, EquipmentRepository);

    public PlayerEquipmentLevelManager Levels() => new(LevelRepository);

    /// <summary>
    /// An argument left out is replaced by a new object that the test cannot reach. Pass your own
    /// inventory or levels if the test has to load or raise them.
    /// </summary>
    public PlayerCurrentEquipmentManager CurrentManager(PlayerEquipmentInventory? inventory = null, PlayerEquipmentLevelManager? levels = null)
    {
        var manager = new PlayerCurrentEquipmentManager(Avatar, inventory ?? Inventory(), EquipmentRepository, Parameters, levels ?? Levels());
        // Given at once so that a shield can be built on the first equip. PlayerEquipmentSystem
        // later puts its own data in place of this.
        manager.ProvideShieldBuildData(new ShieldBuildData(OwnerInfo, [new DefaultShieldDamageProcessor()]));
        return manager;
    }

    public SlowMotionController SlowMotion() => new(SlowMotionDatabase.Load(Host.Engine.Assets));

    public void Dispose()
    {
        // The parameters and the hub are released while the host is still running.
        Parameters.Dispose();
        Hub.Dispose();
        Host.Dispose();
    }

    private PCPlayerAvatarManager BuildAvatar()
    {
        var root = new GameObject("Avatar");
        var rig = PCMainCameraRig.Create(new GameObject("Rig"));
        var avatar = App.Tests.Fakes.BodyOnlyAvatar.Create(root, rig, new GameObject("Body", root.Transform));
        var components = avatar.Components;
        // Views of worn pieces hang under these two mounts, and tests count the shield mount's
        // children to find leftovers.
        components.GauntletParentTransform = new GameObject("GauntletMount", root.Transform).Transform;
        components.ShieldParentTransform = new GameObject("ShieldMount", root.Transform).Transform;
        components.RightGrabPos = new GameObject("RightGrab", root.Transform).Transform;
        components.LeftGrabPos = new GameObject("LeftGrab", root.Transform).Transform;
        components.PlayerAvatarAnimator = root.AddComponent<Animator>();
        var points = new GameObject("Points", root.Transform).AddComponent<DamageablePointsManager>();
        // On an object of its own, so a test can tell this volume from any other by reference.
        points.ShieldFailBackDamageTo = new GameObject("FailBack", root.Transform).AddComponent<DamageablePoint>();
        components.DamageablePointsManager = points;
        return avatar;
    }

    private sealed class FixedParameters : IPlayerParameterRepository
    {
        /// <summary>
        /// The difficulty is ignored: one set of parameters serves them all.
        /// </summary>
        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty difficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());

        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty difficulty) => Task.FromResult(BaseParameter);
    }
}

/// <summary>A magic that flies nowhere: what meets a shield in these tests.</summary>
internal sealed class TestMagic : BaseMagic
{
    public override void Emit()
    {
    }

    protected override void OnInitialized()
    {
    }
}

internal sealed class FakeEquipmentRepository : IPlayerEquipmentRepository
{
    public List<EquipmentRepositoryColumn> Owned { get; set; } = [];

    public PlayerCurrentEquipmentIdInfo Current { get; set; }

    /// <summary>
    /// Hands out a copy, so changes a caller makes to the list do not reach Owned.
    /// </summary>
    public Task<List<EquipmentRepositoryColumn>> FetchEquipments() => Task.FromResult(Owned.ToList());

    public Task<PlayerCurrentEquipmentIdInfo> FetchCurrentEquipmentIdInfo() => Task.FromResult(Current);
}

internal sealed class FakeLevelRepository : IPlayerEquipmentLevelRepository
{
    /// <summary>
    /// A test that sets nothing starts with all four levels at 1.
    /// </summary>
    public PlayerEquipmentLevelInfo Levels { get; set; } = new(1, 1, 1, 1);

    public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(Levels);
}

/// <summary>Notes every vibration asked for, completing each at once.</summary>
internal sealed class RecordingVibrator : IControllerVibrator
{
    public List<(VibrationProperty Property, VibrationTarget Target)> Requests { get; } = [];

    public ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
        // Noted without looking at the token, so a request with a cancelled token is recorded as
        // well.
        Requests.Add((vibrationProperty, vibrationTarget));
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Leaves Requests unchanged, as do DoVibration and ForceStop: only vibrations asked for
    /// through WaitCompleteVibration can be asserted on.
    /// </summary>
    public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }

    public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }

    public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }
}
