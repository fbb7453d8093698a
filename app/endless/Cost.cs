using System.Text.Json.Serialization;

namespace App.EndlessDungeon;

/// <summary>One cost of the Endless Dungeon shop: what it spends and how much.</summary>
public readonly struct Cost
{
    [JsonConstructor]
    public Cost(CostType type, int value)
    {
        Type = type;
        Value = value;
    }

    [JsonPropertyName("type")]
    public CostType Type { get; }

    [JsonPropertyName("value")]
    public int Value { get; }
}
