using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>The ranking dialog's retry panel: a page that says the leaderboard could not be read, and a page shown while it is read again.</summary>
public sealed class EndlessDungeonRankingErrorDialog : Behaviour
{
    public Button? CloseButton { get; set; }

    public Button? ReloadButton { get; set; }

    public GameObject? AttentionPage { get; set; }

    public GameObject? LoadingPage { get; set; }

    /// <summary>True to read again (the panel then shows its loading page), false to close or when <paramref name="ct"/> was cancelled.</summary>
    public async ValueTask<bool> WaitConfirmRetryTask(CancellationToken ct)
    {
        ShowAttentionPage();
        var pressed = await UGuiTask.FirstPressed(skipNonInteractable: true, ct, Require(ReloadButton), Require(CloseButton));
        if (ct.IsCancellationRequested || pressed < 0)
        {
            return false;
        }

        ShowLoadingPage();
        return pressed == 0;
    }

    public void ShowAttentionPage()
    {
        GameObject.SetActive(true);
        AttentionPage?.SetActive(true);
        LoadingPage?.SetActive(false);
    }

    public void ShowLoadingPage()
    {
        GameObject.SetActive(true);
        AttentionPage?.SetActive(false);
        LoadingPage?.SetActive(true);
    }

    public void HidePage() => GameObject.SetActive(false);

    private Button Require(Button? button) => button ?? throw new InvalidOperationException($"The retry panel '{GameObject.Name}' is missing a button.");
}
