using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>
/// A confirmation panel of the title screen: a title, up to a fixed number of body lines, accept and cancel. It is shown by
/// switching its root on and off, outside the in-VR modal framework.
/// </summary>
public sealed class TitleModal : Behaviour, IConfirmModalView
{
    public const string TooManyBodyLinesMessage = "Body項数が足りません";

    public GameObject? Root { get; set; }

    public Text? TitleText { get; set; }

    public Button? AcceptButtonField { get; set; }

    public Button? CancelButtonField { get; set; }

    /// <summary>One field per body line, in order.</summary>
    public Text[] BodyTexts { get; set; } = [];

    /// <summary>Fits the body block and then the whole panel to the shown lines; called after the body changes.</summary>
    public Action? Relayout { get; set; }

    public Button? AcceptButton => AcceptButtonField;

    public Button? CancelButton => CancelButtonField;

    public void Open() => Root?.SetActive(true);

    public void Close() => Root?.SetActive(false);

    public void SetTitle(string title)
    {
        if (TitleText is not null)
        {
            TitleText.Content = title;
        }
    }

    /// <summary>One line per field; empty lines count, a carriage return stays in its line, lines beyond the last field are dropped.</summary>
    public void SetBody(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var lines = body.Split('\n');
        if (lines.Length > BodyTexts.Length)
        {
            Engine.Console.LogError(TooManyBodyLinesMessage);
        }

        for (var i = 0; i < BodyTexts.Length; i++)
        {
            var field = BodyTexts[i];
            if (i < lines.Length)
            {
                field.Content = lines[i];
                field.GameObject.SetActive(true);
            }
            else
            {
                field.GameObject.SetActive(false);
            }
        }

        Relayout?.Invoke();
    }
}
