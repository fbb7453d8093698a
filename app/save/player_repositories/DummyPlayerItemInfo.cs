using System.Text.Json.Serialization;
using App.Items.Repositories;

namespace App.Players.DummyData;

/// <summary>One authored item line.</summary>
public readonly record struct DummyPlayerItemInfo(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("count")] int Count);

public static class DummyPlayerItemInfoExtensions
{
    /// <summary>A new list with one column per line, in order; equal ids stay separate and counts pass unchanged.</summary>
    public static List<ItemRepositoryColumn> ToItemRepositoryColumns(this List<DummyPlayerItemInfo> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var columns = new List<ItemRepositoryColumn>();
        foreach (var info in infos)
        {
            columns.Add(new ItemRepositoryColumn(info.Id, info.Count));
        }

        return columns;
    }
}
