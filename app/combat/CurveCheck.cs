using Platform.Rendering;

namespace App.Utilities.Content;

/// <summary>The check of an authored curve whose values are weights.</summary>
public static class CurveCheck
{
    /// <summary>The curve's own check, then every value within 0..1; the answer names <paramref name="path"/>, or is null.</summary>
    public static string? FindWeightProblem(FloatCurve curve, string path)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Validate(path) is { } problem)
        {
            return problem;
        }

        for (var i = 0; i < curve.Keys.Length; i++)
        {
            if (curve.Keys[i].Value is < 0f or > 1f)
            {
                return $"{path}.Keys[{i}].Value must be between 0 and 1 (it is {curve.Keys[i].Value}).";
            }
        }

        return null;
    }
}
