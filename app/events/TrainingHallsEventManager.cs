namespace App.CommonGameEvents;

/// <summary>The training halls' quest as the save keeps it: whether she has cleared it in this game.</summary>
public sealed class TrainingHallsEventManager
{
    public TrainingHallsEventProgress CurrentProgress { get; private set; }

    public TrainingHallsEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(TrainingHallsEventProgress progress) => CurrentProgress = progress;

    /// <summary>In memory only; the quest's completion saves the game when she says yes.</summary>
    public void OnCleared() => CurrentProgress = new TrainingHallsEventProgress(IsCleared: true);
}
