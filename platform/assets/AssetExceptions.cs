using Platform.Hosting;

namespace Platform.Assets;

/// <summary>No file in the content folder answers an address (or more than one does).</summary>
public sealed class AssetNotFoundException : Exception, IExplainedFailure
{
    public AssetNotFoundException(string address, string message)
        : base(message)
    {
        Address = address;
    }

    public string Address { get; }

    public string Advice => FailureReport.ReinstallAdvice;

    public bool CanRetry => false;
}

/// <summary>The file of an asset exists but cannot be read as the type asked for.</summary>
public sealed class AssetFormatException : Exception, IExplainedFailure
{
    public AssetFormatException(string address, string file, string reason, long? lineNumber = null, long? positionInLine = null, Exception? innerException = null)
        : base(lineNumber is null
            ? $"Asset '{address}' in {file} cannot be read: {reason}"
            : $"Asset '{address}' in {file} cannot be read at line {lineNumber}, position {positionInLine}: {reason}", innerException)
    {
        Address = address;
        File = file;
        LineNumber = lineNumber;
        PositionInLine = positionInLine;
    }

    public string Address { get; }

    /// <summary>The file, as shown in messages: the content folder's name and the path under it.</summary>
    public string File { get; }

    /// <summary>The line of a JSON error, from 1.</summary>
    public long? LineNumber { get; }

    /// <summary>The byte in that line of a JSON error, from 1.</summary>
    public long? PositionInLine { get; }

    public string Advice => FailureReport.ReinstallAdvice;

    public bool CanRetry => false;
}
