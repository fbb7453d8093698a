namespace App.Systems.Audio;

/// <summary>How a cue sheet is registered with the audio system: its name and its bank files, relative to the audio folder.</summary>
public readonly struct CueSheetInfo : IEquatable<CueSheetInfo>
{
    public CueSheetInfo(string? name, string? acbFileName, string? awbFileName)
    {
        Name = name;
        AcbFileName = acbFileName;
        AwbFileName = awbFileName;
    }

    /// <summary>The name the sheet is registered and later removed under.</summary>
    public string? Name { get; }

    public string? AcbFileName { get; }

    /// <summary>The streamed-wave file; empty for a sheet without one.</summary>
    public string? AwbFileName { get; }

    /// <summary>True for the info of no sheet: nothing to register.</summary>
    public bool IsEmpty() => string.IsNullOrEmpty(Name) || string.IsNullOrEmpty(AcbFileName);

    public bool Equals(CueSheetInfo other)
        => string.Equals(Name, other.Name, StringComparison.Ordinal)
            && string.Equals(AcbFileName, other.AcbFileName, StringComparison.Ordinal)
            && string.Equals(AwbFileName, other.AwbFileName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is CueSheetInfo other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, AcbFileName, AwbFileName);

    public static bool operator ==(CueSheetInfo left, CueSheetInfo right) => left.Equals(right);

    public static bool operator !=(CueSheetInfo left, CueSheetInfo right) => !left.Equals(right);

    public override string ToString() => IsEmpty() ? "no cue sheet" : $"{Name} ({AcbFileName}{(string.IsNullOrEmpty(AwbFileName) ? "" : ", " + AwbFileName)})";
}
