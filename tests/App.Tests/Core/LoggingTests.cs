/*
 * Checks the in-game console that collects engine log messages as rich text, along with the
 * colours of log kinds and the structured loggers. Tests add a prompter through a helper, log
 * through the engine console and compare either the collected text or what is shown and drawn.
 * Collecting and showing are separate: messages are collected while the console is hidden and
 * appear when it is activated. A fixed clock makes the time stamps predictable.
 */
using System.Globalization;
using System.Numerics;
using App.Systems.Loggers;
using App.Utilities.Extensions;
using Microsoft.Extensions.Logging;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Zandrel;

namespace App.Tests.Core;

public sealed class LoggingTests : IDisposable
{
    /// <summary>
    /// The stack part that follows a message with an empty stack trace. The tags are written even
    /// with nothing between them, so expected texts are the message, a line break and this.
    /// </summary>
    private const string Stack = "<size=20><color=grey></color></size>\n";

    private readonly GameHost _host = GameHost.Create();
    private readonly FixedClock _clock = new(new DateTimeOffset(2024, 3, 5, 13, 5, 9, 42, TimeSpan.Zero));

    public LoggingTests() => _host.Engine.Scenes.CreateScene("Console");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_warning_gets_the_time_stamp_the_yellow_tags_and_the_grey_size_twenty_stack()
    {
        var prompter = AddPrompter();
        var culture = CultureInfo.CurrentCulture;
        // Time formatting can take its separators from the current culture, so the test pins one
        // and restores it in the finally block, where a failure cannot leak it into other tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            _host.Engine.Console.LogWarning("abc");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("[13:05:09:042] <color=yellow>abc</color>\n" + Stack, prompter.CollectedText);
    }

    /// <summary>
    /// An assertion shares yellow with warnings and carries the engine's prefix inside the coloured
    /// part; a plain message gets no colour tags.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, "m")]
    [InlineData(LogType.Assert, "<color=yellow>Assertion failed: m</color>")]
    [InlineData(LogType.Error, "<color=red>m</color>")]
    public void Messages_are_coloured_by_kind(LogType type, string expected)
    {
        var prompter = AddPrompter(p => p.UseTimeStamp = false);

        Log(type, "m");

        Assert.Equal(expected + "\n" + Stack, prompter.CollectedText);
    }

    [Fact]
    public void An_exception_is_red_and_its_stack_trace_is_kept_grey_even_without_colouring()
    {
        // Both prompters listen to the same console, so one logged exception shows the two
        // settings side by side. Turning colouring off removes only the red around the message;
        // the grey stack part stays.
        var coloured = AddPrompter(p => p.UseTimeStamp = false);
        var plain = AddPrompter(p => { p.UseTimeStamp = false; p.ColoredByLogType = false; });
        // The exception is never thrown, so its text holds the type and message without any stack
        // frames.
        var error = new InvalidOperationException("bad");

        _host.Engine.Console.LogException(error);

        Assert.Equal($"<color=red>InvalidOperationException: bad</color>\n<size=20><color=grey>{error}</color></size>\n", coloured.CollectedText);
        Assert.Equal($"InvalidOperationException: bad\n<size=20><color=grey>{error}</color></size>\n", plain.CollectedText);
    }

    [Fact]
    public void Ignored_phrases_drop_messages_and_an_empty_phrase_drops_nothing()
    {
        // Every string contains the empty string, so an empty phrase has to be passed over or it
        // would drop each message, including the one expected to stay.
        var prompter = AddPrompter(p => { p.UseTimeStamp = false; p.IgnorePhrases = [string.Empty, "noise"]; });

        _host.Engine.Console.Log("some noise here");
        _host.Engine.Console.Log("kept");

        Assert.Equal("kept\n" + Stack, prompter.CollectedText);
    }

    [Fact]
    public void Deactivating_empties_the_text_and_activating_shows_everything_collected_meanwhile()
    {
        var prompter = AddPrompter(p => p.UseTimeStamp = false);
        var text = prompter.TmpText!;
        // Logged before the first activation, so its appearance afterwards shows that collecting
        // does not depend on being shown.
        _host.Engine.Console.Log("one");
        prompter.Activate();
        Assert.Equal("one\n" + Stack, text.Content);

        prompter.Deactivate();
        // Arrives while hidden: the shown text stays empty, and the next activation brings back
        // both messages in order.
        _host.Engine.Console.Log("two");
        Assert.Equal(string.Empty, text.Content);
        prompter.Activate();

        Assert.Equal("one\n" + Stack + "two\n" + Stack, text.Content);
    }

    [Fact]
    public void The_oldest_messages_are_trimmed_whole_beyond_the_limit()
    {
        // With room for two entries, a and b go and c and d remain. An entry leaves together with
        // its tags and stack part, since a cut inside one would leave unbalanced tags.
        var prompter = AddPrompter(p => { p.UseTimeStamp = false; p.MaxEntries = 2; });

        foreach (var message in new[] { "a", "b", "c", "d" })
        {
            _host.Engine.Console.LogWarning(message);
        }

        Assert.Equal($"<color=yellow>c</color>\n{Stack}<color=yellow>d</color>\n{Stack}", prompter.CollectedText);
    }

    [Fact]
    public void Clearing_forgets_the_log_and_a_destroyed_console_stops_collecting()
    {
        var prompter = AddPrompter(p => p.UseTimeStamp = false);
        _host.Engine.Console.Log("one");
        prompter.ClearLog();
        Assert.Equal(string.Empty, prompter.CollectedText);
        Assert.Equal(string.Empty, prompter.TmpText!.Content);

        EngineObject.Destroy(prompter.GameObject);
        // The step lets the destruction take effect before the next message is logged.
        _host.Step();
        _host.Engine.Console.Log("after");

        Assert.Equal(string.Empty, prompter.CollectedText);
    }

    [Fact]
    public void Pressing_the_clear_button_clears_the_log()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0f, -2f);
        // At this scale the 400 by 300 canvas measures 2 by 1.5 world units, placed 2 units along
        // negative Z from the camera.
        canvasObject.Transform.LocalScale = new Vector3(0.005f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 300f);
        var buttonObject = new GameObject("Clear", canvas.Transform);
        buttonObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 40f);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        // The button is handed over before the prompter wakes, so it is already known when the
        // component sets itself up.
        var prompter = AddPrompter(p => { p.UseTimeStamp = false; p.ClearButton = button; });
        _host.Engine.Console.Log("one");

        // The button's centre is taken from canvas to world to screen coordinates, so the click
        // follows the layout without fixed pixel numbers.
        var screen = camera.WorldToScreenPoint(canvas.CanvasToWorld(button.RectTransform.GetCanvasRect().Center));
        _host.Input.MoveMouse(screen.X, screen.Y);
        // A frame runs with the pointer over the button before the press is sent.
        _host.Step();
        _host.Input.PressMouse();
        _host.Step();

        Assert.Equal(string.Empty, prompter.CollectedText);
    }

    [Fact]
    public void The_shown_console_draws_warnings_yellow_errors_red_and_stack_traces_small_and_grey()
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 300f);
        var prompter = AddPrompter(p => p.UseTimeStamp = false, canvas.Transform);
        prompter.TmpText!.FontSize = 12f;
        // Half transparency on the text as a whole lets the test check that coloured runs still
        // inherit its alpha.
        prompter.TmpText.Color = Color.White with { A = 0.5f };
        // The angle brackets look like markup but are no known tag, so they must come through as
        // plain text.
        var error = new InvalidOperationException("bad <thing>");
        _host.Engine.Console.LogWarning("careful");
        _host.Engine.Console.LogException(error);

        prompter.Activate();
        _host.Step();

        var command = Assert.Single(_host.LastFrame.Canvases.Single(c => c == canvas.DrawList).Commands);
        var yellow = Color.FromHex("#FFFF00");
        var red = Color.FromHex("#FF0000");
        var grey = Color.FromHex("#808080");
        // The double line break is the end of the warning joined to the end of its empty stack
        // part, which leaves no run of its own. The stack trace takes size 20 from its tag, while
        // the rest keeps the component's 12.
        Assert.Equal(
            [
                new TextRun("careful", 12f, yellow),
                new TextRun("\n\n", 12f),
                new TextRun("InvalidOperationException: bad <thing>", 12f, red),
                new TextRun("\n", 12f),
                new TextRun(error.ToString(), 20f, grey),
                new TextRun("\n", 12f),
            ],
            command.Runs!);
        // The tag supplies red and the text component supplies the alpha of 0.5.
        Assert.Equal(red with { A = 0.5f }, command.Runs![2].ColorOn(command.Color));
        Assert.DoesNotContain("<color", command.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_console_without_a_text_component_disables_itself_and_fails()
    {
        var failures = new List<LogEntry>();
        // Subscribed before the component is added, because the failure is logged while it is
        // being added. It reaches the console as an exception entry and is not thrown at the
        // caller.
        _host.Engine.Console.MessageLogged += failures.Add;

        var prompter = new GameObject("NoText").AddComponent<LogPrompter>();

        Assert.False(prompter.Enabled);
        Assert.Contains(failures, e => e.Type == LogType.Exception && e.Message.Contains("No text component found."));
    }

    /// <summary>
    /// These colours are separate from the tags in the collected text: assertions are red here but
    /// yellow there, and this warning yellow is not the pure #FFFF00.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, 1f, 0f, 0f)]
    [InlineData(LogType.Assert, 1f, 0f, 0f)]
    [InlineData(LogType.Exception, 1f, 0f, 0f)]
    [InlineData(LogType.Warning, 1f, 0.92f, 0.016f)]
    [InlineData(LogType.Log, 0f, 0f, 0f)]
    public void Log_kinds_have_their_colours(LogType type, float r, float g, float b)
        => Assert.Equal(new Color(r, g, b), type.GetTypeColor());

    /// <summary>
    /// The value 9 is cast from outside the tested kinds, so it has to be refused and not given a
    /// fallback colour.
    /// </summary>
    [Fact]
    public void An_unknown_log_kind_is_refused_naming_the_argument()
        => Assert.Equal("param", Assert.Throws<ArgumentOutOfRangeException>(() => ((LogType)9).GetTypeColor()).ParamName);

    [Fact]
    public void Structured_loggers_write_their_category_prefix_to_the_engine_console()
    {
        var lines = new List<string>();
        _host.Engine.Console.MessageLogged += e => lines.Add(e.Message);

        // Even the trace level must get through, so this also covers the minimum level of the
        // loggers.
        KexoLogManager.Logger.LogTrace("traced");
        KexoLogManager.GetLogger<LoggingTests>().LogInformation("typed");
        KexoLogManager.GetLogger("Shield").LogWarning("named");

        // Lines may be handed on after the call returns; give them a moment.
        SpinWait.SpinUntil(() => lines.Count >= 3, TimeSpan.FromSeconds(5));
        Assert.Contains("[Global]traced", lines);
        Assert.Contains($"[{typeof(LoggingTests).FullName}]typed", lines);
        Assert.Contains("[Shield]named", lines);
    }

    /// <summary>
    /// Adds the text component first, since a prompter without one fails on awake. Awake is then
    /// held back until the clock and the test's settings are in place, and has run by the time the
    /// prompter is returned.
    /// </summary>
    private LogPrompter AddPrompter(Action<LogPrompter>? configure = null, Transform? parent = null)
    {
        var go = parent is null ? new GameObject("Console") : new GameObject("Console", parent);
        go.AddComponent<Text>();
        LogPrompter? prompter = null;
        using (_host.Engine.Objects.SuspendAwake())
        {
            prompter = go.AddComponent<LogPrompter>();
            prompter.Clock = _clock;
            configure?.Invoke(prompter);
        }

        return prompter;
    }

    /// <summary>
    /// Sends a message by kind. Only assertions and errors have their own case; any other kind,
    /// warnings included, is logged as a plain message.
    /// </summary>
    private void Log(LogType type, string message)
    {
        var console = _host.Engine.Console;
        switch (type)
        {
            case LogType.Assert:
                console.Assert(false, message);
                break;
            case LogType.Error:
                console.LogError(message);
                break;
            default:
                console.Log(message);
                break;
        }
    }

    /// <summary>
    /// The zone is fixed along with the instant, because local time is derived from both; otherwise
    /// the expected 13:05 would shift with the machine's time zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
