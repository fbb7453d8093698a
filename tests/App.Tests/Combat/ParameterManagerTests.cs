/*
 * Exercises the parameter manager directly, without timed effects. A manager runs its base through
 * the decorators to get the maximum and starts with its current values there; after that, changes
 * go through one apply call that limits health and reports the difference. Defeat or a stop makes
 * it ignore changes until it is restarted, and the global blocker does the same from outside. The
 * two small decorators at the end give the maximum easily traced numbers, and the health operand
 * helper is shared with the timed-effect tests.
 */
using App.Characters.Parameters;
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.Combat;

/// <summary>Minimum, base, maximum and current parameters, the one way they change, defeat and the blocker.</summary>
public sealed class ParameterManagerTests : IDisposable
{
    /// <summary>
    /// The tests below rely on its health floor being 0.
    /// </summary>
    private static readonly CharacterParameter Min = CharacterParameter.BasicMinParameter();
    private static readonly CharacterParameter Base = new(100f, 3f, 90f, 1f, 1f, 1f);

    // The blocker belongs to the running engine, so each test has its own.
    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_manager_starts_full_at_its_decorated_maximum()
    {
        using var manager = new CharacterParameterManager(Min, Base, [new Plus(Health(20f)), new Times(2f)]);

        // Decorators apply in list order: (100 + 20) * 2 = 240, where the other order would give
        // 220.
        Assert.Equal(240f, manager.MaxParameter.Health);
        Assert.Equal(manager.MaxParameter, manager.CurrentParameter);
    }

    /// <summary>
    /// The difference is the health before minus the health after limiting, not the operand. 90 +
    /// 50 is capped at 100, giving -10; 100 - 150 is floored at 0, giving 100 and not 150; 60 * 2
    /// is capped at 100, giving -40.
    /// </summary>
    [Theory]
    [InlineData(90f, CalculateMethodType.Plus, 50f, 100f, -10f)]
    [InlineData(100f, CalculateMethodType.Minus, 30f, 70f, 30f)]
    [InlineData(100f, CalculateMethodType.Minus, 150f, 0f, 100f)]
    [InlineData(60f, CalculateMethodType.Multiply, 2f, 100f, -40f)]
    public void A_change_caps_health_at_the_maximum_and_floors_it_at_the_minimum(float start, CalculateMethodType method, float operand, float health, float diff)
    {
        using var manager = Manager();
        manager.ParameterForceChangeTo(Base.OverwriteHealth(start));

        manager.ApplyToCurrentParameter(Health(operand, method), method, out var parameterDiff);

        Assert.Equal(health, manager.CurrentParameter.Health);
        Assert.Equal(diff, parameterDiff.Health);
    }

    [Fact]
    public void Defeat_is_signalled_once_and_every_later_change_is_ignored_with_an_all_zero_difference()
    {
        using var manager = Manager();
        var deaths = 0;
        using var watch = manager.OnHealthLowerThanMin.Subscribe(_ => deaths++);

        manager.ApplyToCurrentParameter(Health(150f), CalculateMethodType.Minus, out _);
        manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out var afterDefeat);
        // Healing is ignored too, so a defeated character cannot come back through an ordinary
        // change.
        manager.ApplyToCurrentParameter(Health(80f), CalculateMethodType.Plus, out var healAfterDefeat);

        Assert.Equal(1, deaths);
        Assert.Equal(default, afterDefeat);
        Assert.Equal(default, healAfterDefeat);
        Assert.Equal(0f, manager.CurrentParameter.Health);
    }

    [Fact]
    public void Overkill_stays_below_the_floor_until_a_restart_fills_the_player_up_again()
    {
        using var manager = Manager();
        manager.ApplyToCurrentParameter(Health(150f), CalculateMethodType.Minus, out _);

        manager.RestartProcess();
        // The hit left an unlimited health of 100 - 150 = -50, though 0 is shown. Restarting only
        // lets changes through again, so adding 60 gives 10, not 60.
        manager.ApplyToCurrentParameter(Health(60f), CalculateMethodType.Plus, out _);
        Assert.Equal(10f, manager.CurrentParameter.Health);

        // Filling from the maximum also clears the hidden deficit: the next hit of 30 counts from
        // 100 and leaves 70.
        manager.SetParametersByMaxParameter(true);
        manager.ApplyToCurrentParameter(Health(30f), CalculateMethodType.Minus, out var diff);
        Assert.Equal((70f, 30f), (manager.CurrentParameter.Health, diff.Health));
    }

    [Fact]
    public void While_blocked_a_fatal_change_changes_nothing_and_signals_nothing()
    {
        using var manager = Manager();
        var events = new List<string>();
        using var current = manager.OnUpdateCurrentParameter.Subscribe(_ => events.Add("current"));
        using var death = manager.OnHealthLowerThanMin.Subscribe(_ => events.Add("death"));

        // The block is not tied to one manager, so it is lifted again before the second hit, which
        // shows that the manager itself was not stopped.
        GlobalParameterEffectBlocker.EnableBlock();
        manager.ApplyToCurrentParameter(Health(500f), CalculateMethodType.Minus, out var diff);
        GlobalParameterEffectBlocker.DisableBlock();
        manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out var unblocked);

        Assert.Equal(default, diff);
        Assert.Equal(10f, unblocked.Health);
        // The one event comes from the unblocked hit; a blocked change that still published would
        // add a second.
        Assert.Equal(["current"], events);
    }

    [Fact]
    public void A_stopped_manager_ignores_changes_until_restarted()
    {
        using var manager = Manager();

        // Stopping works like defeat for later changes but leaves health as it is, so after the
        // restart the full 10 is taken.
        manager.StopProcess();
        manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out var stopped);
        manager.RestartProcess();
        manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out var restarted);

        Assert.Equal((0f, 10f), (stopped.Health, restarted.Health));
    }

    [Theory]
    [InlineData(true, 120f)]
    [InlineData(false, 100f)]
    public void Filling_health_can_keep_health_above_a_lowered_maximum(bool keepOverflow, float expected)
    {
        var bonus = new Plus(Health(20f));
        using var manager = new CharacterParameterManager(Min, Base, [bonus]);
        // The manager still holds this decorator, so clearing its operand lowers the maximum from
        // 120 to 100 at the next recalculation. Current health stays at 120 until the fill either
        // keeps the excess or cuts it.
        bonus.Operand = default;
        manager.ReCalcMaxParameter();

        manager.FillUpHealth(keepOverflow);

        Assert.Equal(expected, manager.CurrentParameter.Health);
    }

    [Fact]
    public void Filling_without_clamping_raises_every_value_but_never_lets_health_past_the_maximum()
    {
        using var manager = Manager();
        manager.ParameterForceChangeTo(new CharacterParameter(40f, 9f, 10f, 1f, 1f, 1f));

        manager.SetParametersByMaxParameter(false);

        // Move speed stays at 9 although its maximum is 3, while health and the third value rise
        // to 100 and 90.
        Assert.Equal(new CharacterParameter(100f, 9f, 90f, 1f, 1f, 1f), manager.CurrentParameter);
    }

    [Fact]
    public void Decorators_run_in_registration_order_and_only_a_recalculation_publishes_the_maximum()
    {
        using var manager = Manager();
        var published = new List<float>();
        using var watch = manager.OnUpdateMaxParameter.Subscribe(p => published.Add(p.Health));

        manager.RegisterParameterDecorator(new Times(2f));
        manager.RegisterParameterDecorators([new Plus(Health(10f)), new Times(3f)]);
        // Registering alone publishes nothing, so several decorators can be added before one
        // recalculation.
        Assert.Empty(published);
        manager.ReCalcMaxParameter();

        // (100 * 2 + 10) * 3 = 630. Current health keeps its 100, since a higher maximum does not
        // heal.
        Assert.Equal([630f], published);
        Assert.Equal(100f, manager.CurrentParameter.Health);
    }

    [Fact]
    public void Min_and_base_are_replaced_without_recalculating_and_a_forced_maximum_skips_the_decorators()
    {
        using var manager = new CharacterParameterManager(Min, Base, [new Times(2f)]);

        manager.UpdateMinAndBaseParameter(Health(5f), Health(50f));
        // The maximum is still 100 * 2 = 200 from construction, not twice the new base.
        Assert.Equal((5f, 50f, 200f), (manager.MinParameter.Health, manager.BaseParameter.Health, manager.MaxParameter.Health));

        manager.OverwriteMaxParameterForce(Health(70f));
        // The decorator would have made this 140.
        Assert.Equal(70f, manager.MaxParameter.Health);
    }

    [Fact]
    public void A_failing_subscriber_leaves_the_manager_usable()
    {
        using var manager = Manager();
        // The subscriber throws on the first update only, so the second change shows whether the
        // manager recovered.
        var failOnce = true;
        using var watch = manager.OnUpdateCurrentParameter.Subscribe(_ =>
        {
            if (failOnce)
            {
                failOnce = false;
                throw new InvalidOperationException("listener");
            }
        });

        // The test holds whether or not the exception reaches the caller; what counts is the state
        // afterwards.
        try
        {
            manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out _);
        }
        catch (InvalidOperationException)
        {
        }

        manager.ApplyToCurrentParameter(Health(10f), CalculateMethodType.Minus, out var diff);

        // Both hits count, 100 - 10 - 10 = 80, so the change that met the failing subscriber was
        // kept.
        Assert.Equal((80f, 10f), (manager.CurrentParameter.Health, diff.Health));
    }

    /// <summary>
    /// Only zero and negative defence become 0.1. A small positive value such as 0.05 passes
    /// unchanged, so 0.1 is a replacement, not a lower limit.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.05f, 0.05f)]
    public void The_protecting_decorator_keeps_defence_positive_and_the_rest_unchanged(float defence, float expected)
    {
        var source = new CharacterParameter(100f, 3f, 90f, 1f, defence, 1f);

        var result = new DefenceMultiplyValueProtectDecorator().Decorate(source);

        Assert.Equal(new CharacterParameter(100f, 3f, 90f, 1f, expected, 1f), result);
    }

    [Fact]
    public void Decorating_with_no_decorators_returns_the_source()
        => Assert.Equal(Base, Array.Empty<IParameterDecorator>().DecorateAll(Base));

    /// <summary>
    /// The other values get the neutral operand of the method, 1 for factors and 0 for sums; zeros
    /// under Multiply would wipe out move speed and the rest.
    /// </summary>
    internal static CharacterParameter Health(float value, CalculateMethodType method = CalculateMethodType.Plus)
        => method is CalculateMethodType.Multiply or CalculateMethodType.Divide
            ? new CharacterParameter(value, 1f, 1f, 1f, 1f, 1f)
            : new CharacterParameter(value, 0f, 0f, 0f, 0f, 0f);

    private static CharacterParameterManager Manager() => new(Min, Base, []);

    private sealed class Plus(CharacterParameter operand) : IParameterDecorator
    {
        /// <summary>
        /// Settable so that a test can change the bonus after the manager has taken the decorator.
        /// </summary>
        public CharacterParameter Operand { get; set; } = operand;

        public CharacterParameter Decorate(CharacterParameter sourceParameter) => sourceParameter + Operand;
    }

    private sealed class Times(float factor) : IParameterDecorator
    {
        /// <summary>
        /// Scales health alone, so the other values of the maximum stay at their base.
        /// </summary>
        public CharacterParameter Decorate(CharacterParameter sourceParameter) => sourceParameter.OverwriteHealth(sourceParameter.Health * factor);
    }
}
