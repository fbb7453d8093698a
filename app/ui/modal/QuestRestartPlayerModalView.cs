using App.Systems.Audio;
using App.Systems.Inputs;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.UI;

/// <summary>
/// Asks, after the player's death in a quest, whether to retry. The accept label shows the retries left; with none left
/// it turns a faint red and the accept button is disabled, so that only cancel can answer.
/// </summary>
public sealed class QuestRestartPlayerModalView : Behaviour, IConfirmModalView
{
    /// <summary>The accept label's colour when no retry is left.</summary>
    public static readonly Color NoRetryColor = new(1f, 0f, 0f, 0.5f);

    public Text? AcceptButtonText { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public AudioSource? JingleSource { get; set; }

    /// <summary>The cue the last jingle asked for; none before the first.</summary>
    public int? LastJingleCueId { get; private set; }

    public void SetupAcceptButton(string acceptButtonText, bool canRetry)
    {
        if (AcceptButtonText is { } label)
        {
            label.Content = acceptButtonText;
            label.Color = canRetry ? Color.White : NoRetryColor;
        }

        if (AcceptButton is { } accept)
        {
            accept.Interactable = canRetry;
        }
    }

    /// <summary>With a provider: the first of OK turning true after the call or a click on accept; without: a click on accept. Ends with the cancellation error if the view is destroyed.</summary>
    public async ValueTask CreateOnAcceptWithInput(SystemGameInputEventProvider? inputEventProvider)
        => await this.ClickOrNewPress(AcceptButton, inputEventProvider?.OkInput);

    /// <summary>With a provider: the first of cancel turning true after the call or a click on cancel; without: a click on cancel.</summary>
    public async ValueTask CreateOnCancelWithInput(SystemGameInputEventProvider? inputEventProvider)
        => await this.ClickOrNewPress(CancelButton, inputEventProvider?.CancelInput);

    /// <summary>Plays cue <paramref name="cueId"/> of the global common sound sheet on the jingle source (nothing when the sheet is not loaded).</summary>
    public void PlayJingle(int cueId)
    {
        LastJingleCueId = cueId;
        if (JingleSource is { IsDestroyed: false } source)
        {
            source.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.SE_Global_Common), cueId);
        }
    }
}
