/*
 * Plays the collaboration introduction in front of the back street's load, once per instance.
 * After CanExecute allows it, the run fades to black, plays the sequence, reports it to the
 * manager, fades again and routes to the back street. The result is true only when there was
 * nothing to play. The manager reads IsSpent before registering another instance, and the three
 * flags behind it never return to false.
 */
using App.Chapters;
using App.Dungeons;
using App.Players;
using App.Quests;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes;

namespace App.CommonGameEvents;

/// <summary>
/// Before the back street loads with the collaboration shop open and its introduction unseen: the introduction behind
/// a fade, then the back street loaded again (its post-collaboration variant). An interrupted run marks nothing.
/// </summary>
public sealed class HarvonneSequenceActionInterceptor : ISceneInterceptActionExecutor
{
    public const float FadeSecond = 2.0f;

    private readonly HarvonneGameEventManager _manager;
    private readonly SceneRoute _sequenceSceneRoute;
    private readonly SceneRoute _urarojiSceneRoute;
    private readonly IChapterPlayer _playerState;
    private readonly IDungeonBlinder _blinder;
    private readonly IDungeonSceneRouter _router;
    private readonly Func<IQuestOrderManager> _questOrderManager;
    private readonly CancellationTokenSource _cts = new();
    private bool _isDisposed;
    private bool _isRun;

    public HarvonneSequenceActionInterceptor(
        HarvonneGameEventManager manager, SceneRoute sequenceSceneRoute, SceneRoute urarojiSceneRoute,
        IChapterPlayer playerState, IDungeonBlinder blinder, IDungeonSceneRouter router, Func<IQuestOrderManager> questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(sequenceSceneRoute);
        ArgumentNullException.ThrowIfNull(urarojiSceneRoute);
        ArgumentNullException.ThrowIfNull(playerState);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(router);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _manager = manager;
        _sequenceSceneRoute = sequenceSceneRoute;
        _urarojiSceneRoute = urarojiSceneRoute;
        _playerState = playerState;
        _blinder = blinder;
        _router = router;
        _questOrderManager = questOrderManager;
    }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>Run, dropped or disposed: it will not play the introduction any more.</summary>
    public bool IsSpent => _isRun || _isDisposed || IsRequestedRemove;

    /// <summary>Not while a quest is finishing: its result comes first.</summary>
    public bool CanExecute() => _questOrderManager() is not QuestOrderManager orders || !orders.IsInQuestFinishProgress;

    public void RequestRemove() => IsRequestedRemove = true;

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        // Set before the first await, so an interrupted run is spent too and the manager can
        // register a fresh one while the introduction is still unseen.
        _isRun = true;
        if (_isDisposed || _manager.CurrentProgress.IsWatchedSequence)
        {
            return true;
        }

        // The caller's token, Dispose and the end of the game can each stop the run. This must
        // follow the _isDisposed check, as reading the token of a disposed source throws.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(externalCancellationToken, _cts.Token, GameMaster.Instance.OnGameEndCts.Token);
        var ct = linked.Token;
        // Given no token, so cancellation does not cut the fade short; it is checked right
        // afterwards.
        await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        _playerState.ChangeStateTo(PlayerState.NotPlayable);
        // A true result leaves before OnWatchedSequence, so the introduction stays unseen.
        if (await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(_sequenceSceneRoute, ct))
        {
            return false;
        }

        // Marked before the second fade: a cancellation from here on skips the reload, but the
        // introduction already counts as watched.
        _manager.OnWatchedSequence();
        await _blinder.ShowBlack(FadeSecond, CancellationToken.None);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        _playerState.ChangeStateTo(PlayerState.NotPlayable);
        // The reload is forced because this runs during a load of the same route. If that load
        // reaches this instance again, the watched flag makes it return true at the top.
        await _router.RouteTo(_urarojiSceneRoute, shouldReloadIfSameRoute: true);
        return false;
    }

    public void Dispose()
    {
        // Makes a second call harmless, since Cancel throws on a disposed source. Cancelling
        // before disposing lets a run in progress see its linked token cancelled.
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _cts.Cancel();
        _cts.Dispose();
    }
}
