/*
 * Throws trap carriers from a hand one metre up and follows the traps they set on the floor.
 * Caster wires each emitted controller to the _traps list, so a test casts, steps the rig long
 * enough for the carrier to land, then inspects the list. Whatever should spring a trap is placed
 * around Landing before the cast, except where a test needs it to arrive late. Traps that should
 * stay armed get a life of 60 seconds, far beyond the time that is stepped.
 */
using System.Numerics;
using App.Dungeons.StageParts.Flags;
using App.Stages.Flags;
using App.Enchants;
using App.Magics.Entities.BaseTrapMagics;
using App.Magics.Entities.SlowTrapMagics;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using R3;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>Thrown carriers that set slow traps on the floor: where they land, how many an emitter keeps, what springs them and what they grant.</summary>
public sealed class TrapMagicTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);

    // A carrier dropped from the hand with this launch lands about 0.9 m ahead.
    private static readonly Vector3 Drop = new(0f, 0f, -2f);
    private static readonly Vector3 Landing = new(0f, 0f, -0.9f);

    private readonly MagicRig _rig = new();
    /// <summary>
    /// Filled by the subscription made in Caster, in the order the traps are generated; the
    /// oldest-first checks depend on that order.
    /// </summary>
    private readonly List<BaseTrap> _traps = new();

    public TrapMagicTests() => Floor(Vector3.Zero);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With five throws the first two traps must be dead and destroyed without having sprung, and
    /// the last three must still be armed in the emitter's own list, in the same order.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    public void An_emitter_keeps_at_most_three_traps_and_a_newer_one_kills_the_oldest_without_a_spring(int throws, int kept)
    {
        var caster = Caster(Trap([TrapLevel(0.5f, 0.5f, 60f)]));

        for (var i = 0; i < throws; i++)
        {
            caster.Cast();
            // A full second lets each carrier land before the next throw, so the order of the
            // traps matches the order of the throws.
            _rig.Seconds(1.0);
        }

        var emitter = (BaseTrapMagicEmitter)caster.Emitter;
        Assert.Equal(throws, _traps.Count);
        Assert.Equal(kept, emitter.GeneratedTraps.TrapCount);
        Assert.Equal(_traps.TakeLast(kept), emitter.GeneratedTraps.ToArray());
        Assert.All(_traps.Take(throws - kept), t => Assert.True(t.IsDead && !t.HasSprung && t.IsDestroyed));
        Assert.All(_traps.TakeLast(kept), t => Assert.False(t.IsDead || t.HasSprung));
        Assert.All(_traps, t => Assert.Equal(Landing.Z, t.Transform.Position.Z, 0.25f));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    public void Every_character_in_reach_is_slowed_once_however_many_of_its_colliders_the_search_finds(int collidersEach, int characters)
    {
        // The characters stand 0.7 to either side of the landing point, and the search range of
        // 1.2 takes in both with room for some spread in the landing.
        var points = Enumerable.Range(0, characters).Select(i => Character(Landing + new Vector3(i == 0 ? 0.7f : -0.7f, 0.3f, 0f), collidersEach)).ToArray();
        var caster = Caster(Trap([TrapLevel(0.5f, 1.2f, 60f)]));

        caster.Cast();
        _rig.Seconds(1.5);

        var trap = Assert.Single(_traps);
        Assert.True(trap.HasSprung);
        Assert.True(trap.IsDestroyed);
        var grants = points.Select(p => Assert.Single(p.Grants)).ToArray();
        // One granted set is shared by reference between the characters, so the slow inside it
        // needs checking only once.
        Assert.All(grants, g => Assert.Same(grants[0], g));
        var slow = Assert.Single(grants[0]);
        Assert.Same(Slow, slow.DataReference);
        Assert.Same(_rig.Player, slow.Attacker);
        // A sprung trap also leaves the emitter's list and no longer takes up one of its three
        // places.
        Assert.Equal(0, ((BaseTrapMagicEmitter)caster.Emitter).GeneratedTraps.TrapCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_set_piece_springs_the_trap_only_when_it_accepts_the_trap_s_owner(bool refuses, bool springs)
    {
        // The piece sits on the Field layer rather than the enemy's, and its Refuses flag alone
        // decides the outcome. A refusing piece neither springs the trap nor is told of it.
        var piece = _rig.Shield(Landing + new Vector3(0.6f, 0.3f, 0f), _rig.Player, static (_, _) => App.Magics.MagicGuardResult.Error());
        piece.GameObject.Layer = LayerNumber.Field;
        piece.Refuses = refuses;
        var caster = Caster(Trap([TrapLevel(0.5f, 1.2f, 60f)]));

        caster.Cast();
        _rig.Seconds(1.5);

        Assert.Equal(springs, Assert.Single(_traps).HasSprung);
        Assert.Equal(springs ? 1 : 0, piece.Told);
    }

    [Fact]
    public void A_switch_in_reach_toggles_its_flag_once_when_the_trap_springs_on_it()
    {
        // The flag is toggled rather than set, so a second activation by the same spring would
        // turn it back off and fail the last check.
        var flag = new GameObject("flag").AddComponent<Flag>();
        var go = new GameObject("switch") { Layer = LayerNumber.Field };
        go.Transform.Position = Landing + new Vector3(0.6f, 0.3f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.15f;
        var activator = go.AddComponent<FlagActivatorByHitMagic>();
        activator.Flag = flag;
        activator.CanToggle = true;
        var caster = Caster(Trap([TrapLevel(0.5f, 1.2f, 60f)]));

        caster.Cast();
        _rig.Seconds(1.5);

        Assert.True(Assert.Single(_traps).HasSprung);
        Assert.True(flag.IsActive.CurrentValue);
    }

    [Fact]
    public void A_trap_sprung_by_its_life_time_grants_nothing_and_does_not_spring_again_during_its_burst()
    {
        var burst = default(TimedEffect);
        // The callback runs when the trap's effect is built and keeps the component, so the test
        // can lengthen the burst and count it later.
        var caster = Caster(Trap([TrapLevel(0.5f, 1.2f, 1f)], trapEffect: root => burst = root.AddComponent<TimedEffect>()));
        caster.Cast();
        _rig.Seconds(1.0);
        var trap = Assert.Single(_traps);
        var springs = 0;
        // Subscribed while the trap is still armed, so the count includes the spring caused by its
        // life time.
        trap.OnInvokeEffectSubject.Subscribe(_ => springs++);
        Assert.False(trap.HasSprung);

        _rig.Seconds(0.6);
        Assert.True(trap.HasSprung);
        // The character appears in reach only after the spring. With the burst stretched to one
        // second, the trap lives on beside it for a while, which would expose a second search or a
        // late grant.
        var late = Character(Landing + new Vector3(0.5f, 0.3f, 0f), 1);
        burst!.Seconds = 1f;
        _rig.Seconds(1.5);

        Assert.Equal(1, springs);
        Assert.Empty(late.Grants);
        Assert.Equal(1, burst.Bursts);
        Assert.True(trap.IsDestroyed);
    }

    [Theory]
    [InlineData(TagName.Floor, LayerNumber.Field, true)]
    [InlineData(GameObject.Untagged, LayerNumber.Field, false)]
    [InlineData(TagName.Floor, LayerNumber.Default, false)]
    [InlineData(TagName.Floor, LayerNumber.Levels, false)]
    public void Only_a_floor_the_caster_s_magics_meet_sets_a_trap_and_a_carrier_that_never_lands_fades_at_its_time_out(string tag, int layer, bool sets)
    {
        // A slab over the whole field: a carrier that does not set its trap on it lies there.
        Floor(new Vector3(0f, 0.5f, 0f), layer: layer, tag: tag);
        // The ground floor at height 0 is still there under the slab, so a carrier that fell
        // through would set a trap and break the count of 0. The 2.5 seconds stepped outlast the
        // carrier's lifetime of 2, so the controller and carrier must be gone in every case,
        // landed or not.
        var caster = Caster(Trap([TrapLevel(0.5f, 0.5f, 60f)], lifetime: 2f));

        caster.Cast();
        var controller = caster.Last<BaseTrapMagicController>();
        var carrier = controller.EmittedMagic!;
        _rig.Seconds(2.5);

        Assert.Equal(sets ? 1 : 0, _traps.Count);
        Assert.True(controller.IsDestroyed);
        Assert.True(carrier.IsDestroyed);
    }

    /// <summary>
    /// The first row repeats the default drop; the second throws upwards and forwards, landing near
    /// z -4.4. The spin is applied to both, and the tolerance of 0.4 allows for where the tumbling
    /// carrier first touches down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2f, -0.9f)]
    [InlineData(-2.2f, 2.7f, -5.7f, -4.4f)]
    public void A_carrier_sets_its_trap_where_it_first_comes_down_on_the_floor_thrown_softly_or_hard(float x, float y, float z, float landsAtZ)
    {
        var caster = Caster(Trap([TrapLevel(0.5f, 0.5f, 60f)]));
        caster.Throw.Velocity = new Vector3(x, y, z);
        caster.Throw.Spin = new Vector3(9f, 0f, 0f);

        caster.Cast();
        _rig.Seconds(2.0);

        Assert.Equal(landsAtZ, Assert.Single(_traps).Transform.Position.Z, 0.4f);
    }

    [Fact]
    public void Release_at_a_charge_level_throws_that_level_s_carrier_and_sets_its_trap()
    {
        // The levels differ in search range, 0.5 against 2.5, so the range read from the trap
        // tells which level set it. Index 1 is the second level, the one the half-second hold must
        // reach.
        var caster = Caster(Trap([TrapLevel(0.3f, 0.5f, 60f), TrapLevel(0f, 2.5f, 40f)]));

        caster.Cast(heldSeconds: 0.5);
        var controller = caster.Last<BaseTrapMagicController>();
        Assert.Same(controller.GetThrownObject(1), controller.EmittedMagic);
        _rig.Seconds(1.0);

        Assert.Equal(2.5f, Assert.Single(_traps).Parameter!.SearchRange);
    }

    private PlacedCaster Caster(BaseTrapMagicMasterData data)
    {
        var caster = new PlacedCaster(_rig, data, _rig.Player, Hand, Drop);
        // Must be subscribed before the first cast, since the trap arrives through the
        // controller's own stream, which exists only once a magic is emitted. Passing the test as
        // state lets the outer lambda stay static.
        caster.Emitter.OnEmitMagic.Subscribe(this, static (e, test) => ((BaseTrapMagicController)e.Magic).OnGenerateTrapAsync.Subscribe(test._traps.Add));
        return caster;
    }

    /// <summary>
    /// Builds one enchant point on the root with its colliders on child objects 0.15 apart, so a
    /// search finds several colliders that all lead to the same point. Only the children are given
    /// the Enemy layer.
    /// </summary>
    private static RecordingEnchantPoint Character(Vector3 at, int colliders)
    {
        var root = new GameObject("character");
        root.Transform.Position = at;
        var point = root.AddComponent<RecordingEnchantPoint>();
        for (var i = 0; i < colliders; i++)
        {
            var part = new GameObject("part" + i, root.Transform) { Layer = LayerNumber.Enemy };
            part.Transform.LocalPosition = new Vector3(0f, i * 0.15f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.15f;
        }

        return point;
    }
}
