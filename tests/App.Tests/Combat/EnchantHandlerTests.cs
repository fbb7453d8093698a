/*
 * Exercises an EnchantHandler, which runs at most one enchant at a time and publishes its start on
 * OnGrant and its end on OnUnGrant. The constructor wires it to a recording intake, which applies
 * poison damage to real parameters, and to a recording chronos, which notes time scale requests.
 * Both events go into one list of strings, so a test can check their order across enchants.
 * Awaiting Grant waits until the enchant has started, not until it has ended; the rest of its life
 * is played by stepping frames.
 */
using System.Numerics;
using App.Damages;
using App.Enchants;
using Platform.Engine;
using R3;

namespace App.Tests.Combat;

/// <summary>One kind of enchant on one character: grants, conflicts, early ends and failures. Frames are 0.25 s.</summary>
public sealed class EnchantHandlerTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly RecordingIntake _intake = new(CombatRig.Character());
    private readonly RecordingChronos _chronos = new();
    private readonly List<string> _events = new();
    private readonly EnchantHandler _handler;

    public EnchantHandlerTests()
    {
        // The subscriptions are made before any grant, so the list holds every event from the
        // first one on.
        _handler = new EnchantHandler(_intake.Parameters, _intake, _chronos, default);
        _handler.OnGrant.Subscribe(e => _events.Add($"grant {Name(e)}"));
        _handler.OnUnGrant.Subscribe(e => _events.Add($"end {Name(e)}"));
    }

    public void Dispose()
    {
        // The handler goes first because a running enchant still uses the parameters and the
        // host's frames. One test has already disposed it by now, so a second Dispose has to be
        // harmless.
        _handler.Dispose();
        _intake.Parameters.Dispose();
        _rig.Dispose();
    }

    // Each tick's intake takes the frame its one-shot effect waits, then the poison waits its second (4 frames).
    [Fact]
    public void A_poison_ticks_its_count_then_ends_a_wait_after_the_last()
    {
        var poison = EnchantRig.Poison(ticks: 3, seconds: 1f);

        // The first tick falls within the grant: 100 - 10 = 90. A full cycle is one frame plus
        // four, so the next ticks come after 5 and 10 frames. The wait after the last tick is
        // served too: nothing has ended at frame 14, and the end comes at frame 15.
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(poison)));
        Assert.Equal(90f, Health);
        _rig.Host.Step(5);
        Assert.Equal(80f, Health);
        _rig.Host.Step(5);
        Assert.Equal(70f, Health);
        _rig.Host.Step(4);
        Assert.Equal(["grant Poison"], _events);
        _rig.Host.Step();

        Assert.Equal(["grant Poison", "end Poison"], _events);
        // Ticks are credited to an EnchantAttacker, which sets them apart from the direct hit of a
        // character.
        Assert.All(_intake.Damages, d => Assert.IsType<App.Attackers.EnchantAttacker>(d.Attacker));
    }

    [Fact]
    public void A_disable_enchant_met_by_a_running_one_is_dropped_without_events()
    {
        var first = EnchantRig.Buff(App.Enchants.EnchantType.InjectorSpeed, 2);

        _rig.Host.Await(_handler.Grant(EnchantRig.Of(first)));
        _rig.Host.Step(4);
        // The dropped grant still completes, so its caller does not hang. The first buff lasts 2
        // s, or 8 frames, and is over after 4 + 5 = 9. Had the second one's 9 s replaced or
        // extended it, there would be no end event yet and the speed would not be back at 3.
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(EnchantRig.Buff(App.Enchants.EnchantType.InjectorSpeed, 9))));
        _rig.Host.Step(5);

        Assert.Equal(["grant InjectorSpeed", "end InjectorSpeed"], _events);
        Assert.Equal(3f, _intake.Parameters.CurrentParameter.MoveSpeed);
    }

    [Fact]
    public void An_overwrite_ends_the_running_enchant_before_the_new_one_starts_from_its_first_tick()
    {
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(EnchantRig.Poison(seconds: 1f))));
        _rig.Host.Step(5);
        Assert.Equal(80f, Health);

        // Two ticks of the old poison have left 80. The new one deals its first tick of 1 on
        // starting, giving 79. The end is published before the second grant, so a listener does
        // not see two enchants of one kind at once.
        var overwrite = _handler.Grant(EnchantRig.Of(EnchantRig.Poison(damage: 1f))).AsTask();
        _rig.Host.Await(overwrite);

        Assert.Equal(["grant Poison", "end Poison", "grant Poison"], _events);
        Assert.Equal(79f, Health);
    }

    [Fact]
    public void Ending_with_nothing_granted_completes_at_once_and_emits_nothing()
    {
        Assert.True(_handler.UnGrant().IsCompletedSuccessfully);
        Assert.Empty(_events);
    }

    [Fact]
    public void Ending_a_poison_during_its_wait_keeps_the_ticks_dealt()
    {
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(EnchantRig.Poison(seconds: 1f))));
        // Ticks fall at frames 0, 5 and 10, so frame 12 lies in the wait after the third and
        // health is 70. Ending the poison gives nothing back, and the eight further frames show
        // that no late tick follows.
        _rig.Host.Step(12);

        _rig.Host.Await(_handler.UnGrant());
        _rig.Host.Step(8);

        Assert.Equal(70f, Health);
        Assert.Equal(["grant Poison", "end Poison"], _events);
    }

    [Fact]
    public void An_enchant_that_ends_at_once_is_announced_before_its_end()
    {
        // With zero ticks the enchant is over as soon as it starts. The grant must still be
        // published first, or a listener would be told to end something it never saw begin.
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(EnchantRig.Poison(ticks: 0))));

        Assert.Equal(["grant Poison", "end Poison"], _events);
        Assert.Equal(100f, Health);
    }

    [Fact]
    public void A_failing_enchant_is_reported_and_still_ends_so_its_kind_can_be_granted_again()
    {
        var reported = new List<Exception>();
        // Subscribed before the grant, because the failure arrives through this engine event. It
        // must be reported exactly once.
        _rig.Host.Engine.UnobservedException += reported.Add;

        _rig.Host.Await(_handler.Grant(EnchantRig.Of(new FailingEnchantMasterData(App.Enchants.EnchantType.Poison))));
        _rig.Host.Step(2);
        // This grant can only go through if the failed enchant gave up its place; the end event
        // before the second grant confirms that it did.
        var next = _handler.Grant(EnchantRig.Of(EnchantRig.Poison(ticks: 1))).AsTask();
        _rig.Host.Await(next);

        Assert.Single(reported);
        Assert.Equal(["grant Poison", "end Poison", "grant Poison"], _events);
    }

    [Fact]
    public void Disposing_the_handler_while_an_overwrite_waits_ends_both_grants_quietly()
    {
        _rig.Host.Await(_handler.Grant(EnchantRig.Of(EnchantRig.Poison(seconds: 1f))));
        // No frame runs between this grant and the disposal, so the overwrite is still waiting for
        // the old poison to end. Its task must complete all the same, or its caller would wait for
        // ever.
        var overwrite = _handler.Grant(EnchantRig.Of(EnchantRig.Poison(damage: 1f))).AsTask();

        _handler.Dispose();
        _rig.Host.Await(overwrite, maxFrames: 2);
        _rig.Host.Step(8);

        Assert.True(overwrite.IsCompletedSuccessfully);
        // A grant on a disposed handler completes at once and does nothing. Health stays at 90,
        // the first poison's single tick, and no end event is published.
        Assert.True(_handler.Grant(EnchantRig.Of(EnchantRig.Poison())).IsCompletedSuccessfully);
        Assert.Equal(90f, Health);
        Assert.Equal(["grant Poison"], _events);
    }

    [Fact]
    public void Two_grants_of_one_kind_in_one_frame_are_served_in_order()
    {
        // Neither grant is awaited before the other is made. The second must let the first be
        // announced before overwriting it; its own end is missing because its 3 s are still
        // running.
        var first = _handler.Grant(EnchantRig.Of(EnchantRig.Buff(App.Enchants.EnchantType.Flinch, 3))).AsTask();
        var second = _handler.Grant(EnchantRig.Of(EnchantRig.Buff(App.Enchants.EnchantType.Flinch, 3, ConflictEnchantResolveMethod.Overwrite))).AsTask();
        _rig.Host.Await(Task.WhenAll(first, second));

        Assert.Equal(["grant Flinch", "end Flinch", "grant Flinch"], _events);
    }

    [Fact]
    public void A_time_enchant_changes_the_target_s_time_scale_for_its_duration()
    {
        var slow = new ChronosEnchantMasterData(App.Enchants.EnchantType.Slow, ConflictEnchantResolveMethod.Overwrite);

        _rig.Host.Await(_handler.Grant(EnchantRig.Of(slow)));
        // The slow lasts 3 s, or 12 frames: after 11 only the grant has been recorded, and the
        // 12th brings the end. The chronos receives a single request with scale and duration
        // together, so the handler sends no second one to restore the scale.
        _rig.Host.Step(11);
        Assert.Single(_events);
        _rig.Host.Step();

        Assert.Equal([(0.7f, 3f)], _chronos.Changes);
        Assert.Equal(["grant Slow", "end Slow"], _events);
    }

    [Fact]
    public void A_target_with_a_transform_reports_where_it_stands_at_each_tick_and_one_without_keeps_its_position()
    {
        var body = new GameObject("enemy").Transform;
        // The third argument, the chronos, is null, as updating the position does not need it.
        // Only this target is given a transform: its update takes over the body's position but
        // keeps the Critical type. The other has nothing to follow and stays at UnitY.
        var onEnemy = new EnchantTarget(_intake.Parameters, _intake, null, new DamagedInfo(Vector3.Zero, DamagedType.Critical, DamageEffectType.Default, CueInfoList.Empty), body);
        var onPlayer = new EnchantTarget(_intake.Parameters, _intake, null, new DamagedInfo(Vector3.UnitY, DamagedType.Normal, DamageEffectType.Default, CueInfoList.Empty));

        body.Position = new Vector3(3f, 0f, 4f);
        onEnemy.UpdateDamagedInfo();
        onPlayer.UpdateDamagedInfo();

        Assert.Equal((new Vector3(3f, 0f, 4f), DamagedType.Critical), (onEnemy.DamagedInfo.Position, onEnemy.DamagedInfo.Type));
        Assert.Equal(Vector3.UnitY, onPlayer.DamagedInfo.Position);
    }

    private float Health => _intake.Parameters.CurrentParameter.Health;

    private static string Name(Enchant enchant) => enchant.DataReference.Type.ToString();
}
