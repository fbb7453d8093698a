using App.Talks;
using Tolvane.Kirunes;

namespace App.Systems.InGameMessageLogs;

public enum InGameMessageLogType
{
    System = 0,
    Talk = 1,
}

/// <summary>One entry of the message log: a system message's headline and second line, or a talk line's speaker and text.</summary>
/// <param name="IconSprite">The address of the speaker's or the message's icon; kept, not shown by the log.</param>
public readonly record struct InGameMessageLog(InGameMessageLogType Type, string? IconSprite, string? MessageTitle, string? MessageBody);

/// <summary>What the log keeps of each kind of message it hears.</summary>
public static class InGameMessageLogConvertExtensions
{
    public static InGameMessageLog ToInGameMessageLog(this SystemMessageRequest request)
        => new(InGameMessageLogType.System, request.IconSprite, request.Message, request.SubMessage);

    public static InGameMessageLog ToInGameMessageLog(this HUDTalkMessageRequest request)
        => new(InGameMessageLogType.Talk, request.IconSprite, request.NameText, request.ContentsText);

    public static InGameMessageLog ToInGameMessageLog(this KiruneDialogueMessageLog message)
        => new(InGameMessageLogType.Talk, message.IconSprite, message.Name, message.MessageBody);
}
