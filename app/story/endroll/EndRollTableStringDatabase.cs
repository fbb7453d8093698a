using System.Text.Json;
using App.Localizations;

namespace App.Scenes.EndRoll;

/// <summary>How a credits section is meant to sit; stored with it, read by no view.</summary>
public enum EndRollTableLayoutType
{
    Center = 0,
    Left = 1,
    Right = 2,
}

/// <summary>One section of the credits: its heading and its lines, one a line break apart, in every language, and its picture if it has one.</summary>
public sealed class EndRollTableStringData(EndRollTableLayoutType layoutType, LocalizeStringTable titleText, LocalizeLargeStringTable contentsText, string? imageAddress = null)
{
    public EndRollTableLayoutType LayoutType { get; } = layoutType;

    /// <summary>The address of the picture shown under the section's lines (a still of the game), or none.</summary>
    public string? ImageAddress { get; } = imageAddress;

    /// <summary>The heading in the current language.</summary>
    public string TitleText => titleText.GetCurrentLocaleString() ?? string.Empty;

    /// <summary>The lines in the current language, separated by line breaks; "&lt;br&gt;" breaks a line within itself.</summary>
    public string ContentsText => contentsText.GetCurrentLocaleString() ?? string.Empty;

    public string TitleIn(LocaleType locale) => titleText.GetLocaleString(locale) ?? string.Empty;

    public string ContentsIn(LocaleType locale) => contentsText.GetLocaleString(locale) ?? string.Empty;
}

/// <summary>
/// The credits and the thank-you line, read from <c>content/story/credits.json</c>: headings and the team's parts in
/// every language, the libraries, tools and fonts as their own names with their licences.
/// </summary>
public sealed class EndRollTableStringDatabase
{
    public const string Address = "story/credits.json";

    private static readonly string[] Tags = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    private readonly string[] _thankYou;
    private readonly EndRollTableStringData[] _endRollTables;

    public EndRollTableStringDatabase(string[] thankYou, EndRollTableStringData[] endRollTables)
    {
        ArgumentNullException.ThrowIfNull(thankYou);
        ArgumentNullException.ThrowIfNull(endRollTables);
        _thankYou = thankYou;
        _endRollTables = endRollTables;
    }

    /// <summary>The sections, in the order they roll.</summary>
    public EndRollTableStringData[] EndRollTables => _endRollTables;

    public string ThankYou(LocaleType locale) => _thankYou[(int)locale];

    /// <exception cref="InvalidDataException">The file is missing a language or is not the credits' shape.</exception>
    public static EndRollTableStringDatabase Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, Address);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var thankYou = Texts(root.GetProperty("thankYou"), "thankYou");
            var sections = new List<EndRollTableStringData>();
            foreach (var section in root.GetProperty("sections").EnumerateArray())
            {
                var lines = Tags.Select(static _ => new List<string>()).ToArray();
                if (section.TryGetProperty("lines", out var localized))
                {
                    foreach (var line in localized.EnumerateArray())
                    {
                        var texts = Texts(line, "a credits line");
                        for (var i = 0; i < Tags.Length; i++)
                        {
                            lines[i].Add(texts[i]);
                        }
                    }
                }

                if (section.TryGetProperty("plain", out var plain))
                {
                    // Names of libraries and their licences read the same in every language.
                    foreach (var line in plain.EnumerateArray())
                    {
                        var text = line.GetString() ?? throw new InvalidDataException($"{Address}: a plain credits line is not text.");
                        Array.ForEach(lines, l => l.Add(text));
                    }
                }

                var title = Texts(section.GetProperty("title"), "a credits heading");
                var contents = lines.Select(static l => string.Join('\n', l)).ToArray();
                sections.Add(new EndRollTableStringData(
                    LayoutOf(section),
                    new LocalizeStringTable(title[0], title[1], title[2], title[3], title[4], title[5], title[6], title[7]),
                    new LocalizeLargeStringTable(contents[0], contents[1], contents[2], contents[3], contents[4], contents[5], contents[6], contents[7]),
                    ImageOf(section, contentRoot)));
            }

            return new EndRollTableStringDatabase(thankYou, [.. sections]);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            throw new InvalidDataException($"{Address}: {e.Message}", e);
        }
    }

    /// <summary>The extensions a picture of the credits may have, as the renderer reads them.</summary>
    private static readonly string[] ImageExtensions = [".jpg", ".png"];

    // A section's "image": the address of a picture under the content folder, which must be there.
    private static string? ImageOf(JsonElement section, string contentRoot)
    {
        if (!section.TryGetProperty("image", out var image))
        {
            return null;
        }

        var address = image.GetString();
        if (string.IsNullOrWhiteSpace(address) || Path.IsPathRooted(address) || address.Split('/').Any(static p => p is "" or "." or ".."))
        {
            throw new InvalidDataException($"{Address}: a section's image '{address}' is not an address under the content folder.");
        }

        if (!ImageExtensions.Any(e => File.Exists(Path.Combine(contentRoot, address + e))))
        {
            throw new InvalidDataException($"{Address}: a section's image '{address}' is not there (as {string.Join(" or ", ImageExtensions)}).");
        }

        return address;
    }

    private static EndRollTableLayoutType LayoutOf(JsonElement section)
    {
        if (!section.TryGetProperty("layout", out var layout))
        {
            return EndRollTableLayoutType.Center;
        }

        return layout.GetString() switch
        {
            "center" => EndRollTableLayoutType.Center,
            "left" => EndRollTableLayoutType.Left,
            "right" => EndRollTableLayoutType.Right,
            var other => throw new InvalidDataException($"{Address}: a section's layout '{other}' is none of center, left or right."),
        };
    }

    private static string[] Texts(JsonElement element, string what)
        => [.. Tags.Select(tag => element.TryGetProperty(tag, out var text) && text.GetString() is { Length: > 0 } value
            ? value
            : throw new InvalidDataException($"{Address}: {what} has no '{tag}' text."))];
}
