using System.Text.Json.Serialization;

namespace App.NorivaSkins;

/// <summary>The protagonist's hair and outfit, and the hair styles and outfits unlocked so far.</summary>
public readonly struct NorivaSkinSettingInfo
{
    private readonly List<NorivaHairType>? _unlockedHair;
    private readonly List<NorivaWearType>? _unlockedWear;

    /// <summary>An absent list becomes a new list holding only the default.</summary>
    [JsonConstructor]
    public NorivaSkinSettingInfo(NorivaHairType hair, NorivaWearType wear, List<NorivaHairType>? unlockedHair, List<NorivaWearType>? unlockedWear)
    {
        Hair = hair;
        Wear = wear;
        _unlockedHair = unlockedHair ?? [NorivaHairType.Default];
        _unlockedWear = unlockedWear ?? [NorivaWearType.Normal];
    }

    [JsonPropertyName("hair")]
    public NorivaHairType Hair { get; }

    [JsonPropertyName("wear")]
    public NorivaWearType Wear { get; }

    /// <summary>The stored list; only the all-zero value has none, and then a new list of the default is given.</summary>
    [JsonPropertyName("unlockedHair")]
    public List<NorivaHairType> UnlockedHair => _unlockedHair ?? [NorivaHairType.Default];

    [JsonPropertyName("unlockedWear")]
    public List<NorivaWearType> UnlockedWear => _unlockedWear ?? [NorivaWearType.Normal];
}
