/*
 * Checks TextLayout's wrapping and measuring with UniformFontMetrics, whose fixed widths let each
 * expected break be worked out by hand. Plain strings and parsed rich runs both go through
 * TextLayout.Layout, and the tests read the resulting block's text, runs, line count and size.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Wrapping with the fixed model: at size 10 a letter is 5 wide, a space 3, a kana or kanji 10.</summary>
public sealed class TextLayoutTests
{
    private static readonly UniformFontMetrics Metrics = UniformFontMetrics.Instance;

    /// <summary>
    /// "hello world" is 25 + 3 + 25 = 53 wide, so it just fits in 53 and breaks at 40. Spaces at a
    /// break are dropped, all three in "aaa   bbb". A word is cut only when it alone is too wide:
    /// 22 holds four letters of 5.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, "hello world", 1)]
    [InlineData("hello world", 40f, "hello\nworld", 2)]
    [InlineData("hello world", 53f, "hello world", 1)]
    [InlineData("aaa   bbb", 20f, "aaa\nbbb", 2)]
    [InlineData("abcdefghij", 22f, "abcd\nefgh\nij", 3)]
    [InlineData("a\nb c", 100f, "a\nb c", 2)]
    [InlineData("a\n\nb", 100f, "a\n\nb", 3)]
    [InlineData("one two three", 30f, "one\ntwo\nthree", 3)]
    [InlineData("あいうえお", 45f, "あいうえ\nお", 2)]
    [InlineData("あいうえ。", 45f, "あいう\nえ。", 2)]
    [InlineData("あい「うえ", 35f, "あい\n「うえ", 2)]
    [InlineData("ab あい", 25f, "ab あ\nい", 2)]
    [InlineData("x", 0f, "x", 1)]
    public void Lines_break_after_spaces_and_between_wide_characters_and_inside_words_only_when_they_must(string text, float width, string expected, int lines)
    {
        var block = TextLayout.Layout(text, 10f, width, Metrics);

        Assert.Equal(expected, block.Text);
        Assert.Equal(lines, block.LineCount);
        // Measures each line again unwrapped. The floor of 10 is for width 0, where a line still
        // takes one character.
        Assert.All(block.Text.Split('\n'), line => Assert.True(TextLayout.Layout(line, 10f, float.PositiveInfinity, Metrics).Width <= Math.Max(width, 10f) + 1e-3f, line));
    }

    /// <summary>
    /// Each line but the last adds its height times LineAdvance: two lines give 11.5 + 10 = 21.5.
    /// </summary>
    [Theory]
    [InlineData("hello", 25f, 10f)]
    [InlineData("hello world", 53f, 10f)]
    [InlineData("ab\ncdef", 20f, 21.5f)]
    [InlineData("a\nb\nc", 5f, 33f)]
    public void A_block_measures_its_widest_line_and_stacks_its_lines(string text, float width, float height)
    {
        var block = TextLayout.Layout(text, 10f, float.PositiveInfinity, Metrics);

        Assert.Equal(width, block.Width, 3);
        Assert.Equal(height, block.Height, 3);
    }

    [Fact]
    public void Rich_runs_wrap_together_keep_their_styles_and_a_line_is_as_tall_as_its_largest_run()
    {
        var runs = RichTextParser.Parse("small <size=20>BIG</size> tail", 10f);

        var block = TextLayout.Layout(runs, 60f, Metrics);

        // "small " is 28, "BIG" at size 20 is 30: the first line ends there, "tail" goes below.
        Assert.Equal("small BIG\ntail", block.Text);
        // The break swallows the space before "tail", yet three runs with their sizes remain.
        Assert.Equal([10f, 20f, 10f], block.Runs.Select(r => r.FontSize));
        Assert.Equal((20f * TextLayout.LineAdvance) + 10f, block.Height, 3);
        Assert.Equal(58f, block.Width, 3);
    }

    [Fact]
    public void Nothing_to_draw_is_an_empty_block()
    {
        Assert.Same(TextBlock.Empty, TextLayout.Layout(string.Empty, 10f, 50f, Metrics));
        // A run of size 0 yields no lines although it has text.
        Assert.Equal(0, TextLayout.Layout([new TextRun("x", 0f)], 50f, Metrics).LineCount);
    }
}
