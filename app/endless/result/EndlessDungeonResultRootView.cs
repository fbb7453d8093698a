using App.Localizations;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.Results;

/// <summary>
/// The result of a run: the four partial scores, the total and the best score before it, fading in one by one, and the
/// new-best marks when the run beat it. A fresh OK press skips the fade that is running; one more leaves the view.
/// </summary>
public sealed class EndlessDungeonResultRootView : Behaviour
{
    public const float TextFadeSecond = 1f;

    private ReadOnlyReactiveProperty<bool>? _inputEvent;

    public Text? EliminateEnemyScoreText { get; set; }

    public Text? EliminateEnemyBuffBonusScoreText { get; set; }

    public Text? TimeBonusScoreText { get; set; }

    public Text? ActionPointBonusScoreText { get; set; }

    public Text? TotalScoreText { get; set; }

    public Text? LastHighScoreText { get; set; }

    public GameObject? OkInputPrompt { get; set; }

    public GameObject? LoadingIndicator { get; set; }

    /// <summary>The marks of a new best score.</summary>
    public CanvasGroup? UpdateScoreImagesCanvasGroup { get; set; }

    /// <summary>Seconds the new-best marks take to fade in.</summary>
    public float UpdateScoreImageFadeDurationSecond { get; set; } = 0.6f;

    /// <summary>Fills the texts and fades them in, then the new-best marks for a new best; <paramref name="inputEvent"/> skips each fade.</summary>
    public async ValueTask StartUIProcess(EndlessDungeonResultData resultData, ReadOnlyReactiveProperty<bool> inputEvent, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inputEvent);
        _inputEvent = inputEvent;
        HideLoading();
        OkInputPrompt?.SetActive(false);
        Set(LastHighScoreText, resultData.LastHighScore);
        if (UpdateScoreImagesCanvasGroup is { } marks)
        {
            FadeGraphic.FadeToHide(marks, 0f, ct: ct).Forget();
        }

        UpdateScoreTexts(resultData.Score);
        await PlayResultTextAnimation(ct);
        if (ct.IsCancellationRequested || !resultData.IsUpdated || UpdateScoreImagesCanvasGroup is not { } shown)
        {
            return;
        }

        await FadeGraphic.FadeToShow(shown, UpdateScoreImageFadeDurationSecond, _inputEvent, ct).SuppressCancellationThrow();
    }

    /// <summary>Shows the OK prompt until OK is pressed anew: a button held when the wait begins must be let go first.</summary>
    public async ValueTask WaitAcceptInput(CancellationToken ct)
    {
        var input = _inputEvent ?? throw new InvalidOperationException($"The result view '{GameObject.Name}' waits for OK before it was started.");
        OkInputPrompt?.SetActive(true);
        await input.Skip(1).Where(static pressed => pressed).FirstAsync(ct).SuppressCancellationThrow();
        if (!IsDestroyed)
        {
            OkInputPrompt?.SetActive(false);
        }
    }

    public void ShowLoading() => LoadingIndicator?.SetActive(true);

    public void HideLoading() => LoadingIndicator?.SetActive(false);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _inputEvent = null;
    }

    private void UpdateScoreTexts(EndlessDungeonScoreData scoreData)
    {
        Set(EliminateEnemyScoreText, scoreData.EliminateEnemyScore);
        Set(EliminateEnemyBuffBonusScoreText, scoreData.EliminateEnemyBuffBonusScore);
        Set(TimeBonusScoreText, scoreData.TimeBonusScore);
        Set(ActionPointBonusScoreText, scoreData.ActionPointBonusScore);
        Set(TotalScoreText, scoreData.TotalScore);
    }

    // The six texts one after another; each skip ends only the fade that is running.
    private async ValueTask PlayResultTextAnimation(CancellationToken ct)
    {
        foreach (var text in new[] { EliminateEnemyScoreText, EliminateEnemyBuffBonusScoreText, TimeBonusScoreText, ActionPointBonusScoreText, TotalScoreText, LastHighScoreText })
        {
            if (text is not null)
            {
                await FadeGraphic.FadeToShow(text, TextFadeSecond, _inputEvent, ct).SuppressCancellationThrow();
            }

            if (ct.IsCancellationRequested)
            {
                return;
            }
        }
    }

    private static void Set(Text? text, int value)
    {
        if (text is not null)
        {
            text.Content = LocaleNumbers.Whole(value);
        }
    }
}
