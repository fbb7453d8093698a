using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Localizations;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Tests.Magic;

/// <summary>
/// A headless field stepped one physics step a frame, with builders for muzzles, hit volumes, walls and shields, and a
/// fire charge template whose levels are given as (seconds to the next level, speed, damage).
/// </summary>
internal sealed class MagicRig : IDisposable
{
    public const double Step = 1.0 / 72.0;

    /// <summary>The magic has ended: destroyed, or back in its caster's pool.</summary>
    public static bool HasEnded(BaseMagic magic) => magic.IsDestroyed || magic.IsIdle;

    /// <summary>A launched piece has finished: destroyed, or switched off at home in its pooled magic.</summary>
    public static bool HasEnded(Component piece) => piece.IsDestroyed || !piece.GameObject.ActiveInHierarchy;

    /// <summary>The magics of a kind still out in the scene (not waiting in a pool).</summary>
    public List<T> LiveMagics<T>()
        where T : BaseMagic
        => [.. Host.Engine.Scenes.ActiveScene!.FindAll<T>().Where(static m => !m.IsIdle)];

    /// <param name="withContent">The game's content services too, so authored templates and master data load.</param>
    public MagicRig(bool withContent = false)
    {
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = Step;
            o.FixedDeltaTime = (float)Step;
            if (withContent)
            {
                o.Installers.Add(new App.Systems.Boot.StartupServicesInstaller());
            }
        });
        Host.Engine.Clocks.RegisterGlobalClocks();
        Host.Engine.Scenes.CreateScene("Field");
        Host.Engine.UnobservedException += Failures.Add;
    }

    /// <summary>Errors that escaped fire-and-forget work; every test ends with none.</summary>
    public List<Exception> Failures { get; } = new();

    public GameHost Host { get; }

    public PlayerAttacker Player { get; } = new(LayerNumber.Player, LayerNumber.PlayerEquipment, null);

    public EnemyAttacker Enemy { get; } = new(LayerNumber.Enemy, LayerNumber.EnemyEquipment, null);

    public static Damage Hit(int health, IAttacker attacker) => Damage.GenerateOneShotHealthDamage(health, attacker, CueInfo.Empty());

    public static int HealthDamage(Damage damage) => -damage.ParameterEffects.GetHealthDamageSum();

    public static MagicMasterDataRecord Record(int id = 1, MagicReticleType reticle = MagicReticleType.Line, bool requireReticle = true, bool blockMove = false,
        MagicType type = MagicType.Default, int maxBullets = 0, float recovery = 0f, MagicMuzzleType muzzles = MagicMuzzleType.Default, string family = MagicFamilyNames.FireCharge)
    {
        var name = new LocalizeStringTable("火", "Fire", "火", "불", "Feu", "Feuer", "Fuego", "Fuoco");
        return new MagicMasterDataRecord(id, family, name, name.ToLarge(), type, new SkillMagicProperty(maxBullets, recovery), muzzles,
            reticle, blockMove, requireReticle, CueSheet.FireBall, "magic/icons/FireBall");
    }

    /// <summary>A fire charge of the given levels (seconds to the next, speed, damage); a level with no shot when <paramref name="shotless"/> names it.</summary>
    public static MagicTemplate<FireChargeMagicController> FireCharge((float Time, float Speed, int Damage)[] levels, int shotless = -1, float quake = 0f, float lifetime = 10f)
        => new(GameObjectTemplate.FromBuilder("FireCharge", root =>
        {
            var controller = root.AddComponent<FireChargeMagicController>();
            controller.EmitQuakeImpact = quake;
            controller.EmittedLifeTimeSecond = lifetime;
            var shots = new FireChargeMagic?[levels.Length];
            var records = new FireChargeLevelRecord[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                records[i] = Level(levels[i].Time, levels[i].Speed, levels[i].Damage);
                if (i != shotless)
                {
                    shots[i] = Shot(root.Transform, "Shot" + i);
                }
            }

            controller.SetChargeLevels(records, shots);
        }));

    /// <summary>An idle shot under the controller, as a template holds one per level.</summary>
    public static FireChargeMagic Shot(Transform parent, string name, float radius = 0.1f)
    {
        var go = new GameObject(name, parent) { Layer = LayerNumber.AllMagicHittable };
        go.SetActive(false);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var shot = go.AddComponent<FireChargeMagic>();
        shot.OwnCollider = collider;
        shot.OwnMagicConflictable = go.AddComponent<MagicConflictable>();
        return shot;
    }

    public static FireChargeLevelRecord Level(float time, float speed, int damage)
    {
        var still = new VibrationRecord(0f, 0.5f, 0.3f);
        return new FireChargeLevelRecord(time, speed, [ParameterEffect.OneShotHealthDamageEffect(damage)], new MagicReactionPropertyRecord(0.5f, 0.5f, still, still),
            new Color(1f, 0.5f, 0.2f), new Color(1f, 0.9f, 0.6f), [0f, 1f], kexo.FireBall.Cue.charge_start);
    }

    public FireChargeMagicMasterData FireChargeData(params MagicTemplate<FireChargeMagicController>[] levels) => FireChargeData(Record(), levels);

    public FireChargeMagicMasterData FireChargeData(MagicMasterDataRecord record, params MagicTemplate<FireChargeMagicController>[] levels) => new(record, levels);

    /// <summary>A muzzle at the position, aiming along -Z (forward), with a reticle manager of the enemies' reticles unless told otherwise.</summary>
    public MagicMuzzle Muzzle(Vector3 position, string name = "muzzle", bool withReticles = true) => NewMuzzle(position, name, withReticles);

    /// <inheritdoc cref="Muzzle"/>
    public static MagicMuzzle NewMuzzle(Vector3 position, string name = "muzzle", bool withReticles = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var muzzle = go.AddComponent<MagicMuzzle>();
        if (withReticles)
        {
            var manager = go.AddComponent<MagicReticleManager>();
            manager.LineMagicReticle = go.AddComponent<NPCLineMagicReticle>();
            manager.LockOnMagicReticle = go.AddComponent<NPCLockOnMagicReticle>();
            manager.ChangableByMagicReticle = go.AddComponent<NPCChangableByMagicReticle>();
            manager.Initialize(null);
            muzzle.ReticleManager = manager;
        }

        return muzzle;
    }

    public MagicMuzzleManager MuzzleManager(params MagicMuzzle[] defaultMuzzles)
    {
        var manager = new GameObject("muzzles").AddComponent<MagicMuzzleManager>();
        manager.DefaultMagicMuzzles = defaultMuzzles;
        return manager;
    }

    /// <summary>A hit volume (a sphere) whose hits are counted in <see cref="HitLog"/>.</summary>
    public DamageablePoint Volume(Vector3 position, float radius = 0.4f, int layer = LayerNumber.Enemy, HitLog? log = null)
    {
        var go = new GameObject("volume") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var point = go.AddComponent<DamageablePoint>();
        if (log is not null)
        {
            point.OnDamaged.Subscribe(log, static (hit, l) => l.Add(hit.Damage, hit.DamagedInfo));
        }

        return point;
    }

    public GameObject Wall(Vector3 position, Vector3 size, string tag = GameObject.Untagged, int layer = LayerNumber.Field)
    {
        var go = new GameObject("wall") { Layer = layer, Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public FakeShield Shield(Vector3 position, IAttacker holder, Func<Damage, BaseMagic, MagicGuardResult> answer)
    {
        var go = new GameObject("shield") { Layer = LayerNumber.PlayerEquipment };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.05f);
        var shield = go.AddComponent<FakeShield>();
        shield.Holder = holder;
        shield.Answer = answer;
        return shield;
    }

    public void Frames(int count) => Host.Step(count);

    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds / Step));

    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(Failures);
    }
}

/// <summary>The trigger of a scripted caster.</summary>
internal sealed class ScriptedTrigger : IMagicInputEventProxy
{
    private readonly Subject<TinyUnit> _down = new();
    private readonly Subject<TinyUnit> _release = new();

    public Observable<TinyUnit> OnTriggerDown => _down;

    public Observable<TinyUnit> OnTriggerRelease => _release;

    public void Press() => _down.OnNext(TinyUnit.Default);

    public void Release() => _release.OnNext(TinyUnit.Default);
}

/// <summary>The hits a volume took: health damage and where.</summary>
internal sealed class HitLog
{
    public List<(int Health, Vector3 Position, IAttacker Attacker)> Hits { get; } = new();

    public void Add(Damage damage, DamagedInfo info) => Hits.Add((MagicRig.HealthDamage(damage), info.Position, damage.Attacker));
}

/// <summary>A guard that answers as the test tells it and remembers what it was asked and told.</summary>
internal sealed class FakeShield : Behaviour, IMagicGuardable
{
    public IAttacker Holder { get; set; } = null!;

    public Func<Damage, BaseMagic, MagicGuardResult> Answer { get; set; } = static (_, _) => MagicGuardResult.Error();

    public int Asked { get; private set; }

    public int Told { get; private set; }

    public bool Refuses { get; set; }

    public IAttacker OwnerAttacker => Holder;

    public Guid HittableId { get; set; } = Guid.NewGuid();

    public MagicGuardResult TryAttack(Damage damage, BaseMagic magic)
    {
        Asked++;
        return Answer(damage, magic);
    }

    public void OnHit(BaseMagic? magic) => Told++;

    public bool CanHit(int attackerLayerNumber) => !Refuses;
}

/// <summary>The point quake bus is the game's one static stream: the tests that launch magics run one at a time, so one test's quakes never reach another's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointQuakeCollection
{
    public const string Name = "Point quakes";
}
