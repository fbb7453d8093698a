using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The shared steps of the shop pages: their three step objects (one active at a time), the confirm step's accept
/// button shown only for a price that can be paid, and the complete step's wait, which a cancellation only ends.
/// </summary>
public abstract class StandbyShopPage : Behaviour, IConfirmModalView
{
    public GameObject? SelectPage { get; set; }

    public GameObject? ConfirmPage { get; set; }

    public GameObject? CompletePage { get; set; }

    public Button? ConfirmButton { get; set; }

    public Button? ReselectButton { get; set; }

    public Text? NotEnoughPointText { get; set; }

    public EnhanceAlertViewController? PreRequireMessageViews { get; set; }

    public EnhanceAlertViewController? PostRequireMessageViews { get; set; }

    public Button? CompleteButton { get; set; }

    public Button? AcceptButton => ConfirmButton;

    public Button? CancelButton => ReselectButton;

    /// <summary>Exactly one of the three step objects active.</summary>
    protected void ShowStep(GameObject? step)
    {
        SelectPage?.SetActive(ReferenceEquals(step, SelectPage));
        ConfirmPage?.SetActive(ReferenceEquals(step, ConfirmPage));
        CompletePage?.SetActive(ReferenceEquals(step, CompletePage));
    }

    /// <summary>Only the reselect button answers a price that cannot be paid, and the page says why.</summary>
    protected void ShowPayability(bool payable)
    {
        ConfirmButton?.GameObject.SetActive(payable);
        if (NotEnoughPointText is { } text)
        {
            text.Enabled = !payable;
        }
    }

    /// <summary>The complete step's close: a press of the complete button, or the end of <paramref name="ct"/>, quietly.</summary>
    protected ValueTask WaitComplete(CancellationToken ct) => new(StandbyPresses.First(ct, new PressSource(CompleteButton)).AsTask());
}
