using System.Text.Json.Serialization;

namespace App.Items.Repositories;

/// <summary>One line of the item inventory as saved.</summary>
public readonly record struct ItemRepositoryColumn(
    [property: JsonPropertyName("itemId")] int ItemId,
    [property: JsonPropertyName("count")] int Count);
