namespace App.Systems.SceneRoutes;

/// <summary>A one-shot action that waits on an intercept chain for the scene in which it must run.</summary>
public interface ISceneInterceptActionExecutor : IDisposable
{
    /// <summary>The executor asks to be dropped without running.</summary>
    bool IsRequestedRemove { get; }

    /// <summary>Runs the action; the result tells the scene's manager whether to go on with its own sequence.</summary>
    ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default);

    /// <summary>Whether the executor may run now; one that may not stays registered for a later pop.</summary>
    bool CanExecute();

    /// <summary>Marks the executor, so that the next pop on its list disposes and drops it.</summary>
    void RequestRemove();
}
