/*
 * Builds the two name dialogs in code, each as a template whose builder creates the panel, adds
 * the view component and hands it the controls it works with. The entry dialog gets its
 * VirtualInput from Keyboard, which places the keys by index and leaves their labels and click
 * wiring to VirtualInput itself. Key index is the contract between the two: position, button,
 * label and the character typed must all agree on it. Positions are offsets from the middle of the
 * panel, with y growing upwards.
 */
using System.Numerics;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI;

/// <summary>The templates of the name entry (the on-screen keyboard under the name's box) and of its confirmation.</summary>
public static class PlayerNameLayout
{
    /// <summary>
    /// Distance between the centres of two plain keys; less the plain key's width it gives the gap
    /// used between all neighbours in a row, 84 - 76 = 8.
    /// </summary>
    private const float KeyPitch = 84f;
    private static readonly Vector2 KeySize = new(76f, 64f);
    private static readonly Vector2 WideKeySize = new(128f, 64f);
    private static readonly Color BoxColor = new(0.17f, 0.21f, 0.32f);

    // The keys of each row, by key index, and the rows' heights on the panel.
    private static readonly (int First, int Count, float Y)[] Rows = [(0, 11, 78f), (11, 12, 2f), (23, 11, -74f), (34, 10, -150f)];

    public static GameObjectTemplate InputPlayerNameView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(InputPlayerNameModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(1120f, 620f));
        ModalUi.Label(panel, "Heading", strings.Of("enterYourName"), 36f, new Vector2(0f, 266f), new Vector2(1000f, 50f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        ModalUi.Label(panel, "Rule", strings.Of("nameRule"), 22f, new Vector2(0f, 228f), new Vector2(600f, 30f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);

        var box = UILayout.Child(panel, "NameBox", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 164f), new Vector2(560f, 66f));
        box.AddComponent<Image>().Color = BoxColor;
        // The anchors span the box's bottom edge, so the width is relative to the box: 560 - 24 =
        // 536, 12 short at each end.
        UILayout.Child(box, "Underline", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 2f), new Vector2(-24f, 3f)).AddComponent<Image>().Color = ModalUi.AccentColor;
        var field = box.AddComponent<InputField>();
        field.Interactable = false; // typed through the keys only, never focused itself
        field.TextComponent = ModalUi.Text(box, "Text", 36f, Vector2.Zero, new Vector2(540f, 66f));

        var keyboard = Keyboard(panel, field);

        var view = root.AddComponent<InputPlayerNameModalView>();
        view.Input = keyboard;
        view.ConfirmButton = ModalUi.Button(panel, "ConfirmButton", strings.Of("decide"), new Vector2(330f, -228f), new Vector2(220f, 64f), 30f);
        // Starts disabled because the field is empty; WaitInput sets the state again from the text
        // and then follows each key.
        view.ConfirmButton.Interactable = false;
    });

    public static GameObjectTemplate ConfirmPlayerNameView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmPlayerNameModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(680f, 340f));
        ModalUi.Message(panel, "Message", strings.Of("confirmName"), 30f, new Vector2(0f, 105f), new Vector2(620f, 50f));
        var box = UILayout.Child(panel, "NameBox", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(520f, 72f));
        box.AddComponent<Image>().Color = BoxColor;
        var view = root.AddComponent<ConfirmPlayerNameModalView>();
        // Left empty here; SetPlayerName writes the typed name into it.
        view.PlayerNameDisplayText = ModalUi.Text(box, "PlayerNameDisplayText", 40f, Vector2.Zero, new Vector2(500f, 72f));
        view.PlayerNameDisplayText.Color = ModalUi.AccentColor;
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(-140f, -100f), new Vector2(240f, 56f));
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(140f, -100f), new Vector2(240f, 56f));
    });

    /// <summary>
    /// The on-screen keyboard's 45 keys, writing into <paramref name="field"/>: four rows from 78 above the middle of
    /// <paramref name="panel"/> down, and the space bar at the bottom left, 228 below the middle.
    /// </summary>
    public static VirtualInput Keyboard(GameObject panel, InputField field)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(field);
        // Centred and as large as the entry's panel, so key positions read as panel positions.
        var keyboardObject = UILayout.Child(panel, "VirtualInput", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120f, 620f));
        var keyboard = keyboardObject.AddComponent<VirtualInput>();
        keyboard.InputField = field;
        var buttons = new Button[VirtualInput.KeyCount];
        foreach (var (first, count, y) in Rows)
        {
            var widths = Enumerable.Range(first, count).Select(static i => Width(i)).ToArray();
            // Half the row's full width to the left of the middle, which centres the row. Row one
            // has ten plain keys and BKSP: 10 * 76 + 128 + 10 * 8 = 968, so it starts at -484 and
            // its first key is centred at -446.
            var x = -(widths.Sum() + ((count - 1) * (KeyPitch - KeySize.X))) / 2f;
            for (var i = 0; i < count; i++)
            {
                buttons[first + i] = Key(keyboardObject, first + i, new Vector2(x + (widths[i] / 2f), y), widths[i]);
                x += widths[i] + (KeyPitch - KeySize.X);
            }
        }

        // The rows cover indexes 0 to 43; the space bar is the last key. It spans -340 to 160,
        // which leaves room for the confirm button on the same line.
        buttons[44] = Key(keyboardObject, 44, new Vector2(-90f, -228f), 500f);
        keyboard.Buttons = buttons;
        // Runs only once every slot is filled, as each button is searched for its label. The
        // result stays parallel to the buttons, which RefreshKeyboard relies on when it labels
        // them.
        keyboard.Texts = Array.ConvertAll(buttons, static b => b.GetComponentInChildren<Text>(includeInactive: true)!);
        return keyboard;
    }

    /// <summary>
    /// A key whose label is longer than one character is a command, such as BKSP or CAPS, and gets
    /// the wide size.
    /// </summary>
    private static float Width(int index) => VirtualInput.LowerLayer[index].Length > 1 ? WideKeySize.X : KeySize.X;

    private static Button Key(GameObject keyboard, int index, Vector2 position, float width)
    {
        // Command words use the smaller font, 22 instead of 30, to fit their keys; SPACE counts as
        // one too, though its width comes from the caller.
        var command = VirtualInput.LowerLayer[index].Length > 1;
        return ModalUi.TextButton(keyboard, $"Key{index:00}", position, new Vector2(width, KeySize.Y), command ? 22f : 30f);
    }
}
