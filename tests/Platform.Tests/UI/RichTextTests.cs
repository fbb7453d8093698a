/*
 * Covers the markup in texts, from the parser up to the draw command. The parser is tested on its
 * own with a table of inputs and expected runs, where each run carries its text, size, optional
 * colour and bold flag. The later tests put a text component on a canvas, step the host and look
 * at the text and runs in its single draw command.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// The size passed to the parser, so a run showing it is one that no size tag touched.
    /// </summary>
    private const float Base = 14f;

    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Grey = Color.FromHex("#808080");
    private static readonly Color Lime = Color.FromHex("#00FF00");

    /// <summary>
    /// Runs are compared in order and by value, so neighbouring pieces of equal style must come out
    /// as one run. Tag and colour names ignore case, an eight-digit colour ends in its alpha (80
    /// gives 128), and a pair with nothing between leaves no run.
    /// </summary>
    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "plain", [new("plain", Base)] },
        { "<color=red>a</color>b", [new("a", Base, Red), new("b", Base)] },
        { "<COLOR=Grey>a</color>", [new("a", Base, Grey)] },

        // The console's stack trace: a size around a colour, line breaks kept inside and after.
        { "m\n<size=20><color=grey>at A\nat B</color></size>\n", [new("m\n", Base), new("at A\nat B", 20f, Grey), new("\n", Base)] },
        { "<b>x<color=#00FF00>y</color></b>z", [new("x", Base, null, true), new("y", Base, Lime, true), new("z", Base)] },
        { "<color=red>a<color=#00FF00>b</color>c</color>", [new("a", Base, Red), new("b", Base, Lime), new("c", Base, Red)] },
        { "<size=8.5>s</size>", [new("s", 8.5f)] },
        { "<color=#FF000080>half</color>", [new("half", Base, Color.FromBytes(255, 0, 0, 128))] },
        { "<b></b>empty pair", [new("empty pair", Base)] },

        // Crossed tags still pair by kind.
        { "<b><color=red>a</b>b</color>", [new("a", Base, Red, true), new("b", Base, Red)] },

        // Unclosed, stray, unknown or badly valued tags stay as text, merged with their neighbours.
        { "<color=red>abc", [new("<color=red>abc", Base)] },
        { "<color=red>a<color=#00FF00>b</color>", [new("<color=red>a", Base), new("b", Base, Lime)] },
        { "a</b>c", [new("a</b>c", Base)] },
        { "<i>x</i>", [new("<i>x</i>", Base)] },
        { "<color=nope>x</color>", [new("<color=nope>x</color>", Base)] },
        { "<color=#12345>x</color>", [new("<color=#12345>x</color>", Base)] },
        { "<size=0>x</size><size=-2>y</size><size=big>z</size>", [new("<size=0>x</size><size=-2>y</size><size=big>z</size>", Base)] },

        // A lone '<' is a character, also right before a real tag.
        { "a < b <size=20>c</size>", [new("a < b ", Base), new("c", 20f)] },
        { "x<<b>y</b>>", [new("x<", Base), new("y", Base, null, true), new(">", Base)] },
        { "1<2", [new("1<2", Base)] },
        { string.Empty, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_runs_and_anything_unpaired_stays_text(string text, TextRun[] expected)
        => Assert.Equal(expected, RichTextParser.Parse(text, Base));

    [Fact]
    public void A_run_with_its_own_colour_keeps_it_but_fades_with_the_text()
    {
        var faded = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        // The run's red stays as it is and only the alphas multiply: 0.5 times 0.5 gives 0.25. A
        // run without a colour takes the text's colour whole, alpha included.
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), new TextRun("a", Base, new Color(1f, 0f, 0f, 0.5f)).ColorOn(faded));
        Assert.Equal(faded, new TextRun("a", Base).ColorOn(faded));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_shows_its_tags_as_written_unless_rich_text_is_on(bool rich)
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas("Panel");
        var text = UiScene.AddRect(canvas.Transform, "Label", 0, 0, 200, 40).AddComponent<Text>();
        text.Content = "<b>Hi</b> <size=30>there</size>";
        text.FontSize = 12f;
        text.RichText = rich;
        ui.Host.Step();

        var command = Assert.Single(ui.DrawListOf(canvas).Commands);
        if (rich)
        {
            // The command's text has lost its tags, and the runs together spell the same string.
            // The space between the tags gets a run of its own, at the component's size of 12.
            Assert.Equal("Hi there", command.Text);
            Assert.Equal([new("Hi", 12f, null, true), new(" ", 12f), new("there", 30f)], command.Runs!);
        }
        else
        {
            Assert.Equal(text.Content, command.Text);
            Assert.Null(command.Runs);
        }
    }

    [Fact]
    public void Changing_the_content_or_size_of_a_rich_text_styles_it_anew()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas("Panel");
        var text = UiScene.AddRect(canvas.Transform, "Label", 0, 0, 200, 40).AddComponent<Text>();
        text.RichText = true;
        text.Content = "<color=red>a</color>b";
        // This step makes the text draw once with its first content, so the second step has to
        // replace runs that already exist rather than build the first ones.
        ui.Host.Step();

        text.Content = "c<size=20>d</size>";
        text.FontSize = 10f;
        ui.Host.Step();

        // The new font size reaches only "c"; "d" keeps the 20 from its tag.
        Assert.Equal([new("c", 10f), new("d", 20f)], Assert.Single(ui.DrawListOf(canvas).Commands).Runs!);
    }
}
