/*
 * Tests four small diagnostic tools against a host with one empty room: the bug reporter, the
 * missing-glyph checker, the camera distance label and the frame rate render feature. Text rules
 * are tested directly through static methods, while behaviour over time is tested on components by
 * stepping frames. Reports stands in for the crash service and keeps what it is sent, so the
 * throttle can be judged by counting.
 */
using App.DevTools;
using App.Tests.Scripts.Enemies;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace App.Tests.DevTools;

/// <summary>The diagnostics: the problem report's throttle and text, the glyph check, the distance label.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    private readonly GameHost _host;

    public DiagnosticsTests()
    {
        _host = GameHost.Create(static o => o.Scenes.Register("Room", static () => new DelegateSceneBuilder(static _ => { })));
        _host.LoadScene("Room");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the third case the send at 4.0 is refused and does not restart the window: 5.5 is still
    /// measured from the send at 0.0, so it passes and the total is two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 2.0 }, 1f, 1)]
    [InlineData(new[] { 0.0, 6.0 }, 1f, 2)]
    [InlineData(new[] { 0.0, 4.0, 5.5 }, 1f, 2)]
    // The world stopped (a scale of a millionth): the window runs on real time all the same.
    [InlineData(new[] { 0.0, 6.0 }, 0.000001f, 2)]
    [InlineData(new[] { 0.0, 2.0 }, 0.000001f, 1)]
    public void Sends_pass_at_most_once_each_five_seconds_of_real_time(double[] at, float timeScale, int reports)
    {
        var reporter = new Reports();
        var bug = _host.Run(() => new GameObject("Reporter").AddComponent<PauseMenuBugReporter>());
        _host.Run(() => bug.Contract(reporter));
        _host.Run(() => _host.Engine.Time.TimeScale = timeScale);
        var now = 0.0;
        foreach (var second in at)
        {
            // The times are absolute, so only the difference to the previous one is stepped: 0, 4
            // and 5.5 become steps of 0, 4 and 1.5 seconds.
            _host.StepSeconds((float)(second - now));
            now = second;
            _host.Run(() => bug.TrySend());
        }

        Assert.Equal(reports, reporter.Sent.Count);
        Assert.All(reporter.Sent, static e => Assert.Equal("Report: ", e.Message));
    }

    /// <summary>
    /// Control characters are removed without a space in their place, which is why the line break
    /// joins "does" and "not".
    /// </summary>
    [Theory]
    [InlineData("", "Report: ")]
    [InlineData("The gate\u0007 does\r\nnot open", "Report: The gate doesnot open")]
    public void The_report_is_the_prefix_and_the_text_without_control_characters(string typed, string message)
        => Assert.Equal(message, PauseMenuBugReporter.MessageOf(typed));

    [Fact]
    public void A_long_report_is_cut_to_two_thousand_characters_and_never_in_a_surrogate_pair()
    {
        // The limit applies to the typed text alone; the prefix comes on top of it.
        Assert.Equal(PauseMenuBugReporter.Prefix.Length + 2000, PauseMenuBugReporter.MessageOf(new string('a', 5000)).Length);
        // The first emoji takes positions 1999 and 2000, counted from zero, so a cut at 2000 would
        // split it. The text is cut to 1999 instead, one short of the limit.
        var pairs = new string('a', 1999) + string.Concat(Enumerable.Repeat("😀", 3));
        var cut = PauseMenuBugReporter.MessageOf(pairs);
        Assert.Equal(PauseMenuBugReporter.Prefix.Length + 1999, cut.Length);
        Assert.False(char.IsHighSurrogate(cut[^1]));
    }

    /// <summary>
    /// Missing characters keep their order and their repeats, so "é漢é" lists é twice. The letter a
    /// is not listed even when the font is given no characters.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "", "")]
    [InlineData("aé漢é", "", "", "é漢é")]
    [InlineData("aé漢é", "", "é", "漢")]
    [InlineData("aé漢é", "漢", "é", "")]
    public void The_glyph_check_lists_each_missing_character_as_often_as_it_occurs_and_fallbacks_cover(string text, string font, string fallback, string missing)
    {
        // An empty string in the test data means no fallback font, not a fallback that covers
        // nothing.
        var fallbacks = fallback.Length == 0 ? Array.Empty<FontRequest>() : [FontRequest.For("fonts/other", fallback)];
        Assert.Equal(missing, TohuCharChecker.MissingIn(text, FontRequest.For("fonts/ui", font), fallbacks));
    }

    [Fact]
    public void A_check_that_finds_a_gap_logs_it_and_one_that_finds_none_logs_nothing()
    {
        var errors = new List<string>();
        _host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type == Platform.Logging.LogType.Error)
            {
                errors.Add(e.Message);
            }
        };
        var checker = _host.Run(() => new GameObject("Glyphs").AddComponent<TohuCharChecker>());
        checker.Font = FontRequest.For("fonts/ui", string.Empty);
        checker.TextAsset = "plain text";
        Assert.True(_host.Run(checker.RenderTest));
        checker.TextAsset = "漢a漢";
        Assert.False(_host.Run(checker.RenderTest));
        // One entry after two runs shows that the plain text logged nothing and that the gaps of
        // one run share a single message.
        Assert.Equal(["漢漢"], errors);
    }

    [Fact]
    public void The_distance_label_follows_the_camera_and_without_a_camera_it_stays_as_it_was()
    {
        var viewer = _host.Run(() =>
        {
            var label = new GameObject("Label").AddComponent<Text>();
            // A text the viewer would not write by itself, so an unchanged label can be
            // recognised.
            label.Content = "-";
            var v = new GameObject("Measured").AddComponent<TestDistanceDisplayViewer>();
            v.PlotText = label;
            return v;
        });
        _host.Step(3);
        Assert.Equal("-", viewer.PlotText!.Content);

        _host.Run(static () =>
        {
            // The main camera tag is what lets the viewer find this camera.
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f);
        });
        _host.Step(2);
        var measured = _host.Run(() =>
        {
            var v = new GameObject("Measured Too").AddComponent<TestDistanceDisplayViewer>();
            v.PlotText = new GameObject("Label Too").AddComponent<Text>();
            return v;
        });
        _host.Step(3);
        // The viewer is at the origin and the camera at (3, 0, 4), so the distance is the square
        // root of 9 + 16, which is 5, shown with one decimal.
        Assert.Equal("5.0 M", measured.PlotText!.Content);
    }

    [Fact]
    public void The_frame_rate_feature_makes_its_pass_for_after_rendering_and_adds_it_to_no_frame()
    {
        var feature = new FPSCheckerRendererFeature();
        _host.Run(() => _host.Engine.Rendering.AddFeature(feature));
        // A queue of the test's own, passed in by hand, shows whether the feature enqueues
        // anything; the pass must exist and yet not be in it.
        var queue = new RenderPassQueue();
        feature.AddRenderPasses(queue, new RenderingData(_host.LastFrame));
        _host.Step(2);

        Assert.Equal(RenderPassEvent.AfterRendering, feature.Pass!.Event);
        // Pins the numeric value as well as the name, so renumbering the enum would be noticed.
        Assert.Equal(1000, (int)feature.Pass.Event);
        Assert.Empty(queue.Passes);
        Assert.Contains(feature, _host.Engine.Rendering.Features);
    }

    /// <summary>
    /// Keeps the exceptions it is notified of. It claims to be started, and its configuration and
    /// start methods throw, so a reporter that tried to start the service itself would fail the
    /// test.
    /// </summary>
    private sealed class Reports : ICrashReporter
    {
        public List<Exception> Sent { get; } = [];

        public bool IsStarted => true;

        public CrashReporterConfiguration LoadConfiguration() => throw new NotSupportedException();

        public void Start(CrashReporterConfiguration configuration) => throw new NotSupportedException();

        public void LeaveBreadcrumb(string message, BreadcrumbType type = BreadcrumbType.Manual, IReadOnlyDictionary<string, string>? metadata = null)
        {
        }

        public void Notify(Exception exception) => Sent.Add(exception);
    }
}
