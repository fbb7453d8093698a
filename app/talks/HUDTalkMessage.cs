using App.Systems;
using App.Systems.Audio;
using App.Systems.TextData;
using Platform.Rendering;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Talkers;

namespace App.Talks;

/// <summary>An authored talk line that becomes a <see cref="HUDTalkMessageRequest"/> in the language in force.</summary>
public sealed class HUDTalkMessage
{
    /// <summary>The contents of a line without a text.</summary>
    public const string EmptyText = "<color=red>Empty</color>";

    /// <summary>The speaker, whose name is read in the current language.</summary>
    public KiruneTalkerData? TalkerData { get; init; }

    /// <summary>The line in the eight languages; none shows <see cref="EmptyText"/>.</summary>
    public TextTable? TalkMessageTable { get; init; }

    public float DisplaySecond { get; init; } = 3f;

    /// <summary>The address of the speaker's icon.</summary>
    public string? IconSprite { get; init; }

    public Color TextColor { get; init; } = Color.White;

    public bool PlaySound { get; init; }

    public CueSheet CueSheet { get; init; }

    public int CueId { get; init; }

    public bool HasTalkMessageData() => TalkMessageTable is not null;

    /// <summary>The line's request: its texts in the current language, and its voice when the voice's sheet is loaded.</summary>
    public HUDTalkMessageRequest ToRequest()
    {
        var contents = TalkMessageTable is { } table ? table.GetCurrentLocaleString() : EmptyText;
        var name = TalkerData?.NameTextData.GetTextBy((int)GameMaster.Instance.CurrentLocale);
        var cue = new CueInfo(CueSheetLoader.Shared.GetAcbFor(CueSheet), CueId, !PlaySound);
        return new HUDTalkMessageRequest(name, contents, IconSprite, TextColor, cue, DisplaySecond);
    }
}
