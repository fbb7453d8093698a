using System.Text.Json.Serialization;

namespace App.Damages;

/// <summary>A damage factor: one float.</summary>
public readonly record struct DamageMultiplyValue([property: JsonPropertyName("value")] float Value);
