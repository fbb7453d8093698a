namespace App.CommonGameEvents;

/// <summary>The re-order board's side event: whether its opening has been announced in this game.</summary>
public sealed class ReorderQuestEventManager
{
    public ReorderQuestEventProgress CurrentProgress { get; private set; }

    public ReorderQuestEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(ReorderQuestEventProgress progress) => CurrentProgress = progress;

    /// <summary>In memory only; the announcer saves once for everything it marked.</summary>
    public void OnShowedOpenMessage() => CurrentProgress = new ReorderQuestEventProgress(IsShowedOpenMessage: true);
}
