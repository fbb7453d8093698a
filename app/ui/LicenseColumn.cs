using System.Text.Json.Serialization;

namespace App.UI.Licenses;

/// <summary>One owner's credit or licence text in the credits viewer, with the text already cut into pages.</summary>
public sealed class LicenseColumn
{
    [JsonConstructor]
    public LicenseColumn(string ownerName, string contents, int pageCount, IReadOnlyList<string> bakedContentsStrings)
    {
        OwnerName = ownerName;
        Contents = contents;
        PageCount = pageCount;
        BakedContentsStrings = bakedContentsStrings;
    }

    /// <summary>The label of the owner's button.</summary>
    [JsonPropertyName("ownerName")]
    public string OwnerName { get; }

    /// <summary>The whole text, the source of the pages.</summary>
    [JsonPropertyName("contents")]
    public string Contents { get; }

    [JsonPropertyName("pageCount")]
    public int PageCount { get; }

    [JsonPropertyName("bakedContentsStrings")]
    public IReadOnlyList<string> BakedContentsStrings { get; }
}
