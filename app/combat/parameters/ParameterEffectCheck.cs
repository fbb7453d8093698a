/*
 * Checks an effect from the outside in: the effect overload calls the one for its operand and
 * method, which calls the one for the record. Each level puts its field name before the inner
 * answer. Null means no problem; otherwise only the first one met is returned.
 */
namespace App.Characters.Parameters;

/// <summary>What authored parameter data must hold to be used; each answer names the field at fault.</summary>
public static class ParameterEffectCheck
{
    public static string? FindProblem(in ParameterEffect effect)
    {
        if (FindProblem(effect.CalculateParameterData) is { } problem)
        {
            // A NaN health reads "calculateParameterData: parameter: health is not a finite
            // number".
            return $"calculateParameterData: {problem}";
        }

        if (effect.DurationSecond < 0)
        {
            return $"durationSecond {effect.DurationSecond} is below 0";
        }

        // A count of 0 passes; unless permanent, such a run ends without applying anything.
        return effect.Count < 0 ? $"count {effect.Count} is below 0" : null;
    }

    public static string? FindProblem(in CalculateCharacterParameterData data)
    {
        // ParameterCalculator returns the target unchanged for an undefined method, so the effect
        // would silently do nothing.
        if (!Enum.IsDefined(data.CalculateMethodType))
        {
            return $"calculateMethodType {(int)data.CalculateMethodType} is not a method";
        }

        return FindProblem(data.Parameter) is { } problem ? $"parameter: {problem}" : null;
    }

    /// <summary>A value that is not a finite number, named.</summary>
    public static string? FindProblem(in CharacterParameter parameter)
    {
        // NaN fails the comparison in UpdateCurrentParameterTo, so it would pass the cap at the
        // maximum.
        if (!float.IsFinite(parameter.Health))
        {
            return "health is not a finite number";
        }

        if (!float.IsFinite(parameter.MoveSpeed))
        {
            return "moveSpeed is not a finite number";
        }

        if (!float.IsFinite(parameter.RotateSpeed))
        {
            return "rotateSpeed is not a finite number";
        }

        if (!float.IsFinite(parameter.AttackDamageMultiplyValue.Value))
        {
            return "attackDamageMultiplyValue is not a finite number";
        }

        if (!float.IsFinite(parameter.DefenceDamageMultiplyValue.Value))
        {
            return "defenceDamageMultiplyValue is not a finite number";
        }

        return float.IsFinite(parameter.MagicChargeSpeedMultiplyValue) ? null : "magicChargeSpeedMultiplyValue is not a finite number";
    }
}
