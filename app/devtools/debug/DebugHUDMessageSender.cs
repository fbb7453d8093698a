using App.Systems.Audio;
using App.Talks;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;
using App.Utilities;
using Platform.Tasks;
using Tolvane.Kirunes.Talkers;

namespace App.Debugs;

/// <summary>
/// Puts a set system message or talk line on the HUD at a press of a debug button: one request a press, published on
/// the game's broker without waiting for it to show.
/// </summary>
public sealed class DebugHUDMessageSender : Behaviour
{
    public const float TalkDisplaySecond = 3f;

    public string? SystemIcon { get; set; }

    public KiruneTalkerData? TalkerData { get; set; }

    public string? TalkMessage { get; set; }

    public string? SystemMessage { get; set; }

    public string? SystemSubMessage { get; set; }

    /// <summary>The system message as an error notice (the HUD's most urgent kind); size tags are taken out of both lines.</summary>
    public void SendSystemMessage()
        => TaskMessageBroker.Default.PublishAsync(new SystemMessageRequest(SystemMessage, SystemSubMessage, SystemIcon, LogType.Exception)).Forget();

    /// <summary>The talk line under the talker's name in the default language, with its first icon and no voice, for three seconds.</summary>
    public void SendTalkMessage()
        => TaskMessageBroker.Default.PublishAsync(new HUDTalkMessageRequest(TalkerData?.DefaultNameText, TalkMessage, TalkerData?.GetIconSpriteBy(0),
            new Color(0f, 0f, 0f, 0f), CueInfo.Empty(), TalkDisplaySecond)).Forget();
}
