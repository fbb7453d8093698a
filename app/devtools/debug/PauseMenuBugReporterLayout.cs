using System.Numerics;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// The problem report of the pause menu's main page: a button at the bottom right, and the page it shows or hides over
/// the whole panel (where the note goes, the box, the on-screen keyboard and the save button). The button stays above
/// that page, so a second press closes it.
/// </summary>
public static class PauseMenuBugReporterLayout
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private static readonly Color BoxColor = new(0.17f, 0.21f, 0.32f);

    public static PauseMenuBugReporter Add(GameObject root, GameObject panel, MenuDialogStrings strings)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(strings);
        var keyboard = UILayout.Fill(panel, "ReportKeyboard");
        keyboard.AddComponent<Image>().Color = ModalUi.PanelColor;
        ModalUi.Label(keyboard, "Heading", strings.Of("report"), 34f, new Vector2(0f, 284f), new Vector2(1000f, 46f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        ModalUi.Label(keyboard, "Hint", strings.Of("reportHint"), 21f, new Vector2(0f, 245f), new Vector2(1100f, 30f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);

        var box = UILayout.Child(keyboard, "ReportBox", Half, Half, new Vector2(0f, 166f), new Vector2(1000f, 76f));
        box.AddComponent<Image>().Color = BoxColor;
        var field = box.AddComponent<InputField>();
        field.Interactable = false; // typed through the keys only, never focused itself
        var text = ModalUi.Text(box, "Text", 22f, Vector2.Zero, new Vector2(976f, 70f), TextAlignment.UpperLeft);
        text.WordWrap = true;
        field.TextComponent = text;
        PlayerNameLayout.Keyboard(keyboard, field).SetMaxLength(PauseMenuBugReporter.MaxReportLength);
        var send = ModalUi.Button(keyboard, "ReportSendButton", strings.Of("saveReport"), new Vector2(300f, -228f), new Vector2(240f, 64f), 26f);
        keyboard.SetActive(false);

        var reporter = root.AddComponent<PauseMenuBugReporter>();
        reporter.ReportButton = ModalUi.Button(panel, "ReportButton", strings.Of("report"), new Vector2(380f, -290f), new Vector2(330f, 48f), 22f);
        reporter.Keyboard = keyboard;
        reporter.ReportSendButton = send;
        reporter.InputField = field;
        return reporter;
    }
}
