using App.Chapters;
using App.Dungeons;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;

namespace App.CommonGameEvents;

/// <summary>The collaboration side event: the shop opened by the story, then its introduction watched in the back street.</summary>
public sealed class HarvonneGameEventManager : IHarvonneGameEventManager
{
    /// <summary>The key of the introduction's route in the container.</summary>
    public const string HarvonneRouteId = "Harvonne";

    private readonly Func<HarvonneGameEventManager, HarvonneSequenceActionInterceptor>? _newIntroduction;
    private HarvonneSequenceActionInterceptor? _registered;

    /// <summary>Flags only: no introduction is played.</summary>
    public HarvonneGameEventManager()
    {
    }

    public HarvonneGameEventManager(
        SceneRoute harvonneSequenceSceneRoute, SceneRoute urarojiSceneRoute,
        IChapterPlayer playerState, IDungeonBlinder blinder, IDungeonSceneRouter router, Lazy<IQuestOrderManager> questOrderManager)
        : this(manager => new HarvonneSequenceActionInterceptor(manager, harvonneSequenceSceneRoute, urarojiSceneRoute, playerState, blinder, router, () => questOrderManager.Value))
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
    }

    internal HarvonneGameEventManager(Func<HarvonneGameEventManager, HarvonneSequenceActionInterceptor> newIntroduction)
        => _newIntroduction = newIntroduction;

    public HarvonneEventProgress CurrentProgress { get; private set; }

    public HarvonneEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(HarvonneEventProgress progress)
    {
        CurrentProgress = progress;
        OnUpdateProgress();
    }

    public void ActivateShop()
    {
        CurrentProgress = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false);
        OnUpdateProgress();
    }

    public void OnWatchedSequence()
    {
        CurrentProgress = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: true);
        OnUpdateProgress();
    }

    /// <summary>
    /// With the shop open and the introduction unseen, the next back-street load plays it. One action at a time: a
    /// restore or a second opening does not queue another while the first still waits.
    /// </summary>
    public void OnUpdateProgress()
    {
        if (_newIntroduction is null || !CurrentProgress.IsActiveShop || CurrentProgress.IsWatchedSequence)
        {
            return;
        }

        if (_registered is { IsSpent: false })
        {
            return;
        }

        _registered = _newIntroduction(this);
        GameMaster.Instance.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Uraroji, _registered);
    }
}
