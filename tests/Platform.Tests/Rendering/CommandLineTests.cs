/*
 * Feeds command lines to CommandLine.Parse and checks both outcomes: a good line gives options and
 * no error, a bad one gives null options and one exact message. Lines are written as single
 * strings that Split cuts at spaces, so an argument that itself holds a space has to be passed as
 * an array. The other tests pin the help text, the column layout of HelpTable.Render and the
 * window size that WindowFit.Size picks from a wanted size and a screen size. The tests share no
 * changing state, so they can run in any order.
 */
using Platform.Hosting;

namespace Platform.Tests.Rendering;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with the complete options it must give. The rows cover a value after a
    /// space and after an equals sign, an exponent (1e-2 is 0.01), a negative seed and a .PNG
    /// ending in capitals.
    /// </summary>
    public static TheoryData<string, CommandLineOptions> GoodLines => new()
    {
        { "", new CommandLineOptions() },
        { "--headless --frames 120", new CommandLineOptions { Headless = true, Frames = 120 } },
        { "--frames=3 --screenshot shots/last.png", new CommandLineOptions { Frames = 3, ScreenshotPath = "shots/last.png" } },
        { "--fixed-delta 0.0138889 --data-dir /tmp/vq-data", new CommandLineOptions { FixedDelta = 0.0138889, DataDir = "/tmp/vq-data" } },
        { "--fixed-delta=1e-2 --debug", new CommandLineOptions { FixedDelta = 0.01, Debug = true } },
        { "--screenshot /tmp/A.PNG", new CommandLineOptions { ScreenshotPath = "/tmp/A.PNG" } },
        { "--screenshot a.png --screenshot-every 600", new CommandLineOptions { ScreenshotPath = "a.png", ScreenshotEvery = 600 } },
        { "--screenshot a.png --screenshot-every 10 --shots-only", new CommandLineOptions { ScreenshotPath = "a.png", ScreenshotEvery = 10, ShotsOnly = true } },
        { "--uncapped --frames 600", new CommandLineOptions { Uncapped = true, Frames = 600 } },
        { "--seed 42 --headless", new CommandLineOptions { Seed = 42, Headless = true } },
        { "--seed=-7", new CommandLineOptions { Seed = -7 } },
        { "--help", new CommandLineOptions { Help = true } },
        { "-h", new CommandLineOptions { Help = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_options_are_read(string line, CommandLineOptions expected)
    {
        var args = Split(line);

        var result = CommandLine.Parse(args);

        Assert.Null(result.Error);
        Assert.False(result.IsError);
        // The options are compared by value as a whole, so an option the line does not mention
        // must still hold its default.
        Assert.Equal(expected, result.Options);
    }

    [Fact]
    public void A_data_folder_may_hold_spaces_when_given_as_one_argument()
    {
        // Passed as an array because Split would cut the path into "/tmp/my" and "saves".
        var result = CommandLine.Parse(["--data-dir", "/tmp/my saves", "--frames", "2"]);

        Assert.Equal("/tmp/my saves", result.Options!.DataDir);
        Assert.Equal(2, result.Options.Frames);
    }

    /// <summary>
    /// The messages are compared word for word, so rewording one in the parser means changing its
    /// row here. A following word that starts with two dashes is not taken as a value ("--frames
    /// --headless" got nothing), while one with a single dash is ("--frames -4" got '-4'). Numbers
    /// are also held to a range: 99999999999 and 4294967296 do not fit an int, and 1e-50 and 1e39
    /// are valid doubles that as floats would become 0 and infinity.
    /// </summary>
    [Theory]
    [InlineData("--foo", "unknown option '--foo'")]
    [InlineData("--frames x", "--frames needs a whole number of frames, got 'x'")]
    [InlineData("--frames", "--frames needs a whole number of frames, got nothing")]
    [InlineData("--frames --headless", "--frames needs a whole number of frames, got nothing")]
    [InlineData("--frames 1.5", "--frames needs a whole number of frames, got '1.5'")]
    [InlineData("--frames -4", "--frames needs a positive number of frames, got '-4'")]
    [InlineData("--frames -5", "--frames needs a positive number of frames, got '-5'")]
    [InlineData("--frames=-5", "--frames needs a positive number of frames, got '-5'")]
    [InlineData("--frames 0", "--frames needs a positive number of frames, got '0'")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames, got '99999999999'")]
    [InlineData("--fixed-delta 0", "--fixed-delta needs a positive number of seconds, got '0'")]
    [InlineData("--fixed-delta NaN", "--fixed-delta needs a positive number of seconds, got 'NaN'")]
    [InlineData("--fixed-delta fast", "--fixed-delta needs a positive number of seconds, got 'fast'")]
    [InlineData("--fixed-delta 1e-50", "--fixed-delta is too small or too large a step of seconds, got '1e-50'")]
    [InlineData("--fixed-delta 1e39", "--fixed-delta is too small or too large a step of seconds, got '1e39'")]
    [InlineData("--screenshot", "--screenshot needs the path of a .png file, got nothing")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs the path of a .png file, got 'shot.jpg'")]
    [InlineData("--screenshot a.png --screenshot-every 0", "--screenshot-every needs a positive whole number of frames, got '0'")]
    [InlineData("--screenshot a.png --screenshot-every", "--screenshot-every needs a positive whole number of frames, got nothing")]
    [InlineData("--screenshot-every 10", "--screenshot-every needs --screenshot PATH, which names the files")]
    [InlineData("--screenshot a.png --shots-only", "--shots-only needs --screenshot-every N, which says the frames drawn")]
    [InlineData("--shots-only=1", "--shots-only takes no value, got '1'")]
    [InlineData("--data-dir", "--data-dir needs a folder, got nothing")]
    [InlineData("--seed", "--seed needs a whole number from -2147483648 to 2147483647, got nothing")]
    [InlineData("--seed 1.5", "--seed needs a whole number from -2147483648 to 2147483647, got '1.5'")]
    [InlineData("--seed 4294967296", "--seed needs a whole number from -2147483648 to 2147483647, got '4294967296'")]
    [InlineData("--headless=yes", "--headless takes no value, got 'yes'")]
    [InlineData("--uncapped=1", "--uncapped takes no value, got '1'")]
    [InlineData("--frames 2 --frames 3", "--frames is given twice")]
    [InlineData("level1", "unexpected argument 'level1' (options start with --)")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless")]
    public void Bad_options_get_a_one_line_reason(string line, string error)
    {
        var result = CommandLine.Parse(Split(line));

        Assert.True(result.IsError);
        Assert.Null(result.Options);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void The_help_lists_every_option()
    {
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--fixed-delta", "--data-dir", "--debug", "--uncapped", "--help" })
        {
            Assert.Contains(option, CommandLine.HelpText);
        }
    }

    [Fact]
    public void The_help_table_starts_every_meaning_in_one_column_wraps_it_there_and_puts_an_overlong_options_meaning_below_it()
    {
        // Thirty words take 149 characters, far more than the 32 left between column 28 and the
        // width of 60, so this meaning has to wrap; at most six words (29 characters) fit on a
        // line.
        var table = HelpTable.Render(
            [("--short", "one"), ("--value N", string.Join(' ', Enumerable.Repeat("word", 30))), ("--an-option-longer-than-any-column-allows", "below")], width: 60);
        // Dropping empty entries removes what follows a closing line break, so the last two
        // entries are real table lines.
        var lines = table.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("  --short                   one", lines[0]);
        Assert.StartsWith("  --value N                 word word", lines[1], StringComparison.Ordinal);
        Assert.All(lines, l => Assert.True(l.Length <= 60, $"'{l}' is wider than the table."));
        // Looks only at the continuation lines: it skips the first line of each of the first two
        // options and stops at the overlong one.
        Assert.All(lines.Skip(2).TakeWhile(l => !l.Contains("--an-", StringComparison.Ordinal)), l => Assert.StartsWith(new string(' ', 28) + "word", l, StringComparison.Ordinal));
        // The overlong option leaves no room before column 28, so its meaning starts on the next
        // line, at the same column as the others.
        Assert.Equal(["  --an-option-longer-than-any-column-allows", new string(' ', 28) + "below"], lines[^2..]);
    }

    /// <summary>
    /// A size that fits the screen is kept, even when it fills it exactly. Otherwise the expected
    /// sizes are nine tenths of the tighter screen side, with the shape kept and fractions dropped:
    /// 1024 × 0.9 = 921.6 gives 921, and 720 × 921.6 / 1280 = 518.4 gives 518. On the 800 by 1280
    /// screen the width limits: 720, then 405. A screen reported as 0 by 0 leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1280, 720, 1024, 600, 921, 518)]
    [InlineData(1280, 720, 800, 1280, 720, 405)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_window_opens_at_its_size_or_the_largest_of_its_shape_the_screen_holds(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
        => Assert.Equal((expectedWidth, expectedHeight), WindowFit.Size(width, height, screenWidth, screenHeight));

    /// <summary>
    /// Runs of spaces give no empty arguments, and an empty line gives an empty array, which stands
    /// for a start without arguments. Quotes are not understood.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
