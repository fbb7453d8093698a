using App.Systems;
using App.Systems.SceneRoutes;

namespace App.EndlessDungeon.Results;

/// <summary>
/// Joins a run's end in the stage scene to its result in the lobby: it clears the score when a run starts, and when it
/// ends registers the result sequence to run once a scene of the lobby route has loaded.
/// </summary>
public sealed class EndlessDungeonResultManager
{
    private readonly EndlessDungeonResultSequenceInterceptor _executor;
    private readonly Func<SceneActionInterceptor> _sceneLoadedChain;

    /// <param name="sceneLoadedChain">The chain run when a main scene has loaded; the game master's when none is given.</param>
    public EndlessDungeonResultManager(EndlessDungeonScoreManager scoreManager, EndlessDungeonResultSequenceInterceptor executor, Func<SceneActionInterceptor>? sceneLoadedChain = null)
    {
        ArgumentNullException.ThrowIfNull(scoreManager);
        ArgumentNullException.ThrowIfNull(executor);
        ScoreManager = scoreManager;
        _executor = executor;
        _sceneLoadedChain = sceneLoadedChain ?? (static () => GameMaster.Instance.SceneLoadedActionInterceptor);
    }

    public EndlessDungeonScoreManager ScoreManager { get; }

    public void Initialize() => ScoreManager.Clear();

    /// <summary>Queues the result behind whatever the lobby's route already runs when it has loaded.</summary>
    public void ResisterResultSequenceTask()
    {
        _executor.Initialize(this);
        _sceneLoadedChain().RegisterAction(SceneRouteType.EndlessDungeonLobby, _executor, shouldInsertToFirst: false);
    }
}
