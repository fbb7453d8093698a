using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;
using App.Localizations.Csv;
using App.Magics;
using Platform.Logging;

namespace App.Items.Vevevads.Data;

/// <summary>
/// A Vevevad drink (designer data): its name and caption, its icons, the cup the drink stand pours it into, what its
/// buff does while it is in effect and how it stops.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ParameterEffectVevevadMasterData), "parameterEffect")]
[JsonDerivedType(typeof(ResurrectionVevevadMasterData), "resurrection")]
[JsonDerivedType(typeof(RandomParameterEffectVevevadMasterData), "randomParameterEffect")]
public abstract class BaseVevevadMasterData : ICsvDataCompatible
{
    protected BaseVevevadMasterData(int id, string? buffTypeSprite)
    {
        Id = id;
        BuffTypeSprite = buffTypeSprite;
    }

    [JsonPropertyName("id")]
    public int Id { get; }

    [JsonPropertyName("vevevadName")]
    public LocalizeStringTable VevevadName { get; init; }

    /// <summary>The content address of the drink's icon in the shop.</summary>
    [JsonPropertyName("hudIconSprite")]
    public string? HUDIconSprite { get; init; }

    /// <summary>The content address of the buff's image on the shield's display; may be missing.</summary>
    [JsonPropertyName("buffTypeSprite")]
    public string? BuffTypeSprite { get; }

    /// <summary>The address of the cup's template (a <see cref="Vevevads.Vevevad"/> at its root) that the drink stand sets out.</summary>
    [JsonPropertyName("vevevadTemplate")]
    public string? VevevadTemplate { get; init; }

    [JsonPropertyName("caption")]
    public LocalizeLargeStringTable VevevadCaption { get; init; }

    /// <summary>What the drink does, in the eight languages, as the player's card shows it.</summary>
    [JsonPropertyName("effectInfo")]
    public LocalizeLargeStringTable? EffectInfoTable { get; init; }

    [JsonIgnore]
    public string Name => VevevadName.GetCurrentLocaleString() ?? string.Empty;

    [JsonIgnore]
    public string Caption => VevevadCaption.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>What the drink does, in the current language; empty when it is not written.</summary>
    [JsonIgnore]
    public string EffectInfo => EffectInfoTable?.GetCurrentLocaleString() ?? string.Empty;

    public abstract void ApplyBuffTo(IVevevadBuffApplicable target);

    public abstract void RemoveBuffBy(IVevevadBuffApplicable target);

    /// <summary>The name and caption go out to the translators; the effect text does not.</summary>
    public string ToCsvColumn(string guidString, string fileName) => VevevadName.ToNameAndCaptionRow(VevevadCaption).ToCsvColumn(guidString, fileName);

    public string GetCsvHeader() => CsvDataWithNameAndCaption.GetCsvHeader();

    /// <summary>Drink texts are never read back from the translators' files by the asset itself.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }

    /// <summary>Why the drink cannot be used, naming the field, or null.</summary>
    public virtual string? FindProblem() => Id > 0 ? null : $"id {Id} is not above 0";

    /// <summary>What the shop and the menus need besides the buff: texts in every language and the icon and cup addresses.</summary>
    public string? FindContentProblem(Func<string, bool> namesFile)
    {
        ArgumentNullException.ThrowIfNull(namesFile);
        if ((LocalizedTextCheck.FindProblem("vevevadName", VevevadName) ?? LocalizedTextCheck.FindProblem("caption", VevevadCaption)) is { } text)
        {
            return text;
        }

        if (EffectInfoTable is not { } info)
        {
            return "effectInfo is missing";
        }

        if (LocalizedTextCheck.FindProblem("effectInfo", info) is { } infoProblem)
        {
            return infoProblem;
        }

        if (string.IsNullOrWhiteSpace(HUDIconSprite) || !namesFile(HUDIconSprite))
        {
            return $"hudIconSprite \"{HUDIconSprite}\" names no image in the content";
        }

        return string.IsNullOrWhiteSpace(VevevadTemplate) || !namesFile(VevevadTemplate)
            ? $"vevevadTemplate \"{VevevadTemplate}\" names no prefab in the content"
            : null;
    }
}

/// <summary>A drink that changes the drinker's maximum parameters while it lasts.</summary>
public sealed class ParameterEffectVevevadMasterData : BaseVevevadMasterData
{
    [JsonConstructor]
    public ParameterEffectVevevadMasterData(int id, string? buffTypeSprite, CalculateCharacterParameterData calculateCharacterParameterData)
        : base(id, buffTypeSprite)
    {
        CalculateCharacterParameterData = calculateCharacterParameterData;
    }

    [JsonPropertyName("calculateCharacterParameterData")]
    public CalculateCharacterParameterData CalculateCharacterParameterData { get; }

    /// <summary>
    /// The maximum is recalculated (the drinker decorates it) and the current values filled to it; the end of the buff
    /// does the same, so the drinker stands at her plain maximum afterwards.
    /// </summary>
    public override void ApplyBuffTo(IVevevadBuffApplicable target) => Refill(target);

    public override void RemoveBuffBy(IVevevadBuffApplicable target) => Refill(target);

    public override string? FindProblem()
        => base.FindProblem() ?? (ParameterEffectCheck.FindProblem(CalculateCharacterParameterData) is { } problem ? $"calculateCharacterParameterData: {problem}" : null);

    private static void Refill(IVevevadBuffApplicable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.ParameterManager.ReCalcMaxParameter();
        target.ParameterManager.SetParametersByMaxParameter(true);
    }
}

/// <summary>A drink that grants resurrections.</summary>
public sealed class ResurrectionVevevadMasterData : BaseVevevadMasterData
{
    public const int DefaultResurrectionCount = 1;

    [JsonConstructor]
    public ResurrectionVevevadMasterData(int id, string? buffTypeSprite, int resurrectionCount = DefaultResurrectionCount)
        : base(id, buffTypeSprite)
    {
        ResurrectionCount = resurrectionCount;
    }

    [JsonPropertyName("resurrectionCount")]
    public int ResurrectionCount { get; }

    public override void ApplyBuffTo(IVevevadBuffApplicable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SetResurrectionCount(ResurrectionCount);
    }

    public override void RemoveBuffBy(IVevevadBuffApplicable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SetResurrectionCount(0);
    }

    public override string? FindProblem()
        => base.FindProblem() ?? (ResurrectionCount > 0 ? null : $"resurrectionCount {ResurrectionCount} is not above 0");
}

/// <summary>
/// A drink whose cup pours one of several parameter drinks, drawn when it is drunk. The file names them by id; the
/// database resolves them when it loads and refuses an empty list, an unknown id or one that is not a parameter drink.
/// </summary>
public sealed class RandomParameterEffectVevevadMasterData : BaseVevevadMasterData
{
    public const string UsedDirectlyWarning = "RandomBuffVevevadが使われています。";

    private ParameterEffectVevevadMasterData[] _randomBuffVevevadMasterDataList = [];

    [JsonConstructor]
    public RandomParameterEffectVevevadMasterData(int id, string? buffTypeSprite, IReadOnlyList<int> randomBuffVevevadIds)
        : base(id, buffTypeSprite)
    {
        ArgumentNullException.ThrowIfNull(randomBuffVevevadIds);
        RandomBuffVevevadIds = [.. randomBuffVevevadIds];
    }

    /// <summary>A drink of the listed ones, already resolved (for tests and code-built drinks).</summary>
    public RandomParameterEffectVevevadMasterData(int id, string? buffTypeSprite, IReadOnlyList<ParameterEffectVevevadMasterData> randomBuffVevevadMasterDataList)
        : base(id, buffTypeSprite)
    {
        ArgumentNullException.ThrowIfNull(randomBuffVevevadMasterDataList);
        _randomBuffVevevadMasterDataList = [.. randomBuffVevevadMasterDataList];
        RandomBuffVevevadIds = [.. _randomBuffVevevadMasterDataList.Select(static d => d.Id)];
    }

    [JsonPropertyName("randomBuffVevevadIds")]
    public IReadOnlyList<int> RandomBuffVevevadIds { get; }

    /// <summary>The drinks one is drawn from.</summary>
    [JsonIgnore]
    public IReadOnlyList<ParameterEffectVevevadMasterData> RandomBuffVevevadMasterDataList => _randomBuffVevevadMasterDataList;

    /// <summary>One of the listed drinks, each as likely.</summary>
    /// <exception cref="InvalidOperationException">The list is empty (the database refuses such a drink when it loads).</exception>
    public ParameterEffectVevevadMasterData GetRandomBuffVevevadMasterData(Random? random = null)
    {
        if (_randomBuffVevevadMasterDataList.Length == 0)
        {
            throw new InvalidOperationException($"The random drink {Id} lists no drink to pour.");
        }

        return _randomBuffVevevadMasterDataList[(random ?? Random.Shared).Next(0, _randomBuffVevevadMasterDataList.Length)];
    }

    /// <summary>Reached only when the random drink sits in a plain cup: nothing changes.</summary>
    public override void ApplyBuffTo(IVevevadBuffApplicable target) => Debug.LogWarning(UsedDirectlyWarning);

    public override void RemoveBuffBy(IVevevadBuffApplicable target) => Debug.LogWarning(UsedDirectlyWarning);

    public override string? FindProblem()
        => base.FindProblem() ?? (RandomBuffVevevadIds.Count == 0 ? "randomBuffVevevadIds is empty; a random drink needs a drink to pour" : null);

    /// <summary>Finds the listed drinks among <paramref name="all"/>; gives the problem, or null when every one is a parameter drink.</summary>
    internal string? Resolve(Func<int, BaseVevevadMasterData?> find)
    {
        var resolved = new ParameterEffectVevevadMasterData[RandomBuffVevevadIds.Count];
        for (var i = 0; i < resolved.Length; i++)
        {
            var id = RandomBuffVevevadIds[i];
            switch (find(id))
            {
                case ParameterEffectVevevadMasterData drink:
                    resolved[i] = drink;
                    break;
                case null:
                    return $"randomBuffVevevadIds[{i}]: no drink has the id {id}";
                default:
                    return $"randomBuffVevevadIds[{i}]: the drink {id} is not a parameter drink";
            }
        }

        _randomBuffVevevadMasterDataList = resolved;
        return null;
    }
}
