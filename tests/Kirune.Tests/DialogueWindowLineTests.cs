/*
 * Plays lines on a dialogue window through DialogueWindowRig and follows them frame by frame.
 * _rig.Play starts a line and returns a task that completes when the line ends;
 * StepUntilRevealStarts and StepUntilRevealed step to either end of the reveal and give the time
 * there. Tests that need a certain pace set CharDisplayPerSecond before playing. It holds seconds
 * per character, so a higher value is slower. CallToNext is the reader's advance, and what reached
 * the message log is read from _rig.Logged.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;

namespace Kirune.Tests;

/// <summary>The window's lines: the reveal's pace, the three ways a line ends, who speaks, the log, the language and the window's fades.</summary>
public sealed class DialogueWindowLineTests : IDisposable
{
    /// <summary>
    /// The length of one step in seconds, used as the tolerance for measured times, which can only
    /// fall on whole frames.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly DialogueWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first row gives 40 × 0.05 = 2.0 s. In the next two the line's own speed replaces the
    /// window's: 40 × 0.1 = 4.0 s, and 40 × 0.05 = 2.0 s where the window's 0.2 would have taken
    /// 8.0 s.
    /// </summary>
    [Theory]
    [InlineData(40, 0.05f, null, 2.0)]
    [InlineData(40, 0.05f, 0.1f, 4.0)]
    [InlineData(40, 0.2f, 0.05f, 2.0)]

    // At most a character a frame: 100 characters at 0.01 s need 100 frames, not 1.0 s.
    [InlineData(100, 0.01f, null, 100 * Frame)]
    public void A_line_reveals_over_its_characters_times_the_seconds_per_character(int characters, float windowSpeed, float? lineSpeed, double seconds)
    {
        _rig.Window.CharDisplayPerSecond = windowSpeed;
        var body = WindowLines.Letters(characters);
        _rig.Play(WindowLines.Line(body, ownSpeed: lineSpeed));
        var start = _rig.StepUntilRevealStarts(body);
        // Read at the very start of the reveal, before another step, so it has to be 0 whatever
        // the variable's name suggests.
        var halfway = _rig.RevealedCharacters();
        var end = _rig.StepUntilRevealed();

        Assert.Equal(0, halfway);
        Assert.InRange(end - start, seconds - (2 * Frame), seconds + (2 * Frame));
    }

    /// <summary>
    /// The empty line opens the window with no characters and stays open, as a manual line waits
    /// for its advance. The second line is played over it without one.
    /// </summary>
    [Fact]
    public void An_empty_line_and_a_window_speed_of_zero_show_the_text_at_once()
    {
        _rig.Window.CharDisplayPerSecond = 0f;
        var empty = _rig.Play(WindowLines.Line(string.Empty));
        _rig.Host.StepSeconds(0.3);
        var emptyOpen = (_rig.Window.IsOpen, _rig.MainText.CharacterCount, empty.IsCompleted);
        _rig.Play(WindowLines.Line("immediate"));
        _rig.StepUntilRevealStarts("immediate");
        _rig.Host.Step();

        Assert.Equal((true, 0, false), emptyOpen);
        Assert.Equal(_rig.VisibleCharacters(), _rig.RevealedCharacters());
    }

    /// <summary>
    /// The window's own interval shows as 2.0 s wherever the override is negative, while 0 is a
    /// real override that ends the line at once. A restricted line ignores the advance at 0.5 s and
    /// closes by itself after the interval, even when it is not auto-played. A null ending means
    /// that the line must still be open when the watch stops.
    /// </summary>
    public static TheoryData<string, bool, bool, float, double?, double?> Endings => new()
    {
        // what, restrict skip, auto-play, end-interval override, an advance this long after the reveal, ends this long after it
        { "manual, advanced", false, false, -1f, 0.5, 0.5 },
        { "manual, never advanced", false, false, -1f, null, null },
        { "auto-played", false, true, -1f, null, 2.0 },
        { "auto-played, advanced", false, true, -1f, 0.5, 0.5 },
        { "auto-played, no interval", false, true, 0f, null, 0.0 },
        { "auto-played, a negative override keeps the window's", false, true, -3f, null, 2.0 },
        { "auto-played, its own interval", false, true, 1f, null, 1.0 },
        { "skip-restricted, advanced", true, false, -1f, 0.5, 2.0 },
        { "skip-restricted and auto-played", true, true, -1f, null, 2.0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_line_ends_on_an_advance_or_by_itself_as_its_kind_says(string what, bool restrictSkip, bool autoPlayToNext, float overrideInterval, double? advanceAfter, double? endsAfter)
    {
        _rig.Window.CharDisplayPerSecond = 0.02f;
        var line = _rig.Play(WindowLines.Line("ten chars!"), restrictSkip, autoPlayToNext, null, overrideInterval);
        var revealed = _rig.StepUntilRevealed();
        double? ended = null;
        // Watches for six seconds, three times the longest ending expected, and stops early once
        // the line has ended.
        for (var frame = 0; frame < 6 * 60 && ended is null; frame++)
        {
            // Half a frame either side picks out the frame at the wanted moment, so that the
            // advance goes out once: 0.5 s is 30 frames after the reveal.
            if (advanceAfter is { } at && Math.Abs(_rig.Time - revealed - at) < Frame / 2)
            {
                _rig.CallToNext();
            }

            _rig.Host.Step();
            ended = line.IsCompleted ? _rig.Time - revealed : null;
        }

        if (endsAfter is { } expected)
        {
            Assert.True(ended is not null, what);
            Assert.InRange(ended.Value, expected - (2 * Frame), expected + (3 * Frame));
        }
        else
        {
            Assert.Null(ended);
        }
    }

    /// <summary>
    /// Sixty characters at 0.05 s take 3 s, so the advance at 0.5 s finds about ten of them shown.
    /// It only fills in the text: the line stays open in each row, the auto-played one included.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void An_advance_during_the_reveal_completes_the_text_at_the_next_frame_unless_skipping_is_restricted(bool restrictSkip, bool autoPlayToNext, bool completes)
    {
        _rig.Window.CharDisplayPerSecond = 0.05f;
        var body = WindowLines.Letters(60);
        var line = _rig.Play(WindowLines.Line(body), restrictSkip, autoPlayToNext);
        _rig.StepUntilRevealStarts(body);
        _rig.Host.StepSeconds(0.5);
        _rig.CallToNext();
        _rig.Host.Step(2);

        Assert.Equal(completes, _rig.RevealedCharacters() == _rig.VisibleCharacters());
        Assert.False(line.IsCompleted);
    }

    /// <summary>
    /// The reveal works through the colours of single characters, so a line cut off partway could
    /// leave its colours to the next one. That is why the count is read at the second line's start
    /// and each character's colour at its end.
    /// </summary>
    [Fact]
    public void Each_line_starts_hidden_and_ends_in_the_text_colour_whatever_the_line_before_left()
    {
        _rig.Window.CharDisplayPerSecond = 0.02f;
        var colour = _rig.MainText.Color;
        _rig.Play(WindowLines.Line(WindowLines.Letters(20)));
        _rig.StepUntilRevealStarts(WindowLines.Letters(20));
        _rig.Host.StepSeconds(0.2);
        var partway = _rig.RevealedCharacters();

        // Cut off halfway by the next line, whose characters all start hidden again.
        _rig.Play(WindowLines.Line("second line"));
        _rig.StepUntilRevealStarts("second line");
        var atStart = _rig.RevealedCharacters();
        _rig.StepUntilRevealed();
        _rig.Host.Step(2);
        var info = _rig.MainText.TextInfo;

        // Twenty characters at 0.02 s take 0.4 s, so about ten are shown after 0.2 s. The wide
        // range only has to prove that the line was cut partway.
        Assert.InRange(partway, 2, 18);
        Assert.Equal(0, atStart);
        Assert.All(Enumerable.Range(0, info.CharacterCount), i => Assert.Equal(colour, _rig.MainText.GetCharacterColor(i)));
    }

    /// <summary>
    /// The first call comes three frames into the opening fade. Had it been kept, all 30 characters
    /// would show 0.3 s into the reveal instead of about six. The next call then completes the
    /// text, and the one after it ends the line.
    /// </summary>
    [Fact]
    public void An_advance_during_the_opening_fade_is_lost_and_the_second_advance_ends_a_manual_line()
    {
        _rig.Window.CharDisplayPerSecond = 0.05f;
        var body = WindowLines.Letters(30);
        var line = _rig.Play(WindowLines.Line(body));
        _rig.Host.Step(3);
        _rig.CallToNext();
        _rig.StepUntilRevealStarts(body);
        _rig.Host.StepSeconds(0.3);
        var whileOpening = _rig.RevealedCharacters();
        _rig.CallToNext();
        _rig.Host.Step(2);
        var afterFirst = (_rig.RevealedCharacters(), line.IsCompleted);
        _rig.CallToNext();
        _rig.Host.Step(2);

        Assert.InRange(whileOpening, 1, 29);
        Assert.Equal((30, false), afterFirst);
        Assert.True(line.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_newer_line_ends_the_ones_before_it_and_keeps_the_window()
    {
        _rig.Window.CharDisplayPerSecond = 0.05f;
        var first = _rig.Play(WindowLines.Line(WindowLines.Letters(40)));
        _rig.StepUntilRevealStarts(WindowLines.Letters(40));
        _rig.Host.Step(10);
        // No frame is stepped between these two plays, so the middle line is replaced before it
        // can be shown, and its task still has to complete.
        var skipped = _rig.Play(WindowLines.Line("never shown"));
        var last = _rig.Play(WindowLines.Line("the last"));
        _rig.Host.Step(3);

        Assert.True(first.IsCompleted);
        Assert.True(skipped.IsCompleted);
        Assert.False(last.IsCompleted);
        Assert.Equal("the last", _rig.MainText.Content);
        Assert.Equal(WindowLines.Letters(40), _rig.Logged[0].MessageBody);
        Assert.Single(_rig.Logged, static l => l.MessageBody == "the last");
        Assert.Equal("the last", _rig.Logged[^1].MessageBody);
    }

    /// <summary>
    /// The common frame takes the talker's colour, but stays white when nobody speaks or when it
    /// merely stands in for a frame id the window lacks. The talker has two faces, so icon 5 finds
    /// none and the result is no icon, not the first face.
    /// </summary>
    public static TheoryData<string, bool, int, int, string, string?, string, Color> Speakers => new()
    {
        // what, with a talker, icon id, frame id: the name, the icon, the frame and its colour shown
        { "a talker's second face on the tinted frame", true, 1, 0, "Noriva", "faces/noriva_1", "graphics/kirune/window/frame_common", new Color(0.9f, 0.6f, 0.2f) },
        { "a face the talker lacks on the frame of its own colours", true, 5, 1, "Noriva", null, "graphics/kirune/window/frame_shout", Color.White },
        { "nobody on the tinted frame", false, 0, 0, string.Empty, null, "graphics/kirune/window/frame_common", Color.White },
        { "a frame the window lacks", true, 0, 7, "Noriva", "faces/noriva_0", "graphics/kirune/window/frame_common", Color.White },
    };

    [Theory]
    [MemberData(nameof(Speakers))]
    public void Each_line_shows_its_talker_s_name_icon_and_window_frame(string what, bool withTalker, int icon, int sprite, string name, string? iconTexture, string frame, Color frameColor)
    {
        var talker = withTalker ? WindowLines.Talker("Noriva", new Color(0.9f, 0.6f, 0.2f), "faces/noriva_0", "faces/noriva_1") : null;
        _rig.Play(WindowLines.Line("hello", talker, icon, sprite));
        _rig.Host.StepSeconds(0.5);

        Assert.Equal(name, _rig.Window.NameText!.Content);
        // The image must be switched off exactly when there is no texture for it.
        Assert.Equal((iconTexture, iconTexture is not null), (_rig.Window.IconImage!.Texture, _rig.Window.IconImage.Enabled));
        Assert.Equal(frame, _rig.Window.WindowImage!.Texture);
        Assert.Equal(frameColor, _rig.Window.WindowImage.Color);
        Assert.Equal(iconTexture, Assert.Single(_rig.Logged).IconSprite);
        Assert.NotNull(what);
    }

    /// <summary>
    /// The upper-casing processor makes processed text recognisable: both the shown body and the
    /// logged one are in capitals, with the Windows line break turned into a single newline. One
    /// entry with no character revealed yet shows that logging comes at the start of the reveal.
    /// </summary>
    [Fact]
    public void Each_line_goes_to_the_message_log_once_as_its_reveal_starts_with_the_name_as_stored()
    {
        _rig.Host.Run(() => _rig.Window.RegisterTextStringProcessor(new Upper()));
        _rig.Window.CharDisplayPerSecond = 0.05f;
        var talker = WindowLines.Talker("ノリヴァ", Color.White);
        _rig.Play(WindowLines.Line("first\r\nline", talker), restrictSkip: true);
        _rig.StepUntilRevealStarts("FIRST\nLINE");
        var atStart = (_rig.Logged.Count, _rig.RevealedCharacters());
        // About 0.5 s of reveal and the 2.0 s interval fit into these 3 s, so the restricted line
        // ends by itself and a second log entry for it would have shown up.
        _rig.Host.StepSeconds(3);
        _rig.Play(WindowLines.Line("second"), autoPlayToNext: true);
        _rig.Host.StepSeconds(3);

        Assert.Equal((1, 0), atStart);
        Assert.Equal([("ノリヴァ", "FIRST\nLINE"), (string.Empty, "SECOND")], _rig.Logged.Select(static l => (l.Name, l.MessageBody)));
        Assert.Equal("ノリヴァ", _rig.Logged[0].Name);
    }

    /// <summary>
    /// The data has texts for ids 0 to 3, the last one null. Id 3 and the unknown id 9 therefore
    /// both fall back to language 0, and the line is played twice to show that the warning is not
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(3, "日本語", 1)]
    [InlineData(1, "English", 0)]
    [InlineData(9, "日本語", 1)]
    public void A_line_without_text_in_the_window_s_language_shows_language_0_and_says_so_once(int languageId, string shown, int warnings)
    {
        var line = new KiruneScenarioData(null, new KiruneMultiLanguageTextData("日本語", "English", "中文", null)) { IsOverrideTextPlaySpeed = true };
        _rig.Host.Run(() => _rig.Window.ChangeLanguageTo(languageId));
        _rig.Play(line);
        _rig.Host.StepSeconds(0.5);
        _rig.Play(line);
        _rig.Host.StepSeconds(0.5);

        Assert.Equal(shown, _rig.MainText.Content);
        Assert.Equal(warnings, _rig.Console.Count(static m => m.Contains("has no text in language", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Language 4 is not in the data and language 0 is empty, so the search goes on to language 1,
    /// and the console names the language used.
    /// </summary>
    [Fact]
    public void A_line_without_language_0_either_falls_back_to_english()
    {
        var line = new KiruneScenarioData(null, new KiruneMultiLanguageTextData(string.Empty, "Only English")) { IsOverrideTextPlaySpeed = true };
        _rig.Host.Run(() => _rig.Window.ChangeLanguageTo(4));
        _rig.Play(line);
        _rig.Host.StepSeconds(0.5);

        Assert.Equal("Only English", _rig.MainText.Content);
        Assert.Single(_rig.Console, static m => m.Contains("shown in language 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses a rig of its own with steps of 0.02 s, so that the alpha of each frame can be worked
    /// out exactly.
    /// </summary>
    [Fact]
    public void Open_and_close_fade_the_whole_window_in_steps_of_1_1024th_and_cancel_each_other()
    {
        using var rig = new DialogueWindowRig(frameDelta: 0.02);
        var group = rig.Window.CommonCanvasGroup!;
        var open = rig.Host.Run(() => rig.Window.Open().AsTask());
        var alphas = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            rig.Host.Step();
            alphas.Add(group.Alpha);
        }

        // Opening a window that is already open just completes. The close begun after it gets two
        // frames before the next open cuts it off, and a close that was cut off still has to
        // complete its task.
        var again = rig.Host.Run(() => rig.Window.Open().AsTask());
        var close = rig.Host.Run(() => rig.Window.Close().AsTask());
        rig.Host.Step(2);
        var reopened = rig.Host.Run(() => rig.Window.Open().AsTask());
        rig.Host.Step(2);
        var closeCut = close.IsCompleted;
        rig.Host.StepSeconds(0.4);

        // The values fit a fade of 0.2 s: the first step covers 0.02 / 0.2 = 0.1 of it, and 0.1 ×
        // 1024 = 102.4 is cut down to 102. The tenth step reaches 1.
        Assert.Equal(102f / 1024f, alphas[0]);
        Assert.Equal(1f, alphas[9]);
        Assert.True(open.IsCompletedSuccessfully);
        Assert.True(again.IsCompleted);
        Assert.True(closeCut);
        Assert.True(reopened.IsCompletedSuccessfully);
        Assert.Equal((1f, true), (group.Alpha, rig.Window.IsOpen));
        // Each alpha must be a whole number of 1024ths. As 1024 is a power of two, the
        // multiplication is exact and the remainder can be compared with 0.
        Assert.All(alphas, static a => Assert.Equal(0f, (a * 1024f) % 1f));
    }

    /// <summary>
    /// The three frames after the immediate close matter: a fade-in still running would raise the
    /// alpha again.
    /// </summary>
    [Fact]
    public void Closing_at_once_while_the_window_fades_in_leaves_it_closed()
    {
        _rig.Host.Run(() => _rig.Window.Open().AsTask());
        _rig.Host.Step(3);
        _rig.Host.Run(_rig.Window.CloseImmediate);
        _rig.Host.Step(3);

        Assert.Equal((0f, false), (_rig.Window.CommonCanvasGroup!.Alpha, _rig.Window.IsOpen));
    }

    /// <summary>
    /// In both orders the text canvas stays one above the main canvas, so the text is drawn over
    /// the window.
    /// </summary>
    [Fact]
    public void The_foreground_order_puts_both_canvases_at_20_and_21_and_the_default_brings_back_the_authored_order()
    {
        _rig.Host.Run(_rig.Window.SetCanvasSortingOrderToForeground);
        var foreground = (_rig.Window.MainCanvas!.SortingOrder, _rig.Window.MainTextCanvas!.SortingOrder);
        _rig.Host.Run(_rig.Window.SetCanvasSortingOrderToDefault);

        Assert.Equal((20, 21), foreground);
        Assert.Equal((-250, -249), (_rig.Window.MainCanvas.SortingOrder, _rig.Window.MainTextCanvas.SortingOrder));
    }

    /// <summary>
    /// Lower extents are measured downwards from the top of the text and are negative. The test
    /// works out from the laid-out lines where scrolling should begin and end, then compares the
    /// text's position before and after.
    /// </summary>
    [Fact]
    public void A_long_text_scrolls_up_from_the_line_before_the_first_hidden_one_and_ends_with_its_last_line_at_the_bottom()
    {
        _rig.Window.CharDisplayPerSecond = 0.01f;
        var body = string.Join(' ', Enumerable.Repeat("the crabs are back in the harbour cave", 16));
        _rig.Play(WindowLines.Line(body));
        _rig.StepUntilRevealStarts(body);
        var rect = _rig.MainText.RectTransform;
        var lines = _rig.MainText.Lines;
        var height = rect.GetCanvasRect().Height;
        // Negative when the text is too long: a height of 100 and a last line reaching down to
        // -160 give -60, and the text must end 60 higher.
        var overflow = height + lines.Min(static l => l.LowerExtent);
        // The first line whose bottom edge lies below the visible area. Scrolling starts at the
        // first character of the line before it, so the text must overflow and at least one line
        // must fit.
        var firstHidden = lines.ToList().FindIndex(l => -l.LowerExtent > height);
        var scrollFrom = lines[firstHidden - 1].FirstCharacterIndex;

        // The reveal counts shown characters, spaces not among them.
        var shownBeforeScroll = _rig.MainText.TextInfo.Characters.Take(scrollFrom).Count(static c => c.IsVisible);
        var early = new List<float>();
        // Stops five characters short of the scroll's start, so that each position sampled belongs
        // to the still phase.
        while (_rig.RevealedCharacters() < shownBeforeScroll - 5)
        {
            _rig.Host.Step();
            early.Add(rect.AnchoredPosition.Y);
        }

        _rig.StepUntilRevealed();
        _rig.Host.Step();

        // At least two lines have to be hidden, so that the text really has some way to scroll.
        Assert.True(lines.Count >= firstHidden + 2, $"{lines.Count} lines, the first hidden is {firstHidden}");
        Assert.All(early, static y => Assert.Equal(0f, y));
        Assert.Equal(-overflow, rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The short text leaves the position at zero. The long one is advanced five frames into its
    /// reveal and must jump to the same end position that a full scroll reaches, not stay at the
    /// top with its text filled in.
    /// </summary>
    [Fact]
    public void A_text_that_fits_never_scrolls_and_an_advance_puts_a_long_one_at_its_end()
    {
        _rig.Window.CharDisplayPerSecond = 0.05f;
        _rig.Play(WindowLines.Line("short"));
        _rig.StepUntilRevealed();
        var fits = _rig.MainText.RectTransform.AnchoredPosition;
        var body = string.Join(' ', Enumerable.Repeat("the crabs are back in the harbour cave", 16));
        _rig.CallToNext();
        _rig.Play(WindowLines.Line(body));
        _rig.StepUntilRevealStarts(body);
        _rig.Host.Step(5);
        _rig.CallToNext();
        _rig.Host.Step(2);
        var overflow = _rig.MainText.RectTransform.GetCanvasRect().Height + _rig.MainText.Lines.Min(static l => l.LowerExtent);

        Assert.Equal(Vector2.Zero, fits);
        Assert.Equal(-overflow, _rig.MainText.RectTransform.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The first animation shakes the window's panel. The second asks for custom entry 3 on the
    /// text, which must neither move the text nor disturb the line.
    /// </summary>
    [Fact]
    public void A_line_s_custom_shake_moves_its_panel_during_the_reveal_and_puts_it_back()
    {
        _rig.Window.CharDisplayPerSecond = 0.05f;
        var panel = _rig.Window.DefaultPanel!.GetComponent<Platform.UI.RectTransform>()!;
        var origin = panel.AnchoredPosition;
        var shake = new KiruneScenarioAnimationData(AnimationTarget.TextWindow, StandardAnimationType.Custom, 0);
        var missing = new KiruneScenarioAnimationData(AnimationTarget.Text, StandardAnimationType.Custom, 3);
        var body = WindowLines.Letters(30);
        _rig.Play(WindowLines.Line(body, animations: [shake, missing]));
        _rig.StepUntilRevealStarts(body);
        var moved = 0f;
        var textMoved = 0f;
        // Forty frames are about 0.67 s of a reveal of 1.5 s, so the samples fall within it. The
        // largest distance is kept because a shake may pass through its origin in any single
        // frame.
        for (var i = 0; i < 40; i++)
        {
            _rig.Host.Step();
            moved = MathF.Max(moved, Vector2.Distance(panel.AnchoredPosition, origin));
            textMoved = MathF.Max(textMoved, _rig.MainText.RectTransform.AnchoredPosition.Length());
        }

        _rig.StepUntilRevealed();
        _rig.Host.Step(2);

        Assert.InRange(moved, 1f, 8f);
        Assert.Equal(0f, textMoved);
        Assert.Equal(origin, panel.AnchoredPosition);
    }

    /// <summary>
    /// Progress goes from half to barely any to none, since the hold icon has to stay for any
    /// progress above 0, even 0.01, and give way to the default icon only at 0.
    /// </summary>
    [Fact]
    public void The_hold_to_skip_progress_and_the_not_allowed_mark_show_on_both_skip_icons()
    {
        var icons = new[] { _rig.Window.DefaultSkipIcon!, _rig.Window.OnAutoPlaySkipIcon! };
        _rig.Host.Run(() => _rig.Window.UpdatePressSkipProgress(0.5f));
        var held = icons.Select(static i => (i.DefaultIcon!.ActiveSelf, i.HoldIcons!.ActiveSelf, i.HoldImageProgressBg!.FillAmount)).ToArray();
        _rig.Host.Run(() => _rig.Window.UpdatePressSkipProgress(0.01f));
        var barely = icons.Select(static i => i.HoldIcons!.ActiveSelf).ToArray();
        _rig.Host.Run(() => _rig.Window.UpdatePressSkipProgress(0f));
        var released = icons.Select(static i => (i.DefaultIcon!.ActiveSelf, i.HoldIcons!.ActiveSelf, i.HoldImageProgressBg!.FillAmount)).ToArray();
        _rig.Host.Run(() => _rig.Window.UpdateAllowAllSkipStatusTo(false));
        var disallowed = icons.Select(static i => (i.DefaultIconContainer!.ActiveSelf, i.DisallowIcon!.ActiveSelf)).ToArray();

        Assert.All(held, static h => Assert.Equal((false, true, 0.5f), h));
        Assert.All(barely, Assert.True);
        // Once released, the fill rests at 0.01 and not at 0.
        Assert.All(released, static r => Assert.Equal((true, false, 0.01f), r));
        Assert.All(disallowed, static d => Assert.Equal((false, true), d));
        Assert.False(_rig.Window.AllowAllSkip);
    }

    /// <summary>
    /// The line is auto-played on purpose: in neither mode does that bring up the auto-play icons,
    /// and the icon for going on stays visible. The mode only decides about the default skip icon.
    /// </summary>
    [Theory]
    [InlineData(KiruneDialogueSystemUIMode.Full, true, false)]
    [InlineData(KiruneDialogueSystemUIMode.PressAOnly, false, false)]
    public void The_icons_follow_the_mode_alone(KiruneDialogueSystemUIMode mode, bool skipIcon, bool autoPlayIcon)
    {
        _rig.Host.Run(() => _rig.Window.ChangeUIModeTo(mode));
        _rig.Play(WindowLines.Line("auto"), autoPlayToNext: true);
        _rig.Host.StepSeconds(0.5);

        Assert.Equal(
            (skipIcon, false, true, autoPlayIcon),
            (_rig.Window.DefaultSkipIcon!.GameObject.ActiveSelf, _rig.Window.OnAutoPlaySkipIcon!.GameObject.ActiveSelf, _rig.Window.ToNextIcon!.GameObject.ActiveSelf, _rig.Window.AutoPlayIcon!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Turns text into capitals, so that processed text can be told from the stored text; null
    /// becomes an empty string.
    /// </summary>
    private sealed class Upper : IKiruneDialogueTextStringProcessor
    {
        public string Process(string? originalTextString) => (originalTextString ?? string.Empty).ToUpperInvariant();
    }
}
