using Platform.Audio;

namespace App.Systems.Audio;

/// <summary>One loaded sheet of the store: its bank (none for a sheet that could not be read) and its outstanding loads.</summary>
public readonly struct CueSheetAcbStoreCell
{
    private readonly int _referenceCount;

    public CueSheetAcbStoreCell(AudioBank? acb, int referenceCount)
    {
        Acb = acb;
        _referenceCount = referenceCount;
    }

    public AudioBank? Acb { get; }

    public int ReferenceCount => _referenceCount;

    /// <summary>True when no load is outstanding.</summary>
    public bool IsNothingReference => _referenceCount < 1;

    public CueSheetAcbStoreCell BuildIncrementedCell() => new(Acb, _referenceCount + 1);

    public CueSheetAcbStoreCell BuildDecrementedCell() => new(Acb, _referenceCount - 1);
}
