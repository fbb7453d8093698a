/*
 * Runs the set-up step for posture and height: it fills the controls from the stored settings,
 * writes changes back while it is open, and answers true or false. The base class checks that the
 * controls are present, and PostureControls does the showing and the writing.
 */
using App.Systems.Inputs;
using App.Systems.Options;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The set-up's posture step: standing or seated play and the height in whole centimetres.</summary>
public sealed class InitialSetUpPostureSettingView : PostureSettingViewBase
{
    public Button? NextButton { get; set; }

    private protected override string ViewName => "posture step";

    /// <summary>True forwards (next), false back (a fresh cancel press, with the back cue). Ends quietly when <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask<bool> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        var controls = RequireControls();
        var next = NextButton ?? throw Missing(nameof(NextButton));
        // Comes before Subscribe, whose subscriptions report once immediately: they then write
        // back the stored height and posture, not whatever the controls held before.
        controls.Show(settingsManager);

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        var subscriptions = new CompositeDisposable();
        try
        {
            controls.Subscribe(settingsManager, subscriptions);

            using var race = CancellationTokenSource.CreateLinkedTokenSource(linked.Token);
            // Index 0 is the next button and index 1 the cancel press, so the argument order
            // decides the answer; cancelling the race afterwards ends the wait that lost.
            var (index, _) = await Frame.WhenAny(next.WaitPress(race.Token), inputEventProvider.WaitFreshCancelPress(race.Token));
            race.Cancel();
            if (index == 0)
            {
                settingsManager.ApplyPlayModeAndHeightSettings();
                return true;
            }

            // A cancelled wait also ends up here, and without a back press there is no cue to
            // play.
            if (!ct.IsCancellationRequested)
            {
                TitleSounds.PlayBack();
            }

            return false;
        }
        finally
        {
            subscriptions.Dispose();
        }
    }
}
