using App.Towns;
using kexo.BGM;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Audio;

/// <summary>Starts a town scene's music for the town's time of day as the scene's objects are injected.</summary>
public sealed class TownBGMPlayer : Behaviour
{
    public Cue NoonPlayCue { get; set; }

    public Cue NightPlayCue { get; set; }

    [Inject]
    public void Contract(IBgmManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var slot = GameMaster.Instance.TownSituationManager.CurrentTownTimeSlot;
        manager.Play(slot switch
        {
            TownTimeSlot.Night => NightPlayCue,
            TownTimeSlot.Noon => NoonPlayCue,
            _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "The town has no music for this time of day."),
        });
    }
}
