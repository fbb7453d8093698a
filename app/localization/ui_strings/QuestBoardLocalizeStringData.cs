/*
 * Carries two paper descriptions loaded from JSON through the constructor and resolves each to the
 * current language when its public property is read.
 */
using System.Text.Json.Serialization;

namespace App.Localizations.UIStrings;

/// <summary>The texts of the quest board's papers. Read by the board directly, not through the UI string database.</summary>
public sealed class QuestBoardLocalizeStringData
{
    /// <summary>
    /// The asset address of these texts, separate from UILocalizeStringDataBase.Address because
    /// that database has no member for them. It must match the place of the content.
    /// </summary>
    public const string Address = "localization/ui/QuestBoardLocalizeStringData";

    [JsonConstructor]
    public QuestBoardLocalizeStringData(LocalizeStringTable reorderQuestPaperDescriptionTable, LocalizeStringTable infinityQuestPaperDescriptionTable)
    {
        ReorderQuestPaperDescriptionTable = reorderQuestPaperDescriptionTable;
        InfinityQuestPaperDescriptionTable = infinityQuestPaperDescriptionTable;
    }

    /// <summary>
    /// Looked up again on each read, so a board that stays open must read it again after a language
    /// change.
    /// </summary>
    public string? ReorderPaperDescription => ReorderQuestPaperDescriptionTable.GetCurrentLocaleString();

    public string? InfinityQuestPaperDescription => InfinityQuestPaperDescriptionTable.GetCurrentLocaleString();

    [JsonInclude]
    [JsonPropertyName("reorderQuestPaperDescription")]
    internal LocalizeStringTable ReorderQuestPaperDescriptionTable { get; }

    [JsonInclude]
    [JsonPropertyName("infinityQuestPaperDescription")]
    internal LocalizeStringTable InfinityQuestPaperDescriptionTable { get; }
}
