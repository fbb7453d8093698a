using System.Text.Json.Serialization;

namespace App.NorivaSkins;

/// <summary>
/// The protagonist's hair and outfit, and the hair styles and outfits unlocked so far. Two values are the same when hair
/// and outfit are and both hold the same list objects (<see cref="Comparer"/>): the picker publishes a change only then,
/// so an unlock, which always makes a new list, is always published.
/// </summary>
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

    /// <summary>Same hair, same outfit, the same two list objects.</summary>
    public static IEqualityComparer<NorivaSkinSettingInfo> Comparer { get; } = new SameListsComparer();

    [JsonPropertyName("hair")]
    public NorivaHairType Hair { get; }

    [JsonPropertyName("wear")]
    public NorivaWearType Wear { get; }

    /// <summary>The stored list; only the all-zero value has none, and then a new list of the default is given.</summary>
    [JsonPropertyName("unlockedHair")]
    public List<NorivaHairType> UnlockedHair => _unlockedHair ?? [NorivaHairType.Default];

    [JsonPropertyName("unlockedWear")]
    public List<NorivaWearType> UnlockedWear => _unlockedWear ?? [NorivaWearType.Normal];

    /// <summary>Both lists present and neither empty; whether the chosen hair and outfit are in them is not asked.</summary>
    [JsonIgnore]
    public bool IsValid => _unlockedHair is { Count: > 0 } && _unlockedWear is { Count: > 0 };

    /// <summary>Default hair, the normal outfit, and only those two owned, each list a new one.</summary>
    public static NorivaSkinSettingInfo CreateDefault()
        => new(NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal]);

    public override string ToString()
        => $"{Hair}/{Wear} (hair [{string.Join(", ", UnlockedHair)}], wear [{string.Join(", ", UnlockedWear)}])";

    private sealed class SameListsComparer : IEqualityComparer<NorivaSkinSettingInfo>
    {
        public bool Equals(NorivaSkinSettingInfo x, NorivaSkinSettingInfo y)
            => x.Hair == y.Hair && x.Wear == y.Wear
               && ReferenceEquals(x._unlockedHair, y._unlockedHair) && ReferenceEquals(x._unlockedWear, y._unlockedWear);

        public int GetHashCode(NorivaSkinSettingInfo obj) => HashCode.Combine(obj.Hair, obj.Wear);
    }
}
