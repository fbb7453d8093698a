using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Reactive;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Utilities;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The dialogue window, as plain text over the picture: the talker's name and the line in the current language at the
/// foot of the screen, a choice's question with its answers numbered. A line ends on <see cref="CallToNext"/> (never
/// when skipping is restricted) or by itself: its reveal time (characters × seconds per character) plus the end
/// interval. A choice answers the first answer. Every line goes to the message log as it is shown. The newest line wins.
/// </summary>
public sealed class KiruneDialogueSystem : Behaviour, IKiruneDialogueSystem, IPrefabComponent<KiruneDialogueSystem>
{
    private const float MarginShare = 0.14f;
    private const float BottomShare = 0.06f;
    private const float NameGap = 10f;

    private readonly Subject<TinyUnit> _onCalledToNextSubject = new();
    private KiruneDialogueSystemUIMode _currentUIMode;
    private IKiruneDialogueTextStringProcessor? _textStringProcessor;
    private ScreenText? _nameText;
    private ScreenText? _mainText;
    private CancellationTokenSource? _playTextCts;
    private int _currentLanguageId;
    private int _defaultSortingOrder;
    private bool _isOpen;
    private bool _allowAllSkip;
    private float _pressSkipProgress;
    private float _fontSize = 26f;
    private float _charDisplayPerSecond = 0.05f;
    private float _endIntervalSecondOnAuto = 2f;
    private int _laidOutWidth;
    private string _shownText = string.Empty;
    private bool _isCalledToNext;

    /// <summary>Line height of the text in window pixels; the name is drawn a little smaller.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(FontSize), value, "A font size is a positive number of pixels.");
    }

    /// <summary>Seconds each character counts for in a line's display time, unless the line says otherwise.</summary>
    public float CharDisplayPerSecond
    {
        get => _charDisplayPerSecond;
        set => _charDisplayPerSecond = NotNegative(value, nameof(CharDisplayPerSecond));
    }

    /// <summary>How long a line stays after its text, before it ends by itself.</summary>
    public float EndIntervalSecondOnAuto
    {
        get => _endIntervalSecondOnAuto;
        set => _endIntervalSecondOnAuto = NotNegative(value, nameof(EndIntervalSecondOnAuto));
    }

    /// <summary>The sorting order of a line shown in front.</summary>
    public int ForegroundCanvasSortingOrder { get; set; } = 20;

    public Color TextColor { get; set; } = new(0.94f, 0.95f, 0.98f);

    public Color Backing { get; set; } = new(0.03f, 0.04f, 0.08f, 0.78f);

    public bool IsOpen => _isOpen;

    /// <summary>The name shown now; empty for a line nobody speaks.</summary>
    public string ShownName => _nameText?.Text ?? string.Empty;

    /// <summary>The text shown now, as wrapped on screen.</summary>
    public string ShownText => _shownText;

    public KiruneDialogueSystemUIMode CurrentUIMode => _currentUIMode;

    public bool AllowAllSkip => _allowAllSkip;

    public float PressSkipProgress => _pressSkipProgress;

    public int CurrentLanguageId => _currentLanguageId;

    public int CurrentSortingOrder => _mainText?.SortingOrder ?? _defaultSortingOrder;

    public static void DescribePrefabFields(PrefabFields<KiruneDialogueSystem> fields) => fields
        .Float("fontSize", static (c, v) => c.FontSize = v)
        .Float("charDisplayPerSecond", static (c, v) => c.CharDisplayPerSecond = v)
        .Float("endIntervalSecondOnAuto", static (c, v) => c.EndIntervalSecondOnAuto = v)
        .Int("foregroundCanvasSortingOrder", static (c, v) => c.ForegroundCanvasSortingOrder = v)
        .Color("textColor", static (c, v) => c.TextColor = v)
        .Color("backing", static (c, v) => c.Backing = v);

    /// <summary>Names and texts of later lines are read in this language.</summary>
    public void ChangeLanguageTo(int languageId) => _currentLanguageId = languageId;

    /// <summary>The player's request to go on: it ends the line shown (unless skipping is restricted); with no line it is lost.</summary>
    public void CallToNext() => _onCalledToNextSubject.OnNext(TinyUnit.Default);

    public void ChangeUIModeTo(KiruneDialogueSystemUIMode mode) => _currentUIMode = mode;

    public ValueTask Open()
    {
        OpenImmediate();
        return ValueTask.CompletedTask;
    }

    public ValueTask Close()
    {
        CloseImmediate();
        return ValueTask.CompletedTask;
    }

    public void OpenImmediate()
    {
        _isOpen = true;
        SetShown(true);
    }

    public void CloseImmediate()
    {
        _isOpen = false;
        SetShown(false);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask Play(KiruneScenarioData scenarioData, bool restrictSkip = true, bool autoPlayToNext = true, Transform? talkerTransform = null, float overrideEndIntervalSecondOnAuto = -1f)
    {
        ArgumentNullException.ThrowIfNull(scenarioData);
        var token = StartLine();
        var body = Show(scenarioData, null);
        var interval = overrideEndIntervalSecondOnAuto >= 0f ? overrideEndIntervalSecondOnAuto : _endIntervalSecondOnAuto;
        await WaitLineEnd(DisplaySecond(scenarioData, body) + interval, restrictSkip, token);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<KiruneChoiceSelectionResult> WaitChoiceSelection(KiruneScenarioData scenarioData, float timeOutSecond = -1f)
    {
        ArgumentNullException.ThrowIfNull(scenarioData);
        var token = StartLine();
        var body = Show(scenarioData, scenarioData.Selections);
        await WaitLineEnd(DisplaySecond(scenarioData, body) + _endIntervalSecondOnAuto, restrictSkip: true, token);
        return new KiruneChoiceSelectionResult(0);
    }

    public void RegisterTextStringProcessor(IKiruneDialogueTextStringProcessor? processor) => _textStringProcessor = processor;

    public void SetCanvasSortingOrderToDefault() => SetSortingOrder(_defaultSortingOrder);

    public void SetCanvasSortingOrderToForeground() => SetSortingOrder(ForegroundCanvasSortingOrder);

    public void UpdatePressSkipProgress(float progress) => _pressSkipProgress = Math.Clamp(progress, 0f, 1f);

    public void UpdateAllowAllSkipStatusTo(bool value) => _allowAllSkip = value;

    protected override void Awake()
    {
        _nameText = Part("Name", 0.82f);
        _mainText = Part("Text", 1f);
        _defaultSortingOrder = _mainText.SortingOrder;
        SetShown(false);
    }

    protected override void LateUpdate()
    {
        if (_isOpen && Engine.Backend.Window.Width != _laidOutWidth)
        {
            Place(_shownText);
        }
    }

    protected override void OnDestroy()
    {
        _playTextCts?.Cancel();
        _playTextCts?.Dispose();
        _playTextCts = null;
        _onCalledToNextSubject.OnCompleted();
        _onCalledToNextSubject.Dispose();
    }

    private static float NotNegative(float value, string name)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is zero or more seconds.");

    private ScreenText Part(string name, float sizeShare)
    {
        var text = new GameObject(name, Transform).AddComponent<ScreenText>();
        text.FontSize = _fontSize * sizeShare;
        text.Color = TextColor;
        text.Backing = Backing;
        text.BackingPadding = 10f;
        return text;
    }

    // The line before this one stops where it is: the newest line wins.
    private CancellationToken StartLine()
    {
        _playTextCts?.Cancel();
        _playTextCts?.Dispose();
        _playTextCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _playTextCts.Token;
    }

    private string Show(KiruneScenarioData line, IReadOnlyList<KiruneScenarioSelection>? answers)
    {
        var talker = line.TalkerData;
        var storedName = talker?.NameTextData.GetTextBy(_currentLanguageId) ?? string.Empty;
        var body = Process(line.TextData.GetTextBy(_currentLanguageId)).Replace("\r", string.Empty, StringComparison.Ordinal);
        MessageBroker.Default.Publish(new KiruneDialogueMessageLog(talker?.GetIconSpriteBy(line.TalkerIconSpriteId), storedName, body));
        if (answers is { Count: > 0 })
        {
            var listed = new System.Text.StringBuilder(body);
            for (var i = 0; i < answers.Count; i++)
            {
                listed.Append('\n').Append(i + 1).Append(". ").Append(Process(answers[i].TextData.GetTextBy(_currentLanguageId)));
            }

            body = listed.ToString();
        }

        _nameText!.Text = talker is null ? null : Process(storedName);
        _nameText.Color = talker?.ThemeColor ?? TextColor;
        OpenImmediate();
        Place(body);
        return body;
    }

    private string Process(string? text) => _textStringProcessor is { } processor ? processor.Process(text) : text ?? string.Empty;

    // Name and text sit at the foot of the screen, the text wrapped to the middle of its width.
    private void Place(string body)
    {
        var window = Engine.Backend.Window;
        _laidOutWidth = window.Width;
        var margin = MathF.Round(window.Width * MarginShare);
        var width = Math.Max(_fontSize * 8f, window.Width - (2f * margin));
        var block = TextLayout.Layout(body, _mainText!.FontSize, width, Engine.Rendering.FontMetrics);
        _shownText = block.Text;
        _mainText.Text = _shownText.Length > 0 ? _shownText : null;
        var top = window.Height - (window.Height * BottomShare) - block.Height;
        _mainText.Position = new Vector2(margin, MathF.Round(top));
        _nameText!.Position = new Vector2(margin, MathF.Round(top - NameGap - (2f * _mainText.BackingPadding) - _nameText.FontSize));
    }

    private float DisplaySecond(KiruneScenarioData line, string body)
        => body.Length * (line.IsOverrideTextPlaySpeed ? line.CharDisplayPerSecond : _charDisplayPerSecond);

    // Only the newest line waits (older ones were cancelled), so one flag serves.
    private async ValueTask WaitLineEnd(float seconds, bool restrictSkip, CancellationToken token)
    {
        _isCalledToNext = false;
        using var subscription = restrictSkip ? null : _onCalledToNextSubject.Subscribe(this, static (_, window) => window._isCalledToNext = true);
        var elapsed = 0f;
        while (elapsed < seconds && !_isCalledToNext)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime;
        }
    }

    private void SetSortingOrder(int order)
    {
        if (_mainText is null || _nameText is null)
        {
            return;
        }

        _mainText.SortingOrder = order;
        _nameText.SortingOrder = order + 1;
    }

    private void SetShown(bool shown)
    {
        if (_mainText is null || _nameText is null)
        {
            return;
        }

        _mainText.Enabled = shown;
        _nameText.Enabled = shown;
    }
}
