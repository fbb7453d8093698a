using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The progress of the four side events, as saved.</summary>
public readonly struct CommonGameEventsProgresses
{
    [JsonConstructor]
    public CommonGameEventsProgresses(
        HarvonneEventProgress harvonneEventProgress,
        TailorEventProgress tailorEventProgress,
        EndlessDungeonEventProgress endlessDungeonEventProgress,
        ReorderQuestEventProgress reorderQuestEventProgress)
    {
        HarvonneEventProgress = harvonneEventProgress;
        TailorEventProgress = tailorEventProgress;
        EndlessDungeonEventProgress = endlessDungeonEventProgress;
        ReorderQuestEventProgress = reorderQuestEventProgress;
    }

    // Stored under this spelling in every existing save; the property keeps the event's name.
    [JsonPropertyName("harvounneEventProgress")]
    public HarvonneEventProgress HarvonneEventProgress { get; }

    [JsonPropertyName("tailorEventProgress")]
    public TailorEventProgress TailorEventProgress { get; }

    [JsonPropertyName("endlessDungeonEventProgress")]
    public EndlessDungeonEventProgress EndlessDungeonEventProgress { get; }

    [JsonPropertyName("reorderQuestEventProgress")]
    public ReorderQuestEventProgress ReorderQuestEventProgress { get; }

    /// <summary>An equal value; the four records hold only flags.</summary>
    public CommonGameEventsProgresses Clone() => this;
}
