using System.Text.Json.Serialization;
using App.Characters.Parameters;
using Platform.Engine;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>The one level of an ultimate explosion as its template writes it; its explosion and marker objects are named beside it.</summary>
public sealed class PointExplosionUltimateLevelRecord
{
    [JsonConstructor]
    public PointExplosionUltimateLevelRecord(ParameterEffect[]? parameterEffects, float explosionScale, float lineDistance)
    {
        ParameterEffects = parameterEffects ?? [];
        ExplosionScale = explosionScale;
        LineDistance = lineDistance;
    }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    /// <summary>The diameter of the explosion's sphere, in metres.</summary>
    [JsonPropertyName("explosionScale")]
    public float ExplosionScale { get; }

    /// <summary>How far the reticle reaches, in metres.</summary>
    [JsonPropertyName("lineDistance")]
    public float LineDistance { get; }

    public string? FindProblem()
    {
        if (!(ExplosionScale > 0f) || !float.IsFinite(ExplosionScale))
        {
            return $"explosionScale {ExplosionScale} is not a size";
        }

        return LineDistance > 0f && float.IsFinite(LineDistance) ? null : $"lineDistance {LineDistance} is not a distance";
    }
}

/// <summary>The level an ultimate explosion goes off at: its damage, size, reach, explosion and marker.</summary>
public readonly struct PointExplosionUltimateLevelInfo
{
    public PointExplosionUltimateLevelInfo(PointExplosionUltimateLevelRecord record, PointExplosionUltimateEffect? pointExplosionMagic, GameObject? predictPointExplosionObject)
    {
        ArgumentNullException.ThrowIfNull(record);
        ParameterEffects = record.ParameterEffects;
        ExplosionScale = record.ExplosionScale;
        LineDistance = record.LineDistance;
        PointExplosionMagic = pointExplosionMagic;
        PredictPointExplosionObject = predictPointExplosionObject;
    }

    public ParameterEffect[] ParameterEffects { get; }

    public float ExplosionScale { get; }

    public float LineDistance { get; }

    /// <summary>The explosion shown when fired; none makes the magic end when fired.</summary>
    public PointExplosionUltimateEffect? PointExplosionMagic { get; }

    /// <summary>The marker the reticle shows at the aimed point.</summary>
    public GameObject? PredictPointExplosionObject { get; }
}
