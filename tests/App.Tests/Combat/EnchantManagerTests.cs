/*
 * Tests the layer above the single handlers: a manager that sends each enchant to the handler of
 * its kind, lists the running kinds in GrantedEnchantTypes and merges their events. The player's
 * manager is wired by Initialize, after which the enchants of a damage applied to its intake reach
 * it without a further call. The enemy's manager gets the same pieces through its constructor. The
 * player's parameters come from FixedParameters by way of a controller, which the test constructor
 * prepares before building the intake.
 */
using App.Chronos;
using App.Damages;
using App.Enchants;
using App.Enemies;
using App.Players.BattleSystems;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Characters.Parameters;
using App.Systems;
using Platform.Clocks;
using Platform.Engine;
using R3;

namespace App.Tests.Combat;

/// <summary>A character's enchants: routing by kind, the granted kinds, and the enchants every damage carries.</summary>
public sealed class EnchantManagerTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly PlayerParameterManagerController _controller = new(new FixedParameters());
    private readonly PlayerDamageManager _intake;
    private readonly PlayerEnchantManager _manager = new();
    private readonly List<string> _events = new();

    public EnchantManagerTests()
    {
        // The controller obtains its parameters by difficulty, so the difficulty is set and a
        // frame is run before its ParameterManager is handed on.
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
        _rig.Host.Step();
        _intake = new PlayerDamageManager(_controller);
        // Until this call the manager ignores grants, so it has to precede the first damage.
        _manager.Initialize(_controller.ParameterManager, _intake, new RecordingChronos());
        _manager.OnGrantedEnchant.Subscribe(e => _events.Add($"grant {e.DataReference.Type}"));
        _manager.OnUnGrantedEnchant.Subscribe(e => _events.Add($"end {e.DataReference.Type}"));
    }

    public void Dispose()
    {
        // Disposal runs from user to used: the manager works on the intake and the parameters, the
        // intake on the controller's parameters, and all of them on the rig's host.
        _manager.Dispose();
        _intake.Dispose();
        _controller.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void A_damage_without_enchants_grants_nothing()
    {
        _rig.Host.Await(_intake.WaitApplyDamage(CombatRig.OneShot(10), default));

        Assert.Empty(_events);
        Assert.Empty(_manager.GrantedEnchantTypes);
        Assert.Equal(90f, _controller.ParameterManager.CurrentParameter.Health);
    }

    [Fact]
    public void The_enchants_a_damage_carries_start_together_and_are_listed_in_grant_order()
    {
        // The damage has no parameter effects, so any change here comes from its enchants. They
        // run side by side because each kind has its own handler; the conflict rules apply only
        // within one kind.
        var damage = new Damage(CombatRig.Player, [], App.Systems.Audio.CueInfo.Empty(), [
            EnchantRig.Of(EnchantRig.Buff(EnchantType.InjectorSpeed, 2)),
            EnchantRig.Of(EnchantRig.Buff(EnchantType.Flinch, 2)),
        ]);

        _intake.WaitApplyDamage(damage, default).AsTask();
        _rig.Host.Step();

        Assert.Equal([EnchantType.InjectorSpeed, EnchantType.Flinch], _manager.GrantedEnchantTypes);
        Assert.Equal(12f, _controller.ParameterManager.CurrentParameter.MoveSpeed);
    }

    [Fact]
    public void Ending_a_kind_removes_every_entry_of_it_into_a_new_list()
    {
        // The extra entry is added by hand so that the grant makes Slow appear twice. Ending the
        // kind must remove both.
        _manager.GrantedEnchantTypes.Add(EnchantType.Slow);
        _rig.Host.Await(_manager.GrantEnchant(EnchantRig.Of(EnchantRig.Buff(EnchantType.Slow, 5))));
        var kept = _manager.GrantedEnchantTypes;

        // A different Slow enchant is passed than the one granted, because only the kind decides
        // what ends. The result goes into a new list, so the one held in kept still shows both
        // entries; read the property again after an end instead of storing the list.
        _rig.Host.Await(_manager.UnGrantEnchant(EnchantRig.Of(EnchantRig.Buff(EnchantType.Slow, 1))));

        Assert.Empty(_manager.GrantedEnchantTypes);
        Assert.Equal([EnchantType.Slow, EnchantType.Slow], kept);
        Assert.Equal(["grant Slow", "end Slow"], _events);
    }

    [Fact]
    public void Ending_all_with_nothing_granted_completes_at_once_and_emits_nothing()
    {
        Assert.True(_manager.UnGrantAllEnchant().IsCompletedSuccessfully);
        Assert.Empty(_events);
    }

    [Fact]
    public void Ending_all_ends_every_kind_that_runs()
    {
        _rig.Host.Await(_manager.GrantEnchants([EnchantRig.Of(EnchantRig.Poison()), EnchantRig.Of(EnchantRig.Buff(EnchantType.CounterAttack, 30))]));

        _rig.Host.Await(_manager.UnGrantAllEnchant());

        Assert.Empty(_manager.GrantedEnchantTypes);
        Assert.Equal(["grant Poison", "grant CounterAttack"], _events.Take(2));
        // The kinds end independently of each other and no order is promised, so the end events
        // are sorted before comparing. The grants above are checked in their real order.
        Assert.Equal(["end CounterAttack", "end Poison"], _events.Skip(2).Order());
    }

    [Fact]
    public void A_manager_that_is_not_wired_yet_grants_nothing_and_completes_at_once()
    {
        // Initialize is not called here. Granting must neither throw nor list the kind, and the
        // using also requires that Dispose works on a manager that was never wired.
        using var bare = new PlayerEnchantManager();

        Assert.True(bare.GrantEnchant(EnchantRig.Of(EnchantRig.Poison())).IsCompletedSuccessfully);
        Assert.Empty(bare.GrantedEnchantTypes);
    }

    [Fact]
    public void An_enemy_s_poison_reports_where_the_enemy_stands_at_each_tick()
    {
        using var parameters = CombatRig.Character();
        using var intake = _rig.EnemyIntake(parameters);
        var body = new GameObject("enemy");
        var point = body.AddComponent<DamageablePoint>();
        var clock = body.AddComponent<EnemyChronosManager>();
        using var enemy = new EnemyEnchantManager(parameters, intake, clock, point);
        var positions = new List<System.Numerics.Vector3>();
        // The callback reads the body's transform at the moment of each report. The body moves
        // after the grant, so the enemy changes place while its poison is running.
        using var watch = intake.OnDamaged.Subscribe(_ => positions.Add(body.Transform.Position));

        enemy.GrantEnchant(EnchantRig.Of(EnchantRig.Poison(ticks: 2, seconds: 0.25f))).AsTask();
        body.Transform.Position = new System.Numerics.Vector3(2f, 0f, 0f);
        // Six frames hold both ticks: each takes one frame for the intake and one for the 0.25 s
        // wait. Two ticks of 10 leave 80 health, and the intake reports each of them once.
        _rig.Host.Step(6);

        Assert.Equal(80f, parameters.CurrentParameter.Health);
        Assert.Equal(2, positions.Count);
    }

    [Fact]
    public void An_enemy_without_a_clock_ignores_a_time_enchant()
    {
        var clock = new GameObject("enemy").AddComponent<EnemyChronosManager>();

        // Three seconds are requested, yet the task is complete before any frame runs. With no
        // clock to slow there is nothing to wait for, and a caller awaiting it goes straight on.
        Assert.True(clock.WaitApplyTimeScaleTo(0.5f, 3f).IsCompletedSuccessfully);
    }

    /// <summary>
    /// Supplies parameters without reading storage. The difficulty is ignored and the tasks are
    /// already complete, so loading adds no delay of its own. Health is set to 100 to give the
    /// tests a round starting value: a hit of 10 leaves 90.
    /// </summary>
    private sealed class FixedParameters : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CombatRig.Base.OverwriteHealth(100f));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());
    }
}
