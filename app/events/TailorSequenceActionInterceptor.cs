using App.Players;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Tasks;
using R3;

namespace App.CommonGameEvents;

/// <summary>
/// Before the tailor's scene loads while her shop is announced but not open: her openings in order behind a fade, the
/// shop opened, then her scene loaded afresh. The game's end disposes it; an interrupted run opens nothing, so the
/// next load of the save queues the openings again.
/// </summary>
public sealed class TailorSequenceActionInterceptor : ISceneInterceptActionExecutor
{
    private readonly TailorGameEventManager _tailorGameEventManager;
    private readonly TailorEventServices _services;
    private readonly CancellationTokenSource _cts = new();
    private bool _isDisposed;
    private bool _isRun;

    public TailorSequenceActionInterceptor(TailorGameEventManager tailorGameEventManager, TailorEventServices services)
    {
        ArgumentNullException.ThrowIfNull(tailorGameEventManager);
        ArgumentNullException.ThrowIfNull(services);
        _tailorGameEventManager = tailorGameEventManager;
        _services = services;
    }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>Run, dropped or disposed: it will not play the openings any more.</summary>
    public bool IsSpent => _isRun || _isDisposed || IsRequestedRemove;

    /// <summary>Not while a quest is finishing: its result comes first.</summary>
    public bool CanExecute() => _services.QuestOrderManager() is not QuestOrderManager orders || !orders.IsInQuestFinishProgress;

    public void RequestRemove() => IsRequestedRemove = true;

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        _isRun = true;
        if (_isDisposed || _tailorGameEventManager.CurrentProgress.IsActiveShop)
        {
            return true;
        }

        using var gameEnd = GameMaster.Instance.OnGameEndAsync.Take(1).Subscribe(this, static (_, self) => self.Dispose());
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(externalCancellationToken, _cts.Token);
        var ct = linked.Token;
        var services = _services;
        if (await services.Blinder.ShowBlack(TailorGameEventManager.FadeSecond, ct).SuppressCancellationThrow() || ct.IsCancellationRequested)
        {
            return false;
        }

        services.PlayerState.ChangeStateTo(PlayerState.NotPlayable);
        foreach (var route in services.Routes.Openings)
        {
            if (await services.PlaySequence(route, ct) || ct.IsCancellationRequested)
            {
                return false;
            }
        }

        _tailorGameEventManager.ActivateShop();
        if (await services.Blinder.ShowBlack(TailorGameEventManager.FadeSecond, ct).SuppressCancellationThrow() || ct.IsCancellationRequested)
        {
            return false;
        }

        services.PlayerState.ChangeStateTo(PlayerState.NotPlayable);
        services.Router.RouteTo(services.Routes.Tailor, shouldReloadIfSameRoute: true).Forget();
        return false;
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _cts.Cancel();
        _cts.Dispose();
    }
}
