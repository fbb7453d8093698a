/*
 * Exercises the credits roll with small made-up tables, and then with the shipped database,
 * timeline and pictures. Build lays a view out in a fresh canvas window; Preformed binds it to a
 * director's Credits track, evaluates at time 0 and steps the host until the view reports
 * IsPreformed. From there a test moves the column through Evaluate, which goes by the timeline, or
 * through UpdateProgress, which goes straight to the view, and reads back level, position and
 * alphas. Both ways run inside the rig's Host.Run, and everything a test makes lives in its one
 * rig.
 */
using System.Numerics;
using App.Localizations;
using App.Scenes.EndRoll;
using App.Tests.Timelines;
using Platform.Engine;
using Platform.Timelines;
using Platform.UI;

namespace App.Tests.Cinematics;

/// <summary>The credits view filled from its table and rolled by its timeline track through a window 7.2 world units tall.</summary>
public sealed class EndRollCreditsTests : IDisposable
{
    /// <summary>
    /// The clips cover seconds 1 to 5 and 6 to 8 of a timeline that the tests make 10 long, which
    /// leaves a lead-in, a gap and a tail where no clip is running. The track's name must match the
    /// one given to SetGenericBinding.
    /// </summary>
    private const string TwoClips = """{ "name": "Credits", "kind": "EndRoll", "clips": [ { "start": 1, "duration": 4 }, { "start": 6, "duration": 2 } ] }""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's rig.
    /// </summary>
    private readonly TimelineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_sections_lines_split_at_every_line_end_keep_a_blank_one_break_at_br_and_spare_views_switch_off()
    {
        // Five lines in the table give the slot five text views; the four lines set below then
        // leave one spare.
        var view = Build(Database(1, lines: 5), out _);
        var slot = view.ContentsViews[0];

        // The text yields four entries: \r\n counts as one line end, \n\n leaves an empty entry
        // between, and <br> becomes a line break inside the second entry instead of starting
        // another.
        _rig.Host.Run(() => slot.UpdateContentsBy("Heading", "A\r\nB<br>C\n\nD"));

        Assert.Equal("Heading", slot.TitleText!.OwnText!.Content);
        Assert.Equal(["A", "B\nC", string.Empty, "D"], slot.ContentsTexts.Take(4).Select(static t => t.OwnText!.Content));
        Assert.Equal([true, true, true, true, false], slot.ContentsTexts.Select(static t => t.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The view is laid out with four slots. Three tables leave slot 3 off; with five, tables 0 to
    /// 3 fill the slots and table 4 has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(5, new[] { true, true, true, true })]
    public void Slot_k_shows_table_k_spare_slots_switch_off_and_tables_past_the_slots_are_not_shown(int tables, bool[] shown)
    {
        var view = Build(Database(4, lines: 1), out _);

        _rig.Host.Run(() =>
        {
            // Only the data changes here: the slots stay the four made by the layout, and
            // UpdateContents refills them from the new database.
            view.Database = Database(tables, lines: 1);
            view.UpdateContents();
        });

        Assert.Equal(shown, view.ContentsViews.Select(static s => s.GameObject.ActiveSelf));
        Assert.Equal("Section 2", view.ContentsViews[2].TitleText!.OwnText!.Content);
    }

    /// <summary>
    /// The level is the time since the latest begun clip's start over its duration. At 3.0 that is
    /// (3 - 1) / 4 = 0.5, and at 7.0 it is (7 - 6) / 2 = 0.5, so the second clip rolls from the
    /// bottom again. At 5.5 the first clip gives 4.5 / 4, capped at 1, which holds the column at
    /// its end through the gap.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0f)]
    [InlineData(1.0, 0f)]
    [InlineData(3.0, 0.5f)]
    [InlineData(5.0, 1f)]
    [InlineData(5.5, 1f)]
    [InlineData(7.0, 0.5f)]
    [InlineData(9.5, 1f)]
    public void The_track_rolls_by_the_latest_clip_begun_capped_at_1_and_hides_the_column_before_the_first(double time, float level)
    {
        var view = Build(Database(2, lines: 3), out _);
        var director = Preformed(view, TwoClips);

        Evaluate(director, time);

        Assert.Equal(level, view.Level, 4);
        // The column's own alpha is either 0 or 1; gradual fading belongs to the single lines. At
        // 1.0 the clip has begun, but its level is still 0, so the column stays hidden.
        Assert.Equal(level == 0f ? 0f : 1f, view.OwnCanvasGroup!.Alpha);
        Assert.Equal(level * view.EndOffset(), view.RectTransform!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Any_progress_above_0_shows_the_column()
    {
        var view = Build(Database(1, lines: 1), out _);
        // A value this small would be lost if visibility went by a rounded level or a threshold
        // above 0.
        _rig.Host.Run(() => view.UpdateProgress(1e-6f));
        Assert.Equal(1f, view.OwnCanvasGroup!.Alpha);
    }

    [Fact]
    public void The_column_starts_under_the_window_and_ends_above_it_and_only_lines_inside_the_window_show()
    {
        var view = Build(Database(3, lines: 4), out var window);
        Preformed(view, TwoClips);
        // One reading of the window's range serves the whole test, since only the column moves.
        var (windowTop, windowBottom) = EndRollModalView.GetVerticalRange(window);

        // A progress of exactly 0 would hide the whole column. This one shows it while it has
        // moved only a millionth of its way, so the lines' own alphas are what hides them.
        _rig.Host.Run(() => view.UpdateProgress(1e-6f));
        Assert.True(EndRollModalView.GetVerticalRange(view.RectTransform!).Top.Y <= windowBottom.Y + 0.01f, "The column starts above the window's bottom edge.");
        Assert.All(Lines(view), static l => Assert.InRange(l.CanvasGroup!.Alpha, 0f, 0.001f));

        _rig.Host.Run(() => view.UpdateProgress(0.5f));
        // Without this the check below could pass with all lines hidden.
        Assert.Contains(Lines(view), static l => l.CanvasGroup!.Alpha == 1f);
        Assert.All(Lines(view), l =>
        {
            var (top, bottom) = EndRollModalTextView.GetOwnVerticalRange(l.OwnTransform!);
            // Alpha is compared with 0 and not with 1, because a line near an edge of the window
            // may be partly faded and still count as shown.
            Assert.Equal(EndRollModalTextView.ToggleShowBy(windowTop, windowBottom, (top, bottom)), l.CanvasGroup!.Alpha > 0f);
        });

        _rig.Host.Run(() => view.UpdateProgress(1f));
        // World Y grows upwards, so the column has left once its bottom edge is level with the
        // window's top; 0.01 units are allowed for rounding.
        Assert.True(EndRollModalView.GetVerticalRange(view.RectTransform!).Bottom.Y >= windowTop.Y - 0.01f, "The last line has not left the window's top.");
        Assert.All(Lines(view), static l => Assert.Equal(0f, l.CanvasGroup!.Alpha));
    }

    [Fact]
    public void A_window_of_y_scale_0_is_refused_once_and_nothing_rolls()
    {
        var view = Build(Database(1, lines: 2), out var window);
        // The scale is flattened after the layout is built and before the first evaluation, so it
        // is the timeline's attempt to preform the view that meets the zero.
        _rig.Host.Run(() => window.Transform.LocalScale = new Vector3(0.01f, 0f, 0.01f));
        var timeline = _rig.Timeline("zero", TwoClips, duration: 10);
        // The Preformed helper can't be used here, as it waits for IsPreformed, which stays false
        // for a refused view.
        var director = _rig.Director(timeline, (d, _) => d.SetGenericBinding("Credits", view));

        // The evaluations fall before the first clip, inside it and after the last one, with
        // frames between, to give the view several chances to start rolling or to log again.
        Evaluate(director, 0.5);
        _rig.Host.Step(10);
        Evaluate(director, 3.0);
        Evaluate(director, 9.0);

        Assert.True(view.IsRefused);
        Assert.False(view.IsPreformed);
        Assert.Equal(0f, view.RectTransform!.AnchoredPosition.Y);
        // Splitting on the message gives one piece more than it has occurrences, so one message in
        // the log makes two pieces and a count of 1.
        Assert.Equal(1, _rig.Console.ToString().Split(EndRollModalView.ZeroScaleMessage).Length - 1);
    }

    [Fact]
    public void A_track_bound_to_anything_but_the_credits_view_does_nothing()
    {
        var view = Build(Database(1, lines: 1), out var window);
        var timeline = _rig.Timeline("other", TwoClips, duration: 10);
        // The window's Canvas is a live component of the same scene, so the binding is not empty,
        // just of the wrong type.
        var director = _rig.Director(timeline, (d, _) => d.SetGenericBinding("Credits", window.GameObject.GetComponent<Canvas>()));

        Evaluate(director, 3.0);
        _rig.Host.Step(10);

        // The track still makes its mixer, but the mixer holds no view, and so the frames stepped
        // above preform nothing.
        Assert.Null(Assert.IsType<EndRollTimelineMixerBehaviour>(((EndRollTimelineTrack)timeline.Tracks[0]).OwnMixer!.Value.GetBehaviour()).ModalView);
        Assert.False(view.IsPreformed);
        Assert.Equal(0f, view.Level);
    }

    /// <summary>
    /// The clip is the same for each locale while the column's height depends on its texts, so the
    /// pace has to be checked for each.
    /// </summary>
    [Theory]
    [InlineData(LocaleType.Japanese)]
    [InlineData(LocaleType.English)]
    [InlineData(LocaleType.German)]
    public void The_shipped_credits_roll_at_a_readable_pace_in_their_timeline(LocaleType locale)
    {
        var database = EndRollTableStringDatabase.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var timeline = _rig.Host.Run(() => _rig.Host.Engine.Assets.Load<TimelineAsset>(EndRollScene.TimelineAddress).Asset);
        // The pace below divides the whole roll by one clip's duration, which holds only while the
        // track has exactly one clip.
        var clip = Assert.Single(Assert.IsType<EndRollTimelineTrack>(timeline.FindTrack(EndRollScene.CreditsTrack)).Clips);
        var view = _rig.Host.Run(() =>
        {
            App.Systems.GameMaster.Instance.CurrentLocale = locale;
            return EndRollCreditsLayout.Build(Window(EndRollScene.WindowDistance).GameObject, database, locale);
        });
        Preformed(view, timeline);

        // Canvas units a second: slow enough to read a line, quick enough not to drag.
        var pace = view.EndOffset() / clip.Duration;
        // The window is 720 canvas units tall, so at 30 units a second a point takes 24 s to cross
        // it, and at 75 it takes 9.6 s. Longer credits need a longer clip to stay in this range.
        Assert.InRange(pace, 30.0, 75.0);
        Assert.All(Lines(view), static l => Assert.True(l.OwnTransform!.GetCanvasRect().Height > 20f, $"'{l.OwnText!.Content}' was not sized to its text."));
    }

    [Fact]
    public void Every_picture_the_credits_list_is_a_small_still_of_the_game_that_decodes()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // Sections without a picture have a null address, which OfType drops.
        var pictures = EndRollTableStringDatabase.Load(content).EndRollTables.Select(static t => t.ImageAddress).OfType<string>().ToArray();
        Assert.True(pictures.Length >= 3, $"the credits show {pictures.Length} pictures");
        // Equal counts mean that no picture is listed twice.
        Assert.Equal(pictures.Length, pictures.Distinct(StringComparer.Ordinal).Count());
        foreach (var address in pictures)
        {
            var file = new FileInfo(Path.Combine(content, address + ".jpg"));
            Assert.True(file.Exists, $"{address} is not a JPEG file of the content");
            Assert.InRange(file.Length, 8 * 1024, 300 * 1024);
            var texture = Platform.Video.JpegImageDecoder.Decode(File.ReadAllBytes(file.FullName));
            Assert.Equal((640, 360), (texture.Width, texture.Height));

            // A picture of a place, not a flat or a black frame: its brightness varies across it.
            var light = texture.GetPixels().Select(static c => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B)).ToArray();
            var mean = light.Average();
            // This is the standard deviation of the brightness. An even grey of 0.5 gives a spread
            // of 0 and fails; a frame half at 0 and half at 0.2 has mean 0.1 and spread 0.1 and
            // passes.
            var spread = MathF.Sqrt(light.Select(l => (l - mean) * (l - mean)).Average());
            Assert.True(mean > 0.08f && spread > 0.05f, $"{address}: brightness {mean}, spread {spread}");
        }
    }

    [Fact]
    public void Each_picture_shows_under_its_sections_lines_as_the_credits_roll_and_is_hidden_before_and_after()
    {
        var database = EndRollTableStringDatabase.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var timeline = _rig.Host.Run(() => _rig.Host.Engine.Assets.Load<TimelineAsset>(EndRollScene.TimelineAddress).Asset);
        var clip = Assert.Single(timeline.FindTrack(EndRollScene.CreditsTrack)!.Clips);
        var view = _rig.Host.Run(() =>
        {
            App.Systems.GameMaster.Instance.CurrentLocale = LocaleType.English;
            return EndRollCreditsLayout.Build(Window(EndRollScene.WindowDistance).GameObject, database, LocaleType.English);
        });
        var director = Preformed(view, timeline);

        // Nothing of the credits is a target for the laser, which shows only on one.
        Assert.DoesNotContain(_rig.Host.Run(() => view.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)), static g => g.RaycastTarget);

        // When each heading, last line and picture first shows, and how fully each picture shows, over the roll.
        var slots = view.ContentsViews;
        // The second index is 0 for the heading, 1 for the last line and 2 for the picture. Null
        // means not shown so far.
        var firstShown = new double?[slots.Length, 3];
        var fullest = new float[slots.Length];
        // Running 0.5 s past the end in steps of 0.25 makes sure that at least one sample falls
        // after the clip, where the pictures must be hidden again.
        for (var t = clip.Start; t <= clip.End + 0.5; t += 0.25)
        {
            Evaluate(director, t);
            for (var k = 0; k < slots.Length; k++)
            {
                // A section without a picture counts as alpha 0 and so never gets a first time.
                var alphas = new[] { slots[k].TitleText!.CanvasGroup!.Alpha, slots[k].ContentsTexts[^1].CanvasGroup!.Alpha, slots[k].ImageView?.CanvasGroup!.Alpha ?? 0f };
                for (var part = 0; part < 3; part++)
                {
                    // The first time is kept: once a value is set, later samples don't replace it.
                    firstShown[k, part] ??= alphas[part] > 0f ? t : null;
                }

                fullest[k] = MathF.Max(fullest[k], alphas[2]);
                if (alphas[2] > 0f)
                {
                    AssertRowsFadeAsLines(view, slots[k].ImageView!);
                }
            }

            // Exact comparison works here because the loop's first t is clip.Start itself.
            if (t == clip.Start || t > clip.End)
            {
                Assert.All(slots, s => Assert.Equal(0f, s.ImageView?.CanvasGroup!.Alpha ?? 0f));
            }
        }

        for (var k = 0; k < slots.Length; k++)
        {
            var address = database.EndRollTables[k].ImageAddress;
            if (address is null)
            {
                Assert.Null(slots[k].ImageView);
                continue;
            }

            var still = slots[k].ImageView!.GameObject.Transform.Find("Still")!.GetComponent<Image>()!;
            // The image's Texture is the address it was given, so this compares names and not
            // pixels.
            Assert.Equal(address, still.Texture);
            Assert.True(fullest[k] >= 0.99f, $"the picture of section {k} shows at most at {fullest[k]}");
            // A comparison with null is false, so this also fails when the line or the picture
            // never shows. Both are sampled each 0.25 s, and the picture has to come at least one
            // sample later: line at 3.25 and picture at 3.5 pass, both at 3.5 don't.
            Assert.True(firstShown[k, 1] < firstShown[k, 2], $"the picture of section {k} shows at {firstShown[k, 2]}, before its last line at {firstShown[k, 1]}");
            if (k + 1 < slots.Length)
            {
                Assert.True(firstShown[k, 2] < firstShown[k + 1, 0], $"the picture of section {k} shows at {firstShown[k, 2]}, after the next heading at {firstShown[k + 1, 0]}");
            }
        }
    }

    // Each image's top, middle and bottom rows are as opaque as a line at their height would be: no hard edge at the window's.
    private void AssertRowsFadeAsLines(EndRollModalView view, EndRollModalImageView picture)
    {
        var (windowTop, windowBottom) = view.ParentVerticalRange;
        foreach (var image in picture.Images)
        {
            var (top, bottom) = _rig.Host.Run(() => EndRollEdgeFade.GetVerticalRange(image.RectTransform, new Vector3[4]));
            // Row 0 is the image's top and row 1 its bottom, the same direction as the Lerp below,
            // so one number serves both the world position and AlphaAt.
            foreach (var row in (float[])[0f, 0.5f, 1f])
            {
                var at = Vector3.Lerp(top, bottom, row);
                // Passing the same point as top and bottom asks for the alpha of a line without
                // height at that row.
                var expected = EndRollEdgeFade.AlphaOf(windowTop, windowBottom, at, at);
                // An image without a fade is drawn fully opaque, so it passes only where a line
                // would be opaque too.
                var shown = image.Fade?.AlphaAt(row) ?? 1f;
                Assert.True(MathF.Abs(expected - shown) < 1e-3f, $"{image.GameObject.Name} row {row}: {shown}, a line there {expected}");
            }
        }
    }

    /// <summary>
    /// Titles and lines that are switched on, in slot order with each title first. Spare slots and
    /// spare lines are left out, as their alphas say nothing about the roll. The query is lazy, so
    /// each call and each pass reads the current state.
    /// </summary>
    private static IEnumerable<EndRollModalTextView> Lines(EndRollModalView view)
        => view.ContentsViews.Where(static s => s.GameObject.ActiveSelf).SelectMany(static s => s.ContentsTexts.Prepend(s.TitleText!)).Where(static t => t.GameObject.ActiveSelf);

    private EndRollModalView Build(EndRollTableStringDatabase database, out RectTransform window)
    {
        // A lambda can't capture an out parameter, so the window is held in a local for the second
        // Run.
        var rect = _rig.Host.Run(() => Window(3f));
        window = rect;
        return _rig.Host.Run(() => EndRollCreditsLayout.Build(rect.GameObject, database, LocaleType.Japanese));
    }

    // A canvas 1280 × 720 at eye height, its scale giving 7.2 world units at 3 m (a 2.4 m tall one at 0.01 would be too short for the fades).
    private static RectTransform Window(float distance)
    {
        var go = new GameObject("Window");
        go.Transform.Position = new Vector3(0f, 1.6f, -distance);
        go.Transform.LocalScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().Size = new Vector2(1280f, 720f);
        // Takes the RectTransform that came with the Canvas, if there is one, and adds it only
        // when missing.
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The Guid gives each timeline a name of its own, so two made in one rig can't clash.
    /// </summary>
    private PlayableDirector Preformed(EndRollModalView view, string tracks)
        => Preformed(view, _rig.Timeline("roll" + Guid.NewGuid().ToString("N"), tracks, duration: 10));

    /// <summary>
    /// Binds the view, then evaluates at 0 before waiting. Building a view does not preform it: it
    /// happens only once a timeline bound to the view has been evaluated. Time 0 lies before the
    /// first clip of TwoClips, so the view is ready but still hidden on return.
    /// </summary>
    private PlayableDirector Preformed(EndRollModalView view, TimelineAsset timeline)
    {
        var director = _rig.Director(timeline, (d, _) => d.SetGenericBinding("Credits", view));
        Evaluate(director, 0.0);
        _rig.Host.StepUntil(() => view.IsPreformed, 100);
        return director;
    }

    /// <summary>
    /// Sets the time and applies it at once, so a test can jump to any second, forwards or back,
    /// without playing what lies between.
    /// </summary>
    private void Evaluate(PlayableDirector director, double time) => _rig.Host.Run(() =>
    {
        director.Time = time;
        director.Evaluate();
    });

    /// <summary>
    /// Table k has the heading "Section k" and the lines "Line k.0", "Line k.1" and so on. All
    /// eight language columns hold the same text, so the asserts don't depend on the locale.
    /// </summary>
    private static EndRollTableStringDatabase Database(int tables, int lines)
        => new(
            [.. Enumerable.Repeat("Thanks", 8)],
            [.. Enumerable.Range(0, tables).Select(k => new EndRollTableStringData(
                EndRollTableLayoutType.Center,
                new LocalizeStringTable($"Section {k}", $"Section {k}", $"Section {k}", $"Section {k}", $"Section {k}", $"Section {k}", $"Section {k}", $"Section {k}"),
                Large(string.Join('\n', Enumerable.Range(0, lines).Select(j => $"Line {k}.{j}")))))]);

    private static LocalizeLargeStringTable Large(string text) => new(text, text, text, text, text, text, text, text);
}
