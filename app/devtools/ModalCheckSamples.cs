using System.Text.Json.Serialization;
using App.Localizations;
using App.Quests;
using App.UI;
using Platform.Assets;

namespace App.DevTools;

/// <summary>One announcement the reward check plays.</summary>
public sealed record ModalCheckAnnouncement(
    [property: JsonPropertyName("type")] AnnounceMessageType Type,
    [property: JsonPropertyName("message")] LocalizeLargeStringTable Message);

/// <summary>A quest as the board offers it: its id, texts and the rewards its panel lists.</summary>
public sealed record ModalCheckQuest(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("title")] LocalizeLargeStringTable Title,
    [property: JsonPropertyName("description")] LocalizeLargeStringTable Description,
    [property: JsonPropertyName("questBoardRewardMessages")] LocalizeLargeStringTable[]? QuestBoardRewardMessages);

/// <summary>What the quest and reward checks show: a quest as the board offers it, and the announcements of a clear.</summary>
public sealed class ModalCheckSamples
{
    public const string Address = "localization/devtools/ModalCheckSamples";

    [JsonConstructor]
    public ModalCheckSamples(ModalCheckQuest questSample, ModalCheckAnnouncement[] announcements)
    {
        ArgumentNullException.ThrowIfNull(questSample);
        QuestSample = questSample;
        Quest = new QuestMasterData(questSample.Id, questSample.Title, questSample.Description, questSample.QuestBoardRewardMessages);
        Announcements = announcements;
    }

    [JsonPropertyName("quest")]
    public ModalCheckQuest QuestSample { get; }

    /// <summary>The sample as the board's panels read a quest.</summary>
    [JsonIgnore]
    public QuestMasterData Quest { get; }

    [JsonPropertyName("announcements")]
    public ModalCheckAnnouncement[] Announcements { get; }

    /// <exception cref="AssetNotFoundException">The asset is missing.</exception>
    /// <exception cref="AssetFormatException">The asset cannot be read.</exception>
    public static ModalCheckSamples Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(ModalCheckJsonContext.Default);
        using var handle = assets.Load<ModalCheckSamples>(Address);
        return handle.Asset;
    }
}

/// <summary>The contract of the check's samples; every field must be written.</summary>
[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ModalCheckSamples))]
public sealed partial class ModalCheckJsonContext : JsonSerializerContext;
