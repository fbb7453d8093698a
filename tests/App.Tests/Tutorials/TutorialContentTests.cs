/*
 * Checks the tutorial content on disk against what the code and levels expect of it. One test
 * walks the slide files by key and language and looks up the inputs named in the text; the other
 * searches the level files for slide panels and clips and follows each reference. Both gather
 * their findings in a list and assert at the end, so a single run reports all of them. Paths start
 * from the repository root, found by walking up from the test's folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Assets;
using Platform.XR;

namespace App.Tests.Tutorials;

/// <summary>
/// The tutorials' authored slides: a slide per page in every language, and every input a slide names bound; the tutorial
/// dungeon's areas show as many pages as their files hold, and their clips are readable videos.
/// </summary>
public sealed partial class TutorialContentTests
{
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    [Theory]
    [InlineData("TutorialOneSlides", 33)]
    [InlineData("TutorialTwoAreaOneSlides", 8)]
    [InlineData("TutorialTwoAreaTwoSlides", 3)]
    [InlineData("TutorialTwoAreaThreeSlides", 5)]
    [InlineData("TutorialThreeAreaSlides", 3)]
    public void Every_page_has_its_slide_in_eight_languages_and_every_named_input_is_bound_on_both_devices(string file, int pages)
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        using var slides = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, $"localization/tutorials/{file}.json")));
        var texts = slides.RootElement.GetProperty("texts");
        var names = new HeadsetBindNames(HeadsetBinds.Load(new AssetDatabase(content)));
        // Slide keys are numbered from zero with two digits: 3 pages give slide00, slide01 and
        // slide02, next to the heading and the OK hint.
        var keys = new[] { "heading", "okHint" }.Concat(Enumerable.Range(0, pages).Select(static i => $"slide{i:00}"));
        var problems = new List<string>();
        foreach (var key in keys)
        {
            if (!texts.TryGetProperty(key, out var table))
            {
                problems.Add($"{key}: missing");
                // A missing key is reported once; going on would add eight more lines for its
                // languages.
                continue;
            }

            foreach (var language in Languages)
            {
                var text = table.TryGetProperty(language, out var value) ? value.GetString() : null;
                if (string.IsNullOrWhiteSpace(text))
                {
                    problems.Add($"{key}: no {language}");
                    continue;
                }

                foreach (Match bind in Bind().Matches(text))
                {
                    var control = bind.Groups[1].Value;
                    // Either device lacking a name is enough for a report, as a player may read
                    // the slide with either in hand.
                    if (names.NameOf(control, HeadsetDevice.KeyboardMouse) is null || names.NameOf(control, HeadsetDevice.Gamepad) is null)
                    {
                        problems.Add($"{key} ({language}): {control} is not bound on both devices");
                    }
                }
            }
        }

        Assert.Empty(problems);
        // The loop proves that the expected keys exist; the count proves there are no others. For
        // 33 pages that is 35 entries, so a slide added to a file fails here until its row is
        // raised.
        Assert.Equal(pages + 2, texts.EnumerateObject().Count());
    }

    [Fact]
    public void Each_tutorial_area_shows_the_pages_of_its_slides_file_and_plays_a_clip_the_game_reads()
    {
        var root = RepositoryRoot();
        var problems = new List<string>();
        foreach (var level in new[] { "levels/dungeons/Tutorial_1", "levels/dungeons/Tutorial_2", "levels/tutorials/TutorialOne" })
        {
            var text = File.ReadAllText(Path.Combine(root, "content", level + ".json"));
            foreach (Match panel in SlidePanel().Matches(text))
            {
                using var slides = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", panel.Groups[1].Value + ".json")));
                // Counts only keys that start with "slide", which leaves out the heading and the
                // OK hint.
                var count = slides.RootElement.GetProperty("texts").EnumerateObject().Count(static p => p.Name.StartsWith("slide", StringComparison.Ordinal));
                if (count != int.Parse(panel.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))
                {
                    problems.Add($"{level}: {panel.Groups[1].Value} has {count} slides, the panel shows {panel.Groups[2].Value}");
                }
            }

            foreach (Match url in ClipUrl().Matches(text))
            {
                var path = Path.Combine(root, "content", url.Groups[1].Value);
                var clip = File.Exists(path) ? Platform.Video.MjpegAviFile.Read(File.ReadAllBytes(path)) : null;
                // The pattern also rejects null, so a missing file and a clip without frames end
                // in the same report.
                if (clip is not { FrameCount: > 0 })
                {
                    problems.Add($"{level}: the clip {url.Groups[1].Value} is missing or has no frames");
                }
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Runs over the raw JSON text, so pageCount has to follow textsAddress directly, with one
    /// space after each colon; only the gap between the two entries may vary. Group 1 is the
    /// address without its .json ending, group 2 the page count.
    /// </summary>
    [GeneratedRegex(@"""textsAddress"": ""([^""]+)"",\s*""pageCount"": (\d+)")]
    private static partial Regex SlidePanel();

    [GeneratedRegex(@"""url"": ""([^""]+)""")]
    private static partial Regex ClipUrl();

    /// <summary>
    /// Captures the control's name between "{bind:" and the next closing brace.
    /// </summary>
    [GeneratedRegex(@"\{bind:([^}]*)\}")]
    private static partial Regex Bind();

    private static string RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the loop and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }
}
