using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Assets;
using Platform.XR;

namespace App.Tests.Tutorials;

/// <summary>The first tutorial's authored content: a slide per page in every language, and every input a slide names bound.</summary>
public sealed partial class TutorialContentTests
{
    private static readonly string[] Languages = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    [Fact]
    public void Every_page_has_its_slide_in_eight_languages_and_every_named_input_is_bound_on_both_devices()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        using var slides = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "localization/tutorials/TutorialOneSlides.json")));
        var texts = slides.RootElement.GetProperty("texts");
        var names = new HeadsetBindNames(HeadsetBinds.Load(new AssetDatabase(content)));
        var keys = new[] { "heading", "okHint" }.Concat(Enumerable.Range(0, 33).Select(static i => $"slide{i:00}"));
        var problems = new List<string>();
        foreach (var key in keys)
        {
            if (!texts.TryGetProperty(key, out var table))
            {
                problems.Add($"{key}: missing");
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
                    if (names.NameOf(control, HeadsetDevice.KeyboardMouse) is null || names.NameOf(control, HeadsetDevice.Gamepad) is null)
                    {
                        problems.Add($"{key} ({language}): {control} is not bound on both devices");
                    }
                }
            }
        }

        Assert.Empty(problems);
        Assert.Equal(35, texts.EnumerateObject().Count());
    }

    [GeneratedRegex(@"\{bind:([^}]*)\}")]
    private static partial Regex Bind();

    private static string RepositoryRoot()
    {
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
