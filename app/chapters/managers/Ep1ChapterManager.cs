using App.Quests;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using Platform.Injection;
using Platform.Tasks;

namespace App.Chapters;

/// <summary>
/// Chapter 1: the opening. The first time, two story sequences play, the game is saved with the opening marked played,
/// and the chapter's quest is ordered and started without the board; once the opening is played (a saved flag),
/// entering the chapter starts the quest at once. The board offers it as well, so that it can be ordered again after a
/// failure.
/// </summary>
public sealed class Ep1ChapterManager : BaseChapterManager
{
    public const int FollowingChapterIndex = 2;

    private bool _isPlayedOpening;

    public int QuestId { get; set; }

    public string? Ep1_1SceneRouteAddress { get; set; }

    public string? Ep1_1_5SceneRouteAddress { get; set; }

    public QuestMasterData? QuestMasterData { get; private set; }

    public SceneRoute? Ep1_1SceneRoute { get; private set; }

    public SceneRoute? Ep1_1_5SceneRoute { get; private set; }

    public bool IsPlayedOpening => _isPlayedOpening;

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
    {
        var content = new ChapterContent(quests, routes, GameObject.Name);
        QuestMasterData = content.Quest(QuestId);
        Ep1_1SceneRoute = content.Route(Ep1_1SceneRouteAddress, "ep1_1SceneRoute");
        Ep1_1_5SceneRoute = content.Route(Ep1_1_5SceneRouteAddress, "ep1_1_5SceneRoute");
    }

    public override void StartGame() => Enter(isResume: false);

    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        if (!IsReorder)
        {
            RestrictUltimateAbility();
        }

        OfferAndWatchQuest(QuestMasterData);
        OnUpdateProgress();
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

    /// <summary>In a replay the re-order board starts the quest itself; otherwise the opening, or the quest once it is played.</summary>
    public override void OnUpdateProgress()
    {
        if (IsReorder)
        {
            return;
        }

        if (_isPlayedOpening)
        {
            // A chapter without its quest (broken content) says so rather than failing on an empty order.
            OrderAndStartQuest(QuestMasterData);
            return;
        }

        PlayOpeningSequence().Forget();
    }

    public override bool[] GetCurrentFlagList() => [_isPlayedOpening];

    public override void ReflectProgressBy(bool[] flagList)
    {
        if (flagList is { Length: > 0 })
        {
            _isPlayedOpening = flagList[0];
        }
    }

    private async ValueTask PlayOpeningSequence()
    {
        var ct = DestroyCancellationToken;
        if (await WaitPlayEndSequence(Ep1_1SceneRoute!, ct) || await WaitPlayEndSequence(Ep1_1_5SceneRoute!, ct))
        {
            return;
        }

        // Saved before the quest starts, so a game closed during it keeps the name and goes straight back to the quest.
        _isPlayedOpening = true;
        await SaveGame("the end of chapter 1's opening");
        if (!ct.IsCancellationRequested)
        {
            OnUpdateProgress();
        }
    }
}
