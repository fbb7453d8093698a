namespace App.Characters.Parameters;

/// <summary>Applies an operand to a target record by a calculation method; a value that is not a method leaves the target as it is.</summary>
public static class ParameterCalculator
{
    public static CharacterParameter Execute(CharacterParameter a, CharacterParameter b, CalculateMethodType calculateMethodType)
        => Execute(in a, in b, calculateMethodType);

    /// <summary>The same, with both records passed by reference: the parameter manager's per-hit form.</summary>
    public static CharacterParameter Execute(in CharacterParameter a, in CharacterParameter b, CalculateMethodType calculateMethodType) => calculateMethodType switch
    {
        CalculateMethodType.Plus => a + b,
        CalculateMethodType.Minus => a - b,
        CalculateMethodType.Multiply => a * b,
        CalculateMethodType.Divide => a / b,
        _ => a,
    };

    public static CharacterParameter Execute(CharacterParameter a, int b, CalculateMethodType calculateMethodType)
        => Execute(a, (float)b, calculateMethodType);

    public static CharacterParameter Execute(CharacterParameter a, float b, CalculateMethodType calculateMethodType) => calculateMethodType switch
    {
        CalculateMethodType.Plus => a + b,
        CalculateMethodType.Minus => a - b,
        CalculateMethodType.Multiply => a * b,
        CalculateMethodType.Divide => a / b,
        _ => a,
    };

    /// <summary><see cref="Execute(in CharacterParameter, in CharacterParameter, CalculateMethodType)"/>, then <see cref="CharacterParameterExtensions.Clamp"/>; note the maximum comes before the minimum.</summary>
    public static CharacterParameter ExecuteWithClamp(
        in CharacterParameter a,
        in CharacterParameter b,
        in CharacterParameter maxParameter,
        in CharacterParameter minParameter,
        CalculateMethodType calculateMethodType,
        bool shouldClampMin,
        bool shouldClampMax)
        => Execute(in a, in b, calculateMethodType).Clamp(in maxParameter, in minParameter, shouldClampMin, shouldClampMax);
}
