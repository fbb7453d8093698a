namespace App.Characters.Parameters;

/// <summary>How an operand record is combined with a target record.</summary>
public enum CalculateMethodType
{
    Plus = 0,
    Minus = 1,
    Multiply = 2,
    Divide = 3,
}

public static class CalculateMethodTypeExtension
{
    /// <summary>The method that undoes this one; anything that is not a method undoes nothing, so it becomes <see cref="CalculateMethodType.Plus"/>.</summary>
    public static CalculateMethodType Invert(this CalculateMethodType type) => type switch
    {
        CalculateMethodType.Plus => CalculateMethodType.Minus,
        CalculateMethodType.Minus => CalculateMethodType.Plus,
        CalculateMethodType.Multiply => CalculateMethodType.Divide,
        CalculateMethodType.Divide => CalculateMethodType.Multiply,
        _ => CalculateMethodType.Plus,
    };

    public static string ConvertToString(this CalculateMethodType type) => type switch
    {
        CalculateMethodType.Minus => "-",
        CalculateMethodType.Multiply => "×",
        CalculateMethodType.Divide => "÷",
        _ => "+",
    };
}
