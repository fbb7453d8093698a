using System.Text.Json.Serialization;

namespace App.Systems.Audio;

/// <summary>The cue sheets a sequence needs while it plays: sheets named one by one and shared lists.</summary>
public sealed class RequireCueSheets
{
    [JsonConstructor]
    public RequireCueSheets(CueSheet[]? cueSheets, CueSheetListData[]? cueSheetListDataList)
    {
        CueSheets = cueSheets ?? [];
        CueSheetListDataList = cueSheetListDataList ?? [];
    }

    [JsonPropertyName("cueSheets")]
    public CueSheet[] CueSheets { get; }

    [JsonPropertyName("cueSheetListDataList")]
    public CueSheetListData[] CueSheetListDataList { get; }

    /// <summary>A new set of every sheet named, directly or through a list, each once.</summary>
    public HashSet<CueSheet> GetDistinctValues()
    {
        var values = new HashSet<CueSheet>(CueSheets);
        foreach (var list in CueSheetListDataList)
        {
            if (list is not null)
            {
                values.UnionWith(list.Values);
            }
        }

        return values;
    }
}
