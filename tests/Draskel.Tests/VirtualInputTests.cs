/*
 * Checks the thresholds that turn an analog value into pressed or not pressed, and the helpers
 * that build new buttons and axes from other inputs. The checkers remember their last judgement,
 * so most threshold tests feed one checker a sequence whose order matters. The tests of fuses,
 * combos, projections and stick buttons push values into reactive sources and then read the
 * derived value, or the list of values it told.
 */
using System.Numerics;
using R3;
using static Draskel.Vector1SmartThreshold.ThresholdTargetDirection;

namespace Draskel.Tests;

public sealed class VirtualInputTests
{
    [Fact]
    public void A_threshold_with_hysteresis_presses_above_its_upper_border_and_releases_at_its_lower_one()
    {
        // The borders are 0.1 ± 0.05, that is 0.15 and 0.05. So 0.15 does not press yet, 0.16
        // does, 0.1 and 0.06 keep it pressed, 0.05 releases it, and 0.2 presses it again.
        var normal = new SmartThresholdIncludeChecker(SmartThreshold.CreateNormalWithHysteresis(0.1f, 0.05f));
        var inverted = new SmartThresholdIncludeChecker(SmartThreshold.CreateInvertedWithHysteresis(0.1f, 0.05f));
        float[] values = [0f, 0.15f, 0.16f, 0.1f, 0.06f, 0.05f, 0.2f];

        // ToArray runs the values through the checker once. A lazy sequence would be judged again
        // by each assertion below, starting from the state the last run left.
        var judged = values.Select(normal.IsInclude).ToArray();

        Assert.Equal([false, false, true, true, true, false, true], judged);
        // The inverted checker is the exact opposite at each step, the first one included.
        Assert.Equal(judged.Select(j => !j), values.Select(inverted.IsInclude));
    }

    [Fact]
    public void Threshold_point_one_with_hysteresis_point_one_releases_only_at_zero()
    {
        // The borders are 0.2 and 0, so even 0.0001 keeps the press.
        var checker = new SmartThresholdIncludeChecker(SmartThreshold.CreateNormalWithHysteresis(0.1f, 0.1f));

        Assert.Equal([false, true, true, false], new[] { 0.2f, 0.21f, 0.0001f, 0f }.Select(checker.IsInclude));
    }

    [Fact]
    public void Without_hysteresis_the_border_itself_is_not_pressed()
    {
        var checker = new SmartThresholdIncludeChecker(SmartThreshold.CreateNormal(0.5f));

        Assert.Equal([false, true, false], new[] { 0.5f, 0.51f, 0.5f }.Select(checker.IsInclude));
    }

    /// <summary>
    /// The third row breaks both borders, 0.05 - 0.99 &lt; 0 and 0.05 + 0.99 &gt; 1, and shows that
    /// the smaller one is reported.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f, "The smaller border is out of the normalized boundary(threshold - hysteresis < 0f).")]
    [InlineData(0.95f, 0.1f, "The larger border is out of the normalized boundary(threshold + hysteresis > 1f).")]
    [InlineData(0.05f, 0.99f, "The smaller border is out of the normalized boundary(threshold - hysteresis < 0f).")]
    public void Borders_outside_zero_to_one_are_refused_smaller_first(float threshold, float hysteresis, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => SmartThreshold.CreateNormalWithHysteresis(threshold, hysteresis)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => SmartThreshold.CreateInvertedWithHysteresis(threshold, hysteresis)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Vector1SmartThreshold.CreateNormalWithHysteresis(threshold, hysteresis, All)).Message);
    }

    [Theory]
    [InlineData(1.0001f)]
    [InlineData(-0.0001f)]
    public void A_value_outside_zero_to_one_is_refused(float value)
    {
        var checker = new SmartThresholdIncludeChecker(SmartThreshold.CreateNormal(0.5f));

        // The value is refused when it is judged; the checker itself was built without complaint.
        Assert.Equal("The input is not normalized.", Assert.Throws<ArgumentException>(() => checker.IsInclude(value)).Message);
    }

    [Fact]
    public void A_negative_only_stick_threshold_presses_far_down_releases_near_zero_and_ignores_up()
    {
        // On the negative side the borders are -0.95 and -0.75: -0.96 presses, -0.8 holds and
        // -0.75 releases. The positive values 0.99 and 1 never press, however large.
        var checker = new Vector1SmartThresholdIncludeChecker(Vector1SmartThreshold.CreateNormalWithHysteresis(0.85f, 0.1f, NegativeOnly));

        Assert.Equal([false, true, true, false, false], new[] { 0.99f, -0.96f, -0.8f, -0.75f, 1f }.Select(checker.IsInclude));
    }

    [Fact]
    public void Crossing_zero_starts_the_other_side_from_its_larger_border()
    {
        var checker = new Vector1SmartThresholdIncludeChecker(Vector1SmartThreshold.CreateNormalWithHysteresis(0.85f, 0.1f, All));

        // After the press at -0.96, 0.8 lies between the borders of the positive side but has not
        // passed 0.95, so it does not press. The crossing also ended the first press, so -0.8 no
        // longer counts as held.
        Assert.Equal([true, false, false], new[] { -0.96f, 0.8f, -0.8f }.Select(checker.IsInclude));
    }

    [Fact]
    public void An_unknown_direction_is_out_of_range()
    {
        // Creating the threshold accepts an undefined direction; the error comes only when a value
        // is judged.
        var threshold = Vector1SmartThreshold.CreateNormal(0.5f, (Vector1SmartThreshold.ThresholdTargetDirection)7);

        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector1SmartThresholdIncludeChecker(threshold).IsInclude(0.9f));
        var source = new DraskelGameInput<Vector2>(new ReactiveProperty<Vector2>(Vector2.One));
        // The threshold's own direction is valid here, so the exception can only come from the
        // undefined stick component.
        var button = new Draskel2DAxisOn1DirectionButton(source, Vector1SmartThreshold.CreateNormal(0.5f, All), (Draskel2DAxisOn1DirectionButton.TargetDirection)3);
        Assert.Throws<ArgumentOutOfRangeException>(() => button.OnSourceUpdate(Vector2.One));
    }

    [Fact]
    public void A_fuse_follows_whichever_button_changed_last()
    {
        var a = new ReactiveProperty<bool>(false);
        var b = new ReactiveProperty<bool>(false);
        var fuse = DraskelVirtualGameInput.FuseButtons([new DraskelGameInput<bool>(a), new DraskelGameInput<bool>(b)]);
        var seen = new List<bool>();

        // The third step tells a fuse from a plain "any is held": b is released while a is still
        // held, and the fuse goes off.
        foreach (var step in new Action[] { () => a.Value = true, () => b.Value = true, () => b.Value = false, () => a.Value = false })
        {
            step();
            seen.Add(fuse.Value.CurrentValue);
        }

        Assert.Equal([true, true, false, false], seen);
    }

    [Fact]
    public void A_fuse_starts_at_its_last_button_and_an_empty_one_is_always_off()
    {
        var held = new DraskelGameInput<bool>(new ReactiveProperty<bool>(true));
        var free = new DraskelGameInput<bool>(new ReactiveProperty<bool>(false));

        // Before any change the last button in the list decides, so the same two buttons give
        // different results in a different order.
        Assert.False(DraskelVirtualGameInput.FuseButtons([held, free]).Value.CurrentValue);
        Assert.True(DraskelVirtualGameInput.FuseButtons([free, held]).Value.CurrentValue);
        Assert.False(DraskelVirtualGameInput.FuseButtons([]).Value.CurrentValue);
    }

    [Fact]
    public void A_combo_is_held_exactly_while_all_its_buttons_are_and_tells_only_changes()
    {
        var a = new ReactiveProperty<bool>(false);
        var b = new ReactiveProperty<bool>(false);
        var combo = DraskelVirtualGameInput.CreateComboButtonFrom([new DraskelGameInput<bool>(a), new DraskelGameInput<bool>(b)]);
        var told = InputRig.Record(combo);

        a.Value = true;
        b.Value = true;
        a.Value = false;
        a.Value = true;
        b.Value = false;

        // The first false is the value at the time of subscribing. Pressing a alone leaves the
        // combo off and tells nothing; each of the four later changes flips it and is told once.
        Assert.Equal([false, true, false, true, false], told);
        // With no buttons, none is missing, so an empty combo is held, unlike an empty fuse.
        Assert.True(DraskelVirtualGameInput.CreateComboButtonFrom([]).Value.CurrentValue);
    }

    [Fact]
    public void A_projection_tells_only_changes_of_its_component()
    {
        var stick = new ReactiveProperty<Vector2>(Vector2.Zero);
        var x = DraskelVirtualGameInput.TakeHorizontalInputFrom(new DraskelGameInput<Vector2>(stick));
        var y = DraskelVirtualGameInput.TakeVerticalInputFrom(new DraskelGameInput<Vector2>(stick));
        var told = InputRig.Record(x);

        // OnNext publishes even an equal value, where the Value setter would swallow it, so the
        // projection itself has to drop the repeat.
        stick.OnNext(Vector2.Zero);
        stick.OnNext(new Vector2(0.5f, 0.2f));
        // Only y changes here: x tells nothing, while the vertical projection moves on to 0.9.
        stick.OnNext(new Vector2(0.5f, 0.9f));

        Assert.Equal([0f, 0.5f], told);
        Assert.Equal(0.9f, y.Value.CurrentValue);
    }

    [Fact]
    public void A_stick_direction_button_judges_the_chosen_component()
    {
        var stick = new ReactiveProperty<Vector2>(Vector2.Zero);
        var right = new Draskel2DAxisOn1DirectionButton(
            new DraskelGameInput<Vector2>(stick), Vector1SmartThreshold.CreateNormal(0.5f, PositiveOnly), Draskel2DAxisOn1DirectionButton.TargetDirection.X);
        right.StartSubscriptionWithCancellationToken(CancellationToken.None);

        // Y alone would pass the threshold of 0.5, so staying off proves that only X is judged.
        stick.Value = new Vector2(0.2f, 0.9f);
        Assert.False(right.GameInput.Value.CurrentValue);
        stick.Value = new Vector2(0.7f, 0f);
        Assert.True(right.GameInput.Value.CurrentValue);
    }
}
