using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The lobby's root: the player's own leaderboard row with a reload button and a notice when it cannot be read, and
/// the four choices (enter, rules, rankings, leave). Each return to the root reads the row again; the row's loop of the
/// last return is stopped then, so returns never stack loops.
/// </summary>
public sealed class EndlessDungeonLobbyRootView : Behaviour
{
    public const float ErrorFadeSecond = 0.25f;

    private EndlessDungeonRankingServerGateway? _rankingServerGateway;
    private CancellationTokenSource? _renderCts;

    public Button? EnterDungeonButton { get; set; }

    public Button? ShowDescriptionButton { get; set; }

    public Button? ShowRankingButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The player's own row.</summary>
    public EndlessDungeonRankingViewer? RankingViewer { get; set; }

    /// <summary>The notice shown while the own row cannot be read.</summary>
    public CanvasGroup? ErrorCanvas { get; set; }

    public Button? ReloadButton { get; set; }

    /// <summary>How many row loops were started; only the last is running.</summary>
    public int StartedRenderLoops { get; private set; }

    /// <summary>Reads the own row anew and serves its reload button, until the next call or the view's end.</summary>
    public void RenderRanking(EndlessDungeonRankingServerGateway gateway)
    {
        ArgumentNullException.ThrowIfNull(gateway);
        _rankingServerGateway = gateway;
        _renderCts?.Cancel();
        _renderCts?.Dispose();
        _renderCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        StartedRenderLoops++;
        RenderRankingTask(_renderCts.Token).Forget();
    }

    public async ValueTask RenderRankingTask(CancellationToken ct)
    {
        var viewer = RankingViewer ?? throw new InvalidOperationException($"The lobby '{GameObject.Name}' has no row of its own.");
        var reload = ReloadButton ?? throw new InvalidOperationException($"The lobby '{GameObject.Name}' has no reload button.");
        if (ErrorCanvas is { } hidden)
        {
            hidden.Alpha = 0f;
        }

        while (true)
        {
            viewer.Clear();
            viewer.ShowLoading();
            var result = await FetchOwnRankingTask(ct);
            if (ct.IsCancellationRequested)
            {
                return;
            }

            viewer.HideLoading();
            var failed = !result.IsOk(out var entry);
            if (failed)
            {
                Fade(show: true, ct);
            }
            else
            {
                viewer.RenderRanking(entry);
            }

            if (await reload.OnPointerDownAsSuppressTask(skipNonInteractable: true, ct))
            {
                return;
            }

            if (failed)
            {
                Fade(show: false, ct);
            }
        }
    }

    /// <summary>The own entry; Err when the read fails or <paramref name="ct"/> was cancelled meanwhile.</summary>
    public async ValueTask<Result<EndlessDungeonRankingEntry>> FetchOwnRankingTask(CancellationToken ct)
    {
        RankingViewer?.ShowLoading();
        var gateway = _rankingServerGateway ?? throw new InvalidOperationException($"The lobby '{GameObject.Name}' reads its row before it was given the leaderboard.");
        var result = await gateway.RankingServerClient.GetMyRank(-1f);
        return ct.IsCancellationRequested ? Result<EndlessDungeonRankingEntry>.Err() : result;
    }

    /// <summary>The choice of the first root button pressed after the call (interactable or not); <see cref="LobbyModalState.Quit"/> when cancelled.</summary>
    public async ValueTask<LobbyModalState> WaitOnChangeModalState(CancellationToken ct)
    {
        var pressed = await UGuiTask.FirstPressed(skipNonInteractable: false, ct, Require(EnterDungeonButton), Require(ShowDescriptionButton), Require(ShowRankingButton), Require(CancelButton));
        return ct.IsCancellationRequested ? LobbyModalState.Quit : pressed switch
        {
            0 => LobbyModalState.EnterDungeon,
            1 => LobbyModalState.Description,
            2 => LobbyModalState.Ranking,
            _ => LobbyModalState.Quit,
        };
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _renderCts = null;
        _rankingServerGateway = null;
        StartedRenderLoops = 0;
    }

    protected override void OnDestroy()
    {
        _renderCts?.Cancel();
        _renderCts?.Dispose();
        _renderCts = null;
        base.OnDestroy();
    }

    private void Fade(bool show, CancellationToken ct)
    {
        if (ErrorCanvas is not { } notice)
        {
            return;
        }

        (show ? FadeGraphic.FadeToShow(notice, ErrorFadeSecond, ct: ct) : FadeGraphic.FadeToHide(notice, ErrorFadeSecond, ct: ct)).SuppressCancellationThrow().Forget();
    }

    private Button Require(Button? button) => button ?? throw new InvalidOperationException($"The lobby '{GameObject.Name}' is missing a button.");
}
