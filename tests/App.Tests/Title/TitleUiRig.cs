using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Title;

/// <summary>A headless scene with a camera and one canvas in front of it, clicked with the scripted mouse.</summary>
internal sealed class TitleUiRig : IDisposable
{
    public TitleUiRig()
    {
        Host = GameHost.Create(o => o.Scenes.Register("Ui", context =>
        {
            var eye = context.CreateObject("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            Canvas = context.CreateObject("Canvas");
            Canvas.Transform.Position = new Vector3(0f, 0f, -2f);
            Canvas.Transform.LocalScale = new Vector3(2f * 2f * MathF.Tan(MathF.PI / 6f) / 720f);
            Canvas.AddComponent<Canvas>().Size = new Vector2(1280f, 720f);
        }));
        Host.Engine.Console.MessageLogged += Log.Add;
        Host.LoadScene("Ui");
    }

    public GameHost Host { get; }

    public GameObject Canvas { get; private set; } = null!;

    public List<LogEntry> Log { get; } = [];

    /// <summary>A child of the canvas at <paramref name="position"/> (canvas units from its centre) with an image to hit.</summary>
    public GameObject Box(string name, Vector2 position, Vector2? size = null, GameObject? parent = null)
    {
        var go = new GameObject(name, (parent ?? Canvas).Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size ?? new Vector2(160f, 60f);
        go.AddComponent<Image>();
        return go;
    }

    public Button Button(string name, Vector2 position, GameObject? parent = null) => Box(name, position, null, parent).AddComponent<Button>();

    public void Click(Component target)
    {
        var screen = Host.Run(() =>
        {
            var rect = target.GameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            var canvas = target.GetComponentInParent<Canvas>()!;
            return Host.Engine.Rendering.MainCamera!.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        });
        Host.Input.MoveMouse(screen.X, screen.Y);
        Host.Step();

        // A player's clicks on different buttons are further apart than a double click.
        Host.StepSeconds(Host.Engine.GetUISystem().Mouse.DoublePressSeconds);
        Host.Input.Click();
        Host.Step(3);
    }

    public void PressCancel() => Host.Input.Press(Key.Escape);

    public void ReleaseCancel() => Host.Input.Release(Key.Escape);

    public void Dispose() => Host.Dispose();
}
