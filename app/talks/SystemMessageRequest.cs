using App.Utilities.Extensions;
using Platform.Logging;

namespace App.Talks;

/// <summary>A system message for the HUD: a headline and a second line, both without size tags, an icon and a severity.</summary>
public readonly struct SystemMessageRequest
{
    public SystemMessageRequest(string? message, string? subMessage, string? iconSprite, LogType logType)
    {
        Message = message.RemoveSizeTag();
        SubMessage = subMessage.RemoveSizeTag();
        IconSprite = iconSprite;
        LogType = logType;
    }

    public string Message { get; }

    public string SubMessage { get; }

    /// <summary>The address of the message's icon, or none.</summary>
    public string? IconSprite { get; }

    /// <summary>Warnings and logs show for the normal time, errors, asserts and exceptions for the error time.</summary>
    public LogType LogType { get; }
}
