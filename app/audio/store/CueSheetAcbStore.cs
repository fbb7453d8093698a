using Platform.Audio;

namespace App.Systems.Audio;

/// <summary>
/// The reference-counted table of loaded cue sheets: a sheet is registered with the audio system at its first load and
/// removed, by its registration name, at the release that leaves no load outstanding.
/// </summary>
/// <remarks>
/// A sheet with no registration info (no sheet at all) is never passed to the audio system and nothing is recorded for it.
/// A sheet whose files cannot be read is reported and recorded without a bank, so it counts like any other and plays
/// nothing; the caller (a route change, a dungeon) goes on.
/// </remarks>
public sealed class CueSheetAcbStore
{
    private readonly Dictionary<CueSheet, CueSheetAcbStoreCell> _internalDictionary = new();
    private readonly object _updateLock = new();
    private readonly IAudioCueSheets _cueSheets;
    private readonly Action<string> _reportFailure;

    /// <param name="reportFailure">Told about a sheet whose files could not be read.</param>
    public CueSheetAcbStore(IAudioCueSheets cueSheets, Action<string> reportFailure)
    {
        ArgumentNullException.ThrowIfNull(cueSheets);
        ArgumentNullException.ThrowIfNull(reportFailure);
        _cueSheets = cueSheets;
        _reportFailure = reportFailure;
    }

    /// <summary>The sheets with a load outstanding.</summary>
    public IReadOnlyCollection<CueSheet> Loaded
    {
        get
        {
            lock (_updateLock)
            {
                return [.. _internalDictionary.Keys];
            }
        }
    }

    /// <summary>How many loads of the sheet are outstanding; 0 for one not loaded.</summary>
    public int ReferenceCountOf(CueSheet cueSheet)
    {
        lock (_updateLock)
        {
            return _internalDictionary.TryGetValue(cueSheet, out var cell) ? cell.ReferenceCount : 0;
        }
    }

    public void TryLoad(CueSheet cueSheet)
    {
        lock (_updateLock)
        {
            if (_internalDictionary.TryGetValue(cueSheet, out var cell))
            {
                _internalDictionary[cueSheet] = cell.BuildIncrementedCell();
                return;
            }

            var info = cueSheet.ToCueSheetInfo();
            if (info.IsEmpty())
            {
                return;
            }

            _internalDictionary[cueSheet] = new CueSheetAcbStoreCell(Register(cueSheet, info), 1);
        }
    }

    public void TryUnload(CueSheet cueSheet)
    {
        lock (_updateLock)
        {
            if (!_internalDictionary.TryGetValue(cueSheet, out var cell))
            {
                return;
            }

            var decremented = cell.BuildDecrementedCell();
            if (!decremented.IsNothingReference)
            {
                _internalDictionary[cueSheet] = decremented;
                return;
            }

            _internalDictionary.Remove(cueSheet);
            if (decremented.Acb is not null)
            {
                _cueSheets.RemoveCueSheet(cueSheet.ToCueSheetInfo().Name!);
            }
        }
    }

    /// <summary>Whether the sheet is loaded, and its bank (none when it is not, or when its files could not be read).</summary>
    public bool TryGetValue(CueSheet cueSheet, out AudioBank? acb)
    {
        lock (_updateLock)
        {
            if (_internalDictionary.TryGetValue(cueSheet, out var cell))
            {
                acb = cell.Acb;
                return true;
            }

            acb = null;
            return false;
        }
    }

    private AudioBank? Register(CueSheet cueSheet, CueSheetInfo info)
    {
        try
        {
            return _cueSheets.AddCueSheet(info.Name!, info.AcbFileName!, info.AwbFileName).Bank;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _reportFailure($"The cue sheet {cueSheet} could not be loaded and stays silent: {e.Message}");
            return null;
        }
    }
}
