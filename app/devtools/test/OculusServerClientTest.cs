/*
 * Exercises a ranking server client by hand from a panel of buttons. Contract must run first: it
 * stores the client, shows the starting values and ties each button to a method. The page and the
 * score are the only state the presses change, and Show copies both to the texts after each
 * change. The requests go through Client and report to the console, not to the panel.
 */
using System.Globalization;
using App.EndlessDungeon.Rankings;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.DevTools.Tests;

/// <summary>
/// The leaderboard check's buttons: the own entry, the pages of the board (never below page 1), a score to raise, lower
/// and post. Each press starts its request at once, and every answer is a line of the log; nothing waits for another.
/// </summary>
public sealed class OculusServerClientTest : Behaviour
{
    private IEndlessDungeonRankingServerClient? _rankingClient;
    /// <summary>
    /// Held only here until SendScore posts it; the up and down buttons change it by 1 without a
    /// request.
    /// </summary>
    private int _currentScore = 100;

    public Button? GetMyRankButton { get; set; }

    public Button? PrevPageButton { get; set; }

    public Button? NextPageButton { get; set; }

    public Text? CurrentPageText { get; set; }

    public Button? ScoreUpButton { get; set; }

    public Button? ScoreDownButton { get; set; }

    public Button? ScoreSendButton { get; set; }

    public Text? ScoreText { get; set; }

    /// <summary>Rows per page.</summary>
    public int FetchCount { get; set; } = 10;

    /// <summary>The page, from 1.</summary>
    public int CurrentPage { get; private set; } = 1;

    public int CurrentScore => _currentScore;

    [Inject]
    public void Contract(IEndlessDungeonRankingServerClient rankingClient)
    {
        ArgumentNullException.ThrowIfNull(rankingClient);
        _rankingClient = rankingClient;
        // Runs before the buttons are wired, so the texts show page 1 and score 100 without a
        // press.
        Show();
        On(GetMyRankButton, static self => self.GetMyRank().Forget());
        On(PrevPageButton, static self => self.MovePage(-1));
        On(NextPageButton, static self => self.MovePage(1));
        On(ScoreUpButton, static self => self.ChangeScore(1));
        On(ScoreDownButton, static self => self.ChangeScore(-1));
        On(ScoreSendButton, static self => self.SendScore().Forget());
    }

    /// <summary>Reads the current page and writes it to the log, a line a row between its header and a rule.</summary>
    public async ValueTask GetCurrentPageItems()
    {
        // Kept in a local because a press during the await can change CurrentPage; the header then
        // still names the page these rows belong to.
        var page = CurrentPage;
        // The first argument is the number of rows to skip: with 10 rows a page, page 1 skips 0
        // and page 3 skips 20.
        var result = await Client.GetRankings((ulong)FetchCount * (ulong)(page - 1), FetchCount, -1f);
        if (!result.IsOk(out var list))
        {
            Engine.Console.LogError("このページの取得に失敗しました");
            return;
        }

        Engine.Console.Log(Invariant($"------------------Page:{page} : Total{list.TotalCountOnServer}----------------------"));
        foreach (var row in list.Values)
        {
            Engine.Console.Log(Line(row));
        }

        Engine.Console.Log(new string('-', 40));
    }

    /// <summary>
    /// Fails with the object's name when a request is made before Contract has run, instead of a
    /// bare null reference.
    /// </summary>
    private IEndlessDungeonRankingServerClient Client
        => _rankingClient ?? throw new InvalidOperationException($"The leaderboard check on '{GameObject.Name}' was not injected.");

    private async ValueTask GetMyRank()
    {
        var result = await Client.GetMyRank(-1f);
        if (result.IsOk(out var entry))
        {
            Engine.Console.Log(Line(entry));
        }
        else
        {
            Engine.Console.LogError("取得に失敗！");
        }
    }

    private async ValueTask SendScore()
    {
        // The score is read before the await, so presses made while the post runs do not alter
        // what was sent.
        var answer = await Client.PostScore(_currentScore, -1f);
        if (answer == PostScoreResultType.Success)
        {
            Engine.Console.Log("送信成功");
        }
        else
        {
            Engine.Console.LogError($"送信失敗 : {answer}");
        }
    }

    // A page below 1 would ask for the rows after a negative rank.
    private void MovePage(int by)
    {
        // On page 1 a step back gives Max(1, 0) = 1, so the press reads page 1 again. There is no
        // upper limit here.
        CurrentPage = Math.Max(1, CurrentPage + by);
        Show();
        GetCurrentPageItems().Forget();
    }

    private void ChangeScore(int by)
    {
        _currentScore += by;
        Show();
    }

    /// <summary>
    /// A text that is not set is skipped, whereas On throws for a missing button.
    /// </summary>
    private void Show()
    {
        if (CurrentPageText is not null)
        {
            CurrentPageText.Content = CurrentPage.ToString(CultureInfo.InvariantCulture);
        }

        if (ScoreText is not null)
        {
            ScoreText.Content = _currentScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void On(Button? button, Action<OculusServerClientTest> action)
    {
        if (button is null)
        {
            throw new InvalidOperationException($"The leaderboard check on '{GameObject.Name}' is missing a button.");
        }

        // Reacts to the press, not the release. The component and action travel as the
        // subscription's state, so the static lambda captures nothing, and the destroy token ends
        // the subscription with the component.
        PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable
            .Subscribe((this, action), static (_, state) => state.action(state.Item1))
            .RegisterTo(DestroyCancellationToken);
    }

    private static string Line(EndlessDungeonRankingEntry entry) => Invariant($"rank:{entry.Rank}, score:{entry.Score}, user:{entry.UserName}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is given, so
    /// numbers in the log look the same on every machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
