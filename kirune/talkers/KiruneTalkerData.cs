using Platform.Rendering;
using Tolvane.Kirunes.Languages;

namespace Tolvane.Kirunes.Talkers;

/// <summary>A speaker of scenario lines: their name in every language, their colour in the window and their face icons.</summary>
public sealed class KiruneTalkerData
{
    private readonly IReadOnlyList<string> _iconSprites;

    /// <param name="iconSprites">The addresses of the face icons, chosen per line by index.</param>
    public KiruneTalkerData(KiruneMultiLanguageTextData nameTextData, Color? themeColor = null, IReadOnlyList<string>? iconSprites = null)
    {
        ArgumentNullException.ThrowIfNull(nameTextData);
        NameTextData = nameTextData;
        ThemeColor = themeColor ?? Color.White;
        _iconSprites = iconSprites ?? [];
    }

    public KiruneMultiLanguageTextData NameTextData { get; private set; }

    public Color ThemeColor { get; }

    /// <summary>The name in language 0.</summary>
    public string DefaultNameText => NameTextData.DefaultText;

    /// <summary>The address of icon <paramref name="spriteId"/>; none when the talker has no such icon.</summary>
    public string? GetIconSpriteBy(int spriteId) => (uint)spriteId < (uint)_iconSprites.Count ? _iconSprites[spriteId] : null;

    /// <summary>For import tools.</summary>
    public void SetNameTextData(KiruneMultiLanguageTextData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        NameTextData = data;
    }
}

/// <summary>Every talker, gathered for tools.</summary>
public sealed class KiruneTalkerDatabase
{
    public KiruneTalkerDatabase(IReadOnlyList<KiruneTalkerData> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Contents = contents;
    }

    public IReadOnlyList<KiruneTalkerData> Contents { get; }
}
