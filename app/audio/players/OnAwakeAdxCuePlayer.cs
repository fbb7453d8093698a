using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>Plays one cue when its object wakes; silent when the sheet is not loaded then.</summary>
public sealed class OnAwakeAdxCuePlayer : Behaviour
{
    public AudioSource? CriAtomSource { get; set; }

    public CueSheet CueSheet { get; set; }

    public int CueId { get; set; }

    protected override void Awake()
    {
        var source = CriAtomSource ?? throw new InvalidOperationException($"The wake cue player on '{GameObject.Name}' has no sound source.");
        source.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet), CueId);
    }
}
