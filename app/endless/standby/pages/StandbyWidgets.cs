using App.EndlessDungeon.Standbys;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>The counter of the action points left, as "1/2": red at 0, white otherwise.</summary>
public sealed class RemainCustomPointView : Behaviour
{
    private readonly char[] _buffer = new char[24];
    private CompositeDisposable _subscriptions = [];

    public Text? RemainPointText { get; set; }

    /// <summary>Follows the points for as long as the view lives; each call adds one more subscription, all writing the same text.</summary>
    public void Initialize(EndlessDungeonActionPointManager actionPointManager)
    {
        ArgumentNullException.ThrowIfNull(actionPointManager);
        actionPointManager.ActionPoint.Subscribe(this, static (point, view) => view.OnRenderText(point)).AddTo(_subscriptions);
    }

    /// <summary>Written into a buffer of its own and handed to the text as characters: a steady counter makes no strings.</summary>
    public void OnRenderText(int point)
    {
        if (RemainPointText is not { } text)
        {
            return;
        }

        var span = _buffer.AsSpan();
        point.TryFormat(span, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        span[written++] = '/';
        EndlessDungeonActionPointManager.MaxPoint.TryFormat(span[written..], out var max, provider: System.Globalization.CultureInfo.InvariantCulture);
        text.SetText(span[..(written + max)]);
        text.Color = point <= 0 ? Color.Red : Color.White;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void OnCloned(Component original) => _subscriptions = [];

    protected override void OnDestroy() => _subscriptions.Dispose();
}

/// <summary>One cost line: white on its background for a price to pay, red without it for a price paid.</summary>
public sealed class EnhanceAlertView : Behaviour
{
    public Text? Text { get; set; }

    public Image? Bg { get; set; }

    public void Show(string messageText, bool isWarning)
    {
        if (Text is { } text)
        {
            text.Content = messageText;
            text.Color = isWarning ? Color.Red : Color.White;
        }

        GameObject.SetActive(true);
        if (Bg is { } bg)
        {
            bg.Enabled = !isWarning;
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>A list of cost lines; it has a line for each cost of the product it shows.</summary>
public sealed class EnhanceAlertViewController : Behaviour
{
    private EnhanceAlertView[] _views = [];

    public IReadOnlyList<EnhanceAlertView> Views
    {
        get => _views;
        set => _views = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    /// <summary>Shows one line per message in order and hides the rest; messages beyond the lines are not shown, and said so in the log.</summary>
    public void SetMessages(bool isWarning, string[] messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        foreach (var view in _views)
        {
            view.Hide();
        }

        for (var j = 0; j < messages.Length; j++)
        {
            if (j >= _views.Length)
            {
                EndlessLog.Warning($"'{GameObject.Name}' has {_views.Length} cost lines for {messages.Length} costs; the rest are not shown.");
                return;
            }

            _views[j].Show(messages[j], isWarning);
        }
    }

    protected override void OnCloned(Component original) => _views = [.. _views];
}
