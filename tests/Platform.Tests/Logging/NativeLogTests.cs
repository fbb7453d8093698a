/*
 * Covers how messages from native libraries become engine log entries. FormatC fills a C format
 * string from raw arguments, Classify picks the log type from source, level and text, and Write
 * sends the result to the console set by RouteTo. That console is static state, so RouteTo has to
 * be called before Write.
 */
using Platform.Logging;

namespace Platform.Tests.Logging;

public sealed class NativeLogTests
{
    /// <summary>
    /// In the fourth row the floating-point conversion comes out as "?", not as a number, while
    /// "%%" uses up no argument. A "%d" with no argument left stays as written.
    /// </summary>
    [Theory]
    // the sound system's own lines, with the arguments it passed after them
    [InlineData("cannot find card '%s'", new object[] { "0" }, "cannot find card '0'")]
    [InlineData("function %s returned error: %s", new object[] { "snd_func_card_inum", "No such file or directory" }, "function snd_func_card_inum returned error: No such file or directory")]
    [InlineData("Cannot get card index for %d", new object[] { 0 }, "Cannot get card index for 0")]
    [InlineData("%d%% of %u, %lx at %5.2f", new object[] { -3, 7, 255 }, "-3% of 7, ff at ?")]
    [InlineData("%s is %c", new object[] { "(null)", 65 }, "(null) is A")]
    // arguments run out: the rest stays as written
    [InlineData("%d and %s and %d", new object[] { 1, "two" }, "1 and two and %d")]
    [InlineData("trailing %", new object[0], "trailing %")]
    public void A_C_format_is_filled_from_the_native_arguments_in_order(string format, object[] arguments, string expected)
    {
        // Texts stand at made-up addresses; the address 0 is the null pointer.
        var strings = new Dictionary<long, string>();
        // Turns the arguments into what native code would pass: a string becomes an address, 1000
        // plus its index, and a number its value as a long. "(null)" becomes address 0 and gets no
        // entry in the dictionary.
        var values = arguments.Select((a, i) =>
        {
            if (a is string s)
            {
                if (s == "(null)")
                {
                    return 0L;
                }

                strings[1000 + i] = s;
                return 1000L + i;
            }

            return Convert.ToInt64(a, System.Globalization.CultureInfo.InvariantCulture);
        }).ToArray();
        var next = 0;

        // The first callback returns null once the arguments run out. The second would throw for
        // address 0, so FormatC has to print "(null)" without looking it up.
        var text = NativeLog.FormatC(format, () => next < values.Length ? values[next++] : null, p => strings[p]);

        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Level alone does not decide: two raylib warnings differ because one text starts with
    /// "AUDIO:" and the other with "SHADER:". Even an error from ALSA stays at Debug.
    /// </summary>
    [Theory]
    [InlineData("ALSA", NativeLogLevel.Error, "pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default", LogType.Debug)]
    [InlineData("raylib", NativeLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogType.Debug)]
    [InlineData("raylib", NativeLogLevel.Detail, "TEXTURE: loaded", LogType.Debug)]
    [InlineData("raylib", NativeLogLevel.Warning, "SHADER: failed to compile", LogType.Warning)]
    [InlineData("raylib", NativeLogLevel.Error, "GL: context lost", LogType.Error)]
    public void The_sound_devices_words_and_detail_go_to_the_log_file_only_and_other_trouble_to_the_console(string source, NativeLogLevel level, string text, LogType expected)
        => Assert.Equal(expected, NativeLog.Classify(source, level, text));

    [Fact]
    public void Native_messages_reach_the_console_with_their_library_named_and_without_their_line_ends()
    {
        var logged = new List<LogEntry>();
        // The console has no output writer here; the entries are seen through the event.
        var console = new EngineConsole(() => 0, null);
        console.MessageLogged += logged.Add;
        NativeLog.RouteTo(console);
        // The line end at the close of the text must be gone from the entry.
        NativeLog.Write("raylib", NativeLogLevel.Warning, "SHADER: one\n");
        NativeLog.Write(NativeLog.SoundSystem, NativeLogLevel.Error, "two");

        Assert.Equal([(LogType.Warning, "[raylib] SHADER: one"), (LogType.Debug, "[ALSA] two")], logged.Select(e => (e.Type, e.Message)));
    }
}
