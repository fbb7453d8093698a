using App.Dungeons;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// The driver of the tailor's battle challenge. Progress 0 plays the prologue and the cinematic and enters the
/// challenge dungeon, fought in its first area; the request to move on to area 1 is the win: progress 1 plays the
/// epilogue and completes. Either end goes back to the tailor, a win with her reward on arrival.
/// </summary>
public sealed class TailorQuestManager : BaseQuestManager
{
    private DungeonInfo _dungeonInfo;
    private bool _isAreaOneRequested;

    public string? DungeonId { get; set; }

    public string? PrologueRouteAddress { get; set; }

    public string? CinematicRouteAddress { get; set; }

    public string? EpilogueRouteAddress { get; set; }

    public string? TailorRouteAddress { get; set; }

    public DungeonMasterData? DungeonMasterData { get; private set; }

    public SceneRoute? PrologueRoute { get; private set; }

    public SceneRoute? CinematicRoute { get; private set; }

    public SceneRoute? EpilogueRoute { get; private set; }

    /// <summary>Where a retire and either end of the quest lead.</summary>
    public SceneRoute? TailorRoute { get; private set; }

    /// <summary>Resolves the authored dungeon and routes; a name that does not resolve fails here, naming it.</summary>
    [Inject]
    public void Contract(DungeonDatabase dungeons, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(dungeons);
        ArgumentNullException.ThrowIfNull(routes);
        Resolve(id => dungeons.Load(id), routes.Load);
    }

    public void Resolve(Func<string, DungeonMasterData> dungeonById, Func<string, SceneRoute> routeByAddress)
    {
        ArgumentNullException.ThrowIfNull(dungeonById);
        ArgumentNullException.ThrowIfNull(routeByAddress);
        DungeonMasterData = dungeonById(Required(DungeonId, "dungeon"));
        PrologueRoute = routeByAddress(Required(PrologueRouteAddress, "prologue"));
        CinematicRoute = routeByAddress(Required(CinematicRouteAddress, "cinematic"));
        EpilogueRoute = routeByAddress(Required(EpilogueRouteAddress, "epilogue"));
        TailorRoute = routeByAddress(Required(TailorRouteAddress, "tailor's scene"));
    }

    /// <summary>
    /// Area 1 is never loaded: its first request ends the quest. Later ones (a second exit touched while the epilogue
    /// plays) are ignored, so the epilogue and the way back run once.
    /// </summary>
    public override bool AskCanUpdateDungeonArea(int nextDungeonAreaIndex)
    {
        if (nextDungeonAreaIndex != 1)
        {
            return true;
        }

        if (!_isAreaOneRequested)
        {
            _isAreaOneRequested = true;
            UpdateProgressTo(1);
        }

        return false;
    }

    protected override void OnInitialize() => _dungeonInfo = new DungeonInfo(DungeonMasterData, this);

    protected override void OnStartQuest()
    {
    }

    protected override async ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
    {
        switch (progress)
        {
            case 0:
                if (await WaitPlayEndSequence(Resolved(PrologueRoute), ct) || await WaitPlayEndSequence(Resolved(CinematicRoute), ct))
                {
                    return;
                }

                DungeonMaster.RegisterQuestDungeon(_dungeonInfo);
                if (!DungeonMaster.EnterToQuestDungeon(0, Resolved(TailorRoute), unOrderOnRetire: true))
                {
                    throw new InvalidOperationException($"{MasterData}: the challenge dungeon could not be entered.");
                }

                break;
            case 1:
                ResultManager.StopTimer();
                if (await WaitPlayEndSequence(Resolved(EpilogueRoute), ct))
                {
                    return;
                }

                CompleteQuest();
                break;
        }
    }

    protected override void OnCompleteQuest()
    {
        LeaveDungeon();
        if (Services.TailorChallengeCompleteActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(SceneRouteType.Tailor, executor, shouldInsertToFirst: true);
        }

        ChangeRouteWithFade(Resolved(TailorRoute), shouldReloadIfSameRoute: false).Forget();
    }

    protected override void OnFailedQuest()
    {
        LeaveDungeon();
        ChangeRouteWithFade(Resolved(TailorRoute), shouldReloadIfSameRoute: false).Forget();
    }

    private void LeaveDungeon()
    {
        DungeonMaster.ExitFromEnteringDungeon(false);
        DungeonMaster.UnRegisterQuestDungeon();
    }

    private string Required(string? value, string what)
        => string.IsNullOrWhiteSpace(value) ? throw new InvalidOperationException($"The tailor's quest driver '{GameObject.Name}' names no {what}.") : value;

    private SceneRoute Resolved(SceneRoute? route)
        => route ?? throw new InvalidOperationException($"The tailor's quest driver '{GameObject.Name}' was not resolved.");
}
