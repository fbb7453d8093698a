/*
 * Builds the stage for the placed-magic tests: templates per family, a floor, and doubles for
 * throw, enchants, effects and randomness. Each family method fills one controller with a child
 * object per charge level and wraps it in master data. PlacedCaster takes that data, makes its
 * emitter, wires in a scripted trigger and a FixedThrow, and collects what is emitted. A test then
 * calls Cast, steps the rig and inspects Emitted, usually through Last. Positions and sizes are
 * chosen so that landings and overlaps can be worked out by hand.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Magics;
using App.Magics.Entities;
using App.Magics.Entities.BaseTrapMagics;
using App.Magics.Entities.IceTurretMagics;
using App.Magics.Entities.MolotovCocktailMagics;
using App.Magics.Entities.SlowTrapMagics;
using App.Magics.Entities.ThunderDomeMagics;
using App.Players.Avatars;
using App.Systems;
using App.Turrets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Tests.Magic.Placed;

/// <summary>
/// Templates of the placed and thrown magics built in code, small enough to read in a test: a carrier, bottle or dome
/// per level, floors, characters that take status effects, and a caster who throws with a fixed launch.
/// </summary>
internal static class PlacedMagicTemplates
{
    /// <summary>
    /// One instance serves all traps built here, so a test should not alter it.
    /// </summary>
    public static readonly BaseEnchantMasterData Slow = new ChronosEnchantMasterData(EnchantType.Slow, ConflictEnchantResolveMethod.Overwrite, 0.6f, 3f);

    public static MagicReactionPropertyRecord Reaction()
    {
        var still = new VibrationRecord(0f, 0.5f, 0.3f);
        return new MagicReactionPropertyRecord(0.5f, 0.5f, still, still);
    }

    public static MagicMasterDataRecord Record(string family, Magics.Reticles.MagicReticleType reticle = Magics.Reticles.MagicReticleType.None)
    {
        // Takes the rig's general record and replaces what matters here: family, skill type, a
        // skill property and the reticle. The flag two places after the reticle is true only when
        // a reticle was asked for.
        var r = MagicRig.Record();
        return new MagicMasterDataRecord(r.Id, family, r.MagicName, r.Description, MagicType.Skill, new SkillMagicProperty(3, 5f), r.EmitOnMuzzleType,
            reticle, false, reticle != Magics.Reticles.MagicReticleType.None, r.OwnSoundCueSheet, r.HudIcon);
    }

    /// <summary>
    /// The type name is written out because the trap, ice-turret, molotov and thunder-dome
    /// namespaces each declare a ChargeLevelInfo and all four are imported.
    /// </summary>
    public static App.Magics.Entities.BaseTrapMagics.ChargeLevelInfo TrapLevel(float time, float range, float life)
        => new(time, new TrapParameter(range, life, []), Reaction(), Color.White, Color.White, [0f, 1f]);

    /// <summary>A trap magic whose carriers are small solid balls that set a slow trap (with the given burst look).</summary>
    public static BaseTrapMagicMasterData Trap(App.Magics.Entities.BaseTrapMagics.ChargeLevelInfo[] levels, float lifetime = 300f, Func<GameObject, BaseMagicBulletEffectController?>? trapEffect = null)
    {
        // The trap is a template of its own, shared by the carriers of all levels. A carrier holds
        // only the reference.
        var trap = GameObjectTemplate.FromBuilder("SlowTrap", root =>
        {
            var slow = root.AddComponent<SlowTrap>();
            slow.EnchantMasterDataList = [Slow];
            slow.TrapBody = new GameObject("Body", root.Transform);
            // With no factory, or one that returns null, the trap's own EffectController value is
            // left untouched.
            if (trapEffect?.Invoke(root) is { } effect)
            {
                slow.EffectController = effect;
            }
        });
        var template = new MagicTemplate<BaseTrapMagicController>(GameObjectTemplate.FromBuilder("Trap", root =>
        {
            var controller = root.AddComponent<BaseTrapMagicController>();
            controller.EmittedLifeTimeSecond = lifetime;
            // Index i ties a carrier to levels[i], so both arrays must keep the same length and
            // order.
            var carriers = new BaseTrapMagic?[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                carriers[i] = Thrown<BaseTrapMagic>(root.Transform, "Carrier" + i, trigger: false);
                carriers[i]!.TrapPrefab = trap;
            }

            controller.SetChargeLevels(levels, carriers);
        }));
        // A single template means only gauntlet level 1 exists, which is the level PlacedCaster
        // asks for.
        return new BaseTrapMagicMasterData(Record(MagicFamilyNames.Trap), [template]);
    }

    public static App.Magics.Entities.IceTurretMagics.ChargeLevelInfo TurretLevel(TurretParameter parameter, float time = 0.5f)
        => new(time, parameter, Reaction(), Color.White, Color.White, [0f, 1f]);

    public static TurretParameter Turret(float range = 6f, float speed = 15f, float durability = 20f, float interval = 1f, float life = 30f, int damage = 3)
        => new(range, speed, durability, interval, life, [ParameterEffect.OneShotHealthDamageEffect(damage)]);

    /// <summary>An ice turret: a hit volume at its foot, its muzzle and search centre 0.5 up; bullets with the given looks.</summary>
    public static GameObjectTemplate IceTurretTemplate(Func<GameObject, BaseMagicBulletEffectController?>? bulletEffect = null, float bulletLife = BaseTurretBullet.DefaultLifeTimeSecond)
    {
        // A trigger on a kinematic body without gravity: contacts are reported, but neither forces
        // nor falling move the icicle.
        var bullet = GameObjectTemplate.FromBuilder("Icicle", root =>
        {
            root.Layer = LayerNumber.AllMagicHittable;
            var collider = root.AddComponent<SphereCollider>();
            collider.Radius = 0.05f;
            collider.IsTrigger = true;
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = true;
            var icicle = root.AddComponent<IceTurretBullet>();
            icicle.OwnCollider = collider;
            icicle.OwnConflictable = root.AddComponent<MagicConflictable>();
            icicle.LifeTimeSecond = bulletLife;
            // A missing factory stores null here, so by default the bullet has no effects at all.
            icicle.EffectsManager = bulletEffect?.Invoke(root);
        });
        return GameObjectTemplate.FromBuilder("IceTurret", root =>
        {
            var turret = root.AddComponent<IceTurret>();
            turret.TurretBulletPrefab = bullet;
            // Search and shots start from the same point, so a target's distance from the muzzle
            // is also its distance from the search centre.
            var centre = new GameObject("Centre", root.Transform);
            centre.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            turret.SearchSphereCenterTransform = centre.Transform;
            turret.MuzzleTransform = centre.Transform;
            var body = new GameObject("Body", root.Transform);
            // Centred 0.3 up with a radius of 0.25, the hit volume spans 0.05 to 0.55 above the
            // foot and stays clear of the floor.
            body.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            body.AddComponent<SphereCollider>().Radius = 0.25f;
            turret.DamageablePoint = body.AddComponent<DamageablePoint>();
            turret.CriAtomSource = root.AddComponent<Platform.Audio.AudioSource>();
        });
    }

    /// <summary>An ice-turret magic whose bottles (with the given burst look) raise the given turret.</summary>
    public static IceTurretMagicMasterData IceTurret(App.Magics.Entities.IceTurretMagics.ChargeLevelInfo[] levels, GameObjectTemplate turret, float lifetime = 10f,
        Func<GameObject, BaseMagicBulletEffectController?>? bottleEffect = null)
    {
        var template = new MagicTemplate<IceTurretMagicController>(GameObjectTemplate.FromBuilder("IceTurretMagic", root =>
        {
            var controller = root.AddComponent<IceTurretMagicController>();
            controller.EmittedLifeTimeSecond = lifetime;
            var bottles = new IceTurretMagic?[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                bottles[i] = Thrown<IceTurretMagic>(root.Transform, "Bottle" + i, trigger: false);
                bottles[i]!.IceTurretPrefab = turret;
                // The factory runs for each bottle whenever the builder runs. A test that wants
                // the effects has to gather them in a list, as there can be more than one.
                bottles[i]!.EffectController = bottleEffect?.Invoke(bottles[i]!.GameObject);
            }

            controller.SetChargeLevels(levels, bottles);
        }));
        return new IceTurretMagicMasterData(Record(MagicFamilyNames.IceTurret), [template]);
    }

    /// <summary>
    /// The direct hit of 5 and the burn of 2 differ by default, so a log shows which of them
    /// struck. Three burns at 0.5 s fall at 0, 0.5 and 1.0 s after entry.
    /// </summary>
    public static App.Magics.Entities.MolotovCocktailMagics.ChargeLevelInfo MolotovLevel(int hit = 5, int burn = 2, int count = 3, float interval = 0.5f, int areas = 1, float areaLife = 5f)
        => new(0.5f, [ParameterEffect.OneShotHealthDamageEffect(hit)], interval, count, [ParameterEffect.OneShotHealthDamageEffect(burn)], new DamageAreaScatterInfo(areas, areaLife),
            Reaction(), Color.White, Color.White, [0f, 1f], kexo.MolotovCocktail.Cue.charge_start, kexo.MolotovCocktail.Cue.noncharge_landing);

    /// <summary>A fire area: a trigger ball in flight, a burning box 1.2 wide and 1 high once landed; its draws come from <paramref name="random"/>.</summary>
    public static GameObjectTemplate FireArea(Random random, float throwPower = 1f, bool gravity = true)
        => GameObjectTemplate.FromBuilder("FireArea", root =>
        {
            var area = root.AddComponent<MolotovCocktailDamageArea>();
            // The one random object is shared by all areas made from this template, so they take
            // their draws in turn from a single sequence.
            area.Random = random;
            area.ThrowPower = throwPower;
            var body = root.AddComponent<Rigidbody>();
            body.Mass = 0.1f;
            body.UseGravity = gravity;
            area.OwnRigidbody = body;
            // Two triggers sit on the same object, and the area tells them apart by the two
            // properties: this ball is for the flight, the box below for the fire.
            var flying = root.AddComponent<SphereCollider>();
            flying.Radius = 0.1f;
            flying.IsTrigger = true;
            area.BulletCollider = flying;
            var burning = root.AddComponent<BoxCollider>();
            burning.Size = new Vector3(1.2f, 1f, 1.2f);
            // Raised by half its height, so the box stands on the area's origin and covers 0 to 1
            // above it once the area lies on the floor.
            burning.Center = new Vector3(0f, 0.5f, 0f);
            burning.IsTrigger = true;
            area.DamageAreaCollider = burning;
        });

    public static MolotovCocktailMagicMasterData Molotov(App.Magics.Entities.MolotovCocktailMagics.ChargeLevelInfo[] levels, GameObjectTemplate area, float lifetime = 10f)
    {
        var template = new MagicTemplate<MolotovCocktailMagicController>(GameObjectTemplate.FromBuilder("Molotov", root =>
        {
            var controller = root.AddComponent<MolotovCocktailMagicController>();
            controller.EmittedLifeTimeSecond = lifetime;
            var bottles = new MolotovCocktailMagic?[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                // A trigger, unlike the trap carriers and ice bottles: the molotov learns of a
                // contact without being pushed back by it.
                bottles[i] = Thrown<MolotovCocktailMagic>(root.Transform, "Bottle" + i, trigger: true);
                bottles[i]!.DamageAreaPrefab = area;
            }

            // Sits on the first bottle, so there must be at least one level. An empty array would
            // fail at this index.
            controller.OwnConflictable = bottles[0]!.GameObject.AddComponent<MagicConflictable>();
            controller.SetChargeLevels(levels, bottles);
        }));
        return new MolotovCocktailMagicMasterData(Record(MagicFamilyNames.MolotovCocktail), [template]);
    }

    public static App.Magics.Entities.ThunderDomeMagics.ChargeLevelInfo DomeLevel(float radius, int damage, int maxHitCount = 1, float time = 0.5f)
        => new(time, [ParameterEffect.OneShotHealthDamageEffect(damage)], Reaction(), radius, Color.White, Color.White, [0f, 1f], kexo.ThunderDome.Cue.charge_start, maxHitCount);

    public static ThunderDomeMagicMasterData ThunderDome(App.Magics.Entities.ThunderDomeMagics.ChargeLevelInfo[] levels)
    {
        var template = new MagicTemplate<ThunderDomeMagicController>(GameObjectTemplate.FromBuilder("ThunderDome", root =>
        {
            var controller = root.AddComponent<ThunderDomeMagicController>();
            var domes = new ThunderDomeMagic?[levels.Length];
            for (var i = 0; i < levels.Length; i++)
            {
                // One idle dome per level, in the order of levels. It is switched off before its
                // component is added, as Thrown does with its objects.
                var dome = new GameObject("Dome" + i, root.Transform);
                dome.SetActive(false);
                domes[i] = dome.AddComponent<ThunderDomeMagic>();
            }

            // Unlike the thrown families, the dome gets no lifetime from this builder, so the
            // controller's own value applies.
            controller.SetChargeLevels(levels, domes);
        }));
        return new ThunderDomeMagicMasterData(Record(MagicFamilyNames.ThunderDome), [template]);
    }

    /// <summary>An idle thrown object under the controller, as a template holds one per level.</summary>
    public static T Thrown<T>(Transform parent, string name, bool trigger)
        where T : ThrownMagicObject, new()
    {
        var go = new GameObject(name, parent) { Layer = LayerNumber.AllMagicHittable };
        // Switched off before any component goes on, so the object lies idle until the controller
        // brings it out.
        go.SetActive(false);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.08f;
        collider.IsTrigger = trigger;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        // Kinematic while idle, so gravity cannot pull it away from its parent before the throw.
        body.IsKinematic = true;
        var thrown = go.AddComponent<T>();
        thrown.OwnCollider = collider;
        return thrown;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>'s height, on the world's layer, tagged as a floor.</summary>
    public static GameObject Floor(Vector3 top, float size = 30f, int layer = LayerNumber.Field, string tag = TagName.Floor)
    {
        var go = new GameObject("floor") { Layer = layer, Tag = tag };
        // The slab is 0.5 thick and centred on its position, so it is lowered by half of that. For
        // a top at 0 the centre is at -0.25 and the slab runs from -0.5 to 0.
        go.Transform.Position = top - new Vector3(0f, 0.25f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 0.5f, size);
        return go;
    }
}

/// <summary>A throw with a fixed launch (until the test changes it), whatever the muzzle.</summary>
internal sealed class FixedThrow(Vector3 velocity) : IThrowVelocityCalculator
{
    /// <summary>
    /// Read anew at each call, so a change between two casts affects the later one only.
    /// </summary>
    public Vector3 Velocity { get; set; } = velocity;

    public Vector3 CalculateVelocity(App.Magics.MagicMuzzle magicMuzzle) => Velocity;

    /// <summary>
    /// Zero unless a test sets it, so objects leave the hand without turning.
    /// </summary>
    public Vector3 Spin { get; set; }

    public Vector3 CalculateAngularVelocity(App.Magics.MagicMuzzle magicMuzzle) => Spin;

    /// <summary>
    /// Adds the launch to the speed passed in: (0, 1, 0) with a launch of (0, 0, -2) gives (0, 1,
    /// -2). The muzzle overload returns the launch alone.
    /// </summary>
    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => adjustVelocity + Velocity;

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => Spin;
}

/// <summary>A character's way in to its enchants that notes every grant.</summary>
internal sealed class RecordingEnchantPoint : Behaviour, IEnchantGrantablePoint
{
    /// <summary>
    /// One entry per call, whatever its size: a single enchant is stored as an array of one, so the
    /// count is the number of grants and not of enchants.
    /// </summary>
    public List<Enchant[]> Grants { get; } = new();

    /// <summary>
    /// Does nothing with the target, so grants are noted here and passed on to nobody.
    /// </summary>
    public void Initialize(IEnchantGrantable enchantGrantable)
    {
    }

    public ValueTask GrantEnchant(Enchant enchant)
    {
        Grants.Add([enchant]);
        return ValueTask.CompletedTask;
    }

    public ValueTask GrantEnchant(Enchant[] enchants)
    {
        // Keeps the caller's array itself, not a copy. Changing it afterwards would change the
        // note too.
        Grants.Add(enchants);
        return ValueTask.CompletedTask;
    }
}

/// <summary>A burst and fade that take the given seconds of game time, and note that they played.</summary>
internal sealed class TimedEffect : BaseMagicBulletEffectController
{
    /// <summary>
    /// Read when a burst or fade starts, so setting it later does not alter one that is already
    /// playing.
    /// </summary>
    public float Seconds { get; set; } = 0.5f;

    public int Loops { get; private set; }

    public int Bursts { get; private set; }

    public int Disappears { get; private set; }

    public override void PlayLoopAnimation() => Loops++;

    public override async ValueTask WaitPlayBurstAnimation(CancellationToken cancellationToken)
    {
        // Counted before the wait, so a test can see the burst while it is still playing, and a
        // cancelled one counts as well.
        Bursts++;
        // Cancelling ends the wait early and quietly, so the caller goes on as if the burst had
        // finished.
        await Frame.Delay(Seconds, cancellationToken).SuppressCancellationThrow();
    }

    public override async ValueTask WaitPlayDisappearAnimation(CancellationToken cancellationToken)
    {
        // Same pattern as the burst, with a count of its own, so a test can tell a bottle that
        // landed from one that timed out.
        Disappears++;
        await Frame.Delay(Seconds, cancellationToken).SuppressCancellationThrow();
    }
}

/// <summary>Random draws in a given order (repeating), for areas that must land where a test says.</summary>
internal sealed class ScriptedRandom(params float[] singles) : Random
{
    /// <summary>
    /// Moves on with each NextSingle only, and is never reset.
    /// </summary>
    private int _next;

    /// <summary>
    /// The remainder wraps round the list: 0.2 and 0.8 give 0.2, 0.8, 0.2 and so on. At least one
    /// number is needed, since an empty list would divide by zero.
    /// </summary>
    public override float NextSingle() => singles[_next++ % singles.Length];

    /// <summary>
    /// The lowest allowed value each time, without using up a scripted number. Draws through other
    /// methods, such as Next() without bounds, are not scripted.
    /// </summary>
    public override int Next(int minValue, int maxValue) => minValue;
}

/// <summary>A caster with one emitter of a placed magic, a scripted trigger and a muzzle that throws with a fixed launch.</summary>
internal sealed class PlacedCaster
{
    private readonly MagicRig _rig;
    private readonly ScriptedTrigger _trigger = new();

    public PlacedCaster(MagicRig rig, MagicMasterData data, IAttacker caster, Vector3 hand, Vector3 launch, IMagicEmitterMagazine? magazine = null)
    {
        _rig = rig;
        Muzzle = rig.Muzzle(hand);
        // Level 1 is the first gauntlet level, and the only one the templates above provide.
        Emitter = data.GetEmitterBy(1);
        Throw = new FixedThrow(launch);
        // Muzzle and Throw have to be set by now, as the emitter receives them here. Without a
        // magazine from the test an infinite one is used, so repeated casts are not held up by
        // reloading.
        Emitter.Initialize([Muzzle], magazine ?? InfinityMagicEmitterMagazine.Default, _trigger, Throw, caster, null, null);
        // Subscribed before Activate, so no emitted magic can be missed. The list is handed in as
        // state, which lets the lambda be static.
        Emitter.OnEmitMagic.Subscribe(Emitted, static (e, list) => list.Add(e.Magic));
        Emitter.Activate();
    }

    public IMagicEmitter Emitter { get; }

    public FixedThrow Throw { get; }

    public MagicMuzzle Muzzle { get; }

    /// <summary>
    /// In order of emission, so the newest magic is at the end. Magics stay listed after they are
    /// destroyed.
    /// </summary>
    public List<BaseMagic> Emitted { get; } = new();

    /// <summary>Presses, holds the trigger for <paramref name="heldSeconds"/>, releases.</summary>
    public void Cast(double heldSeconds = 0.05)
    {
        _trigger.Press();
        // One frame after the press and one after the release let the emitter see each change by
        // itself. Together with the hold they are part of the time a test has already spent when
        // it starts waiting.
        _rig.Frames(1);
        _rig.Seconds(heldSeconds);
        _trigger.Release();
        _rig.Frames(1);
    }

    /// <summary>
    /// Needs an emitted magic of the asked type: it throws when nothing has been emitted or the
    /// cast does not fit.
    /// </summary>
    public T Last<T>()
        where T : BaseMagic => (T)Emitted[^1];
}
