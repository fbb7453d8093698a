using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Tasks;

namespace App.Chapters;

/// <summary>
/// Stands in for every chapter until the story's chapters are built: starting the game from the title takes the player to a
/// scene that says the chapter's story is not in this build yet. It keeps the stored flags unchanged, so a save made in the
/// meantime loses nothing of the chapter's progress.
/// </summary>
public sealed class PlaceholderChapterManager : BaseChapterManager
{
    private bool[] _flagList = [];

    /// <summary>The scene the chapter starts in.</summary>
    public SceneRoute? StartSceneRoute { get; set; }

    public bool IsEntered { get; private set; }

    /// <summary>Enters the chapter, then routes to its start scene without waiting for it.</summary>
    public override void StartGame()
    {
        var route = StartSceneRoute ?? throw new InvalidOperationException($"The chapter manager on '{GameObject.Name}' has no start scene route.");
        Enter(isResume: false);
        GameMaster.Instance.SceneRouter.RouteTo(route).Forget();
    }

    // No quest can be offered on the board yet: entering only marks the chapter as running.
    public override void Enter(bool isResume) => IsEntered = true;

    public override void Exit() => IsEntered = false;

    public override void EndGame() => IsEntered = false;

    public override bool[] GetCurrentFlagList() => (bool[])_flagList.Clone();

    public override void ReflectProgressBy(bool[] flagList) => _flagList = flagList is null ? [] : (bool[])flagList.Clone();
}
