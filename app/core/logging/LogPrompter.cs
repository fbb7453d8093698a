using System.Globalization;
using System.Text;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Logging;
using Platform.UI;
using R3;

namespace Zandrel;

/// <summary>
/// An on-screen console: collects every message of the engine's log, from creation to destruction, and shows it on
/// <see cref="Activate"/>. Only the newest <see cref="MaxEntries"/> messages are kept.
/// </summary>
public sealed class LogPrompter : Behaviour
{
    public const int DefaultMaxEntries = 200;

    private readonly Queue<int> _entryLengths = new();
    private Text? _tmpText;
    private StringBuilder _builder = new();
    private IDisposable? _clearSubscription;
    private Action<LogEntry>? _handleLog;
    private int _maxEntries = DefaultMaxEntries;

    /// <summary>Prefix each message with the local time.</summary>
    public bool UseTimeStamp { get; set; } = true;

    /// <summary>Colour warnings yellow and errors red.</summary>
    public bool ColoredByLogType { get; set; } = true;

    /// <summary>Messages containing one of these phrases are dropped; empty phrases drop nothing.</summary>
    public string[] IgnorePhrases { get; set; } = [];

    /// <summary>Pressing it clears the log.</summary>
    public Button? ClearButton { get; set; }

    /// <summary>How many messages are kept; older ones are trimmed from the front.</summary>
    public int MaxEntries
    {
        get => _maxEntries;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxEntries = value;
        }
    }

    /// <summary>The clock of the time stamps.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The text component that shows the log, found on this object.</summary>
    public Text? TmpText => _tmpText ??= GetComponent<Text>();

    /// <summary>The collected log as it would be shown.</summary>
    internal string CollectedText => _builder.ToString();

    public void Activate()
    {
        if (TmpText is { } text)
        {
            text.Content = _builder.ToString();
        }
    }

    public void Deactivate()
    {
        if (TmpText is { } text)
        {
            text.Content = string.Empty;
        }
    }

    public void ClearLog()
    {
        _builder.Clear();
        _entryLengths.Clear();
        if (TmpText is { } text)
        {
            text.Content = string.Empty;
        }
    }

    protected override void Awake()
    {
        if (TmpText is null)
        {
            Enabled = false;
            throw new NullReferenceException("No text component found.");
        }

        _handleLog ??= HandleLog;
        Engine.Console.MessageLogged -= _handleLog;
        Engine.Console.MessageLogged += _handleLog;
        _builder = new StringBuilder();
        _entryLengths.Clear();
        if (ColoredByLogType)
        {
            TmpText.RichText = true;
        }

        TmpText.Content = string.Empty;
        if (ClearButton is { } button)
        {
            _clearSubscription = PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable.Subscribe(this, static (_, self) => self.ClearLog());
        }
    }

    protected override void OnDestroy()
    {
        if (_handleLog is not null)
        {
            Engine.Console.MessageLogged -= _handleLog;
        }

        _clearSubscription?.Dispose();
    }

    private void HandleLog(LogEntry entry)
    {
        foreach (var phrase in IgnorePhrases)
        {
            if (!string.IsNullOrEmpty(phrase) && entry.Message.Contains(phrase, StringComparison.Ordinal))
            {
                return;
            }
        }

        var start = _builder.Length;
        if (UseTimeStamp)
        {
            // One reading of the clock, so the milliseconds belong to the second shown.
            var now = Clock.GetLocalNow();
            _builder.Append('[').Append(now.ToString("T", CultureInfo.CurrentCulture)).Append(':')
                .Append(now.Millisecond.ToString("D3", CultureInfo.InvariantCulture)).Append("] ");
        }

        var message = entry.Message;
        if (ColoredByLogType)
        {
            message = entry.Type switch
            {
                LogType.Assert or LogType.Warning => GetColoredString(message, "yellow"),
                LogType.Error or LogType.Exception => GetColoredString(message, "red"),
                _ => message,
            };
        }

        _builder.Append(message).Append('\n');
        _builder.Append(GetScaledString(GetColoredString(entry.StackTrace ?? string.Empty, "grey"), 20)).Append('\n');
        _entryLengths.Enqueue(_builder.Length - start);
        TrimOldest();
    }

    // Whole messages go, so no colour or size tag is ever cut in half.
    private void TrimOldest()
    {
        var trimmed = 0;
        while (_entryLengths.Count > _maxEntries)
        {
            trimmed += _entryLengths.Dequeue();
        }

        if (trimmed > 0)
        {
            _builder.Remove(0, trimmed);
        }
    }

    private static string GetColoredString(string src, string colorString) => "<color=" + colorString + ">" + src + "</color>";

    private static string GetScaledString(string src, float scale) => "<size=" + scale.ToString(CultureInfo.InvariantCulture) + ">" + src + "</size>";
}
