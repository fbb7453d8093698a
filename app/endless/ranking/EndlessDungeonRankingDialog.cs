using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The leaderboard page by page, with the player's own row. A page that cannot be read leaves its rows blank and flashes
/// a notice, and the dialog stays open; opened after a run it offers a retry panel for its first page instead, whose
/// close ends the dialog. Next leads only to pages that hold entries.
/// </summary>
public sealed class EndlessDungeonRankingDialog : Behaviour
{
    public const float ErrorPopUpFadeSecond = 1.5f;

    private EndlessDungeonRankingServerGateway? _gateway;
    private int _currentPageIndex;

    public Button? CloseButton { get; set; }

    public Button? NextButton { get; set; }

    public Button? PrevButton { get; set; }

    public Button? ReloadButton { get; set; }

    public GameObject? LoadingIconObject { get; set; }

    public CanvasGroup? ErrorAttentionPopUpGroup { get; set; }

    public EndlessDungeonRankingViewer? OwnRankingViewer { get; set; }

    /// <summary>The rows of a page, top to bottom; their number is the page size.</summary>
    public EndlessDungeonRankingViewer[] Viewers { get; set; } = [];

    public EndlessDungeonRankingErrorDialog? ErrorDialog { get; set; }

    /// <summary>The page shown, from 0.</summary>
    public int CurrentPageIndex => _currentPageIndex;

    /// <summary>Runs until the close button is pressed (or the retry panel closed) or <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask StartProcess(EndlessDungeonRankingServerGateway gateway, bool shouldRetry, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(gateway);
        if (Viewers.Length == 0)
        {
            throw new InvalidOperationException($"The ranking dialog '{GameObject.Name}' has no rows.");
        }

        _gateway = gateway;
        if (ErrorAttentionPopUpGroup is { } popUp)
        {
            popUp.Alpha = 0f;
        }

        _currentPageIndex = 0;
        ClearViewers();
        SetLoading();
        var data = await WaitLoadRankingData(ct);
        if (shouldRetry && data is null)
        {
            var (retried, closed) = await WaitLoadRankingRetrySucceedLoop(ct);
            if (closed)
            {
                return;
            }

            data = retried;
        }

        var hasNextPage = false;
        while (true)
        {
            if (data is { } page)
            {
                hasNextPage = HasNextPageBy(page.EntryList);
                RenderRankingViews(page);
            }
            else
            {
                ShowErrorPopUpTask(ct).Forget();
            }

            SetInteractiveBy(hasNextPage);
            var pressed = await UGuiTask.FirstPressed(skipNonInteractable: true, ct, Require(ReloadButton), Require(NextButton), Require(PrevButton), Require(CloseButton));
            if (ct.IsCancellationRequested || pressed < 0)
            {
                return;
            }

            SetLoading();
            ClearViewers();
            switch (pressed)
            {
                case 0:
                    _currentPageIndex = 0;
                    break;
                case 1 when hasNextPage:
                    _currentPageIndex++;
                    break;
                case 2 when _currentPageIndex > 0:
                    _currentPageIndex--;
                    break;
                case 3:
                    return;
            }

            data = await WaitLoadRankingData(ct);
            if (ct.IsCancellationRequested)
            {
                return;
            }
        }
    }

    /// <summary>The page, then the own entry; none when the page could not be read (or <paramref name="ct"/> was cancelled meanwhile).</summary>
    public async ValueTask<RankingViewData?> WaitLoadRankingData(CancellationToken ct)
    {
        var list = await LoadRankingsData();
        if (ct.IsCancellationRequested)
        {
            return null;
        }

        var own = await LoadMyRankingsData();
        return list is null ? null : new RankingViewData(list, own);
    }

    /// <summary>Reads the first page until it succeeds, the player closes the retry panel (closed set) or <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask<(RankingViewData? Data, bool IsClosed)> WaitLoadRankingRetrySucceedLoop(CancellationToken ct)
    {
        try
        {
            while (true)
            {
                if (await WaitLoadRankingData(ct) is { } data)
                {
                    return (data, false);
                }

                var retry = await RequireErrorDialog().WaitConfirmRetryTask(ct);
                if (ct.IsCancellationRequested)
                {
                    return (null, false);
                }

                if (!retry)
                {
                    return (null, true);
                }
            }
        }
        finally
        {
            if (ErrorDialog is { IsDestroyed: false } panel)
            {
                panel.HidePage();
            }
        }
    }

    public async ValueTask<EndlessDungeonRankingEntryList?> LoadRankingsData()
    {
        var rows = Viewers.Length;
        var result = await RequireGateway().RankingServerClient.GetRankings((ulong)rows * (ulong)_currentPageIndex, rows, -1f);
        return result.IsOk(out var list) ? list : null;
    }

    public async ValueTask<EndlessDungeonRankingEntry?> LoadMyRankingsData()
    {
        var result = await RequireGateway().RankingServerClient.GetMyRank(-1f);
        return result.IsOk(out var entry) ? entry : null;
    }

    /// <summary>Whether a page after the current one holds entries: at exactly 20 entries and 10 rows, page 1 is the last.</summary>
    public bool HasNextPageBy(EndlessDungeonRankingEntryList? entryList)
        => entryList is not null && ((long)_currentPageIndex + 1) * Viewers.Length < entryList.TotalCountOnServer;

    public void RenderRankingViews(RankingViewData data)
    {
        if (OwnRankingViewer is { } own)
        {
            if (data.OwnEntry is { } entry)
            {
                own.RenderRanking(entry);
                own.HideLoading();
            }
            else
            {
                own.Clear();
                own.ShowLoading();
            }
        }

        var values = data.EntryList.Values;
        for (var i = 0; i < Viewers.Length && i < values.Length; i++)
        {
            Viewers[i].RenderRanking(values[i]);
        }
    }

    public void ClearViewers()
    {
        OwnRankingViewer?.Clear();
        foreach (var viewer in Viewers)
        {
            viewer.Clear();
        }
    }

    public void SetLoading()
    {
        SetInteractable(NextButton, false);
        SetInteractable(PrevButton, false);
        SetInteractable(ReloadButton, false);
        LoadingIconObject?.SetActive(true);
    }

    public void SetInteractiveBy(bool hasNextEntry)
    {
        SetInteractable(NextButton, hasNextEntry);
        SetInteractable(PrevButton, _currentPageIndex > 0);
        SetInteractable(ReloadButton, true);
        LoadingIconObject?.SetActive(false);
    }

    /// <summary>The notice shows at once and fades out over 1.5 s.</summary>
    public async ValueTask ShowErrorPopUpTask(CancellationToken ct)
    {
        if (ErrorAttentionPopUpGroup is not { } popUp)
        {
            return;
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        popUp.Alpha = 1f;
        await FadeGraphic.FadeToHide(popUp, ErrorPopUpFadeSecond, ct: linked.Token).SuppressCancellationThrow();
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private EndlessDungeonRankingServerGateway RequireGateway()
        => _gateway ?? throw new InvalidOperationException($"The ranking dialog '{GameObject.Name}' reads before it was started.");

    private EndlessDungeonRankingErrorDialog RequireErrorDialog()
        => ErrorDialog ?? throw new InvalidOperationException($"The ranking dialog '{GameObject.Name}' has no retry panel.");

    private Button Require(Button? button) => button ?? throw new InvalidOperationException($"The ranking dialog '{GameObject.Name}' is missing a button.");
}
