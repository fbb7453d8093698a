/*
 * Loads every timeline file under the content root and checks that its talk markers have a talker
 * and a text in each language, with glyphs for them in that language's font. Addresses turns the
 * files into test cases, so a new timeline is covered without touching the test. Within one case
 * the problems are gathered in a list and reported together.
 */
using System.Text;
using App.Localizations;
using App.Systems.Boot;
using App.Tests.Localization;
using App.Utilities.Timelines;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Timelines;

namespace App.Tests.Timelines;

/// <summary>The authored timelines, read with the game's own kinds; their talk lines in every language, in its font.</summary>
public sealed class TimelineContentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Addresses()
    {
        var root = Path.Combine(ContentAssets.Root, "timelines");
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the order of the cases independent of the file system and the
        // culture.
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a path into an asset address: relative to the root, with forward slashes and
            // no extension, as in "timelines/devtools/TimelineCheck".
            data.Add(Path.GetRelativePath(ContentAssets.Root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Every_timeline_loads_with_its_talk_lines_written_in_the_eight_languages_and_drawn_by_their_fonts(string address)
    {
        var timeline = _host.Run(() => _host.Engine.Assets.Load<TimelineAsset>(address).Asset);
        using var fonts = ContentAssets.Create().Load<FontCatalog>(FontCatalog.Address);
        var problems = new List<string>();
        foreach (var marker in timeline.Tracks.SelectMany(t => t.Markers).OfType<SendTalkMessageMarker>())
        {
            var line = marker.Authored!;
            foreach (var language in Enum.GetValues<LocaleType>())
            {
                var font = fonts.Asset.RequestFor(language.GetLocale().Identifier);
                // A talker or text that is absent altogether gives null here, and is reported
                // below just like a blank translation.
                foreach (var (what, text) in new[] { ("talker", line.Talker?.GetLocaleString(language)), ("text", line.Text?.GetLocaleString(language)) })
                {
                    if (string.IsNullOrWhiteSpace(text))
                    {
                        problems.Add($"{marker}: no {language} {what}");
                        continue;
                    }

                    // Goes by runes, so a character stored as a surrogate pair is looked up as one
                    // code point. Control characters such as line breaks need no glyph and are
                    // skipped, and Distinct names a missing character once per text.
                    var missing = text.EnumerateRunes().Where(r => !Rune.IsControl(r) && !font.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToArray();
                    if (missing.Length > 0)
                    {
                        problems.Add($"{marker}: the {language} font lacks {string.Join(" ", missing)} (rebuild the fonts with tools/fonts/build_fonts.py)");
                    }
                }
            }
        }

        // Asserting after the loops puts all the gaps of the timeline into one failure message.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.NotEmpty(timeline.Tracks);
    }
}
