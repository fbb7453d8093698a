using System.Numerics;
using App.Systems.Inputs;
using App.Tests.Core;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.UI;

/// <summary>
/// A headless game with a main camera, the modal standing in front of it on its target, a recording laser pointer and
/// the system actions; views are small templates of a panel with named buttons.
/// </summary>
internal sealed class ModalScene : IDisposable
{
    public ModalScene()
    {
        Host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => Autofac.RegistrationExtensions.RegisterInstance(b, Laser).As<IDraskelLaserBeamController>())));
        Laser.SetBehavior(LaserBeamBehavior.Off);
        Host.Run(() =>
        {
            Scene = Host.Engine.Scenes.CreateScene("Base");
            Camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Modal = ModalTestKit.Create(Host, Camera, Laser, out var target);
            Target = target;
            Input = ModalTestKit.SystemInput(Host.Engine);
            Host.Engine.GetUISystem();
        });
    }

    public GameHost Host { get; }

    public PCLaserBeamController Laser { get; } = new();

    public Scene Scene { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PlayerModal Modal { get; private set; } = null!;

    public Transform Target { get; private set; } = null!;

    public SystemGameInputEventProvider Input { get; private set; } = null!;

    public PlayerModalViewController Common => Modal.CommonViewController;

    /// <summary>A view with a panel and buttons named as given, side by side.</summary>
    public static GameObjectTemplate View<T>(string name, params string[] buttons)
        where T : Component, new()
        => GameObjectTemplate.FromBuilder(name, root =>
        {
            ModalUi.ViewRoot(root);
            root.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f);
            root.AddComponent<T>();
            for (var i = 0; i < buttons.Length; i++)
            {
                var go = UILayout.Child(root, buttons[i], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f + (i * 200f), 0f), new Vector2(160f, 60f));
                go.AddComponent<Image>();
                go.AddComponent<Button>();
            }
        });

    public static Button ButtonOf(Component view, string name)
        => view.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);

    /// <summary>Presses and releases the button with the mouse through the camera.</summary>
    public void Press(Component view, string button)
    {
        var b = ButtonOf(view, button);
        UiPointer.Press(Host, Camera, b.GetComponentInParent<Canvas>()!, b);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
