using App.Chapters;
using App.Dungeons;
using App.Players;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Tutorials;

/// <summary>
/// A scene action that plays a tutorial's routes: every route but the last as a story sequence behind a fade to black,
/// then the last one routed to (reloaded when it is already current). It reports once all are played and answers false,
/// having taken the scene over. Disposal or the end of the game stops it where it stands.
/// </summary>
/// <remarks>
/// The sequences are played by the story's sequence player; its stand-in scenes end each at once until the story scenes are built.
/// </remarks>
public sealed class TutorialSequenceActionInterceptor : ISceneInterceptActionExecutor
{
    public const float FadeSecond = 2.0f;

    private readonly IChapterPlayer _stateManager;
    private readonly IDungeonBlinder _blinder;
    private readonly IDungeonSceneRouter _router;
    private readonly SceneRoute[] _sequenceSceneRoutes;
    private readonly ReplaySubject<TinyUnit> _onFinishExecuteAction = new(1);
    private readonly CancellationTokenSource _disposeCts = new();
    private bool _isDisposed;

    /// <exception cref="ArgumentException">No route is given.</exception>
    public TutorialSequenceActionInterceptor(IChapterPlayer stateManager, IDungeonBlinder blinder, IDungeonSceneRouter router, SceneRoute[] sequenceSceneRoutes)
    {
        ArgumentNullException.ThrowIfNull(stateManager);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(router);
        ArgumentNullException.ThrowIfNull(sequenceSceneRoutes);
        if (sequenceSceneRoutes.Length == 0 || Array.Exists(sequenceSceneRoutes, static r => r is null))
        {
            throw new ArgumentException("A tutorial plays one route at least, and names every one.", nameof(sequenceSceneRoutes));
        }

        _stateManager = stateManager;
        _blinder = blinder;
        _router = router;
        _sequenceSceneRoutes = [.. sequenceSceneRoutes];
    }

    /// <summary>Emits once, when every route has been played; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnFinishExecuteAction => _onFinishExecuteAction;

    public bool IsRequestedRemove { get; private set; }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(externalCancellationToken, _disposeCts.Token, GameMaster.Instance.OnGameEndCts.Token);
        var ct = linked.Token;
        for (var i = 0; i < _sequenceSceneRoutes.Length - 1; i++)
        {
            await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
            if (ct.IsCancellationRequested)
            {
                return false;
            }

            _stateManager.ChangeStateTo(PlayerState.NotPlayable);
            if (await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(_sequenceSceneRoutes[i], ct))
            {
                return false;
            }
        }

        await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        _stateManager.ChangeStateTo(PlayerState.NotPlayable);
        await _router.UnloadAllSubScenes();
        await _router.RouteTo(_sequenceSceneRoutes[^1], shouldReloadIfSameRoute: true);
        if (!_isDisposed)
        {
            _onFinishExecuteAction.OnNext(TinyUnit.Default);
            _onFinishExecuteAction.OnCompleted();
        }

        return false;
    }

    /// <summary>Stops a run in progress; the finish signal is never given then, so a waiter ends by its own token.</summary>
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _disposeCts.Cancel();
        _disposeCts.Dispose();
    }
}
