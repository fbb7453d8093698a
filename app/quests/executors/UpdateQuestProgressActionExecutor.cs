using App.Systems.SceneRoutes;

namespace App.Quests;

/// <summary>
/// Moves a running quest to another step when a given scene is about to load or is left, once. A quest gone by then
/// (un-ordered) changes nothing and the scene goes on; a live one takes over from the scene.
/// </summary>
public sealed class UpdateQuestProgressActionExecutor : ISceneInterceptActionExecutor
{
    private readonly BaseQuestManager _targetQuestManager;
    private readonly int _updateToProgress;

    public UpdateQuestProgressActionExecutor(BaseQuestManager targetQuestManager, int updateToProgress)
    {
        ArgumentNullException.ThrowIfNull(targetQuestManager);
        _targetQuestManager = targetQuestManager;
        _updateToProgress = updateToProgress;
    }

    public bool IsRequestedRemove { get; private set; }

    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        if (_targetQuestManager.IsDestroyed || _targetQuestManager.IsDisposed)
        {
            return ValueTask.FromResult(true);
        }

        _targetQuestManager.UpdateProgressTo(_updateToProgress);
        return ValueTask.FromResult(false);
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
