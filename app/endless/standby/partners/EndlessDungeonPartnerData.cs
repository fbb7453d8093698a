using System.Text.Json.Serialization;
using App.Localizations;
using App.Magics;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>One partner the partner shop may offer (designer data): its name in the eight languages, its icon and its character's prefab.</summary>
public sealed class EndlessDungeonPartnerData
{
    [JsonConstructor]
    public EndlessDungeonPartnerData(LocalizeStringTable partnerName, string? iconSprite, string? partnerTemplate)
    {
        PartnerName = partnerName;
        IconSprite = iconSprite;
        PartnerTemplate = partnerTemplate;
    }

    /// <summary>A partner whose character is made in code (the checks and tests).</summary>
    public EndlessDungeonPartnerData(LocalizeStringTable partnerName, string? iconSprite, GameObjectTemplate partnerTemplate)
        : this(partnerName, iconSprite, partnerTemplate?.Name)
    {
        ArgumentNullException.ThrowIfNull(partnerTemplate);
        CharacterTemplate = partnerTemplate;
    }

    [JsonPropertyName("partnerName")]
    public LocalizeStringTable PartnerName { get; }

    [JsonPropertyName("iconSprite")]
    public string? IconSprite { get; }

    /// <summary>The address of the prefab whose root carries the partner's <c>EnemyCore</c>.</summary>
    [JsonPropertyName("partnerTemplate")]
    public string? PartnerTemplate { get; }

    /// <summary>The character in memory, when it was not authored as a prefab.</summary>
    [JsonIgnore]
    public GameObjectTemplate? CharacterTemplate { get; }

    /// <summary>The name in the game's current language.</summary>
    [JsonIgnore]
    public string Name => PartnerName.GetCurrentLocaleString() ?? string.Empty;

    public string? FindProblem() => LocalizedTextCheck.FindProblem("partnerName", PartnerName)
        ?? (string.IsNullOrWhiteSpace(IconSprite) ? "iconSprite is empty" : null)
        ?? (CharacterTemplate is null && string.IsNullOrWhiteSpace(PartnerTemplate) ? "partnerTemplate is empty" : null);

    public override string ToString() => $"partner '{PartnerName.English}'";
}
