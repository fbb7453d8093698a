using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;

namespace App.Items.Vevevads;

/// <summary>What a drink acts on: the drinker's parameters and resurrections.</summary>
public interface IVevevadBuffApplicable
{
    CharacterParameterManager ParameterManager { get; }

    void SetResurrectionCount(int value);
}

/// <summary>A drink object; a random drink picks one of its drinks when asked.</summary>
public interface IVevevad
{
    BaseVevevadMasterData GetVevevadMasterData();
}

/// <summary>A Vevevad drink (designer data): what it does while it is in effect, and how it stops.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ParameterEffectVevevadMasterData), "parameterEffect")]
[JsonDerivedType(typeof(ResurrectionVevevadMasterData), "resurrection")]
public abstract class BaseVevevadMasterData
{
    protected BaseVevevadMasterData(int id, string? buffTypeSprite)
    {
        Id = id;
        BuffTypeSprite = buffTypeSprite;
    }

    [JsonPropertyName("id")]
    public int Id { get; }

    /// <summary>The content address of the buff's image on the shield's display; may be missing.</summary>
    [JsonPropertyName("buffTypeSprite")]
    public string? BuffTypeSprite { get; }

    /// <summary>What the drink does, in the eight languages, as the player's card shows it; may be missing.</summary>
    [JsonPropertyName("effectInfo")]
    public LocalizeStringTable? EffectInfoTable { get; init; }

    /// <summary>What the drink does, in the current language; empty when it is not written.</summary>
    [JsonIgnore]
    public string EffectInfo => EffectInfoTable?.GetCurrentLocaleString() ?? string.Empty;

    public abstract void ApplyBuffTo(IVevevadBuffApplicable target);

    public abstract void RemoveBuffBy(IVevevadBuffApplicable target);

    /// <summary>Why the drink cannot be used, naming the field, or null.</summary>
    public virtual string? FindProblem() => Id > 0 ? null : $"id {Id} is not above 0";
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

    /// <summary>The maximum is recalculated (the drinker decorates it) and the current values filled to it.</summary>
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
    [JsonConstructor]
    public ResurrectionVevevadMasterData(int id, string? buffTypeSprite, int resurrectionCount)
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
