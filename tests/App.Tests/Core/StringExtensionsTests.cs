/*
 * Text helpers are tested through tables of inputs and results: splitting into a fixed number of
 * slots, stripping size tags and quoting CSV fields.
 */
using App.Utilities.Extensions;

namespace App.Tests.Core;

public sealed class StringExtensionsTests
{
    /// <summary>
    /// A failed split keeps the parts already found: "1_2" with three slots gives "1", but the
    /// leftover "2" is not stored. On success the last slot takes the rest, separators included, as
    /// in "3_4".
    /// </summary>
    [Theory]
    [InlineData("12_3_45", 3, true, new[] { "12", "3", "45" })]
    [InlineData("1_2_3_4", 3, true, new[] { "1", "2", "3_4" })]
    [InlineData("1_2", 3, false, new[] { "1", null, null })]
    [InlineData("_", 2, true, new[] { "", "" })]
    [InlineData("abc", 2, false, new string?[] { null, null })]
    [InlineData("a__", 3, true, new[] { "a", "", "" })]
    public void Fast_split_fills_the_slots_and_gives_the_rest_to_the_last(string text, int count, bool success, string?[] parts)
    {
        var result = text.FastSplit('_', count);

        Assert.Equal(success, result.Success);
        Assert.Equal(parts, result.Parts);
    }

    [Fact]
    public void Fast_split_needs_two_slots()
        => Assert.Throws<ArgumentOutOfRangeException>(() => "a_b".FastSplit('_', 1));

    /// <summary>
    /// Opening and closing tags are matched separately, so the unsupported "1.5em" tag stays while
    /// its closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("a <size=120%>big</size> word", "a big word")]
    [InlineData("<size=\"40\">x</size><size=12>y</size>", "xy")]
    [InlineData("<SIZE=10>caps</SIZE>", "<SIZE=10>caps</SIZE>")]
    [InlineData("<size=1.5em>kept</size>", "<size=1.5em>kept")]
    [InlineData(null, "")]
    public void Size_tags_are_removed_and_the_text_between_them_stays(string? source, string expected)
        => Assert.Equal(expected, source.RemoveSizeTag());

    /// <summary>
    /// Null and empty input come back unchanged, without quotes, and a line break is kept inside
    /// the quoted field.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("a,b\nc", "\"a,b\nc\"")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Csv_fields_are_quoted_with_inner_quotes_doubled(string? source, string? expected)
        => Assert.Equal(expected, source.ToCommaSeparatedValues());
}
