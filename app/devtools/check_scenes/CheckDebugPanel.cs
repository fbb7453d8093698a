using System.Numerics;
using App.Players.DevelopUtilities;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// The battle check's debug panel, standing at her left as she starts: the player's status and last events, and the
/// cheat, skip-area, stop-the-world, render scale, anti-aliasing and UI bloom buttons, pressed with the laser, which
/// the debug menu's toggle below them shows or hides together.
/// </summary>
public static class CheckDebugPanel
{
    public const float PanelScale = 0.0025f;

    private static readonly Vector2 ButtonSize = new(300f, 64f);

    public static GameObject Create(SceneBuildContext context, Vector3 position, float yawDegrees)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.CreateObject("DebugPanel");
        root.Transform.Position = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
        root.Transform.LocalScale = new Vector3(PanelScale);
        root.AddComponent<Canvas>().Size = new Vector2(700f, 720f);
        root.AddComponent<Image>().Color = ModalUi.PanelColor with { A = 0.9f };
        ModalUi.Text(root, "Heading", 32f, new Vector2(0f, 320f), new Vector2(660f, 48f)).Content = "Debug";

        var debugger = root.AddComponent<PlayerDebugger>();
        debugger.StatusText = ModalUi.Text(root, "Status", 20f, new Vector2(0f, 235f), new Vector2(660f, 110f), TextAlignment.UpperLeft);
        debugger.LogText = ModalUi.Text(root, "Log", 18f, new Vector2(0f, 115f), new Vector2(660f, 120f), TextAlignment.UpperLeft);

        var aa = Add<AAButton>(root, "AAButton", "AA", new Vector2(-165f, -180f));
        aa.Text = aa.Button!.GameObject.GetComponentInChildren<Text>();
        var bloom = Add<UIBloomButton>(root, "UIBloomButton", "UI Bloom", new Vector2(165f, -180f));
        bloom.Text = bloom.Button!.GameObject.GetComponentInChildren<Text>();
        GameObject[] buttons =
        [
            Add<DorariButton>(root, "DorariButton", "Cheat", new Vector2(-165f, 0f)).GameObject,
            Add<SkipDungeonButton>(root, "SkipDungeonButton", "Skip area", new Vector2(165f, 0f)).GameObject,
            Add<StopTheWorldButton>(root, "StopTheWorldButton", "Stop the world", new Vector2(-165f, -90f)).GameObject,
            Add<RenderScaleButton>(root, "RenderScaleButton", "Render scale", new Vector2(165f, -90f)).GameObject,
            aa.GameObject,
            bloom.GameObject,
        ];

        // The debug menu: the toggle shows or hides the buttons together.
        var menu = root.AddComponent<App.Debugs.DebugMenuView>();
        menu.ChildToggleActiveTarget = buttons;
        var toggle = ModalUi.Toggle(root, "ButtonsToggle", static () => "Buttons", new Vector2(0f, -270f), new Vector2(300f, 56f));
        toggle.IsOn.Value = true;
        var binding = root.AddComponent<DebugMenuToggle>();
        binding.Toggle = toggle;
        binding.Menu = menu;
        return root;
    }

    private static T Add<T>(GameObject root, string name, string label, Vector2 position)
        where T : DebugPressButton, new()
    {
        var button = ModalUi.TextButton(root, name, position, ButtonSize, 24f);
        button.GameObject.GetComponentInChildren<Text>()!.Content = label;
        var component = button.GameObject.AddComponent<T>();
        component.Button = button;
        return component;
    }
}

/// <summary>Binds a debug menu to its toggle: each change of the toggle shows or hides the menu's group, for the component's lifetime.</summary>
public sealed class DebugMenuToggle : Behaviour
{
    private IDisposable? _changes;

    public Toggle? Toggle { get; set; }

    public App.Debugs.DebugMenuView? Menu { get; set; }

    protected override void Start()
    {
        if (Toggle is { } toggle && Menu is { } menu)
        {
            _changes = R3.ObservableSubscribeExtensions.Subscribe(toggle.IsOn, menu, static (on, m) => m.ToggleActiveBy(on));
        }
    }

    protected override void OnDestroy() => _changes?.Dispose();
}
