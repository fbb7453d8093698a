using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Reactive;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Tweening;
using Platform.UI;
using R3;
using Tolvane.Kirunes.Dialogues.Animations;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace Tolvane.Kirunes.Dialogues;

// One line: who speaks, the reveal with its scroll and animations, and the three ways a line ends.
public sealed partial class KiruneDialogueSystem
{
    /// <summary>The language a text falls back to after language 0 when it has neither the current one nor that.</summary>
    public const int EnglishLanguageId = 1;

    private readonly HashSet<(object Text, int LanguageId)> _missingTextsLogged = new();

    /// <summary>
    /// Plays one line and completes when it has ended: on the player's advance once its text is whole (a manual line),
    /// the end interval after its text (an auto-played one; an advance ends it sooner), or only the end interval after
    /// its text (a skip-restricted one, which ignores every advance). A negative override keeps the window's interval.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask Play(KiruneScenarioData scenarioData, bool restrictSkip = true, bool autoPlayToNext = true, Transform? talkerTransform = null, float overrideEndIntervalSecondOnAuto = -1f)
    {
        ArgumentNullException.ThrowIfNull(scenarioData);

        // The newest line wins: the one before stops where it stands and hands the gate over.
        _playTextCts?.Cancel();
        var source = new CancellationTokenSource();
        _playTextCts = source;
        var token = source.Token;
        try
        {
            if (await _playTextSemaphore.EnterAsync(token).SuppressCancellationThrow())
            {
                return;
            }

            try
            {
                await PlayHolding(scenarioData, restrictSkip, autoPlayToNext, talkerTransform, overrideEndIntervalSecondOnAuto, token);
            }
            finally
            {
                _playTextSemaphore.Exit();
            }
        }
        finally
        {
            if (ReferenceEquals(_playTextCts, source))
            {
                _playTextCts = null;
            }

            source.Dispose();
        }
    }

    /// <summary>
    /// The reveal of one line: it goes to the message log, its text is laid out and revealed over its character count
    /// times the seconds per character, scrolled up as the reveal reaches lines below the text area, and its line
    /// animations run alongside. Cancelled, it shows the whole text, scrolled to its end, at the next frame.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask PlayDialogueAnimationBy(KiruneScenarioData scenarioData, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(scenarioData);
        var text = Required(MainText);
        var body = Process(TextFor(scenarioData.TextData, scenarioData)).Replace("\r", string.Empty, StringComparison.Ordinal);
        var talker = scenarioData.TalkerData;
        MessageBroker.Default.Publish(new KiruneDialogueMessageLog(talker?.GetIconSpriteBy(scenarioData.TalkerIconSpriteId), talker is null ? string.Empty : NameOf(talker), body));

        text.Color = _defaultTextColor;
        text.Content = body;
        LayOut();
        var duration = text.CharacterCount * (scenarioData.IsOverrideTextPlaySpeed ? scenarioData.CharDisplayPerSecond : CharDisplayPerSecond);
        PlayLineAnimations(scenarioData, duration, token);
        var reveal = TextAnimator.WaitTextAnimation(text, duration, _defaultTextColor, token);
        var scroll = ScrollAnimation(text, duration, token);
        await reveal;
        await scroll;
    }

    /// <summary>Lays the window out for the window's size and camera now, so that a text set now wraps where it will be drawn.</summary>
    public void LayOut() => _fitter?.Fit();

    private async ValueTask PlayHolding(KiruneScenarioData line, bool restrictSkip, bool autoPlayToNext, Transform? talkerTransform, float overrideEndIntervalSecondOnAuto, CancellationToken token)
    {
        Required(DefaultCanvasGroup).Alpha = 1f;
        Required(SelectionCanvasGroup).Alpha = 0f;
        Required(MainText).Content = string.Empty;
        _currentTalkerTransform = talkerTransform;
        TargetArrowIndicator?.SetTarget(talkerTransform);
        ShowTalker(line);
        if (!_isOpen)
        {
            await Open();
        }

        var endInterval = overrideEndIntervalSecondOnAuto >= 0f ? overrideEndIntervalSecondOnAuto : EndIntervalSecondOnAuto;
        ShowIcons();
        if (restrictSkip)
        {
            await PlayDialogueAnimationBy(line, token);
            await Frame.Delay(endInterval, false, FramePhase.Update, token).SuppressCancellationThrow();
        }
        else if (autoPlayToNext)
        {
            await StartPlaySequenceOnAutoPlay(line, endInterval, token);
        }
        else
        {
            await StartPlaySequence(line, token);
        }
    }

    private void ShowTalker(KiruneScenarioData line)
    {
        var name = Required(NameText);
        var icon = Required(IconImage);
        if (line.TalkerData is { } talker)
        {
            name.Content = Process(NameOf(talker));
            icon.Texture = talker.GetIconSpriteBy(line.TalkerIconSpriteId);
            TryUpdateWindowSpriteTo(line.WindowSpriteId, talker.ThemeColor);
        }
        else
        {
            name.Content = string.Empty;
            icon.Texture = null;
            TryUpdateWindowSpriteTo(line.WindowSpriteId, Color.White);
        }

        // An image without a texture would draw a plain square where the face goes.
        icon.Enabled = icon.Texture is not null;
    }

    // The icons follow the mode alone, not whether the line is restricted or played on by itself.
    private void ShowIcons()
    {
        var full = _currentUIMode == KiruneDialogueSystemUIMode.Full;
        DefaultSkipIcon?.GameObject.SetActive(full);
        OnAutoPlaySkipIcon?.GameObject.SetActive(false);
        ToNextIcon?.GameObject.SetActive(true);
        if (full)
        {
            AutoPlayIcon?.GameObject.SetActive(false);
        }
    }

    /// <summary>An id outside the window's frames changes neither frame nor colour; the first frame is the authored one.</summary>
    private void TryUpdateWindowSpriteTo(int windowSpriteId, Color talkerThemeColor)
    {
        if ((uint)windowSpriteId >= (uint)WindowSprites.Count)
        {
            return;
        }

        var info = WindowSprites[windowSpriteId];
        var image = Required(WindowImage);
        if (windowSpriteId != _currentWindowSpriteId)
        {
            image.Texture = info.Sprite;
            _currentWindowSpriteId = windowSpriteId;
        }

        if (info.CanApplyTalkerThemeColor)
        {
            image.Color = talkerThemeColor;
        }
    }

    // The first advance during the reveal completes the text; the next one, or the first after the reveal, ends the line.
    private async ValueTask StartPlaySequence(KiruneScenarioData line, CancellationToken token)
    {
        using var step = new CancellationTokenSource();
        using var system = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt, token);
        using var reveal = CancellationTokenSource.CreateLinkedTokenSource(step.Token, system.Token);
        await RevealOrAdvance(line, reveal);
        step.Cancel();
        if (system.IsCancellationRequested)
        {
            return;
        }

        await WaitCallToNext(system.Token).SuppressCancellationThrow();
    }

    // The line ends the interval after its text is whole, or at the first advance after that; an advance during the
    // reveal completes the text and starts the interval.
    private async ValueTask StartPlaySequenceOnAutoPlay(KiruneScenarioData line, float endIntervalSecond, CancellationToken token)
    {
        using (var step = new CancellationTokenSource())
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt, step.Token, token))
        {
            await RevealOrAdvance(line, linked);
            step.Cancel();
        }

        if (_onDestroyCt.IsCancellationRequested || token.IsCancellationRequested)
        {
            return;
        }

        using var wait = CancellationTokenSource.CreateLinkedTokenSource(_onDestroyCt, token);
        var delay = Frame.Delay(endIntervalSecond, false, FramePhase.Update, wait.Token).SuppressCancellationThrow().AsValueTask().AsTask();
        var advance = WaitCallToNext(wait.Token).SuppressCancellationThrow().AsTask();
        await Task.WhenAny(delay, advance);
        wait.Cancel();
    }

    // Whichever comes first, the reveal's end or one advance; the reveal itself ends at the next frame when the
    // caller then cancels its source.
    private async ValueTask RevealOrAdvance(KiruneScenarioData line, CancellationTokenSource revealSource)
    {
        var reveal = PlayDialogueAnimationBy(line, revealSource.Token).AsTask();
        var advance = WaitCallToNext(revealSource.Token).SuppressCancellationThrow().AsTask();
        var first = await Task.WhenAny(reveal, advance);
        if (first == reveal)
        {
            await reveal;
        }
    }

    private async ValueTask WaitCallToNext(CancellationToken token) => await _onCalledToNextSubject.FirstAsync(token);

    private void PlayLineAnimations(KiruneScenarioData line, float duration, CancellationToken token)
    {
        if (line.AnimationDataList.Count == 0 || _dialogueAnimationFactory is not { } factory || _textWindowRectTransform is not { } window || _mainTextRectTransform is not { } text)
        {
            return;
        }

        var sequence = new TweenSequence();
        factory.Process(sequence, line.AnimationDataList, duration, text, window);

        // Cut short with the reveal, the animation ends where it would have: a shake puts its rect back.
        sequence.Play(token, completeWhenCancelled: true);
    }

    // Keeps the revealed part of a long text inside the text area: from the line before the first hidden one, the text
    // rises with the reveal until the last line shows at the bottom; cancelled, it jumps there.
    private async ValueTask ScrollAnimation(Text text, float duration, CancellationToken token)
    {
        var rect = text.RectTransform;
        rect.AnchoredPosition = Vector2.Zero;
        var height = rect.GetCanvasRect().Height;
        var info = text.TextInfo;
        var lines = info.Lines;
        var bottom = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            bottom = MathF.Min(bottom, lines[i].LowerExtent);
        }

        if (height >= -bottom)
        {
            return;
        }

        var overflow = height + bottom;
        var startLine = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (-lines[i].LowerExtent > height)
            {
                startLine = Math.Max(0, i - 1);
                break;
            }
        }

        var count = info.CharacterCount;
        var startCharacter = Math.Max(0, lines[startLine].FirstCharacterIndex);
        var endCharacter = lines[^1].FirstCharacterIndex - 1;
        var perCharacter = count > 0 ? duration / count : 0f;
        var time = Engine.Time;

        // The same count as the reveal's, at most a character a frame, so a fast line never scrolls ahead of its text.
        var progress = 0f;
        var revealed = 0;
        while (true)
        {
            if (revealed >= count || token.IsCancellationRequested || !(duration > 0f))
            {
                if (text.IsAlive())
                {
                    rect.AnchoredPosition = new Vector2(0f, -overflow);
                }

                return;
            }

            if (revealed >= startCharacter)
            {
                var t = InverseLerp(startCharacter, endCharacter, revealed);
                rect.AnchoredPosition = new Vector2(0f, -overflow * t);
            }

            await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow();
            progress += time.DeltaTime / perCharacter;
            if (progress >= 1f)
            {
                revealed++;
                progress -= 1f;
            }
        }
    }

    private static float InverseLerp(float from, float to, float value)
        => to > from ? Math.Clamp((value - from) / (to - from), 0f, 1f) : (value >= to ? 1f : 0f);

    private string Process(string? text) => _textStringProcessor is { } processor ? processor.Process(text) : text ?? string.Empty;

    private string NameOf(KiruneTalkerData talker) => TextFor(talker.NameTextData, talker);

    /// <summary>
    /// The text in the window's language; one missing there (none or empty) is shown in language 0, or else in English,
    /// and said once on the console for each text and language.
    /// </summary>
    private string TextFor(KiruneMultiLanguageTextData texts, object owner)
    {
        var text = texts.GetTextBy(_currentLanguageId);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }

        var shown = 0;
        text = texts.GetTextBy(0);
        if (string.IsNullOrEmpty(text))
        {
            shown = EnglishLanguageId;
            text = texts.GetTextBy(EnglishLanguageId);
        }

        text ??= string.Empty;
        if (_missingTextsLogged.Add((owner, _currentLanguageId)))
        {
            var what = owner switch
            {
                KiruneTalkerData => "a talker's name",
                KiruneScenarioSelection => "an answer",
                _ => "a line",
            };
            Engine.Console.LogWarning(text.Length > 0
                ? $"Kirune: {what} has no text in language {_currentLanguageId}; it is shown in language {shown}: \"{text}\""
                : $"Kirune: {what} has no text in language {_currentLanguageId}, nor in language 0 or {EnglishLanguageId}; it is shown empty.");
        }

        return text;
    }
}
