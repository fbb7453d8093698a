/*
 * Applies an operand to a parameter record, and limits, refills or replaces its values.
 * Calculation and clamping are separate steps: CalculateWith does not limit its result, so a
 * caller that needs bounds clamps afterwards. Clamp sends every value through the ClampValue
 * overloads, which hold the actual bound tests. No state is kept between calls.
 */
using App.Damages;

namespace App.Characters.Parameters;

/// <summary>
/// The record is received by value, so each method returns its result and leaves the caller's
/// variable as it was.
/// </summary>
public static class CharacterParameterExtensions
{
    /// <summary>
    /// The extended record is passed as the first argument and the operand as the second, which
    /// matters for Minus and Divide.
    /// </summary>
    public static CharacterParameter CalculateWith(this CharacterParameter parameter, in CalculateCharacterParameterData calculateData)
    {
        // A property cannot be passed with the in modifier, so the operand needs a local variable
        // first.
        var operand = calculateData.Parameter;
        return ParameterCalculator.Execute(in parameter, in operand, calculateData.CalculateMethodType);
    }

    /// <summary>Each value through <see cref="ClampValue(float, float, float, bool, bool)"/>; the maximum comes before the minimum.</summary>
    public static CharacterParameter Clamp(this CharacterParameter parameter, in CharacterParameter maxParameter, in CharacterParameter minParameter, bool shouldClampMin, bool shouldClampMax)
    {
        if (!shouldClampMin && !shouldClampMax)
        {
            return parameter;
        }

        // ClampValue takes the minimum before the maximum, the reverse of this method's own order;
        // both have the same type, so a mix-up would compile. With bounds 0 and 100 and both flags
        // set, health 120 becomes 100.
        return new CharacterParameter(
            ClampValue(parameter.Health, minParameter.Health, maxParameter.Health, shouldClampMin, shouldClampMax),
            ClampValue(parameter.MoveSpeed, minParameter.MoveSpeed, maxParameter.MoveSpeed, shouldClampMin, shouldClampMax),
            ClampValue(parameter.RotateSpeed, minParameter.RotateSpeed, maxParameter.RotateSpeed, shouldClampMin, shouldClampMax),
            ClampValue(parameter.AttackDamageMultiplyValue, minParameter.AttackDamageMultiplyValue, maxParameter.AttackDamageMultiplyValue, shouldClampMin, shouldClampMax),
            ClampValue(parameter.DefenceDamageMultiplyValue, minParameter.DefenceDamageMultiplyValue, maxParameter.DefenceDamageMultiplyValue, shouldClampMin, shouldClampMax),
            ClampValue(parameter.MagicChargeSpeedMultiplyValue, minParameter.MagicChargeSpeedMultiplyValue, maxParameter.MagicChargeSpeedMultiplyValue, shouldClampMin, shouldClampMax));
    }

    /// <summary>The minimum test comes first, so a minimum above the maximum wins when both flags are set.</summary>
    public static float ClampValue(float targetValue, float minValue, float maxValue, bool shouldClampMin, bool shouldClampMax)
    {
        // Returning here skips the maximum test: 5 with minimum 10 and maximum 8 gives 10.
        if (shouldClampMin && targetValue < minValue)
        {
            return minValue;
        }

        // A value that is not below the minimum still meets this test: 12 with those same bounds
        // gives 8.
        if (shouldClampMax && targetValue > maxValue)
        {
            return maxValue;
        }

        // Values equal to a bound arrive here unchanged, and so does NaN, for which both
        // comparisons are false.
        return targetValue;
    }

    /// <summary>
    /// Unwraps to floats so that multipliers follow the same bound rules as the other values.
    /// </summary>
    public static DamageMultiplyValue ClampValue(DamageMultiplyValue targetValue, DamageMultiplyValue minValue, DamageMultiplyValue maxValue, bool shouldClampMin, bool shouldClampMax)
        => new(ClampValue(targetValue.Value, minValue.Value, maxValue.Value, shouldClampMin, shouldClampMax));

    /// <summary>Every value raised to at least the minimum's value at the same position.</summary>
    public static CharacterParameter ClampMin(this CharacterParameter parameter, in CharacterParameter minParameter) => new(
        MathF.Max(parameter.Health, minParameter.Health),
        MathF.Max(parameter.MoveSpeed, minParameter.MoveSpeed),
        MathF.Max(parameter.RotateSpeed, minParameter.RotateSpeed),
        MathF.Max(parameter.AttackDamageMultiplyValue.Value, minParameter.AttackDamageMultiplyValue.Value),
        MathF.Max(parameter.DefenceDamageMultiplyValue.Value, minParameter.DefenceDamageMultiplyValue.Value),
        MathF.Max(parameter.MagicChargeSpeedMultiplyValue, minParameter.MagicChargeSpeedMultiplyValue));

    /// <summary>With <paramref name="shouldClamp"/> exactly the maximum; without, every value raised to at least it.</summary>
    public static CharacterParameter FillUpBy(this CharacterParameter parameter, in CharacterParameter maxParameter, bool shouldClamp)
        => shouldClamp ? maxParameter : parameter.ClampMin(in maxParameter);

    /// <summary>
    /// The new health is stored as given, even when negative or above a maximum, so the caller
    /// limits it if needed.
    /// </summary>
    public static CharacterParameter OverwriteHealth(this CharacterParameter parameter, float health) => new(
        health,
        parameter.MoveSpeed,
        parameter.RotateSpeed,
        parameter.AttackDamageMultiplyValue,
        parameter.DefenceDamageMultiplyValue,
        parameter.MagicChargeSpeedMultiplyValue);
}
