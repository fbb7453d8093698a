/*
 * Checks how the ultimate gauge rises, stops at 150 and is spent. The theory uses a whole rig, so
 * that real attacks and shield values reach the gauge. The other tests join a real manager and
 * event hub to a FakeEmitter and a repository without abilities, then look at the gauge, the
 * values published to _seen and what the emitter was told. Points count while the manager is
 * active, so tests that send them call Activate first. Publishing on the fake's pre-emit broker
 * plays the part of an ability about to run.
 */
using App.Attackers;
using App.Players.BattleSystems;
using App.Players.Equipments.Shields;
using App.Players.Repositories.UltimateAbilities;
using App.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The ultimate gauge: what fills it, its top, what empties it, and what the emitter is told.</summary>
public sealed class UltimateGaugeTests : IDisposable
{
    private readonly FakeEmitter _emitter = new();
    private readonly PlayerUltimateAbilityPointIncreaseEventHub _hub = new();
    private readonly PlayerUltimateAbilityManager _manager;
    private readonly List<float> _seen = new();

    public UltimateGaugeTests()
    {
        // The gauge works without any ability, so an empty database and repository are enough to
        // build the manager.
        var database = new UltimateAbilityDatabase(null);
        var repository = new NoAbilities();
        _manager = new PlayerUltimateAbilityManager(new PlayerUltimateAbilityInventory(database, repository), new PlayerUltimateAbilityEquipManager(database, repository), _emitter, _hub);
        // Subscribing delivers the current value at once, so _seen already has an entry before a
        // test begins; tests count from where the list stands.
        _manager.UltimateAbilityPoint.Subscribe(_seen.Add);
    }

    // Each source's points, from the gauge a fight has reached.
    public static TheoryData<string, float, float> Sources => new()
    {
        { "attack", 0f, 1f },
        { "guard", 0f, 2f },
        { "parry", 0f, 4f },
        { "enchant", 10f, 11f },
        { "ultimate", 10f, 10f },
        { "parry", 149f, 150f },
        { "guard", 148.5f, 150f },
        { "attack", 150f, 150f },
    };

    public void Dispose()
    {
        _manager.Dispose();
        _hub.Dispose();
    }

    /// <summary>
    /// Points above the top are cut off: a parry at 149 would make 153 and a guard at 148.5 would
    /// make 150.5, yet both end at 150. An enchant attack counts like a magic one, from 10 to 11,
    /// while the ultimate's own hits add nothing and leave 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void Attacks_guards_and_parries_fill_the_gauge_by_one_two_and_four_up_to_150(string source, float start, float expected)
    {
        using var rig = new UltimateRig();
        var attackers = rig.Resolve<PlayerAttackerManager>();
        var hub = rig.Resolve<PlayerUltimateAbilityPointIncreaseEventHub>();
        var manager = rig.Manager;
        attackers.Activate();
        manager.Activate();
        // The gauge is brought to zero first, so the points sent next set it to exactly the
        // starting value of the row.
        manager.ToEmptyUltimateAbilityPoint();
        hub.Send(start);

        switch (source)
        {
            case "attack":
                attackers.CastedAttacker.NotifyOnAttack(AttackType.Magic);
                break;
            case "enchant":
                attackers.CastedAttacker.NotifyOnAttack(AttackType.Enchant);
                break;
            case "ultimate":
                attackers.CastedAttacker.NotifyOnAttack(AttackType.UltimateAbility);
                break;
            case "guard":
                hub.Send(PlayerEquippedShieldManager.OnGuardIncreaseUltimateAbilityPoint);
                break;
            case "parry":
                hub.Send(PlayerEquippedShieldManager.OnParryIncreaseUltimateAbilityPoint);
                break;
        }

        Assert.Equal(expected, manager.UltimateAbilityPoint.CurrentValue);
        // The emitter may emit at exactly 150 and not below it.
        Assert.Equal(expected >= 150f, ((BasePlayerUltimateAbilityEmitter)rig.Emitter).CanEmit.CurrentValue);
    }

    [Fact]
    public void At_the_top_further_points_change_nothing_and_tell_nobody()
    {
        _manager.Activate();
        Raise(150f);
        // Counted after the gauge is full, so any later entry could come from the two sends below
        // alone.
        var seen = _seen.Count;

        _hub.Send(4f);
        _hub.Send(1f);

        Assert.Equal(seen, _seen.Count);
        // The fake notes a value when it differs from the last one, so this is one change from not
        // ready to ready.
        Assert.Equal([false, true], _emitter.CanEmitChanges);
    }

    [Fact]
    public void While_inactive_points_are_dropped_and_nothing_is_kept_for_later()
    {
        // One send comes before activation and one after death. If either were kept, the gauge
        // would read 4 or 8 after the restart instead of 0.
        _hub.Send(4f);
        _manager.Activate();
        _manager.OnDiePlayer();
        _hub.Send(4f);
        _manager.RequestRestart();

        Assert.Equal(0f, _manager.UltimateAbilityPoint.CurrentValue);
        Assert.Equal(["activate", "deactivate", "activate"], _emitter.Calls);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 150f)]
    public void A_release_empties_the_gauge_before_the_ability_runs_unless_infinity_mode_is_on(bool infinity, float after)
    {
        _manager.Activate();
        _manager.UpdateInfinityModeStatus(infinity);
        Raise(150f);

        var published = _emitter.PreEmitTaskMessageBroker.PublishAsync(TinyUnit.Default);

        // The handler finishes within the call, so the gauge can be read right away, and an
        // ability that starts after the publish finds it already spent.
        Assert.True(published.IsCompletedSuccessfully);
        Assert.Equal(after, _manager.UltimateAbilityPoint.CurrentValue);
        // A gauge of 0 withdraws the permission to emit, while infinity mode keeps both the 150
        // and the permission.
        Assert.Equal(infinity, _emitter.CanEmit);
    }

    [Fact]
    public void Infinity_mode_fills_the_gauge_and_switching_it_off_leaves_it_full_until_the_next_release()
    {
        // The manager is not activated here, so turning infinity mode on fills the gauge even
        // while it is inactive.
        _manager.UpdateInfinityModeStatus(true);
        _manager.UpdateInfinityModeStatus(false);
        Assert.Equal(150f, _manager.UltimateAbilityPoint.CurrentValue);

        // Infinity mode is off by now, so this release spends the gauge like any other.
        _ = _emitter.PreEmitTaskMessageBroker.PublishAsync(TinyUnit.Default);

        Assert.Equal(0f, _manager.UltimateAbilityPoint.CurrentValue);
    }

    [Fact]
    public void Filling_and_emptying_tell_the_watchers_even_when_the_gauge_does_not_change()
    {
        // The gauge is already at 0, so the first call and the second fill change nothing, yet
        // each must add an entry: 0, 150, 150.
        var seen = _seen.Count;

        _manager.ToEmptyUltimateAbilityPoint();
        _manager.FillUpUltimateAbilityPoint();
        _manager.FillUpUltimateAbilityPoint();

        Assert.Equal([0f, 150f, 150f], _seen.Skip(seen));
    }

    private void Raise(float point)
    {
        if (point >= 150f)
        {
            // Filling sets the top outright and sends no points through the hub.
            _manager.FillUpUltimateAbilityPoint();
            return;
        }

        _manager.ToEmptyUltimateAbilityPoint();
        _hub.Activate();
        _hub.Send(point);
    }

    private sealed class NoAbilities : IPlayerUltimateAbilityRepository
    {
        public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult(new List<int>());

        /// <summary>
        /// Id 0 stands for no equipped ability.
        /// </summary>
        public Task<int> FetchEquippedAbilityId() => Task.FromResult(0);
    }

    /// <summary>Records what the gauge manager tells it.</summary>
    private sealed class FakeEmitter : IPlayerUltimateAbilityEmitter
    {
        /// <summary>
        /// One constant property serves both flags, as the fake neither blocks magic nor emits.
        /// </summary>
        private readonly ReactiveProperty<bool> _false = new(false);

        public List<string> Calls { get; } = new();

        public List<bool> CanEmitChanges { get; } = new();

        public bool CanEmit { get; private set; }

        public ReadOnlyReactiveProperty<bool> IsBlockEmitMagic => _false;

        /// <summary>
        /// A real broker, so the manager's own subscription runs when a test publishes.
        /// </summary>
        public TaskMessageBroker PreEmitTaskMessageBroker { get; } = new();

        public ReadOnlyReactiveProperty<bool> IsEmitting => _false;

        public bool IsBlockMove => false;

        /// <summary>
        /// Members the gauge has no need of throw, so a manager that began to use them would fail
        /// the test at once.
        /// </summary>
        public IPlayerUltimateAbilityEquipManager ActiveEquipManager => throw new NotSupportedException();

        public void Activate() => Calls.Add("activate");

        public void DeActivate() => Calls.Add("deactivate");

        public void UpdateCanEmitStatus(bool value)
        {
            // Repeated values are folded, so false, false, true is stored as false, true. The
            // count is checked first because an empty list has no last element.
            if (CanEmitChanges.Count == 0 || CanEmitChanges[^1] != value)
            {
                CanEmitChanges.Add(value);
            }

            CanEmit = value;
        }

        public void SetTemporaryEquipManager(IPlayerUltimateAbilityEquipManager equipManager) => throw new NotSupportedException();

        public void RemoveTemporaryEquipManager() => throw new NotSupportedException();
    }
}
