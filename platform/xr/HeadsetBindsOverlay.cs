using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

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

    // The dark backdrop stands this far in front of the main camera, inside anything the world puts there.
    private const float BackdropDistance = 0.2f;
    private const float BackdropUnitsHigh = 720f;

    private readonly List<ScreenText> _texts = new();
    private GameObject? _backdrop;
    private Canvas? _backdropCanvas;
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

        _backdrop = new GameObject("BindsBackdrop", Transform);
        _backdropCanvas = _backdrop.AddComponent<Canvas>();
        _backdropCanvas.SortingOrder = SortingOrder;
        var panel = new GameObject("Panel", _backdrop.Transform);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.03f, 0.06f, 0.82f);

        // It shades the view; pointers and the aim pass through it.
        image.RaycastTarget = false;
        Show(false);
    }

    protected internal override void LateUpdate()
    {
        var shown = Headset.IsBindsOverlayShown;
        Show(shown);
        if (shown)
        {
            PlaceBackdrop();
        }
    }

    private void Show(bool shown)
    {
        foreach (var text in _texts)
        {
            text.Enabled = shown;
        }

        _backdrop?.SetActive(shown && Engine.Rendering.MainCamera is not null);
    }

    // Fills the main camera's view, just in front of it, whatever the window's shape.
    private void PlaceBackdrop()
    {
        if (Engine.Rendering.MainCamera is not { } camera || _backdrop is null || _backdropCanvas is null)
        {
            return;
        }

        var window = Engine.Backend.Window;
        var aspect = Math.Max(1, window.Width) / (float)Math.Max(1, window.Height);
        var viewHeight = 2f * BackdropDistance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        _backdropCanvas.Size = new Vector2(BackdropUnitsHigh * aspect * 1.05f, BackdropUnitsHigh * 1.05f);
        var transform = _backdrop.Transform;
        transform.Position = camera.Transform.Position + (camera.Transform.Forward * BackdropDistance);
        transform.Rotation = camera.Transform.Rotation;
        transform.LocalScale = new Vector3(viewHeight / BackdropUnitsHigh);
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
