/*
 * Builds in code the two view templates that the modal check shows itself: a yes-or-no dialog with
 * a long-press gauge, and a long text in a panel that sizes itself. Each builder gets the root
 * object, adds the view component to it and stores the controls it creates in that component's
 * properties. The runner reaches the controls through those properties, so a control left unset
 * there cannot be waited on. The dialog's "Result" text is the exception, as the runner finds it
 * by its object name.
 */
using System.Numerics;
using App.Localizations;
using App.Systems.Options.Views;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>A long text and a close button: the text check's view.</summary>
public sealed class ModalCheckTextView : Behaviour
{
    /// <summary>
    /// Set by TextView while it builds; the runner throws when it is null, because the button is
    /// one of the two ways to close the view.
    /// </summary>
    public Button? CloseButton { get; set; }

    /// <summary>The panel that grows with its text.</summary>
    public RectTransform? Panel { get; set; }

    /// <summary>The box whose mask cuts its text off.</summary>
    public RectTransform? ClippedBox { get; set; }
}

/// <summary>The views of the modal check, laid out on the modal's design canvas.</summary>
public static class ModalCheckLayout
{
    /// <summary>
    /// Used twice, so its length matters: it has to wrap over several lines in the body and
    /// overflow the 96-unit box below it.
    /// </summary>
    public const string LongText =
        "The quest board in the square has a new request: the old cellar under the tailor's shop has flooded, and something "
        + "has been heard moving in the dark water. Take a lamp, mind the loose stones on the stairs, and report back to the "
        + "counter before the bell rings at dusk. The reward is paid in odo stones, and the tailor adds a length of fine cloth.";

    public const string ConfirmMessage = "Leave the dungeon and go back to the town? Hold Enter or Space to accept at once.";

    /// <summary>
    /// Two buttons of this width placed at x -150 and 150 leave a gap of 300 - 240 = 60 units.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(240f, 56f);

    /// <summary>A yes-or-no dialog with a long-press gauge; its last line shows the last answer.</summary>
    public static GameObjectTemplate ConfirmView() => GameObjectTemplate.FromBuilder(nameof(ConfirmPlayerModalView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(720f, 400f), static () => "Confirm");
        ModalUi.Message(panel, "Message", static () => ConfirmMessage, 28f, new Vector2(0f, 70f), new Vector2(640f, 100f));
        var view = root.AddComponent<ConfirmPlayerModalView>();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", static () => "Yes", new Vector2(-150f, -40f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", static () => "No", new Vector2(150f, -40f), ButtonSize);
        var gauge = UILayout.Child(panel, "LongPressButton", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -115f), new Vector2(44f, 44f));
        gauge.AddComponent<Image>().Color = new Color(0.12f, 0.16f, 0.26f);
        var fill = UILayout.Fill(gauge, "Gauge").AddComponent<Image>();
        fill.Color = ModalUi.AccentColor;
        // The fill sweeps round from the top; an amount of 0 leaves the gauge empty until
        // LongPressButton, which gets this image below, drives it.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        // Lets pointer hits pass through the fill to the gauge image beneath it, on the object
        // that carries the LongPressButton.
        fill.RaycastTarget = false;
        var longPress = gauge.AddComponent<LongPressButton>();
        longPress.GaugeImage = fill;
        view.LongPressButton = longPress;
        // Left without content here. The runner looks for the object name "Result" and writes the
        // last answer into it, so a rename has to be made in both places.
        ModalUi.Text(panel, "Result", 22f, new Vector2(0f, -165f), new Vector2(640f, 36f)).Color = ModalUi.DimTextColor;
    });

    /// <summary>
    /// A panel that grows down with its wrapped texts (a vertical group and a fitter), the last text in a box whose mask
    /// cuts it off, and a close button.
    /// </summary>
    public static GameObjectTemplate TextView(SettingsModalStrings? strings = null) => GameObjectTemplate.FromBuilder(nameof(ModalCheckTextView), root =>
    {
        ModalUi.ViewRoot(root);
        var view = root.AddComponent<ModalCheckTextView>();
        var panel = UILayout.Child(root, "Panel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 100f));
        var rect = panel.GetComponent<RectTransform>()!;
        // With the pivot on the top edge, the panel's top stays 40 units below the canvas top and
        // added height goes downwards; a centred pivot would make it grow both ways.
        rect.Pivot = new Vector2(0.5f, 1f);
        panel.AddComponent<Image>().Color = ModalUi.PanelColor;
        var group = panel.AddComponent<VerticalLayoutGroup>();
        // Side padding leaves 800 - 36 - 36 = 728 units for the texts to wrap in.
        group.Padding = new RectOffset(36f, 36f, 28f, 28f);
        group.Spacing = 18f;
        group.ChildForceExpandWidth = true;
        // Replaces the starting height of 100 with the height the group asks for, which follows
        // from the wrapped texts.
        panel.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Panel = rect;

        Paragraph(panel, "Heading", "A request from the board", 34f, ModalUi.AccentColor);
        Paragraph(panel, "Body", LongText, 26f, ModalUi.TextColor);
        // Without strings the paragraph is left out entirely; with strings but no Japanese text it
        // is added empty.
        if (strings is not null)
        {
            Paragraph(panel, "Japanese", strings.Texts["backToTitleConfirm"].GetLocaleString(LocaleType.Japanese) ?? string.Empty, 26f, ModalUi.TextColor);
        }

        var box = UILayout.Child(panel, "ClippedBox", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 96f));
        box.AddComponent<Image>().Color = new Color(0.1f, 0.13f, 0.2f);
        box.AddComponent<RectMask>();
        // Fixes the box's height in the group, so the text inside cannot stretch it and the mask
        // has something to cut.
        box.AddComponent<LayoutElement>().PreferredHeight = 96f;
        // Spans the box's width less 24 units and hangs 6 below its top. Of its 240 units of
        // height, 96 - 6 = 90 lie inside the box.
        var clipped = UILayout.Child(box, "Text", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -6f), new Vector2(-24f, 240f));
        clipped.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        clipped.AddText("This box's mask cuts off what does not fit: " + LongText, 24f, ModalUi.DimTextColor, TextAlignment.UpperLeft).WordWrap = true;
        view.ClippedBox = box.GetComponent<RectTransform>();

        // The group lays out this row and not the button inside it, so the button keeps its own
        // size instead of being stretched to the panel's width.
        var row = UILayout.Child(panel, "ButtonRow", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 56f));
        row.AddComponent<LayoutElement>().PreferredHeight = 56f;
        view.CloseButton = ModalUi.Button(row, "CloseButton", static () => "Close", Vector2.Zero, ButtonSize);
    });

    /// <summary>
    /// Adds one text as a direct child of the group. The group places it, so the zero anchors and
    /// the 100 by 30 size are only starting values; wrapping is what makes its height depend on the
    /// panel's width.
    /// </summary>
    private static void Paragraph(GameObject panel, string name, string content, float fontSize, Color color)
    {
        var text = UILayout.Child(panel, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 30f))
            .AddText(content, fontSize, color, TextAlignment.UpperLeft);
        text.WordWrap = true;
    }
}
