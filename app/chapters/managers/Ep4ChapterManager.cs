using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using App.Tutorials;
using App.Utilities;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Chapters;

/// <summary>
/// Chapter 4: two tutorials before the quest. First the photo camera, met in the back street (its sequences play when
/// the player next goes there); then equipment enhancement, met at the shop area (a playable scene, then the shop's
/// sequences). Each step is saved as a flag; once both are done, enhancement is unlocked and the quest is offered. A
/// replay skips both.
/// </summary>
public sealed class Ep4ChapterManager : BaseChapterManager
{
    public const int FollowingChapterIndex = 5;

    private readonly List<TutorialSequenceActionInterceptor> _registeredActions = [];
    private CancellationToken _cancellationToken;
    private bool _isFinishPhotoTutorial;
    private bool _isFinishEnhanceTutorial;

    public string? OnStartGameSceneRouteAddress { get; set; }

    public int QuestId { get; set; }

    public string? CameraTutorialSequenceRouteAddress { get; set; }

    public string? PostCameraTutorialSequenceRouteAddress { get; set; }

    public string? PreEquipEnhanceTutorialPlayableActorSceneRouteAddress { get; set; }

    public string?[] Ep4ZevivarivSequenceAddresses { get; set; } = [];

    public string? UrarojiSceneRouteAddress { get; set; }

    public SceneRoute? OnStartGameSceneRoute { get; private set; }

    public QuestMasterData? QuestMasterData { get; private set; }

    public SceneRoute? CameraTutorialSequenceRoute { get; private set; }

    public SceneRoute? PostCameraTutorialSequenceRoute { get; private set; }

    public SceneRoute? PreEquipEnhanceTutorialPlayableActorSceneRoute { get; private set; }

    public SceneRoute[] Ep4ZevivarivSequences { get; private set; } = [];

    public SceneRoute? UrarojiSceneRoute { get; private set; }

    public bool IsFinishPhotoTutorial => _isFinishPhotoTutorial;

    public bool IsFinishEnhanceTutorial => _isFinishEnhanceTutorial;

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
    {
        var content = new ChapterContent(quests, routes, GameObject.Name);
        OnStartGameSceneRoute = content.Route(OnStartGameSceneRouteAddress, "onStartGameSceneRoute");
        QuestMasterData = content.Quest(QuestId);
        CameraTutorialSequenceRoute = content.Route(CameraTutorialSequenceRouteAddress, "cameraTutorialSequenceRoute");
        PostCameraTutorialSequenceRoute = content.Route(PostCameraTutorialSequenceRouteAddress, "postCameraTutorialSequenceRoute");
        PreEquipEnhanceTutorialPlayableActorSceneRoute = content.Route(PreEquipEnhanceTutorialPlayableActorSceneRouteAddress, "preEquipEnhanceTutorialPlayableActorSceneRoute");
        Ep4ZevivarivSequences = content.Routes(Ep4ZevivarivSequenceAddresses, "ep4ZevivarivSequences");
        UrarojiSceneRoute = content.Route(UrarojiSceneRouteAddress, "urarojiSceneRoute");
    }

    public override void StartGame()
    {
        Enter(isResume: false);
        RouteTo(OnStartGameSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no start route."));
    }

    /// <summary>The offer itself is the last tutorial step's: entering watches the orders and takes the step due.</summary>
    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        _cancellationToken = DestroyCancellationToken;
        OnUpdateProgress();
        if (QuestMasterData is { } quest)
        {
            WatchOrdersOf(quest, static (self, order) => ((Ep4ChapterManager)self).RegisterQuestEvent(order));
        }
    }

    public override void Exit()
    {
        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        MoveToChapter(FollowingChapterIndex);
    }

    public override void OnUpdateProgress()
    {
        if (!IsReorder)
        {
            if (!_isFinishPhotoTutorial)
            {
                UpdateCanEnhancement(false);
                WaitFinishCameraTutorial(_cancellationToken).Forget();
                return;
            }

            if (!_isFinishEnhanceTutorial)
            {
                UpdateCanEnhancement(false);
                WaitFinishEnhanceTutorial(_cancellationToken).Forget();
                return;
            }
        }

        UpdateCanEnhancement(true);
        OfferQuest(QuestMasterData);
    }

    public override bool[] GetCurrentFlagList() => [_isFinishPhotoTutorial, _isFinishEnhanceTutorial];

    public override void ReflectProgressBy(bool[] flagList)
    {
        if (flagList is null)
        {
            return;
        }

        if (flagList.Length > 0)
        {
            _isFinishPhotoTutorial = flagList[0];
        }

        if (flagList.Length > 1)
        {
            _isFinishEnhanceTutorial = flagList[1];
        }
    }

    /// <summary>Guides the player to the back street, whose next visit plays the camera's sequences and brings her into it.</summary>
    private async ValueTask WaitFinishCameraTutorial(CancellationToken ct)
    {
        var attention = GameMaster.Instance.TownSituationManager.AttentionManager;
        attention.Request(TownAttentionRequestType.ToRoji);
        var action = NewTutorialAction([CameraTutorialSequenceRoute!, PostCameraTutorialSequenceRoute!, UrarojiSceneRoute!]);
        GameMaster.Instance.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Uraroji, action, shouldInsertToFirst: false);
        if (await WaitFinish(action, ct))
        {
            attention.Reset();
            return;
        }

        _isFinishPhotoTutorial = true;
        attention.Reset();
        OnUpdateProgress();
    }

    /// <summary>Guides the player to the shop area, whose next visit takes her into the playable scene and, when she leaves it, the shop's sequences.</summary>
    private async ValueTask WaitFinishEnhanceTutorial(CancellationToken ct)
    {
        var gameMaster = GameMaster.Instance;
        var attention = gameMaster.TownSituationManager.AttentionManager;
        attention.Request(TownAttentionRequestType.ToNandemo);
        var shopSequences = NewTutorialAction(Ep4ZevivarivSequences);
        gameMaster.SceneExitActionInterceptor.RegisterAction(SceneRouteType.QuestPlayableScenario, shopSequences, shouldInsertToFirst: false);
        var playable = NewTutorialAction([PreEquipEnhanceTutorialPlayableActorSceneRoute!]);
        gameMaster.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Zevivariv, playable, shouldInsertToFirst: false);
        if (await WaitFinish(playable, ct))
        {
            attention.Reset();
            return;
        }

        Services.Blinder.Hide(SceneChangeFadeSecond, ct).SuppressCancellationThrow().Forget();
        if (await WaitFinish(shopSequences, ct))
        {
            attention.Reset();
            return;
        }

        attention.Reset();
        _isFinishEnhanceTutorial = true;
        UpdateCanEnhancement(true);
        OnUpdateProgress();
    }

    private TutorialSequenceActionInterceptor NewTutorialAction(SceneRoute[] routes)
    {
        var action = new TutorialSequenceActionInterceptor(Services.Player, Services.Blinder, Services.SceneRouter, routes);
        _registeredActions.Add(action);
        return action;
    }

    // True when cancelled: the manager went (a chapter change or the end of the game).
    private static async ValueTask<bool> WaitFinish(TutorialSequenceActionInterceptor action, CancellationToken ct)
        => (await action.OnFinishExecuteAction.FirstAsync(ct).SuppressCancellationThrow()).IsCanceled;

    // Actions still waiting on the chains would play this chapter's tutorials in a later one.
    protected override void OnDestroy()
    {
        foreach (var action in _registeredActions)
        {
            action.RequestRemove();
            action.Dispose();
        }

        base.OnDestroy();
    }
}
