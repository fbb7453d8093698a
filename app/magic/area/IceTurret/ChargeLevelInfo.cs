/*
 * Adds the turret's parameters to the common charge level record, read from JSON through the
 * constructor and checked by FindProblem.
 */
using System.Text.Json.Serialization;
using App.Turrets;
using Platform.Rendering;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>One charge level of the ice-turret magic: its charge and the turret its bottle raises.</summary>
public sealed class ChargeLevelInfo : ChargeLevelRecord
{
    [JsonConstructor]
    public ChargeLevelInfo(float changeToNextMagicTimeSecond, TurretParameter turretParameter, MagicReactionPropertyRecord reactionProperty,
        Color startColor, Color endColor, float[] applyColorLevel)
        : base(changeToNextMagicTimeSecond, reactionProperty, startColor, endColor, applyColorLevel)
    {
        TurretParameter = turretParameter;
    }

    [JsonPropertyName("turretParameter")]
    public TurretParameter TurretParameter { get; }

    /// <summary>
    /// The base's problem is reported first, then a missing turretParameter, then the turret's own.
    /// For the field "levels[1]" the nested check gets "levels[1].turretParameter", so its message
    /// can name the exact place.
    /// </summary>
    public override string? FindProblem(string field)
        => base.FindProblem(field) ?? (TurretParameter is null ? $"{field} needs a turretParameter" : TurretParameter.FindProblem(field + ".turretParameter"));
}
