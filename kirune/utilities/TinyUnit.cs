namespace Tolvane.Kirunes.Utilities;

/// <summary>The payload of signals that carry nothing: the window's advance requests, the timeline skip requests.</summary>
public enum TinyUnit
{
    Default = 0,
}
