/*
 * Plays reward messages on the announcement view and checks the slide, the fades, the wait for a
 * press, the tailor canvas and the cue sound. The constructor sets up a counting audio backend and
 * one shown view, then each test starts PlaySequence through Play and moves time forward by hand.
 * A message passes through three stages: it appears over DurationSecond, waits for OK to be
 * pressed and released, and fades out over half that time. The advances in the tests are picked to
 * land inside or just past those stages.
 */
using System.Numerics;
using App.Localizations;
using App.Systems.Audio;
using App.Tests.Audio;
using App.UI;
using App.UI.Modals;
using Platform.Input;

namespace App.Tests.UI;

public sealed class RewardAnnounceTests : IDisposable
{
    private readonly ModalScene _game = new();
    private readonly CountingAudioBackend _audio = new();
    private readonly PlayerModalSessionHandle _session;
    private readonly QuestRewardAnnounceView _view;
    private readonly float _restY;

    public RewardAnnounceTests()
    {
        // The backend and the cue sheets are in place before a message plays, so every started cue
        // is counted.
        _game.Host.Engine.Audio.SetBackend(_audio);
        CueSheetLoader.For(_game.Host.Engine).LoadResidentCueSheets();
        _session = _game.Common.BeginSession().AddUI<QuestRewardAnnounceView>(QuestInformationLayout.QuestRewardAnnounceView(QuestResultViewTests.Strings), out var handle).Build();
        _game.Host.Run(() => handle.Show());
        _view = handle.ModalView;
        // One second makes the stages easy to time: the appearance takes 1 second and the fade-out
        // 0.5.
        _view.DurationSecond = 1f;
        // The rest position must be read before a sequence starts, because the appearance moves
        // the panel away from it.
        _restY = _view.Panel!.AnchoredPosition.Y;
    }

    public void Dispose()
    {
        // The session goes first, while the scene it was opened in still exists.
        _session.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_message_slides_up_and_fades_in_over_its_duration_waits_for_a_full_press_and_fades_out_in_half()
    {
        var play = Play(Message("one"));
        _game.Host.Step();
        Assert.Equal("one", _view.ContentText!.Content);
        // After one frame the panel is still at least 4 units below its rest position, but no
        // further down than the full slide distance.
        Assert.InRange(_view.Panel!.AnchoredPosition.Y, _restY - QuestRewardAnnounceView.SlideDistance, _restY - 4f);

        // Half of the one-second appearance puts alpha near 0.5; the next 0.55 seconds go just
        // past its end.
        _game.Host.StepSeconds(0.5);
        Assert.InRange(_view.CanvasGroup!.Alpha, 0.4f, 0.6f);
        _game.Host.StepSeconds(0.55);
        Assert.Equal(1f, _view.CanvasGroup.Alpha);
        Assert.Equal(new Vector2(0f, _restY), _view.Panel.AnchoredPosition);

        // Two idle seconds show that the message does not leave by itself.
        _game.Host.StepSeconds(2);
        Assert.False(play.IsCompleted);
        TapOk();
        // About half of the 0.5-second fade-out, so alpha is near the middle. The range is wide
        // because TapOk uses some frames too.
        _game.Host.StepSeconds(0.25);
        Assert.InRange(_view.CanvasGroup.Alpha, 0.3f, 0.7f);
        _game.Host.StepSeconds(0.3);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(0f, _view.CanvasGroup.Alpha);
    }

    /// <summary>
    /// The text is both the test's label and the switch between the two branches below.
    /// </summary>
    public static TheoryData<string> EarlyPresses => new() { "held from before", "pressed during the appearance" };

    [Theory]
    [MemberData(nameof(EarlyPresses))]
    public void A_press_during_the_appearance_completes_it_at_once_and_the_message_waits_for_another_full_press(string story)
    {
        Task play;
        if (story == "held from before")
        {
            _game.Host.Input.Press(Key.Enter);
            _game.Host.Step();
            play = Play(Message("held"));
            _game.Host.Step(2);
        }
        else
        {
            play = Play(Message("pressed"));
            _game.Host.StepSeconds(0.3);
            _game.Host.Input.Press(Key.Enter);
            _game.Host.Step(2);
        }

        Assert.Equal(1f, _view.CanvasGroup!.Alpha);
        Assert.Equal(new Vector2(0f, _restY), _view.Panel!.AnchoredPosition);
        _game.Host.StepSeconds(1);
        // A second later the panel has not moved, so no part of the interrupted slide is still
        // running.
        Assert.Equal(new Vector2(0f, _restY), _view.Panel.AnchoredPosition);

        // Letting go of the key that cut the appearance short must not dismiss the message; that
        // takes a new press and release.
        _game.Host.Input.Release(Key.Enter);
        _game.Host.StepSeconds(1);
        Assert.Equal(1f, _view.CanvasGroup.Alpha);
        TapOk();
        _game.Host.StepSeconds(0.6);
        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_tailor_canvas_shows_for_a_tailor_description_only_and_each_message_plays_the_cue()
    {
        var tailor = _view.TailorAnnounceCanvas!;
        var play = Play(Message("common"), Message("tailor", AnnounceMessageType.TailorDescription), Message("again"));
        var seen = new List<(string?, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // Each pass handles one message: 1.1 seconds cover the appearance, and after the tap
            // 0.6 seconds cover the fade-out, which brings up the next message.
            _game.Host.StepSeconds(1.1);
            seen.Add((_view.ContentText!.Content, tailor.ActiveSelf));
            TapOk();
            _game.Host.StepSeconds(0.6);
        }

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal([("common", false), ("tailor", true), ("again", false)], seen);
        Assert.False(tailor.ActiveSelf);
        Assert.Equal(3, _audio.Started.Count(static s => s == "00_disabled_btn_down.wav"));
    }

    [Fact]
    public void An_empty_list_completes_at_once_and_a_cancel_ends_the_sequence_quietly_with_no_further_message()
    {
        // No frame is stepped here, so an empty sequence has to finish within the call itself, and
        // without a sound.
        Assert.True(Play().IsCompletedSuccessfully);
        Assert.Empty(_audio.Started);

        using var cts = new CancellationTokenSource();
        var play = _game.Host.Run(() => _view.PlaySequence([Message("first"), Message("second")], _game.Input, cts.Token).AsTask());
        _game.Host.StepSeconds(1.1);
        // The cancel comes while the first message waits for its press. The task must end
        // normally, and the text must not move on to "second".
        cts.Cancel();
        _game.Host.Step(2);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal("first", _view.ContentText!.Content);
    }

    [Fact]
    public void Messages_are_made_one_per_table_in_order_of_the_given_kind()
    {
        var tables = new[] { Table("a"), Table("b") };

        var messages = tables.ToAnnounce(AnnounceMessageType.TailorDescription);

        Assert.Equal([new(tables[0], AnnounceMessageType.TailorDescription), new(tables[1], AnnounceMessageType.TailorDescription)], messages);
    }

    /// <summary>
    /// Returns the running task without waiting for it; the test has to step the host for the
    /// sequence to advance.
    /// </summary>
    private Task Play(params QuestRewardAnnounceMessage[] messages)
        => _game.Host.Run(() => _view.PlaySequence(messages, _game.Input, CancellationToken.None).AsTask());

    /// <summary>
    /// Holds each key state for two frames so that both the press and the release are seen. One tap
    /// therefore takes four frames of the running sequence.
    /// </summary>
    private void TapOk()
    {
        _game.Host.Input.Press(Key.Enter);
        _game.Host.Step(2);
        _game.Host.Input.Release(Key.Enter);
        _game.Host.Step(2);
    }

    private static QuestRewardAnnounceMessage Message(string text, AnnounceMessageType type = AnnounceMessageType.Common) => new(Table(text), type);

    private static LocalizeLargeStringTable Table(string text) => new(text, text, text, text, text, text, text, text);
}
