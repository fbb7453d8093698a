/*
 * Holds one shield's designer data as read from JSON, checks it, and builds playable shields from
 * it. The constructor takes the raw values, then FindProblem reports the first fault as text, and
 * ResolveGrantEnchantsOnParry swaps enchant addresses for loaded enchants before parries read
 * them. GenerateInstanceBy hands this record to a new Shield, which keeps it as its DataReference
 * and reads durations, shares and level tables from it during play. Shields made from one record
 * share it. Apart from the resolved enchant list, its properties are set only at construction.
 */
using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Localizations;

namespace App.Players.Equipments.Shields;

/// <summary>
/// A shield (designer data): its view, its kind, its durability per level and how fast it comes back, its overheat,
/// its parry window and the multipliers and enchants of guarded and parried damage.
/// </summary>
public sealed class ShieldMasterData : BaseEquipmentMasterData
{
    /// <summary>
    /// Empty until ResolveGrantEnchantsOnParry has run, so a parry before that adds no enchants and
    /// raises no error.
    /// </summary>
    private IReadOnlyList<BaseEnchantMasterData> _grantEnchantsOnParry = [];

    /// <summary>
    /// The serializer matches these parameters to the properties by name, ignoring case, so
    /// renaming one side alone breaks loading. A value absent from the JSON takes the parameter's
    /// default where one is given, for example 5 seconds for the recovery interval.
    /// </summary>
    [JsonConstructor]
    public ShieldMasterData(
        int id,
        LocalizeStringTable equipmentName,
        EquipmentCategory category,
        IReadOnlyList<CalculateCharacterParameterData>? levelAdditionalCalculateParameters,
        string? hudIconSprite,
        LocalizeLargeStringTable equipmentCaption,
        string? viewTemplate,
        ShieldType shieldType,
        int[]? levelMaxDurabilities,
        DamageMultiplyValue onGuardDamageMultiplyValue,
        DamageMultiplyValue onOverheatDamageMultiplyValue,
        DamageMultiplyValue[]? levelOnParryDamageMultiplyValues,
        string[]? grantEnchantsOnParryAddresses,
        string? statusViewArtSprite,
        float durabilityUpdateIntervalSecond = 5f,
        float durabilityOnLoopUpdateValuePercent = 0.1f,
        float overheatDurationSecond = 5f,
        float overheatedDurabilityValuePercent = 0.5f,
        float parryActiveTimeSecond = 0.1f,
        float parryIntervalSecond = 0.5f)
        : base(id, equipmentName, category, levelAdditionalCalculateParameters, hudIconSprite, equipmentCaption)
    {
        ViewTemplate = viewTemplate;
        ShieldType = shieldType;
        // An absent table becomes an empty one, so FindProblem can report it as too short instead
        // of failing on null. The same holds for the parry multipliers; absent enchant addresses
        // simply mean no parry enchants.
        LevelMaxDurabilities = levelMaxDurabilities ?? [];
        OnGuardDamageMultiplyValue = onGuardDamageMultiplyValue;
        OnOverheatDamageMultiplyValue = onOverheatDamageMultiplyValue;
        LevelOnParryDamageMultiplyValues = levelOnParryDamageMultiplyValues ?? [];
        GrantEnchantsOnParryAddresses = grantEnchantsOnParryAddresses ?? [];
        StatusViewArtSprite = statusViewArtSprite;
        DurabilityUpdateIntervalSecond = durabilityUpdateIntervalSecond;
        DurabilityOnLoopUpdateValuePercent = durabilityOnLoopUpdateValuePercent;
        OverheatDurationSecond = overheatDurationSecond;
        OverheatedDurabilityValuePercent = overheatedDurabilityValuePercent;
        ParryActiveTimeSecond = parryActiveTimeSecond;
        ParryIntervalSecond = parryIntervalSecond;
    }

    /// <summary>The address of the view's prefab, whose root carries a <see cref="ShieldViewManager"/>.</summary>
    [JsonPropertyName("viewTemplate")]
    public string? ViewTemplate { get; }

    /// <summary>
    /// Tied to the record's id: FindProblem accepts only the two ids that belong to this kind.
    /// </summary>
    [JsonPropertyName("shieldType")]
    public ShieldType ShieldType { get; }

    /// <summary>The maximum durability per level; entry level − 1.</summary>
    [JsonPropertyName("levelMaxDurabilities")]
    public int[] LevelMaxDurabilities { get; }

    /// <summary>Seconds between two recovery steps.</summary>
    [JsonPropertyName("durabilityUpdateIntervalSecond")]
    public float DurabilityUpdateIntervalSecond { get; }

    /// <summary>The share of the maximum durability regained per step.</summary>
    [JsonPropertyName("durabilityOnLoopUpdateValuePercent")]
    public float DurabilityOnLoopUpdateValuePercent { get; }

    /// <summary>
    /// Seconds an overheat lasts unless RecoverShield or unequipping ends the wait sooner. The
    /// recovery loop is stopped meanwhile, so no durability returns step by step.
    /// </summary>
    [JsonPropertyName("overheatDurationSecond")]
    public float OverheatDurationSecond { get; }

    /// <summary>The share of the maximum durability the shield has when an overheat ends.</summary>
    [JsonPropertyName("overheatedDurabilityValuePercent")]
    public float OverheatedDurabilityValuePercent { get; }

    /// <summary>Seconds a parry window stays open.</summary>
    [JsonPropertyName("parryActiveTimeSecond")]
    public float ParryActiveTimeSecond { get; }

    /// <summary>Seconds after a parry window before the next can open.</summary>
    [JsonPropertyName("parryIntervalSecond")]
    public float ParryIntervalSecond { get; }

    /// <summary>
    /// Applied before the durability cost is taken: Shield adds the health sum of the already
    /// scaled damage to its durability, so this value bears on both the guarded damage and the
    /// wear.
    /// </summary>
    [JsonPropertyName("onGuardDamageMultiplyValue")]
    public DamageMultiplyValue OnGuardDamageMultiplyValue { get; }

    /// <summary>
    /// Scales a hit that arrives during an overheat. That hit goes on to the owner's fall-back
    /// volume and costs no durability.
    /// </summary>
    [JsonPropertyName("onOverheatDamageMultiplyValue")]
    public DamageMultiplyValue OnOverheatDamageMultiplyValue { get; }

    /// <summary>The multiplier of a parried damage per level; entry level − 1.</summary>
    [JsonPropertyName("levelOnParryDamageMultiplyValues")]
    public DamageMultiplyValue[] LevelOnParryDamageMultiplyValues { get; }

    /// <summary>The addresses of the enchant assets every parried damage carries, in order.</summary>
    [JsonPropertyName("grantEnchantsOnParry")]
    public string[] GrantEnchantsOnParryAddresses { get; }

    /// <summary>The enchants every parried damage carries, in list order, once the addresses are resolved.</summary>
    [JsonIgnore]
    public IReadOnlyList<BaseEnchantMasterData> GrantEnchantsOnParry => _grantEnchantsOnParry;

    [JsonPropertyName("statusViewArtSprite")]
    public string? StatusViewArtSprite { get; }

    protected override EquipmentCategory ExpectedCategory => EquipmentCategory.Shield;

    protected override int RequiredLevelCount => PlayerEquipmentLevelManager.MaxLevel;

    /// <summary>
    /// Null processors, as in a default build data, become an empty array in Shield, and damage
    /// then passes unscaled. The level must have an entry in the durability table, because the
    /// Shield constructor looks it up at once.
    /// </summary>
    public IShield GenerateInstanceBy(ShieldBuildData shieldBuildData, int shieldLevel)
        => new Shield(this, shieldBuildData.OwnerInfo, shieldLevel, shieldBuildData.DamageProcessors);

    /// <summary>
    /// Levels count from 1, so level 1 reads entry 0. A level of 0 or one beyond the table throws
    /// IndexOutOfRangeException.
    /// </summary>
    public int GetMaxDurabilityBy(int shieldLevel) => LevelMaxDurabilities[shieldLevel - 1];

    public DamageMultiplyValue GetOnParryDamageMultiplyValueBy(int shieldLevel) => LevelOnParryDamageMultiplyValues[shieldLevel - 1];

    /// <summary>Looks the parry enchants up by their addresses, in order; the loader does this once, before use.</summary>
    public void ResolveGrantEnchantsOnParry(Func<string, BaseEnchantMasterData> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        // Filled locally and published only after the loop, so a failed lookup leaves the previous
        // list in place instead of a half-filled one.
        var enchants = new BaseEnchantMasterData[GrantEnchantsOnParryAddresses.Length];
        for (var i = 0; i < enchants.Length; i++)
        {
            enchants[i] = load(GrantEnchantsOnParryAddresses[i]) ?? throw new InvalidOperationException($"grantEnchantsOnParry[{i}] \"{GrantEnchantsOnParryAddresses[i]}\" names no enchant.");
        }

        _grantEnchantsOnParry = enchants;
    }

    /// <summary>
    /// Returns the first problem found, or null when there is none. It reads the enchant addresses,
    /// not the resolved enchants, so it can run before they are loaded.
    /// </summary>
    public override string? FindProblem(IEquipmentContentIndex content)
    {
        if (base.FindProblem(content) is { } problem)
        {
            return problem;
        }

        // Must precede the id lookup below, which relies on a defined kind.
        if (!Enum.IsDefined(ShieldType))
        {
            return $"shieldType {(int)ShieldType} is not a shield type";
        }

        var ids = ShieldType.GetEquipmentIdSet();
        if (Id != ids.Id && Id != ids.AlternativeSkinId)
        {
            return $"id {Id} is not one of the {ShieldType} shield's ids ({ids.Id}, {ids.AlternativeSkinId})";
        }

        // Each check runs only if those before it returned null, so one call names one problem and
        // further faults show up after that one is corrected.
        return FindLevelTablesProblem()
               ?? FindTimesProblem()
               ?? FindMultiplierProblem("onGuardDamageMultiplyValue", OnGuardDamageMultiplyValue)
               ?? FindMultiplierProblem("onOverheatDamageMultiplyValue", OnOverheatDamageMultiplyValue)
               ?? FindPrefabProblem(content, "viewTemplate", ViewTemplate)
               ?? FindTextureProblem(content, "statusViewArtSprite", StatusViewArtSprite);
    }

    private static string? FindMultiplierProblem(string field, DamageMultiplyValue value)
        => float.IsFinite(value.Value) && value.Value >= 0f ? null : $"{field} {value.Value} is not a multiplier of 0 or more";

    /// <summary>
    /// The finite test matters for infinity, which would pass the comparison with zero.
    /// </summary>
    private static string? FindPositive(string field, float value)
        => float.IsFinite(value) && value > 0f ? null : $"{field} {value} is not a positive number";

    /// <summary>
    /// Zero is refused and 1 is allowed. With a maximum of 200, an overheat share of 0.5 brings the
    /// shield back at 100, and a share of 1 brings it back full.
    /// </summary>
    private static string? FindShare(string field, float value)
        => float.IsFinite(value) && value > 0f && value <= 1f ? null : $"{field} {value} is not a share above 0 and up to 1";

    private string? FindLevelTablesProblem()
    {
        var levels = PlayerEquipmentLevelManager.MaxLevel;
        if (LevelMaxDurabilities.Length < levels)
        {
            return $"levelMaxDurabilities has {LevelMaxDurabilities.Length} entries; a shield needs {levels}";
        }

        // Entries beyond the required levels are allowed but checked too. Shield overheats when
        // durability drops below 1, so a maximum of 0 would leave nothing to guard with.
        for (var i = 0; i < LevelMaxDurabilities.Length; i++)
        {
            if (LevelMaxDurabilities[i] < 1)
            {
                return $"levelMaxDurabilities[{i}] {LevelMaxDurabilities[i]} is below 1";
            }
        }

        if (LevelOnParryDamageMultiplyValues.Length < levels)
        {
            return $"levelOnParryDamageMultiplyValues has {LevelOnParryDamageMultiplyValues.Length} entries; a shield needs {levels}";
        }

        for (var i = 0; i < LevelOnParryDamageMultiplyValues.Length; i++)
        {
            if (FindMultiplierProblem($"levelOnParryDamageMultiplyValues[{i}]", LevelOnParryDamageMultiplyValues[i]) is { } problem)
            {
                return problem;
            }
        }

        // Catches only blank addresses; one that names no enchant surfaces later, as an exception
        // from ResolveGrantEnchantsOnParry.
        for (var i = 0; i < GrantEnchantsOnParryAddresses.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(GrantEnchantsOnParryAddresses[i]))
            {
                return $"grantEnchantsOnParry[{i}] is empty";
            }
        }

        return null;
    }

    /// <summary>
    /// The parry interval has its own test because 0 is valid there, letting the next window follow
    /// without a pause, while the other durations must be above 0.
    /// </summary>
    private string? FindTimesProblem()
        => FindPositive("durabilityUpdateIntervalSecond", DurabilityUpdateIntervalSecond)
           ?? FindShare("durabilityOnLoopUpdateValuePercent", DurabilityOnLoopUpdateValuePercent)
           ?? FindPositive("overheatDurationSecond", OverheatDurationSecond)
           ?? FindShare("overheatedDurabilityValuePercent", OverheatedDurabilityValuePercent)
           ?? FindPositive("parryActiveTimeSecond", ParryActiveTimeSecond)
           ?? (float.IsFinite(ParryIntervalSecond) && ParryIntervalSecond >= 0f ? null : $"parryIntervalSecond {ParryIntervalSecond} is not a number of seconds");
}
