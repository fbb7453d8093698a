using App.Localizations;
using App.Quests;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using QuestClearCue = kexo.SE_Global_Common.SE_Global_Common;

namespace App.UI;

/// <summary>
/// The result of a cleared quest: elapsed time, enemies eliminated out of the quest's total, restarts and odo stones,
/// a rank per item and the total rank. The rows fade in one after another, each after its own wait; a skip request ends
/// the row that is running. Its buttons show only once the last row is in.
/// </summary>
public sealed partial class ResultPlayerModalView : Behaviour, IConfirmModalView
{
    private bool _isRequestedSkipCurrentCanvasFade;
    private AudioPlayer? _jinglePlayer;

    public ResultFadeEffectQueue? ElapsedTimeView { get; set; }

    public ResultFadeEffectQueue? RestartCountView { get; set; }

    public ResultFadeEffectQueue? EliminateEnemyCountView { get; set; }

    /// <summary>The quest's total enemy count, beside the eliminated count.</summary>
    public Text? EliminateTotalCountView { get; set; }

    public ResultFadeEffectQueue? TotalRankView { get; set; }

    public ResultFadeEffectQueue? GetOdoView { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The group over the buttons: see-through and not interactable until the rows are shown.</summary>
    public CanvasGroup? ButtonGroup { get; set; }

    /// <summary>The ranks last given to <see cref="SetResultScore"/>.</summary>
    public QuestAllScoreRank ScoreRank { get; private set; }

    /// <summary>Fills every row at once: "mm:ss" (minutes of at least two digits), plain counts, and the odo stones in groups of three.</summary>
    public void SetResultScore(int elapsedTimeSecond, int restartCount, int eliminateEnemyCount, int totalEnemyCount, int getOdoCount, QuestAllScoreRank allScoreRank)
    {
        var minutes = elapsedTimeSecond / 60;
        var seconds = elapsedTimeSecond % 60;
        ElapsedTimeView?.ResultViewer?.SetText(LocaleNumbers.TwoDigits(minutes) + ":" + LocaleNumbers.TwoDigits(seconds));
        RestartCountView?.ResultViewer?.SetText(LocaleNumbers.Whole(restartCount));
        EliminateEnemyCountView?.ResultViewer?.SetText(LocaleNumbers.Whole(eliminateEnemyCount));
        if (EliminateTotalCountView is { } total)
        {
            total.Content = LocaleNumbers.Whole(totalEnemyCount);
        }

        GetOdoView?.ResultViewer?.SetText(LocaleNumbers.Grouped(getOdoCount));
        ScoreRank = allScoreRank;
        SetRankEffect(ElapsedTimeView?.ResultViewer, allScoreRank.ElapsedTimeRank);
        SetRankEffect(RestartCountView?.ResultViewer, allScoreRank.RestartRank);
        SetRankEffect(EliminateEnemyCountView?.ResultViewer, allScoreRank.EliminateEnemyRank);
        SetRankEffect(TotalRankView?.ResultViewer, allScoreRank.TotalRank);
    }

    /// <summary>
    /// Fades in the rows, strictly one after another (elapsed time, enemies, restarts, total rank, odo stones), then
    /// reveals the buttons. The view's destruction ends it quietly, rows and buttons left as they were.
    /// </summary>
    public async ValueTask ShowResultView()
    {
        var token = DestroyCancellationToken;
        foreach (var row in new[] { ElapsedTimeView, EliminateEnemyCountView, RestartCountView, TotalRankView, GetOdoView })
        {
            if (row is not null)
            {
                await PlayResultFadeBy(row, token);
            }

            if (token.IsCancellationRequested)
            {
                return;
            }
        }

        if (ButtonGroup is { } group)
        {
            group.Interactable = true;
            group.Alpha = 1f;
        }

        AcceptButton?.GameObject.SetActive(true);
    }

    /// <summary>Asks the row that is waiting or fading to end at its target on its next frame; the next row clears the request.</summary>
    public void CanvasFadeSkip() => _isRequestedSkipCurrentCanvasFade = true;

    /// <summary>Plays the quest-clear jingle on the view's own player (nothing while its sheet is not loaded).</summary>
    public void PlayJingle()
    {
        _jinglePlayer ??= new AudioPlayer(Engine.Audio);
        _jinglePlayer.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.SE_Global_Common), QuestClearCue.KEXO_JGL_QuestClear);
    }

    /// <summary>The first click on accept or, with a provider, the first press of OK after the call. Ends with the cancellation error if the view is destroyed.</summary>
    public ValueTask CreateOnAcceptWithInput(SystemGameInputEventProvider? inputEventProvider)
        => this.ClickOrNewPress(AcceptButton, inputEventProvider?.OkInput);

    /// <summary>The first click on cancel or, with a provider, the first press of cancel after the call.</summary>
    public ValueTask CreateOnCancelWithInput(SystemGameInputEventProvider? inputEventProvider)
        => this.ClickOrNewPress(CancelButton, inputEventProvider?.CancelInput);

    public static void SetRankEffect(ResultViewer? viewer, QuestScoreRank rank) => viewer?.SetRankEffects(rank);

    protected override void OnCloned(Component original)
    {
        _jinglePlayer = null;
        _isRequestedSkipCurrentCanvasFade = false;
    }

    protected override void OnDestroy() => _jinglePlayer?.Dispose();
}
