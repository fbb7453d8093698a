using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Systems.SceneRoutes.Interceptors;
using App.Towns;
using Platform.Injection;
using Platform.Tasks;

namespace App.Chapters;

/// <summary>Chapter 0, the tutorial: it sends the player to the tutorial's scene, and leaving that scene begins chapter 1.</summary>
public sealed class Ep0TutorialChapterManager : BaseChapterManager
{
    public const int FollowingChapterIndex = 1;

    private ExitChapterActionInterceptor? _exitAction;

    public string? TutorialSceneRouteAddress { get; set; }

    public SceneRoute? TutorialSceneRoute { get; private set; }

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
        => TutorialSceneRoute = new ChapterContent(quests, routes, GameObject.Name).Route(TutorialSceneRouteAddress, "tutorialSceneRoute");

    public override void StartGame() => Enter(isResume: false);

    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        if (!IsReorder)
        {
            UpdateCanEnhancement(false);
        }

        RouteTo(TutorialSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no tutorial route."));
        _exitAction?.RequestRemove();
        _exitAction = new ExitChapterActionInterceptor(this);
        GameMaster.Instance.SceneExitActionInterceptor.RegisterAction(SceneRouteType.Tutorial, _exitAction, shouldInsertToFirst: true);
    }

    /// <summary>
    /// Leaving the tutorial's scene: chapter 1, saved as it begins, so a game closed before the first quest's result
    /// continues at chapter 1's opening rather than the tutorial. A manager that the story has already left does nothing.
    /// </summary>
    public override void Exit()
    {
        if (!IsCurrentChapter)
        {
            return;
        }

        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        // Saved between the two chapters: the save is made of the game as it stands at the call, before chapter 1's
        // opening has begun to play.
        var gameMaster = GameMaster.Instance;
        gameMaster.ChangeChapterManagerTo(FollowingChapterIndex);
        SaveGame("the tutorial's end").Forget();
        gameMaster.CurrentChapterManager?.Enter(isResume: false);
    }

    public override void OnUpdateProgress()
    {
    }

    public override bool[] GetCurrentFlagList() => [];

    public override void ReflectProgressBy(bool[] flagList)
    {
    }

    // An exit action left behind would move a later game to chapter 1 when a tutorial scene is next left.
    protected override void OnDestroy()
    {
        _exitAction?.RequestRemove();
        base.OnDestroy();
    }
}
