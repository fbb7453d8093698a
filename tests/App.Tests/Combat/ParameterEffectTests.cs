/*
 * Runs timed effects against a real parameter manager and steps the engine by hand, so each
 * application can be tied to an exact frame. A test starts a run, which may apply its first hit
 * before any frame passes, then steps the host and compares the manager's current values. The
 * run's result tells how it ended: false when it ran its course, true when it was cancelled or the
 * character was defeated. The later tests cover the helpers around a run: the health sum, the
 * one-shot effect and array copies.
 */
using App.Characters.Parameters;
using Platform.Hosting;

namespace App.Tests.Combat;

/// <summary>Timed effects: counts, waits, permanence and resets. Each frame is 0.5 s, so one second is two frames.</summary>
public sealed class ParameterEffectTests : IDisposable
{
    /// <summary>
    /// Health 100 and move speed 4 keep the halvings and subtractions below exact in floating
    /// point, so the tests can compare for equality.
    /// </summary>
    private static readonly CharacterParameter Full = new(100f, 4f, 90f, 1f, 1f, 1f);
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.5);

    // Frames this long are taken whole rather than cut to the engine's longest step.
    public ParameterEffectTests() => _host.Engine.Time.MaximumDeltaTime = 1f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With three counts of one second, apply-first hits at frames 0, 2 and 4 and still waits out
    /// the last second, so it ends in frame 6. Wait-first hits at frames 2, 4 and 6 and ends with
    /// its last hit. A reset gives the health back in the frame the run ends in: two hits of 5
    /// leave 90, then 100.
    /// </summary>
    public static TheoryData<string, ParameterEffect, float[], int> Runs => new()
    {
        // health before the first frame, then after each frame; and the frame the run ends in
        { "apply-first", Effect(Health(5f), CalculateMethodType.Minus, 1, 3), [95f, 95f, 90f, 90f, 85f, 85f, 85f], 6 },
        { "wait-first", Effect(Health(5f), CalculateMethodType.Minus, 1, 3, waitFirst: true), [100f, 100f, 95f, 95f, 90f, 90f, 85f], 6 },
        { "no count", Effect(Health(5f), CalculateMethodType.Minus, 1, 0), [100f, 100f], 0 },
        { "reset add", Effect(Health(5f), CalculateMethodType.Minus, 1, 2, reset: true), [95f, 95f, 90f, 90f, 100f], 4 },
        { "wait-first reset", Effect(Health(5f), CalculateMethodType.Minus, 1, 2, waitFirst: true, reset: true), [100f, 100f, 95f, 95f, 100f], 4 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_applies_counts_and_waits_in_whole_seconds(string name, ParameterEffect effect, float[] healthByFrame, int endFrame)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var manager = new CharacterParameterManager(default, Full, []);

        // A ValueTask may be consumed only once; as a Task the run can be polled after each frame
        // and then read.
        var run = manager.WaitApplyEffects([effect]).AsTask();
        var trace = new List<float> { manager.CurrentParameter.Health };
        // Zero means the run finished inside the call, as with a count of 0; -1 means it has not
        // ended yet.
        var ended = run.IsCompleted ? 0 : -1;
        for (var frame = 1; frame < healthByFrame.Length; frame++)
        {
            _host.Step();
            trace.Add(manager.CurrentParameter.Health);
            if (ended < 0 && run.IsCompleted)
            {
                ended = frame;
            }
        }

        Assert.Equal(healthByFrame, trace);
        Assert.Equal(endFrame, ended);
        // Reading the result cannot block here, because the assertion before it has shown that the
        // run ended.
        Assert.False(run.Result);
    }

    [Fact]
    public void A_reset_multiply_effect_restores_movement_at_the_end_and_leaves_the_other_values()
    {
        using var manager = new CharacterParameterManager(default, Full, []);
        var halve = Effect(new CharacterParameter(1f, 0.5f, 1f, 1f, 1f, 1f), CalculateMethodType.Multiply, 10, 1, reset: true);

        var run = manager.WaitApplyEffects([halve]).AsTask();
        Assert.Equal(2f, manager.CurrentParameter.MoveSpeed);
        // Ten seconds are 20 frames, so after 19 the speed is still halved and the next step
        // restores it.
        _host.Step(19);
        Assert.Equal(2f, manager.CurrentParameter.MoveSpeed);
        _host.Step();

        Assert.True(run.IsCompleted);
        Assert.Equal(Full, manager.CurrentParameter);
    }

    [Fact]
    public void A_reset_undoes_a_factor_applied_several_times_by_that_factor_to_their_number()
    {
        using var manager = new CharacterParameterManager(default, Full, []);
        var halveThrice = Effect(new CharacterParameter(1f, 0.5f, 1f, 1f, 1f, 1f), CalculateMethodType.Multiply, 1, 3, reset: true);

        var run = manager.WaitApplyEffects([halveThrice]).AsTask();
        // The three halvings fall at frames 0, 2 and 4, taking 4 to 0.5. The reset then divides by
        // 0.5 to the third power, 0.125, which gives 4 again; undoing a single factor would stop
        // at 1.
        _host.Step(4);
        Assert.Equal(0.5f, manager.CurrentParameter.MoveSpeed);
        _host.Await(run);

        Assert.Equal(4f, manager.CurrentParameter.MoveSpeed);
    }

    [Theory]
    [InlineData(CalculateMethodType.Divide)]
    [InlineData(CalculateMethodType.Multiply)]
    [InlineData(CalculateMethodType.Plus)]
    public void A_reset_after_no_application_changes_nothing(CalculateMethodType method)
    {
        using var manager = new CharacterParameterManager(default, Full, []);
        using var cancel = new CancellationTokenSource();
        // The first application is due after five seconds, or ten frames, and the run is cancelled
        // after one. A reset that ignored the count would change the values, for example to half
        // under Multiply.
        var never = Effect(new CharacterParameter(2f, 2f, 2f, 2f, 2f, 2f), method, 5, 1, waitFirst: true, reset: true);
        var updates = 0;
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(manager.OnUpdateCurrentParameter, _ => updates++);

        var run = manager.WaitApplyEffects([never], cancel.Token).AsTask();
        _host.Step();
        cancel.Cancel();
        var cancelled = _host.Await(run);

        Assert.True(cancelled);
        Assert.Equal(Full, manager.CurrentParameter);
        // Equal values alone would not show a write that changes nothing; the update count does.
        Assert.Equal(0, updates);
    }

    [Fact]
    public void A_permanent_effect_repeats_uncounted_until_its_token_is_cancelled_and_its_reset_adds_nothing_back()
    {
        using var manager = new CharacterParameterManager(default, Full.OverwriteHealth(100f), []);
        // Starting at 50 leaves room under the maximum of 100, so the cap does not hide any of the
        // healing.
        manager.ParameterForceChangeTo(Full.OverwriteHealth(50f));
        using var cancel = new CancellationTokenSource();
        // The count is 0 and the fifth argument makes the effect permanent, so it repeats in spite
        // of the count. Two seconds are four frames: hits at frames 0, 4, 8 and 12 bring 50 to 54.
        var regen = new ParameterEffect(new CalculateCharacterParameterData(Health(1f), CalculateMethodType.Plus), false, 2, 0, true, true);
        var diffs = new List<float>();

        var run = manager.WaitApplyEffects([regen], cancel.Token, diff => diffs.Add(diff.Health)).AsTask();
        _host.Step(12);
        cancel.Cancel();

        Assert.True(_host.Await(run));
        Assert.Equal(54f, manager.CurrentParameter.Health);
        // A difference is the old value minus the new one, so healing by 1 is reported as -1.
        Assert.Equal([-1f, -1f, -1f, -1f], diffs);
        Assert.Equal(0, regen.CurrentCount);
    }

    [Fact]
    public void Defeat_stops_every_running_effect_and_the_run_reports_it()
    {
        using var manager = new CharacterParameterManager(default, Full, []);
        var poison = Effect(Health(40f), CalculateMethodType.Minus, 1, 5);

        // The same effect may be listed twice because the run works on copies. Both hit at once,
        // 100 - 80 = 20, and the next round one second later is fatal long before the five counts
        // are used up.
        var run = manager.WaitApplyEffects([poison, poison]).AsTask();
        Assert.Equal(20f, manager.CurrentParameter.Health);
        _host.Step(2);

        Assert.True(_host.Await(run));
        Assert.Equal(0f, manager.CurrentParameter.Health);
    }

    [Fact]
    public void A_run_works_on_its_own_copy_so_one_array_serves_several_characters()
    {
        using var first = new CharacterParameterManager(default, Full, []);
        using var second = new CharacterParameterManager(default, Full, []);
        ParameterEffect[] effects = [Effect(Health(10f), CalculateMethodType.Minus, 1, 2)];

        var runs = Task.WhenAll(first.WaitApplyEffects(effects).AsTask(), second.WaitApplyEffects(effects).AsTask());
        _host.Await(runs);

        Assert.Equal((80f, 80f), (first.CurrentParameter.Health, second.CurrentParameter.Health));
        // The count is kept in the run's copies; a shared count would let one character use up the
        // other's hits.
        Assert.Equal(0, effects[0].CurrentCount);
    }

    /// <summary>
    /// The sum starts at 0 and passes through the effects in order, ignoring their counts: a lone
    /// factor gives 0 * 2 = 0, while plus 10 and then times 3 gives 30. Losses come out negative.
    /// </summary>
    public static TheoryData<ParameterEffect[], int> HealthSums => new()
    {
        { [], 0 },
        { [Effect(Health(30f), CalculateMethodType.Minus, 1, 3), Effect(Health(20f), CalculateMethodType.Minus, 0, 1)], -50 },
        { [Effect(Health(2f), CalculateMethodType.Multiply, 0, 1)], 0 },
        { [Effect(Health(2.5f), CalculateMethodType.Minus, 0, 1)], -2 },
        { [Effect(Health(3.5f), CalculateMethodType.Minus, 0, 1)], -4 },
        { [Effect(Health(0.5f), CalculateMethodType.Plus, 0, 1)], 0 },
        { [Effect(Health(10f), CalculateMethodType.Plus, 0, 1), Effect(Health(3f), CalculateMethodType.Multiply, 0, 1)], 30 },
    };

    [Theory]
    [MemberData(nameof(HealthSums))]
    public void The_health_sum_takes_each_effect_once_and_rounds_halves_to_even(ParameterEffect[] effects, int expected)
        => Assert.Equal(expected, effects.GetHealthDamageSum());

    [Fact]
    public void A_one_shot_health_damage_is_applied_once_at_once()
    {
        using var manager = new CharacterParameterManager(default, Full, []);

        var run = manager.WaitApplyEffects([ParameterEffect.OneShotHealthDamageEffect(40)]).AsTask();
        Assert.Equal(60f, manager.CurrentParameter.Health);
        _host.Await(run);

        // Waiting for the end must not add a second hit, which would leave 20.
        Assert.Equal(60f, manager.CurrentParameter.Health);
    }

    [Fact]
    public void Copies_of_an_effect_array_are_independent_of_the_source()
    {
        ParameterEffect[] source = [Effect(Health(10f), CalculateMethodType.Minus, 0, 1)];

        var copy = source.CreateCopy();
        // This changes the operand held by the copy, 10 * 2 = 20; a shallow copy of the array
        // would change the source as well.
        copy[0].CalculateToParameterBy(new CalculateCharacterParameterData(CharacterParameter.FilledAllParameterBy(2f), CalculateMethodType.Multiply));

        Assert.Equal(10f, source[0].CalculateParameterData.Parameter.Health);
        Assert.Equal(20f, copy[0].CalculateParameterData.Parameter.Health);
        // A null array is accepted and gives an empty one.
        Assert.Empty(((ParameterEffect[]?)null).CreateCopy());
    }

    /// <summary>
    /// The false before the reset flag keeps these effects counted, not permanent.
    /// </summary>
    internal static ParameterEffect Effect(CharacterParameter operand, CalculateMethodType method, int seconds, int count, bool waitFirst = false, bool reset = false)
        => new(new CalculateCharacterParameterData(operand, method), waitFirst, seconds, count, false, reset);

    /// <summary>
    /// Called without a method, this leaves the other values at 0, which is neutral for adding and
    /// subtracting. The Multiply cases of the health sum may use it because only health is summed.
    /// </summary>
    private static CharacterParameter Health(float value) => ParameterManagerTests.Health(value);
}
