/*
 * Drives an EnemyMagicEmitter by hand with animation events and counts the magics that come out.
 * The constructor wires the chain that an event passes through: emitter, gateway,
 * EnemyMagicManager and the muzzle on the avatar. A test then sends a charge, calls Watch to
 * listen to the emitter the manager is using, lets time pass and sends the emit.
 */
using System.Numerics;
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.Magics;
using App.Magics;
using App.Tests.Magic;
using Platform.Animation;
using Platform.Engine;
using R3;

namespace App.Tests.Enemies;

/// <summary>Casting from an attack animation's events: "MagicCharge" with the attack's index readies its magic, "MagicEmit" fires it.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyCastingTests : IDisposable
{
    /// <summary>
    /// An id the magic database below does not hold, so the set that names it can never ready a
    /// magic.
    /// </summary>
    private const int Missing = 99;

    private readonly MagicRig _rig = new();
    private readonly EnemyParameterManagerController _controller = new(EnemyRig.Data());
    private readonly List<int> _casts = new();
    private readonly EnemyMagicManager _manager;
    private readonly EnemyMagicEmitter _emitter;
    private readonly Animator _animator;

    /// <summary>
    /// The order matters: the avatar has its muzzles before the manager is built on it, the gateway
    /// is initialised before the emitter uses it, and the magic sets are in place before
    /// ResolveMagics looks up their ids.
    /// </summary>
    public EnemyCastingTests()
    {
        var avatar = new GameObject("body").AddComponent<EnemyAvatarManager>();
        avatar.MagicMuzzleManager = _rig.MuzzleManager(_rig.Muzzle(new Vector3(0f, 1f, 0f)));
        _manager = new EnemyMagicManager(_controller.ParameterManager, avatar, _rig.Enemy);
        var enemy = new GameObject("enemy");
        var gateway = enemy.AddComponent<EnemyAIRootGateway>();
        gateway.Initialize(_controller, _manager);
        _animator = enemy.AddComponent<Animator>();
        _emitter = enemy.AddComponent<EnemyMagicEmitter>();
        _emitter.AiRootGateway = gateway;
        // The event's index picks from this array: 0 gives magic 1, which exists, and 1 gives the
        // missing one.
        _emitter.EnemyMagicSets = [new EnemyMagicSet([], 1, EnemiesType.Crab), new EnemyMagicSet([], Missing, EnemiesType.Crab)];
        var fire = _rig.FireChargeData(MagicRig.FireCharge([(0.5f, 10f, 10), (0f, 12f, 20)]));
        _emitter.ResolveMagics(new MagicDatabase(new Dictionary<int, MagicMasterData> { [1] = fire }));
    }

    public void Dispose()
    {
        _manager.Dispose();
        _controller.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void A_charge_then_an_emit_fires_the_attack_s_magic_once()
    {
        Assert.True(Event("MagicCharge", 0));
        // Watch has to follow a charge, since it subscribes to the emitter in use at that moment.
        Watch();
        _rig.Seconds(0.3);
        Assert.True(Event("MagicEmit"));
        _rig.Seconds(0.3);

        Assert.Single(_casts);
    }

    [Fact]
    public void After_a_charge_that_could_not_ready_its_magic_the_emit_fires_nothing_not_even_a_charge_held_before()
    {
        Event("MagicCharge", 0);
        Watch();
        _rig.Seconds(0.3);

        // The first charge is still held here. The failed one must drop it, or the emit would fire
        // the wrong attack's magic.
        Event("MagicCharge", 1);
        Event("MagicEmit");
        _rig.Seconds(0.3);
        Assert.Empty(_casts);

        // The next good charge fires as before.
        Event("MagicCharge", 0);
        _rig.Seconds(0.3);
        Event("MagicEmit");
        _rig.Seconds(0.3);
        Assert.Single(_casts);
    }

    [Fact]
    public void An_attack_index_the_enemy_lacks_is_an_authoring_error_and_other_events_are_left_to_others()
    {
        // With two sets the valid indexes are 0 and 1, so 2 is the first one out of range.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Event("MagicCharge", 2));

        Assert.Contains("2 magic sets", error.Message, StringComparison.Ordinal);
        Assert.False(Event("Footstep"));
    }

    /// <summary>
    /// Returns whether the emitter took the event; false leaves it to other receivers.
    /// </summary>
    private bool Event(string name, int index = 0) => _emitter.OnAnimationEvent(_animator, new AnimationEvent(0f, name, intParameter: index));

    private void Watch() => _manager.UsingMagicEmitter!.OnEmitMagic.Subscribe(e => _casts.Add(e.MasterData.Id));
}
