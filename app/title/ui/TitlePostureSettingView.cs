using App.Systems.Inputs;
using App.Systems.Options;

namespace App.Scenes.Title.UI;

/// <summary>The options' posture page: standing or seated play and the height. The camera rig takes them when the page closes.</summary>
public sealed class TitlePostureSettingView : PostureSettingViewBase, ITitleOptionPage
{
    private protected override string ViewName => "posture page";

    public async ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        var controls = RequireControls();
        controls.Show(settingsManager);

        // The camera rig takes the new height and posture only as the page closes.
        return await TitleOptionPageSession.StayOpen(
            DestroyCancellationToken, inputEventProvider, subscriptions => controls.Subscribe(settingsManager, subscriptions), ct, settingsManager.ApplyPlayModeAndHeightSettings);
    }
}
