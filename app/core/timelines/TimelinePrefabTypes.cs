using App.Systems.Audio;
using App.Systems.Inputs.Vibrations;
using Platform.Assets;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Utilities.Timelines;

/// <summary>
/// The components that timelines reach in prefab and level files: the talk-marker receiver, the music and vibration
/// hubs that tracks bind to, and the controller that plays a timeline's Kirune stretches.
/// </summary>
public sealed class TimelinePrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<TalkMessageMarkerReceiver>(nameof(TalkMessageMarkerReceiver))
            .Add<BgmManagerProvider>(nameof(BgmManagerProvider))
            .Add<ControllerVibratorHub>(nameof(ControllerVibratorHub))
            .Add<KiruneTimelineController>();
    }
}
