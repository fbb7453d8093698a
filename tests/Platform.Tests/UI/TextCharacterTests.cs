/*
 * Checks per-character text from component to drawn frame. xUnit builds the class anew for each
 * test case, so each has its own UiScene and canvas, released in Dispose. Most tests add a Text
 * through AddText, change it, step the host, and compare what the component reports with a direct
 * TextLayout call or with the text command in LastFrame. Layout and drawing are read after a step,
 * so a change made to a text needs another Host.Step before the frame is inspected. World text
 * takes the same route through a TextMesh and LastFrame.WorldTexts.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Per-character text on the one font model (the shipped fonts' advances and kerning), as headless runs lay it out.</summary>
public sealed class TextCharacterTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Canvas _canvas;

    public TextCharacterTests() => _canvas = _scene.AddCanvas("Window");

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Tags take no place in the count, but spaces and line feeds do: "a b\nc" is a, space, b, line
    /// feed, c, which makes 5.
    /// </summary>
    [Theory]
    [InlineData("plain", "Hello", 5)]
    [InlineData("tags", "<color=#ff0000>赤</color>い<b>box</b>", 5)]
    [InlineData("line feed and spaces", "a b\nc", 5)]
    [InlineData("empty", "", 0)]
    public void The_character_count_is_taken_after_the_rich_text_tags(string why, string content, int count)
    {
        var text = AddText(content, 400f);

        // Assert.True carries the case's name into the failure message, which Assert.Equal would
        // not.
        Assert.True(count == text.CharacterCount, why);
    }

    /// <summary>
    /// Each row holds a text, a wrap width and the index that should open each line. A space at a
    /// break stays with the line it ends: "over" opens the second Latin line at 14, after the space
    /// at 13. The last mixed line opens with く at 26, so that 。 at 27 does not begin a line.
    /// </summary>
    public static TheoryData<string, string, float, int[]> Wraps => new()
    {
        { "Latin", "The moon rose over the quiet harbour town", 100f, [0, 14, 29] },
        { "Japanese", "つきがしずかなみなとまちのうえにのぼった。かねがなる。", 80f, [0, 5, 10, 15, 19, 24] },
        { "mixed", "Noriva はみなとまち Zevivariv につく。", 90f, [0, 10, 14, 26] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Lines_say_their_first_character_and_lower_extent_and_the_window_lays_them_out_alike(string script, string content, float width, int[] firstIndices)
    {
        var text = AddText(content, width);
        var info = text.TextInfo;

        // Compares the number of lines first, so that a mismatch prints the actual breaks and the
        // lines' text. LastCharacterIndex is inclusive, hence the + 1. Indices can address content
        // directly because these texts hold no tags.
        Assert.True(firstIndices.Length == info.Lines.Count, $"{script}: {string.Join(",", info.Lines.Select(l => l.FirstCharacterIndex))} | {string.Join("|", info.Lines.Select(l => content.Substring(l.FirstCharacterIndex, l.LastCharacterIndex - l.FirstCharacterIndex + 1)))}");
        Assert.Equal(firstIndices, info.Lines.Select(l => l.FirstCharacterIndex));
        var top = 0f;
        foreach (var line in info.Lines)
        {
            Assert.Equal(top, line.Top, 3);
            Assert.Equal(-(line.Top + line.Height), line.LowerExtent, 3);
            Assert.True(line.Width <= width + 1e-3f, $"{script}: a line of {line.Width} in {width}");
            top += line.Height * TextLayout.LineAdvance;
        }

        // The window's text painter lays out with its own instance of the same model over the same font file.
        using var window = new ShapedFontMetrics(_scene.Host.Engine.Options.ContentRoot, () => FontRequest.Default);
        // Characters is filled because withCharacters is true. The run gets the component's own
        // font size, so a difference in the result can only come from the metrics instance.
        var there = TextLayout.Layout([new TextRun(content, text.FontSize)], width, window, withCharacters: true).Characters!;
        Assert.Equal(info.Characters.Select(c => (c.Line, c.X)), there.Characters.Select(c => (c.Line, c.X)));
    }

    [Fact]
    public void The_font_model_reads_the_shipped_font_with_its_kerning()
    {
        // The exact type matters: fixed metrics would also give widths, but without a font file
        // behind them.
        var metrics = Assert.IsType<ShapedFontMetrics>(_scene.Host.Engine.Rendering.FontMetrics);

        Assert.True(metrics.HasFontFile);
        // A narrow and a wide letter must differ, which rules out one width for all letters.
        Assert.NotEqual(metrics.Advance('i', 20f, false), metrics.Advance('W', 20f, false));
        // Bold widens a character by a share of the font size, not of its own advance.
        Assert.Equal(metrics.Advance('W', 20f, false) + (20f * ShapedFontMetrics.BoldShare), metrics.Advance('W', 20f, true), 4);
        Assert.Equal(2f * metrics.Advance('月', 10f, false), metrics.Advance('月', 20f, false), 4);
        // An infinite width rules out wrapping, so the block's width is the two advances plus the
        // pair's kerning.
        var kerned = TextLayout.Layout("AV", 40f, float.PositiveInfinity, metrics).Width;
        Assert.Equal(metrics.Advance('A', 40f, false) + metrics.Advance('V', 40f, false) + metrics.Kerning('A', 'V', 40f), kerned, 3);
    }

    [Fact]
    public void A_revealed_count_and_visible_flags_hide_characters_where_they_stand_and_each_colour_outlives_a_new_layout()
    {
        // Indices count after the tags: G 0, o 1, space 2, n 3, o 4, w 5.
        var text = AddText("<color=#00ff00>Go</color> now", 400f);
        text.RichText = true;
        text.MaxVisibleCharacters = 3;
        text.SetCharacterVisible(1, false);
        text.SetCharacterColor(4, Color.Red);
        var x = text.TextInfo.Characters[4].X;

        // The limit of 3 shows indices 0 to 2 and the flag hides 1, which leaves 0 and 2. Both
        // conditions must hold for a character to show.
        Assert.Equal([true, false, true, false, false, false], Enumerable.Range(0, 6).Select(text.IsCharacterVisible));
        // Character 0 has no colour of its own set, so the tag's green shows through.
        Assert.Equal(new Color(0f, 1f, 0f), text.GetCharacterColor(0));

        // A narrower rect lays the text out anew: the looks stay by character.
        text.RectTransform.SizeDelta = new System.Numerics.Vector2(30f, 100f);
        _scene.Host.Step();
        Assert.True(text.TextInfo.Lines.Count > 1);
        // A changed X proves that the layout was really redone; otherwise the two checks below
        // would say nothing about looks outliving it.
        Assert.NotEqual(x, text.TextInfo.Characters[4].X);
        Assert.Equal(Color.Red, text.GetCharacterColor(4));
        Assert.False(text.IsCharacterVisible(1));

        // What the canvas hands the backend: the characters, with their looks.
        _scene.Host.Step();
        var command = _scene.Host.LastFrame.Canvases.SelectMany(c => c.Commands).Single(c => c.Kind == UiDrawKind.Text);
        Assert.Same(text.TextInfo, command.Characters);
        Assert.False(command.CharacterLook!.IsShown(3));

        // New content drops the looks of the old one. Index 4 was beyond the limit of 3 and
        // coloured red; now it is visible and has the text's own colour, without a step in
        // between.
        text.Content = "Other";
        Assert.True(text.IsCharacterVisible(4));
        Assert.Equal(text.Color, text.GetCharacterColor(4));
    }

    [Fact]
    public void Paged_text_shows_as_many_whole_lines_as_fit_and_counts_its_pages()
    {
        var text = AddText(string.Join('\n', Enumerable.Range(1, 7).Select(i => $"line {i}")), 300f, height: 50f);
        text.FontSize = 20f;
        text.Paged = true;
        _scene.Host.Step();

        // 20-unit lines 23 apart: two fit in 50 (the second ends at 43), a third would end at 66.
        Assert.Equal(4, text.PageCount);
        text.Page = 3;
        _scene.Host.Step();
        var command = _scene.Host.LastFrame.Canvases.SelectMany(c => c.Commands).Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal((6, 1), (command.FirstLine, command.LineCount));
    }

    /// <summary>
    /// The content changes with each call (0, 1, 2, 0, ...), so remembering just the current string
    /// would not pass: strings set earlier have to be found again from their characters.
    /// </summary>
    [Fact]
    public void Setting_the_same_characters_again_allocates_nothing()
    {
        var text = AddText("3", 100f);
        Span<char> digits = stackalloc char[4];
        // A warm-up pass sets each value once, so that the first-time allocations fall before the
        // counter is read.
        for (var i = 0; i < 3; i++)
        {
            text.SetText(digits[..Format(i, digits)]);
        }

        // The counter covers this thread alone, and the stackalloc buffer adds nothing to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 3; i++)
            {
                text.SetText(digits[..Format(i, digits)]);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("2", text.Content);

        // Returns the number of characters written, which cuts the buffer to the value; a failed
        // format gives 0 and so an empty span.
        static int Format(int value, Span<char> into) => value.TryFormat(into, out var written) ? written : 0;
    }

    [Fact]
    public void A_text_whose_content_keeps_changing_draws_and_measures_each_content_as_a_new_text_would()
    {
        var clock = AddText("00:00", 120f);
        // With rich text off, "<b>7</b>" must be drawn literally, and the command carries plain
        // text without runs.
        clock.RichText = false;
        var metrics = clock.Engine.Rendering.FontMetrics;
        // The contents alternate between short, wrapping and tag-like text, so that a width, break
        // or line count left from the one before would show up.
        string[] contents = ["00:01", "11:11", "a line far too long for the rect, wrapped", "98:59", "<b>7</b>", "99:00"];
        foreach (var content in contents)
        {
            clock.Content = content;
            _scene.Host.Step();

            var command = _scene.Host.LastFrame.Canvases.SelectMany(c => c.Commands).Single(c => c.Kind == UiDrawKind.Text);
            // The expected values come from a fresh layout of the same content. Its Text already
            // includes the breaks made by wrapping, while PreferredWidth below is measured without
            // a wrap width.
            var wrapped = TextLayout.Layout(content, clock.FontSize, 120f, metrics);
            Assert.Equal(wrapped.Text, command.Text);
            Assert.Null(command.Runs);
            Assert.Equal(TextLayout.Layout(content, clock.FontSize, float.PositiveInfinity, metrics).Width, clock.PreferredWidth, 3);
            Assert.Equal(wrapped.LineCount, clock.LineCount);
        }

        // A rich text hands its runs to the frame: a later content leaves the runs drawn before as they were.
        clock.RichText = true;
        clock.Content = "<b>12</b>:34";
        _scene.Host.Step();
        // The runs are kept from this frame and read after the next one: had their storage been
        // reused, "12" would have become "56".
        var drawn = _scene.Host.LastFrame.Canvases.SelectMany(c => c.Commands).Single(c => c.Kind == UiDrawKind.Text).Runs!;
        clock.Content = "<b>56</b>:78";
        _scene.Host.Step();
        Assert.Equal(["12", ":34"], drawn.Select(r => r.Text));
        Assert.Equal("56:78", _scene.Host.LastFrame.Canvases.SelectMany(c => c.Commands).Single(c => c.Kind == UiDrawKind.Text).Text);
    }

    [Fact]
    public void A_world_text_counts_and_colours_its_characters_and_the_frame_carries_them()
    {
        var go = new GameObject("Sign");
        var mesh = go.AddComponent<TextMesh>();
        // Six characters with the space: G is index 2, and a limit of 4 shows 0 to 3, so index 4
        // is the first one hidden.
        mesh.Text = "港 Gate";
        mesh.SetCharacterColor(2, Color.Blue);
        mesh.MaxVisibleCharacters = 4;
        _scene.Host.Step();

        Assert.Equal(6, mesh.CharacterCount);
        var drawn = _scene.Host.LastFrame.WorldTexts.Single(t => t.Source == mesh);
        Assert.Same(mesh.TextInfo, drawn.Characters);
        Assert.Equal(Color.Blue, drawn.CharacterLook!.ColorOf(2));
        Assert.False(drawn.CharacterLook.IsShown(4));
    }

    /// <summary>
    /// Places a 20-unit wrapping rich text at the canvas's top left, where width is the wrap width.
    /// The step before returning means callers get a text that has been through one frame.
    /// </summary>
    private Text AddText(string content, float width, float height = 200f)
    {
        var text = UiScene.AddRect(_canvas.Transform, "Text", 0f, 0f, width, height).AddComponent<Text>();
        text.FontSize = 20f;
        text.WordWrap = true;
        text.RichText = true;
        text.Content = content;
        _scene.Host.Step();
        return text;
    }
}
