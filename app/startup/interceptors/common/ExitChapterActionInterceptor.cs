using App.Chapters;

namespace App.Systems.SceneRoutes.Interceptors;

/// <summary>When its scene is left, lets the chapter exit (the story moves on); the scene's own sequence stops there.</summary>
public sealed class ExitChapterActionInterceptor : ISceneInterceptActionExecutor
{
    private readonly BaseChapterManager _chapterManager;

    public ExitChapterActionInterceptor(BaseChapterManager chapterManager)
    {
        ArgumentNullException.ThrowIfNull(chapterManager);
        _chapterManager = chapterManager;
    }

    public bool IsRequestedRemove { get; private set; }

    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        _chapterManager.Exit();
        return ValueTask.FromResult(false);
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
