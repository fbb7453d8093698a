using App.Systems.SceneRoutes;
using Platform.Engine;

namespace App.Quests;

/// <summary>Runs once the scene a failed quest returns to has loaded: it puts the quest down, and the scene goes on.</summary>
public sealed class QuestFailedActionExecutor : Behaviour, ISceneInterceptActionExecutor
{
    private Action? _unOrder;

    public bool IsRequestedRemove { get; private set; }

    public void ProvideQuestOrderManager(QuestOrderManager questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _unOrder = questOrderManager.UnOrderOrderingQuest;
    }

    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        _unOrder?.Invoke();
        return ValueTask.FromResult(true);
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
