using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>
/// Plays one cue each time its object is enabled, the first time included. The bank is taken once, when the object
/// wakes: a sheet not loaded by then leaves the player silent.
/// </summary>
public sealed class OnEnabledAdxCuePlayer : Behaviour
{
    private AudioBank? _acb;

    public AudioSource? CriAtomSource { get; set; }

    public CueSheet CueSheet { get; set; }

    public int CueId { get; set; }

    protected override void Awake() => _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet);

    protected override void OnEnable()
    {
        var source = CriAtomSource ?? throw new InvalidOperationException($"The enable cue player on '{GameObject.Name}' has no sound source.");
        source.PlayBy(_acb, CueId);
    }
}
