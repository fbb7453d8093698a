using App.Systems.InGameMessageLogs;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.UI.Menus;

/// <summary>
/// The message log's panel on the pause menu: the whole log as one text, kept up to date while shown. A log taller
/// than the panel stands on the panel's bottom, so the newest lines stay in view.
/// </summary>
public sealed class InGameMessageLogView : Behaviour
{
    private readonly SerialDisposable _disposables = new();

    public Text? BodyText { get; set; }

    /// <summary>The visible area of the panel.</summary>
    public RectTransform? BodyTextRect { get; set; }

    public void Initialize(InGameMessageLogStore logStore)
    {
        ArgumentNullException.ThrowIfNull(logStore);
        _disposables.Disposable = null;
        OnUpdateLogStore(logStore.ToString());
        _disposables.Disposable = logStore.OnUpdate.Subscribe((this, logStore), static (_, s) => s.Item1.OnUpdateLogStore(s.logStore.ToString()));
    }

    /// <summary>Sets the text, lays it out at once and aligns it to the panel's top, or to its bottom when it is taller than the panel.</summary>
    public void OnUpdateLogStore(string logText)
    {
        if (BodyText is not { } body)
        {
            return;
        }

        body.Content = logText;
        var width = body.RectTransform.GetCanvasRect().Width;
        var panelHeight = (BodyTextRect ?? body.RectTransform).GetCanvasRect().Height;
        var taller = body.GetPreferredHeight(width) > panelHeight;
        body.Alignment = Vertical(body.Alignment, taller);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    // Keeps the authored horizontal alignment.
    private static TextAlignment Vertical(TextAlignment alignment, bool bottom) => alignment switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => bottom ? TextAlignment.LowerCenter : TextAlignment.UpperCenter,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => bottom ? TextAlignment.LowerRight : TextAlignment.UpperRight,
        _ => bottom ? TextAlignment.LowerLeft : TextAlignment.UpperLeft,
    };
}
