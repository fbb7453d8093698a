using System.Text.Json.Serialization;
using App.Characters;
using App.Characters.Parameters;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Enchants;

/// <summary>An enchant described as data only: its kind, its effects and its conflict method.</summary>
public sealed class EnchantMasterData
{
    [JsonConstructor]
    public EnchantMasterData(EnchantType type, ParameterEffect[]? parameterEffects, ConflictEnchantResolveMethod onConflictResolveMethod)
    {
        Type = type;
        ParameterEffects = parameterEffects ?? [];
        OnConflictResolveMethod = onConflictResolveMethod;
    }

    [JsonPropertyName("type")]
    public EnchantType Type { get; }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    [JsonPropertyName("onConflictResolveMethod")]
    public ConflictEnchantResolveMethod OnConflictResolveMethod { get; }
}

/// <summary>The enchants described as data, by kind (designer data).</summary>
public sealed class EnchantDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "combat/EnchantDatabase";

    private readonly Dictionary<EnchantType, EnchantMasterData> _contents;

    [JsonConstructor]
    public EnchantDatabase(IReadOnlyDictionary<EnchantType, EnchantMasterData>? contents)
    {
        _contents = contents is null ? new Dictionary<EnchantType, EnchantMasterData>() : new Dictionary<EnchantType, EnchantMasterData>(contents);
    }

    [JsonPropertyName("contents")]
    public IReadOnlyDictionary<EnchantType, EnchantMasterData> Contents => _contents;

    /// <summary>Loads and checks the authored database.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or an entry is not one the game can use.</exception>
    public static EnchantDatabase Load(AssetDatabase assets)
        => CheckedContent.Load<EnchantDatabase>(assets, CombatJsonContext.Default, Address, static database => database.FindProblem());

    /// <summary>The entry of <paramref name="type"/>, or none.</summary>
    public EnchantMasterData? GetEnchantByType(EnchantType type) => _contents.TryGetValue(type, out var data) ? data : null;

    public bool IsValidId(int id) => id > 0;

    /// <summary>Why the database cannot be used, naming the entry and field, or null.</summary>
    public string? FindProblem()
    {
        foreach (var (type, data) in _contents)
        {
            if (data is null)
            {
                return $"contents.{type} is empty";
            }

            if (data.Type != type)
            {
                return $"contents.{type}.type is {data.Type}, not the kind it is filed under";
            }

            if (!Enum.IsDefined(data.OnConflictResolveMethod))
            {
                return $"contents.{type}.onConflictResolveMethod {(int)data.OnConflictResolveMethod} is not a resolve method";
            }

            for (var i = 0; i < data.ParameterEffects.Length; i++)
            {
                if (ParameterEffectCheck.FindProblem(data.ParameterEffects[i]) is { } problem)
                {
                    return $"contents.{type}.parameterEffects[{i}]: {problem}";
                }
            }
        }

        return null;
    }
}
