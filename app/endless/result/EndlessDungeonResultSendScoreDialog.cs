using App.EndlessDungeon.Rankings;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.Results;

/// <summary>
/// Reads the player's own entry, posts the run's total and reads the entry again. Each step that fails shows the error
/// page, and the player retries it or gives the whole leaderboard step up; there is no retry on its own.
/// </summary>
public sealed class EndlessDungeonResultSendScoreDialog : Behaviour, IConfirmModalView
{
    /// <summary>Retries the failed step, on the error page.</summary>
    public Button? AcceptButton { get; set; }

    /// <summary>Gives the leaderboard step up, on the error page.</summary>
    public Button? CancelButton { get; set; }

    public GameObject? AttentionPage { get; set; }

    public GameObject? LoadingPage { get; set; }

    /// <summary>The entries before and after the post; <see cref="EndlessDungeonResultRankingData.Empty"/> when a step was given up or <paramref name="ct"/> cancelled.</summary>
    public async ValueTask<EndlessDungeonResultRankingData> WaitRankingClientProcess(EndlessDungeonScoreManager scoreManager, EndlessDungeonRankingServerGateway gateway, EndlessDungeonScoreData scoreData, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(scoreManager);
        ArgumentNullException.ThrowIfNull(gateway);
        HidePages();
        var (beforeFailed, before) = await GetRank(gateway, ct);
        if (beforeFailed)
        {
            return EndlessDungeonResultRankingData.Empty();
        }

        if (await WaitPostScore(scoreManager, scoreData, ct))
        {
            return EndlessDungeonResultRankingData.Empty();
        }

        var (afterFailed, after) = await GetRank(gateway, ct);
        return afterFailed ? EndlessDungeonResultRankingData.Empty() : new EndlessDungeonResultRankingData(after, before, isValid: true);
    }

    private async ValueTask<(bool Failed, EndlessDungeonRankingEntry Entry)> GetRank(EndlessDungeonRankingServerGateway gateway, CancellationToken ct)
    {
        while (true)
        {
            if ((await gateway.RankingServerClient.GetMyRank(-1f)).IsOk(out var entry))
            {
                return (false, entry);
            }

            if (ct.IsCancellationRequested || !await AskRetry(ct))
            {
                return (true, default);
            }
        }
    }

    // True when the post failed for good: given up, or cancelled. A kept better score counts as posted.
    private async ValueTask<bool> WaitPostScore(EndlessDungeonScoreManager scoreManager, EndlessDungeonScoreData scoreData, CancellationToken ct)
    {
        while (true)
        {
            if (await scoreManager.WaitSendRankingScore(scoreData.TotalScore))
            {
                return false;
            }

            if (ct.IsCancellationRequested || !await AskRetry(ct))
            {
                return true;
            }
        }
    }

    // The error page, the player's choice, then the loading page; true to retry.
    private async ValueTask<bool> AskRetry(CancellationToken ct)
    {
        ShowErrorPage();
        var retry = await this.BuildConfirmTask(ct);
        ShowLoadingPage();
        return retry && !ct.IsCancellationRequested;
    }

    private void HidePages()
    {
        AttentionPage?.SetActive(false);
        LoadingPage?.SetActive(false);
    }

    private void ShowErrorPage()
    {
        HidePages();
        AttentionPage?.SetActive(true);
    }

    private void ShowLoadingPage()
    {
        HidePages();
        LoadingPage?.SetActive(true);
    }
}
