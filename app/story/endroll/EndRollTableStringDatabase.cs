using System.Text.Json;
using App.Localizations;

namespace App.Scenes.EndRoll;

/// <summary>One heading of the credits and its lines, in the player's language.</summary>
public sealed record EndRollSection(string Title, IReadOnlyList<string> Lines);

/// <summary>
/// The credits and the thank-you line, read from <c>content/story/credits.json</c>: headings and the team's parts in
/// every language, the libraries and fonts as their own names.
/// </summary>
public sealed class EndRollTableStringDatabase
{
    public const string Address = "story/credits.json";

    private static readonly string[] Tags = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    private readonly Dictionary<string, string>[] _thankYou;
    private readonly List<(Dictionary<string, string> Title, List<object> Lines)> _sections;

    private EndRollTableStringDatabase(Dictionary<string, string>[] thankYou, List<(Dictionary<string, string>, List<object>)> sections)
    {
        _thankYou = thankYou;
        _sections = sections;
    }

    public string ThankYou(LocaleType locale) => Pick(_thankYou[0], locale);

    public IReadOnlyList<EndRollSection> Sections(LocaleType locale)
        => [.. _sections.Select(s => new EndRollSection(Pick(s.Title, locale), [.. s.Lines.Select(l => l as string ?? Pick((Dictionary<string, string>)l, locale))]))];

    /// <exception cref="InvalidDataException">The file is missing a language or is not the credits' shape.</exception>
    public static EndRollTableStringDatabase Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, Address);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var thankYou = Texts(root.GetProperty("thankYou"), "thankYou");
            var sections = new List<(Dictionary<string, string>, List<object>)>();
            foreach (var section in root.GetProperty("sections").EnumerateArray())
            {
                var lines = new List<object>();
                if (section.TryGetProperty("lines", out var localized))
                {
                    lines.AddRange(localized.EnumerateArray().Select(l => (object)Texts(l, "a credits line")));
                }

                if (section.TryGetProperty("plain", out var plain))
                {
                    lines.AddRange(plain.EnumerateArray().Select(static l => (object)(l.GetString() ?? throw new InvalidDataException("A plain credits line is not text."))));
                }

                sections.Add((Texts(section.GetProperty("title"), "a credits heading"), lines));
            }

            return new EndRollTableStringDatabase([thankYou], sections);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            throw new InvalidDataException($"{Address}: {e.Message}", e);
        }
    }

    private static Dictionary<string, string> Texts(JsonElement element, string what)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var tag in Tags)
        {
            texts[tag] = element.TryGetProperty(tag, out var text) && text.GetString() is { Length: > 0 } value
                ? value
                : throw new InvalidDataException($"{Address}: {what} has no '{tag}' text.");
        }

        return texts;
    }

    private static string Pick(Dictionary<string, string> texts, LocaleType locale) => texts[Tags[(int)locale]];
}
