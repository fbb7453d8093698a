namespace App.CommonGameEvents;

/// <summary>The collaboration side event: the shop opened by the story, then its introduction watched.</summary>
public sealed class HarvonneGameEventManager : IHarvonneGameEventManager
{
    public HarvonneEventProgress CurrentProgress { get; private set; }

    public HarvonneEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(HarvonneEventProgress progress) => CurrentProgress = progress;

    public void ActivateShop() => CurrentProgress = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false);

    public void OnWatchedSequence() => CurrentProgress = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: true);
}
