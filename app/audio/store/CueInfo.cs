using Platform.Audio;

namespace App.Systems.Audio;

/// <summary>One playable cue: the bank of a loaded cue sheet (or none) and the cue id, or the empty cue.</summary>
public readonly struct CueInfo
{
    public CueInfo(AudioBank? acb, int cueId, bool isEmpty)
    {
        Acb = acb;
        CueId = cueId;
        IsEmpty = isEmpty;
    }

    public AudioBank? Acb { get; }

    public int CueId { get; }

    /// <summary>True when this value stands for no sound at all.</summary>
    public bool IsEmpty { get; }

    public static CueInfo Empty() => new(null, 0, true);
}
