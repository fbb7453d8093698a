/*
 * Pins down the arithmetic on character parameters: combining two records or a record and a
 * number, clamping, filling up, and the texts. Most cases start from the records A and B and
 * compare whole records, so a change to any of the six values shows. The single-value multiplier
 * is held to the same rules where both support an operation. Nothing here needs an engine or a
 * rig, and the shared records are never changed.
 */
using App.Characters.Parameters;
using App.Damages;

namespace App.Tests.Combat;

/// <summary>The six-value record, its four methods, clamps and fills.</summary>
public sealed class CharacterParameterTests
{
    /// <summary>
    /// The values are all non-zero, so Divide has a real result for each of the six. They come in
    /// the order health, MS, RS, ATK, DEF, MCS.
    /// </summary>
    private static readonly CharacterParameter A = new(100f, 3f, 90f, 1f, 2f, 4f);
    private static readonly CharacterParameter B = new(10f, 1f, 30f, 0.5f, 4f, 2f);

    /// <summary>
    /// Rounding is towards positive infinity: 0.2 becomes 1, so a character with a trace of health
    /// doesn't read as 0, while -0.5 becomes 0 and -1.5 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(100f, 100)]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -1)]
    public void Int_health_rounds_up(float health, int expected)
        => Assert.Equal(expected, new CharacterParameter(health, 0f, 0f, 0f, 0f, 0f).IntHealth);

    /// <summary>
    /// Each result is A on the left and B on the right. Minus gives 2 - 4 = -2 for the fifth value,
    /// which shows that plain Execute does not clamp. 7 is no defined method and hands A back.
    /// </summary>
    public static TheoryData<CalculateMethodType, CharacterParameter> RecordResults => new()
    {
        { CalculateMethodType.Plus, new CharacterParameter(110f, 4f, 120f, 1.5f, 6f, 6f) },
        { CalculateMethodType.Minus, new CharacterParameter(90f, 2f, 60f, 0.5f, -2f, 2f) },
        { CalculateMethodType.Multiply, new CharacterParameter(1000f, 3f, 2700f, 0.5f, 8f, 8f) },
        { CalculateMethodType.Divide, new CharacterParameter(10f, 3f, 3f, 2f, 0.5f, 2f) },
        { (CalculateMethodType)7, A },
    };

    [Theory]
    [MemberData(nameof(RecordResults))]
    public void Each_method_combines_value_by_value_and_a_value_that_is_no_method_changes_nothing(CalculateMethodType method, CharacterParameter expected)
    {
        Assert.Equal(expected, ParameterCalculator.Execute(A, B, method));
        Assert.Equal(expected, ParameterCalculator.Execute(in A, in B, method));
    }

    [Theory]
    [InlineData(CalculateMethodType.Plus, 102f, 5f)]
    [InlineData(CalculateMethodType.Minus, 98f, 1f)]
    [InlineData(CalculateMethodType.Multiply, 200f, 6f)]
    [InlineData(CalculateMethodType.Divide, 50f, 1.5f)]
    public void A_number_operand_applies_to_all_six_values(CalculateMethodType method, float health, float moveSpeed)
    {
        var byInt = ParameterCalculator.Execute(A, 2, method);
        var byFloat = ParameterCalculator.Execute(A, 2f, method);

        Assert.Equal(byInt, byFloat);
        Assert.Equal((health, moveSpeed), (byInt.Health, byInt.MoveSpeed));
        // A bare number behaves like a record with that number in all six places.
        Assert.Equal(ParameterCalculator.Execute(A, CharacterParameter.FilledAllParameterBy(2f), method), byFloat);
    }

    [Fact]
    public void A_zero_divisor_leaves_the_value_instead_of_making_it_infinite()
    {
        // Only the places with a zero divisor keep their value: health stays 100, while move speed
        // is still divided, 3 / 2 = 1.5.
        var divisor = new CharacterParameter(0f, 2f, 0f, 0f, 1f, 0f);

        Assert.Equal(new CharacterParameter(100f, 1.5f, 90f, 1f, 2f, 4f), ParameterCalculator.Execute(A, divisor, CalculateMethodType.Divide));
        Assert.Equal(A, A / 0);
        Assert.Equal(new DamageMultiplyValue(3f), new DamageMultiplyValue(3f) / 0f);
    }

    /// <summary>
    /// The operand's other five values are 0, which Minus leaves without effect. Multiply with the
    /// same operand would turn them to 0.
    /// </summary>
    [Fact]
    public void A_health_only_operand_with_minus_lowers_health_alone()
        => Assert.Equal(new CharacterParameter(70f, 3f, 90f, 1f, 2f, 4f), ParameterCalculator.Execute(A, CharacterParameter.HealthOnlyParameter(30), CalculateMethodType.Minus));

    [Theory]
    [InlineData(CalculateMethodType.Plus, CalculateMethodType.Minus, "+")]
    [InlineData(CalculateMethodType.Minus, CalculateMethodType.Plus, "-")]
    [InlineData(CalculateMethodType.Multiply, CalculateMethodType.Divide, "×")]
    [InlineData(CalculateMethodType.Divide, CalculateMethodType.Multiply, "÷")]
    [InlineData((CalculateMethodType)7, CalculateMethodType.Plus, "+")]
    public void Methods_invert_in_pairs_and_have_symbols(CalculateMethodType method, CalculateMethodType inverse, string symbol)
    {
        Assert.Equal(inverse, method.Invert());
        Assert.Equal(symbol, method.ConvertToString());
        // The undefined 7 inverts to Plus and from there to Minus, so it can't come back to
        // itself; only defined methods make the round trip.
        if (Enum.IsDefined(method))
        {
            Assert.Equal(method, method.Invert().Invert());
        }
    }

    /// <summary>
    /// The minimum and maximum are crossed on purpose. With 5, min 10 and max 3, the value is below
    /// the minimum and becomes 10, and the maximum is not applied to that result. With clampMin
    /// off, the maximum gets its turn and gives 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 3f, true, true, 10f)]
    [InlineData(5f, 10f, 3f, false, true, 3f)]
    [InlineData(5f, 10f, 3f, true, false, 10f)]
    [InlineData(5f, 10f, 3f, false, false, 5f)]
    [InlineData(5f, 0f, 8f, true, true, 5f)]
    public void Clamping_tests_the_minimum_before_the_maximum(float value, float min, float max, bool clampMin, bool clampMax, float expected)
    {
        // Clamp takes the maximum first and ClampValue the minimum first. The types are the same,
        // so swapped arguments would compile.
        var result = CharacterParameter.FilledAllParameterBy(value).Clamp(CharacterParameter.FilledAllParameterBy(max), CharacterParameter.FilledAllParameterBy(min), clampMin, clampMax);

        Assert.Equal(CharacterParameter.FilledAllParameterBy(expected), result);
        Assert.Equal(expected, CharacterParameterExtensions.ClampValue(value, min, max, clampMin, clampMax));
        Assert.Equal(new DamageMultiplyValue(expected), CharacterParameterExtensions.ClampValue(new DamageMultiplyValue(value), new DamageMultiplyValue(min), new DamageMultiplyValue(max), clampMin, clampMax));
    }

    [Fact]
    public void Execute_with_clamp_takes_the_maximum_before_the_minimum()
    {
        var max = CharacterParameter.FilledAllParameterBy(100f);
        var min = CharacterParameter.BasicMinParameter();

        // Here too the maximum comes before the minimum. A + 50 is 150, 53, 140, 51, 52, 54, and
        // the first and third are cut to 100. With the two swapped, the result would differ.
        var result = ParameterCalculator.ExecuteWithClamp(A, CharacterParameter.FilledAllParameterBy(50f), max, min, CalculateMethodType.Plus, true, true);

        Assert.Equal(new CharacterParameter(100f, 53f, 100f, 51f, 52f, 54f), result);
    }

    [Fact]
    public void Filling_up_raises_to_the_maximum_and_only_a_clamping_fill_lowers_to_it()
    {
        // Health starts above its maximum and move speed below it, so one pair shows both
        // directions.
        var current = new CharacterParameter(120f, 2f, 0f, 0f, 0f, 0f);
        var max = new CharacterParameter(100f, 3f, 0f, 0f, 0f, 0f);

        Assert.Equal((120f, 3f), Pair(current.FillUpBy(max, false)));
        Assert.Equal((100f, 3f), Pair(current.FillUpBy(max, true)));
        // B with health 5, less 100, is negative in all six places, so as a minimum it leaves A
        // unchanged.
        Assert.Equal(A, A.ClampMin(B.OverwriteHealth(5f) - 100f));
        Assert.Equal(new CharacterParameter(7f, 3f, 90f, 1f, 2f, 4f), A.OverwriteHealth(7f));

        static (float, float) Pair(CharacterParameter p) => (p.Health, p.MoveSpeed);
    }

    [Fact]
    public void Texts_fill_their_formats_in_field_order_in_the_invariant_culture()
    {
        // The numbers drop a trailing .0 and use a point whatever the machine's culture; these
        // texts are compared letter by letter.
        Assert.Equal("HP: 100, MS: 3, RS: 90, ATK: 1, DEF: 1, MCS: 1", new CharacterParameter(100f, 3f, 90f, 1f, 1f, 1f).ToString());
        Assert.Equal("method: × param: HP: 1.5, MS: 0, RS: 0, ATK: 0, DEF: 0, MCS: 0", new CalculateCharacterParameterData(new CharacterParameter(1.5f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Multiply).ToString());
        Assert.Equal("0.25", new DamageMultiplyValue(0.25f).ToString());
    }

    [Fact]
    public void A_multiplier_as_calculation_data_scales_all_six_values()
    {
        var data = new DamageMultiplyValue(1.5f).ToCalculateParameterData();

        Assert.Equal(CalculateMethodType.Multiply, data.CalculateMethodType);
        Assert.Equal(new CharacterParameter(150f, 4.5f, 135f, 1.5f, 3f, 6f), A.CalculateWith(data));
    }

    [Fact]
    public void Multipliers_compare_and_combine_as_their_floats()
    {
        var half = new DamageMultiplyValue(0.5f);
        var two = new DamageMultiplyValue(2f);

        // The 0.5 on the right is a separate instance, so <= has to compare by value.
        Assert.True(half < two && two > half && half <= new DamageMultiplyValue(0.5f) && two >= half);
        Assert.Equal(new DamageMultiplyValue(1f), half * 2);
        Assert.Equal(new DamageMultiplyValue(2.5f), half + two);
        // By default only the first of the six flags is set.
        Assert.Equal(CharacterParameterClampMask.Default(), new CharacterParameterClampMask(true, false, false, false, false, false));
    }
}
