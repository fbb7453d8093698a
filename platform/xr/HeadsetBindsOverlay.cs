using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Platform.XR;

/// <summary>
/// The list of the desktop headset's binds, shown over the game while <see cref="DesktopHeadset.IsBindsOverlayShown"/>
/// is set (the binds' overlay key toggles it): keyboard and mouse on the left, gamepad on the right.
/// </summary>
public sealed class HeadsetBindsOverlay : Behaviour
{
    public const float FontSize = 15f;

    // Drawn above everything else on the screen.
    private const int SortingOrder = 10_000;

    private readonly List<ScreenText> _texts = new();
    private DesktopHeadset? _headset;

    /// <summary>The headset whose binds are listed; the engine's when none is given.</summary>
    public DesktopHeadset Headset
    {
        get => _headset ??= Engine.GetDesktopHeadset();
        set => _headset = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsShown => _texts.Count > 0 && _texts[0].Enabled;

    /// <summary>Each column's text, as drawn.</summary>
    public IReadOnlyList<string> Columns { get; private set; } = [];

    /// <summary>The two columns' text: a heading, then one line per bind.</summary>
    public static IReadOnlyList<string> Describe(HeadsetBinds binds)
    {
        ArgumentNullException.ThrowIfNull(binds);
        var toggle = binds.KeyboardMouse.FirstOrDefault(b => b.Controls.Any(c => c.Kind == HeadsetControlKind.Command && c.Command == HeadsetCommand.ToggleBindsOverlay));
        var heading = toggle is null ? "Desktop binds" : $"Desktop binds ({DisplayName(toggle.Input)} hides this)";
        return [Column(heading + "\nKeyboard and mouse", binds.KeyboardMouse), Column("\nGamepad", binds.Gamepad)];
    }

    /// <summary>How an input is written for a player.</summary>
    public static string DisplayName(in HeadsetInput input) => input.Kind switch
    {
        HeadsetInputKind.Key => (Key)input.Code switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + ((Key)input.Code - Key.Digit0))).ToString(),
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.LeftControl => "Left Ctrl",
            Key.RightControl => "Right Ctrl",
            Key.LeftAlt => "Left Alt",
            Key.RightAlt => "Right Alt",
            Key.Up => "Up arrow",
            Key.Down => "Down arrow",
            Key.Left => "Left arrow",
            Key.Right => "Right arrow",
            var key => key.ToString(),
        },
        HeadsetInputKind.MouseButton => (MouseButton)input.Code switch
        {
            MouseButton.Left => "Left click",
            MouseButton.Right => "Right click",
            _ => "Middle click",
        },
        HeadsetInputKind.Wheel => input.Code > 0 ? "Wheel up" : "Wheel down",
        HeadsetInputKind.GamepadButton => (GamepadButton)input.Code switch
        {
            GamepadButton.South => "A (south)",
            GamepadButton.East => "B (east)",
            GamepadButton.West => "X (west)",
            GamepadButton.North => "Y (north)",
            GamepadButton.LeftShoulder => "Left bumper",
            GamepadButton.RightShoulder => "Right bumper",
            GamepadButton.LeftStick => "Left stick click",
            GamepadButton.RightStick => "Right stick click",
            GamepadButton.DPadUp => "D-pad up",
            GamepadButton.DPadDown => "D-pad down",
            GamepadButton.DPadLeft => "D-pad left",
            GamepadButton.DPadRight => "D-pad right",
            var button => button.ToString(),
        },
        HeadsetInputKind.GamepadStick => input.Code == 0 ? "Left stick" : "Right stick",
        _ => input.Code == 0 ? "Left trigger" : "Right trigger",
    };

    protected internal override void Awake()
    {
        Columns = Describe(Headset.Binds);
        var x = 24f;
        foreach (var column in Columns)
        {
            // A dark copy under the text keeps it readable over a bright scene.
            _texts.Add(Text(column, new Vector2(x + 1.5f, 21.5f), Color.Black));
            _texts.Add(Text(column, new Vector2(x, 20f), Color.White));
            x += 520f;
        }

        Show(false);
    }

    protected internal override void Update() => Show(Headset.IsBindsOverlayShown);

    private void Show(bool shown)
    {
        foreach (var text in _texts)
        {
            text.Enabled = shown;
        }
    }

    private ScreenText Text(string content, Vector2 position, Color color)
    {
        var text = GameObject.AddComponent<ScreenText>();
        text.Text = content;
        text.Position = position;
        text.FontSize = FontSize;
        text.Color = color;
        text.SortingOrder = SortingOrder;
        return text;
    }

    private static string Column(string heading, IReadOnlyList<HeadsetBind> binds)
    {
        var text = new StringBuilder(heading);
        text.Append('\n');
        foreach (var bind in binds)
        {
            text.Append('\n').Append(DisplayName(bind.Input)).Append(": ").Append(bind.Label);
        }

        return text.ToString();
    }
}
