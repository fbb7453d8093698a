using System.Text.Json.Serialization;
using App.Localizations;
using App.Systems.Audio;
using App.Systems.TextData;
using App.Talks;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Talkers;

namespace App.Utilities.Timelines;

/// <summary>A bare event id at a point of a timeline; the episode's receivers decide what each id means.</summary>
public sealed class EventIdMarker : Marker, INotification
{
    [JsonPropertyName("eventId")]
    public int EventId { get; set; }

    [JsonIgnore]
    public PropertyName Id => PropertyName.Default;
}

/// <summary>A HUD talk line at a point of a timeline; a <see cref="TalkMessageMarkerReceiver"/> shows it.</summary>
public sealed class SendTalkMessageMarker : Marker, INotification
{
    /// <summary>The line as written in the timeline file.</summary>
    [JsonPropertyName("hudTalkMessage")]
    public HudTalkMessageData? Authored { get; set; }

    /// <summary>The line, built from what was written when the timeline loaded.</summary>
    [JsonIgnore]
    public HUDTalkMessage HudTalkMessage { get; private set; } = new();

    [JsonIgnore]
    public PropertyName Id => PropertyName.Default;

    protected override void OnLoaded(TimelineLoadContext context)
    {
        var authored = Authored ?? throw new TimelineDataException("hudTalkMessage", "a talk marker needs its line");
        HudTalkMessage = authored.ToMessage();
    }
}

/// <summary>A talk line as a timeline file writes it: the speaker's name and the line in the eight languages, and how it shows.</summary>
public sealed class HudTalkMessageData
{
    /// <summary>The speaker's name; none shows no name.</summary>
    [JsonPropertyName("talker")]
    public LocalizeStringTable? Talker { get; set; }

    [JsonPropertyName("text")]
    public LocalizeLargeStringTable? Text { get; set; }

    [JsonPropertyName("displaySecond")]
    public float DisplaySecond { get; set; } = 3f;

    [JsonPropertyName("iconSprite")]
    public string? IconSprite { get; set; }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; white when left out.</summary>
    [JsonPropertyName("textColor")]
    public string? TextColor { get; set; }

    [JsonPropertyName("playSound")]
    public bool PlaySound { get; set; }

    [JsonPropertyName("cueSheet")]
    public CueSheet CueSheet { get; set; } = CueSheet.None;

    [JsonPropertyName("cueId")]
    public int CueId { get; set; }

    public HUDTalkMessage ToMessage()
    {
        if (Text is not { } text)
        {
            throw new TimelineDataException("hudTalkMessage.text", "a talk line needs its text in the eight languages");
        }

        if (!(DisplaySecond > 0f) || !float.IsFinite(DisplaySecond))
        {
            throw new TimelineDataException("hudTalkMessage.displaySecond", $"{DisplaySecond} is not a number of seconds above 0");
        }

        var colour = Color.White;
        if (TextColor is { } written)
        {
            try
            {
                colour = Color.FromHex(written);
            }
            catch (FormatException e)
            {
                throw new TimelineDataException("hudTalkMessage.textColor", e.Message.TrimEnd('.'), e);
            }
        }

        return new HUDTalkMessage
        {
            TalkerData = Talker is { } name ? new KiruneTalkerData(new KiruneMultiLanguageTextData(
                name.Japanese, name.English, name.Chinese, name.Korean, name.French, name.German, name.Spanish, name.Italian)) : null,
            TalkMessageTable = new TextTable(text),
            DisplaySecond = DisplaySecond,
            IconSprite = IconSprite,
            TextColor = colour,
            PlaySound = PlaySound,
            CueSheet = CueSheet,
            CueId = CueId,
        };
    }
}

/// <summary>
/// Turns the talk markers a timeline passes into HUD talk requests on the default broker. The publish is not waited
/// for, so the timeline goes on while the HUD shows the line.
/// </summary>
public sealed class TalkMessageMarkerReceiver : Behaviour, INotificationReceiver
{
    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is not SendTalkMessageMarker marker)
        {
            return;
        }

        TaskMessageBroker.Default.PublishAsync(marker.HudTalkMessage.ToRequest()).Forget();
    }
}

/// <summary>The markers timelines may name: "EventId" and "SendTalkMessage".</summary>
public sealed class CoreTimelineKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Marker("EventId", CoreTimelineJsonContext.Default.EventIdMarker);
        kinds.Marker("SendTalkMessage", CoreTimelineJsonContext.Default.SendTalkMessageMarker);
    }
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(EventIdMarker))]
[JsonSerializable(typeof(SendTalkMessageMarker))]
internal sealed partial class CoreTimelineJsonContext : JsonSerializerContext;
