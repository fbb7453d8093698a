/*
 * Drives enemy magic through EnemyMagicManager and, above it, EnemyAIMagicGateway. Preparing a
 * magic gives an emitter, kept as UsingMagicEmitter, and a trigger proxy; Ready starts a charge,
 * Emit releases it, and frames must run between them for the emitter to notice. Watch subscribes
 * to the current emitter and collects what it emits in the shared _emitted list, and Cast wraps
 * the whole sequence. Copies readied ahead are tracked by searching the scene for
 * FireChargeMagicController. OtherFamily and RecordingEmitter stand for a magic that enemies
 * cannot drive.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.Magics;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Reticles;
using App.Tests.Magic;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Tests.Enemies;

/// <summary>
/// An enemy's magic: the emitter it prepares on its body for a magic and level, the trigger it drives it with, its
/// attack multiplier on the damage, and the magic gateway that keeps the selection for its tree.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyMagicTests : IDisposable
{
    /// <summary>
    /// Charge steps used by all the fire charges here. Tests that ask for magic level 2 pass this
    /// table twice when building the data, the others once.
    /// </summary>
    private static readonly (float Time, float Speed, int Damage)[] Levels = [(0.5f, 10f, 10), (0f, 12f, 20)];

    private readonly MagicRig _rig = new();
    /// <summary>
    /// Given to each manager and to the damage processor. The fourth value, 2, is the factor that
    /// turns a damage of 10 into 20 in the multiplier test.
    /// </summary>
    private readonly CharacterParameterManager _parameters = new(default, new CharacterParameter(100f, 3f, 90f, 2f, 1f, 1f), []);
    /// <summary>
    /// Filled by Watch. Each call to Watch adds a subscription, so an emitter watched twice records
    /// each emission twice; tests that cast repeatedly therefore count distinct magics.
    /// </summary>
    private readonly List<(MagicMasterData Data, BaseMagic Magic)> _emitted = new();

    public void Dispose()
    {
        _parameters.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void A_charge_magic_is_prepared_on_the_body_s_muzzles_of_its_group_turned_to_its_reticle_and_driven_by_its_trigger()
    {
        var (manager, muzzles) = Manager(2);
        var fire = _rig.FireChargeData(MagicRig.Record(reticle: MagicReticleType.LockOn), MagicRig.FireCharge(Levels), MagicRig.FireCharge(Levels));

        // Null muzzles ask the manager to take them from the enemy's own body.
        var proxy = manager.PreparationUseMagicFor(fire, null, 2);

        Assert.IsType<EnemyChargeMagicInputEventProxy>(proxy);
        var emitter = Assert.IsType<FireChargeMagicEmitter>(manager.UsingMagicEmitter);
        Assert.Equal(2, emitter.MagicLevel);
        Assert.Equal(muzzles, emitter.MagicMuzzles);
        Assert.All(muzzles, m => Assert.Equal(MagicReticleType.LockOn, m.ReticleManager!.ActiveReticleType));
        Cast(manager, proxy!);
        // One cast emits once from each of the two muzzles.
        Assert.Equal(2, _emitted.Count);
        Assert.All(_emitted, e => Assert.Same(_rig.Enemy, e.Magic.OriginalAttacker));
    }

    [Fact]
    public void Muzzles_given_by_the_caller_are_used_as_they_are()
    {
        var (manager, body) = Manager(1);
        var given = _rig.Muzzle(new Vector3(0f, 2f, 0f), "given");
        // Set to Line while the magic asks for LockOn, so a manager that turned the caller's
        // reticle would be caught below.
        given.ReticleManager!.ChangeReticleTo(MagicReticleType.Line);

        manager.PreparationUseMagicFor(_rig.FireChargeData(MagicRig.Record(reticle: MagicReticleType.LockOn), MagicRig.FireCharge(Levels)), [given], 1);

        Assert.Equal([given], ((FireChargeMagicEmitter)manager.UsingMagicEmitter!).MagicMuzzles);
        Assert.Equal(MagicReticleType.Line, given.ReticleManager.ActiveReticleType);
        // The body's muzzle must stay untouched too, since it takes no part in this cast.
        Assert.NotEqual(MagicReticleType.LockOn, body[0].ReticleManager!.ActiveReticleType);
    }

    [Fact]
    public void A_magic_of_a_family_enemies_cannot_drive_gives_no_trigger_and_its_emitter_stays_idle_until_the_next_preparation()
    {
        var (manager, _) = Manager(1);
        var standard = new OtherFamily();

        Assert.Null(manager.PreparationUseMagicFor(standard, null, 1));
        // Although no trigger is returned, the emitter is kept as the one in use, neither
        // initialized nor activated. That ownership is what lets the next preparation dispose it.
        Assert.Same(standard.Made, manager.UsingMagicEmitter);
        Assert.Equal((false, false), (standard.Made!.Initialized, standard.Made.Activated));

        manager.PreparationUseMagicFor(_rig.FireChargeData(MagicRig.FireCharge(Levels)), null, 1);
        Assert.True(standard.Made.Disposed);
    }

    [Fact]
    public void The_enemy_s_attack_multiplier_scales_a_copy_of_every_effect_of_its_magic_s_damage()
    {
        var source = MagicRig.Hit(10, _rig.Enemy);

        var scaled = new EnemyMagicDamageProcessor(_parameters).Process(source);

        Assert.Equal(20, MagicRig.HealthDamage(scaled));
        // The source must still read 10: scaling it in place would multiply the damage again each
        // time it was processed.
        Assert.Equal(10, MagicRig.HealthDamage(source));
    }

    [Fact]
    public void A_manager_that_goes_with_its_enemy_takes_the_emitter_with_it_so_a_charge_under_way_never_emits()
    {
        var (manager, _) = Manager(1);
        var proxy = manager.PreparationUseMagicFor(_rig.FireChargeData(MagicRig.FireCharge(Levels)), null, 1)!;
        // The charge is under way for two frames before the manager goes, and the old proxy is
        // then released as a tree still holding it might do.
        proxy.Ready();
        _rig.Frames(2);

        manager.Dispose();
        proxy.Emit();
        _rig.Frames(3);

        Assert.Empty(_emitted);
        // The search also finds switched-off objects, so neither a flying copy nor one waiting in
        // a pool may remain.
        Assert.Empty(_rig.Host.Engine.Scenes.ActiveScene!.FindAll<FireChargeMagicController>());
    }

    [Fact]
    public void The_gateway_prepares_a_magic_once_swaps_only_the_muzzles_on_a_repeat_and_keeps_its_level_until_another_magic()
    {
        var (manager, body) = Manager(1);
        var gateway = new EnemyAIMagicGateway(manager);
        var fire = _rig.FireChargeData(MagicRig.FireCharge(Levels), MagicRig.FireCharge(Levels));
        var other = _rig.FireChargeData(MagicRig.Record(id: 2), MagicRig.FireCharge(Levels), MagicRig.FireCharge(Levels));

        // Without a magic there is nothing to prepare, and the gateway answers false.
        Assert.False(gateway.TryPreparationForUseMagic(null, null, 1));
        Assert.True(gateway.TryPreparationForUseMagic(fire, null, 1));
        var emitter = (FireChargeMagicEmitter)manager.UsingMagicEmitter!;
        var moved = _rig.Muzzle(Vector3.One, "moved");
        // Same magic, new muzzles, level 2: the gateway treats it as a repeat, so the emitter and
        // its level 1 stay and only the muzzles change.
        Assert.True(gateway.TryPreparationForUseMagic(fire, [moved], 2));

        Assert.Same(emitter, manager.UsingMagicEmitter);
        Assert.Equal(1, emitter.MagicLevel);
        Assert.Equal([moved], emitter.MagicMuzzles);
        // Another magic in between ends the repeat, so the next request for the first one is a
        // full preparation: level 2 is taken up and null muzzles mean the body's again.
        gateway.TryPreparationForUseMagic(other, null, 2);
        gateway.TryPreparationForUseMagic(fire, null, 2);
        Assert.Equal(2, ((FireChargeMagicEmitter)manager.UsingMagicEmitter!).MagicLevel);
        Assert.Equal(body, ((FireChargeMagicEmitter)manager.UsingMagicEmitter!).MagicMuzzles);
    }

    [Fact]
    public void After_a_magic_the_enemy_cannot_drive_the_one_prepared_before_can_be_prepared_again()
    {
        var (manager, _) = Manager(1);
        var gateway = new EnemyAIMagicGateway(manager);
        var fire = _rig.FireChargeData(MagicRig.FireCharge(Levels));
        gateway.TryPreparationForUseMagic(fire, null, 1);

        // The refusal must also clear the gateway's selection. If it still remembered the earlier
        // magic, the next request would pass for a repeat and leave the undrivable emitter in use.
        Assert.False(gateway.TryPreparationForUseMagic(new OtherFamily(), null, 1));
        Assert.Null(gateway.SelectingMagicInputEventProxy);
        Assert.True(gateway.TryPreparationForUseMagic(fire, null, 1));
        Assert.IsType<FireChargeMagicEmitter>(manager.UsingMagicEmitter);
    }

    [Fact]
    public void A_magic_readied_ahead_waits_switched_off_and_its_first_cast_at_that_level_uses_the_copy_it_made()
    {
        var (manager, body) = Manager(1);
        var fire = _rig.FireChargeData(MagicRig.FireCharge(Levels), MagicRig.FireCharge(Levels));
        var scene = _rig.Host.Engine.Scenes.ActiveScene!;

        manager.PrepareAhead(fire, null, 1);
        // Repeating a request for the same magic and level adds no copy, and neither does the
        // undrivable family below. With one muzzle that leaves one copy for each of the two
        // levels.
        manager.PrepareAhead(fire, null, 1);
        manager.PrepareAhead(fire, null, 2);
        manager.PrepareAhead(new OtherFamily(), null, 1);
        var waiting = scene.FindAll<FireChargeMagicController>();
        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, w => Assert.False(w.GameObject.ActiveInHierarchy));
        // Readying ahead selects nothing; only a real preparation sets the emitter in use.
        Assert.Null(manager.UsingMagicEmitter);

        var proxy = manager.PreparationUseMagicFor(fire, null, 1)!;
        var emitter = (FireChargeMagicEmitter)manager.UsingMagicEmitter!;
        // The emitter starts with the level 1 copy idle in its pool, so the first cast has no need
        // to create one.
        Assert.Equal((1, 1), (emitter.MagicLevel, emitter.MagicPool.IdleCount));
        Assert.Equal(body, emitter.MagicMuzzles);
        Cast(manager, proxy);

        Assert.Single(_emitted);
        Assert.Contains(_emitted[0].Magic, waiting);
        // Still the two copies from before: one in flight, the other waiting for level 2.
        Assert.Equal(2, scene.FindAll<FireChargeMagicController>().Count);

        // The copy readied for the other level goes with the manager; the one in flight ends as it would.
        manager.Dispose();
        // Frames let the destruction take effect before the scene is searched.
        _rig.Frames(3);
        Assert.Equal([_emitted[0].Magic], scene.FindAll<FireChargeMagicController>());
    }

    [Fact]
    public void An_attack_readied_for_three_casts_out_at_once_makes_three_casts_copies_on_every_muzzle_and_casts_that_deep_make_none()
    {
        var (manager, body) = Manager(2);
        var fire = _rig.FireChargeData(MagicRig.FireCharge(Levels));
        var scene = _rig.Host.Engine.Scenes.ActiveScene!;

        // The last argument is how many casts may be out at once. Each cast needs a copy per
        // muzzle, so 3 casts × 2 muzzles = 6 copies.
        manager.PrepareAhead(fire, null, 1, 3);
        var waiting = scene.FindAll<FireChargeMagicController>().ToHashSet();
        Assert.Equal(3 * body.Length, waiting.Count);

        var proxy = manager.PreparationUseMagicFor(fire, null, 1)!;
        var emitter = (FireChargeMagicEmitter)manager.UsingMagicEmitter!;
        Assert.Equal(3 * body.Length, emitter.MagicPool.IdleCount);
        for (var i = 0; i < 3; i++)
        {
            Cast(manager, proxy);
        }

        // Each Cast adds a watch, so the three casts are recorded 2, 4 and 6 times, 12 entries in
        // all; Distinct brings them down to the 6 magics really emitted.
        Assert.Equal(3 * body.Length, _emitted.Select(e => e.Magic).Distinct().Count());
        // The same set as before the casts: the readied copies were used and no new ones made.
        Assert.Equal(waiting, scene.FindAll<FireChargeMagicController>().ToHashSet());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_magic_readied_ahead_on_named_muzzles_waits_set_up_and_each_cast_emits_once_whichever_muzzles_charge_it(bool sameMuzzles)
    {
        var (manager, body) = Manager(1);
        var fire = _rig.FireChargeData(MagicRig.FireCharge(Levels));
        var moved = _rig.Muzzle(Vector3.One, "moved");
        // Readied on the body's muzzle, two casts deep. The case with other muzzles then checks
        // that the readied emitter moves to the ones given at the real preparation.
        manager.PrepareAhead(fire, body, 1, 2);
        Assert.Null(manager.UsingMagicEmitter);

        MagicMuzzle[] charged = sameMuzzles ? body : [moved];
        var proxy = manager.PreparationUseMagicFor(fire, charged, 1)!;
        var emitter = (FireChargeMagicEmitter)manager.UsingMagicEmitter!;
        Assert.True(emitter.IsActive);
        Assert.Equal(charged, emitter.MagicMuzzles);
        Cast(manager, proxy);
        Assert.Single(_emitted);
        Cast(manager, proxy);

        // One loop drives the emitter: the second cast emits once more (heard by both watches), from the other copy.
        Assert.Equal(3, _emitted.Count);
        // The first copy is still out when the second cast comes, so both readied copies are used.
        Assert.Equal(2, _emitted.Select(e => e.Magic).Distinct().Count());
    }

    [Fact]
    public void Cancelling_drops_the_charge_under_way_and_the_release_that_follows_emits_nothing()
    {
        var (manager, _) = Manager(1);
        var gateway = new EnemyAIMagicGateway(manager);
        gateway.TryPreparationForUseMagic(_rig.FireChargeData(MagicRig.FireCharge(Levels)), null, 1);
        // Subscribed by hand because the cancel has to fall between Ready and Emit, which Cast
        // does not allow.
        Watch(manager);

        gateway.SelectingMagicInputEventProxy!.Ready();
        _rig.Frames(2);
        gateway.CancelEmitMagic();
        gateway.SelectingMagicInputEventProxy.Emit();
        _rig.Frames(3);

        Assert.Empty(_emitted);
    }

    /// <summary>
    /// Builds a manager over an avatar that carries the given number of muzzles, one metre apart,
    /// and returns them in order so that tests can compare them with the emitter's.
    /// </summary>
    private (EnemyMagicManager Manager, MagicMuzzle[] Muzzles) Manager(int muzzles)
    {
        var body = Enumerable.Range(0, muzzles).Select(i => _rig.Muzzle(new Vector3(i, 1f, 0f), "body" + i)).ToArray();
        var avatar = new GameObject("enemy").AddComponent<EnemyAvatarManager>();
        avatar.MagicMuzzleManager = _rig.MuzzleManager(body);
        return (new EnemyMagicManager(_parameters, avatar, _rig.Enemy), body);
    }

    /// <summary>
    /// Call it only after a preparation, since UsingMagicEmitter is null before one. The
    /// subscription belongs to that emitter and does not follow the manager to the next.
    /// </summary>
    private void Watch(EnemyMagicManager manager) => manager.UsingMagicEmitter!.OnEmitMagic.Subscribe(_emitted.Add);

    /// <summary>
    /// One full cast. The watch comes first so that no emission is missed, and the frames after
    /// each call let the emitter act on the press and then on the release.
    /// </summary>
    private void Cast(EnemyMagicManager manager, BaseNPCMagicInputEventProxy proxy)
    {
        Watch(manager);
        proxy.Ready();
        _rig.Frames(2);
        proxy.Emit();
        _rig.Frames(2);
    }

    // A family whose emitter enemies cannot press: a made-up one, recorded.
    private sealed class OtherFamily() : MagicMasterData(MagicRig.Record(id: 4))
    {
        /// <summary>
        /// The emitter from the latest GetEmitterBy call, null until the manager asks for one.
        /// </summary>
        public RecordingEmitter? Made { get; private set; }

        public override int LevelCount => 1;

        /// <summary>
        /// Throws so that a test fails if the manager asks this family for a prefab, for instance
        /// while readying it ahead.
        /// </summary>
        public override MagicTemplate GetMagicPrefabBy(int magicLevel) => throw new NotSupportedException();

        public override IMagicEmitter GetEmitterBy(int magicLevel) => Made = new RecordingEmitter();
    }

    /// <summary>
    /// Notes which lifecycle calls reach it and never emits. The flags are only ever set, so they
    /// tell whether a call happened, not how often.
    /// </summary>
    private sealed class RecordingEmitter : IMagicEmitter
    {
        private readonly Subject<(MagicMasterData MasterData, BaseMagic Magic)> _emit = new();

        public bool Initialized { get; private set; }

        public bool Activated { get; private set; }

        public bool Disposed { get; private set; }

        public Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic => _emit;

        public IMagicEmitterMagazine Magazine => InfinityMagicEmitterMagazine.Default;

        public bool IsBlockMove => false;

        /// <summary>
        /// The arguments are ignored; only the fact of the call is recorded.
        /// </summary>
        public void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, App.Players.Avatars.IThrowVelocityCalculator throwVelocityCalculator,
            IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors) => Initialized = true;

        public void Activate() => Activated = true;

        public void DeActivate()
        {
        }

        public void CancelEmit()
        {
        }

        public void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy)
        {
        }

        public void SwapMuzzles(MagicMuzzle[] magicMuzzles)
        {
        }

        public void Dispose()
        {
            // Lets a test see that the manager released the emitter when it moved on to another
            // magic.
            Disposed = true;
            _emit.Dispose();
        }
    }
}
