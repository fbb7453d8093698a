using System.Text.Json.Serialization;

namespace App.CommonGameEvents;

/// <summary>The progress of the side events and of the training halls' quest, as saved.</summary>
public readonly struct CommonGameEventsProgresses
{
    [JsonConstructor]
    public CommonGameEventsProgresses(
        HarvonneEventProgress harvonneEventProgress,
        TailorEventProgress tailorEventProgress,
        EndlessDungeonEventProgress endlessDungeonEventProgress,
        ReorderQuestEventProgress reorderQuestEventProgress,
        TrainingHallsEventProgress trainingHallsEventProgress = default)
    {
        HarvonneEventProgress = harvonneEventProgress;
        TailorEventProgress = tailorEventProgress;
        EndlessDungeonEventProgress = endlessDungeonEventProgress;
        ReorderQuestEventProgress = reorderQuestEventProgress;
        TrainingHallsEventProgress = trainingHallsEventProgress;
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

    // Saves made before the training halls' quest lack it and read as never cleared.
    [JsonPropertyName("trainingHallsEventProgress")]
    public TrainingHallsEventProgress TrainingHallsEventProgress { get; }

    /// <summary>An equal value; the records hold only flags.</summary>
    public CommonGameEventsProgresses Clone() => this;
}
