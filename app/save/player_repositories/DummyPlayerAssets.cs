/*
 * Wraps each kind of development data in its own class around a single JSON property, raw, so that
 * assets deserialize to distinct types even where the payload is the same, as with the two id
 * lists and the two single ids. The properties have no setter, so values enter only through the
 * marked constructors.
 */
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Magics;
using App.Players.Equipments;

namespace App.Players.DummyData;

/// <summary>Development data: one parameter set.</summary>
public sealed class DummyPlayerParameter
{
    /// <summary>
    /// The parameter name must keep matching the property Raw, ignoring case, or System.Text.Json
    /// cannot bind this constructor.
    /// </summary>
    [JsonConstructor]
    public DummyPlayerParameter(CharacterParameter raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public CharacterParameter Raw { get; }
}

/// <summary>Development data: the item lines.</summary>
public sealed class DummyPlayerItemInfos
{
    /// <summary>
    /// A null or absent raw becomes an empty list, so readers can loop without a null check; a
    /// given list is kept, not copied.
    /// </summary>
    [JsonConstructor]
    public DummyPlayerItemInfos(List<DummyPlayerItemInfo>? raw) => Raw = raw ?? [];

    [JsonPropertyName("raw")]
    public List<DummyPlayerItemInfo> Raw { get; }
}

/// <summary>Development data: the owned equipment.</summary>
public sealed class DummyPlayerEquipmentRepositoryColumns
{
    [JsonConstructor]
    public DummyPlayerEquipmentRepositoryColumns(List<EquipmentRepositoryColumn>? raw) => Raw = raw ?? [];

    [JsonPropertyName("raw")]
    public List<EquipmentRepositoryColumn> Raw { get; }
}

/// <summary>Development data: the equipped pieces.</summary>
public sealed class DummyPlayerCurrentEquipmentIdInfo
{
    [JsonConstructor]
    public DummyPlayerCurrentEquipmentIdInfo(PlayerCurrentEquipmentIdInfo raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public PlayerCurrentEquipmentIdInfo Raw { get; }
}

/// <summary>Development data: the owned magics' ids.</summary>
public sealed class DummyPlayerMagicIds
{
    [JsonConstructor]
    public DummyPlayerMagicIds(List<int>? raw) => Raw = raw ?? [];

    [JsonPropertyName("raw")]
    public List<int> Raw { get; }
}

/// <summary>Development data: the equipped magics.</summary>
public sealed class DummyPlayerEquipmentMagicInfo
{
    /// <summary>
    /// Here the null can sit one level down: PrimaryMagicId 7 with null SkillMagicIds is rebuilt as
    /// 7 with an empty list, while a value that has its list passes through unchanged.
    /// </summary>
    [JsonConstructor]
    public DummyPlayerEquipmentMagicInfo(PlayerEquipmentMagicInfo raw)
        => Raw = raw.SkillMagicIds is null ? new PlayerEquipmentMagicInfo(raw.PrimaryMagicId, []) : raw;

    [JsonPropertyName("raw")]
    public PlayerEquipmentMagicInfo Raw { get; }
}

/// <summary>Development data: the owned ultimate abilities' ids.</summary>
public sealed class DummyPlayerUltimateAbilityIds
{
    [JsonConstructor]
    public DummyPlayerUltimateAbilityIds(List<int>? raw) => Raw = raw ?? [];

    [JsonPropertyName("raw")]
    public List<int> Raw { get; }
}

/// <summary>Development data: the equipped ultimate ability's id.</summary>
public sealed class DummyPlayerEquippedUltimateAbilityId
{
    /// <summary>
    /// By default an absent raw arrives as 0 and cannot be told from an authored 0.
    /// </summary>
    [JsonConstructor]
    public DummyPlayerEquippedUltimateAbilityId(int raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public int Raw { get; }
}

/// <summary>Development data: the applied drink buff's id.</summary>
public sealed class DummyPlayerCurrentApplyingVevevadBuffId
{
    [JsonConstructor]
    public DummyPlayerCurrentApplyingVevevadBuffId(int raw) => Raw = raw;

    [JsonPropertyName("raw")]
    public int Raw { get; }
}
