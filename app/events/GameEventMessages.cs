/*
 * Holds the localized texts of the side events, read-only once built. System.Text.Json fills it
 * through the annotated constructor; CommonGameEventMessagePlayer then picks the three opening
 * texts by announcement, and the tailor's manager is given the shop notice by the installer.
 */
using System.Text.Json.Serialization;
using App.Localizations;

namespace App.CommonGameEvents;

/// <summary>The authored announcements of the side events.</summary>
public sealed class GameEventMessages
{
    /// <summary>
    /// The serializer pairs each parameter with the property of the same name, ignoring case, and
    /// takes the JSON key from that property's attribute. Rename a parameter and its property
    /// together, or deserialization breaks.
    /// </summary>
    [JsonConstructor]
    public GameEventMessages(
        LocalizeLargeStringTable shigaiOpenMessage,
        LocalizeLargeStringTable endlessDungeonOpenMessage,
        LocalizeLargeStringTable reorderQuestOpenMessage,
        LocalizeLargeStringTable norivaSkinNewOfferMessage,
        LocalizeLargeStringTable getAllSRankMessage,
        LocalizeLargeStringTable tailorShopNoticeMessage = default)
    {
        ShigaiOpenMessage = shigaiOpenMessage;
        EndlessDungeonOpenMessage = endlessDungeonOpenMessage;
        ReorderQuestOpenMessage = reorderQuestOpenMessage;
        NorivaSkinNewOfferMessage = norivaSkinNewOfferMessage;
        GetAllSRankMessage = getAllSRankMessage;
        // The one optional argument: a call with five texts still compiles and leaves this at its
        // type's default value.
        TailorShopNoticeMessage = tailorShopNoticeMessage;
    }

    [JsonPropertyName("shigaiOpenMessage")]
    public LocalizeLargeStringTable ShigaiOpenMessage { get; }

    [JsonPropertyName("endlessDungeonOpenMessage")]
    public LocalizeLargeStringTable EndlessDungeonOpenMessage { get; }

    [JsonPropertyName("reorderQuestOpenMessage")]
    public LocalizeLargeStringTable ReorderQuestOpenMessage { get; }

    /// <summary>The offer of a new outfit; "{0}" takes the outfit's name.</summary>
    [JsonPropertyName("norivaSkinNewOfferMessage")]
    public LocalizeLargeStringTable NorivaSkinNewOfferMessage { get; }

    [JsonPropertyName("getAllSRankMessage")]
    public LocalizeLargeStringTable GetAllSRankMessage { get; }

    /// <summary>The notice the tailor's shop shows once it opens, on her description panel.</summary>
    [JsonPropertyName("tailorShopNoticeMessage")]
    public LocalizeLargeStringTable TailorShopNoticeMessage { get; }
}
