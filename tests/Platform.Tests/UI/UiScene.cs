using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A headless host with a main camera at the origin looking down −Z, and helpers to build canvases and aim the mouse at
/// canvas points. Canvases default to 400×300 units at 5 mm a unit, two metres in front of the camera.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = GameHost.Create();
        Host.Engine.Scenes.CreateScene("Test");
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
    }

    public GameHost Host { get; }

    public Camera Camera { get; }

    public UISystem System => Host.Engine.GetUISystem();

    public List<string> Log { get; } = new();

    public GameObject? Hovered => System.GetHoverTarget(MousePointerSource.MousePointerId);

    public Canvas AddCanvas(string name, float z = -2f, int sortingOrder = 0, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(0.005f);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 300f);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object laid out at a rect given top-left and y down inside its parent's rect.</summary>
    public static GameObject AddRect(Transform parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        return go;
    }

    public static Image AddImage(Transform parent, string name, float x, float y, float width, float height)
        => AddRect(parent, name, x, y, width, height).AddComponent<Image>();

    public PointerRecorder Record(GameObject go)
    {
        var recorder = go.AddComponent<PointerRecorder>();
        recorder.Log = Log;
        return recorder;
    }

    public void PointAt(Canvas canvas, float x, float y)
    {
        var screen = Camera.WorldToScreenPoint(canvas.CanvasToWorld(new Vector2(x, y)));
        Host.Input.MoveMouse(screen.X, screen.Y);
    }

    public void PointAt(Canvas canvas, GameObject target)
    {
        var center = target.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        PointAt(canvas, center.X, center.Y);
    }

    /// <summary>The top-left corner of the window, which no canvas of this scene covers.</summary>
    public void PointAway() => Host.Input.MoveMouse(0f, 0f);

    public CanvasDrawList DrawListOf(Canvas canvas)
    {
        var list = Host.LastFrame.Canvases.Find(c => ReferenceEquals(c, canvas.DrawList));
        Assert.NotNull(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes each pointer event it receives as "object:event" into a shared log.</summary>
internal sealed class PointerRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string>? Log { get; set; }

    /// <summary>What the last click saw, copied (the event data object is reused).</summary>
    public (int PointerId, Vector2 CanvasPosition, Vector3 WorldPosition, GameObject? Press, Canvas? Canvas)? LastClick { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Write("enter");

    public void OnPointerExit(PointerEventData eventData) => Write("exit");

    public void OnPointerDown(PointerEventData eventData) => Write("down");

    public void OnPointerUp(PointerEventData eventData) => Write("up");

    public void OnPointerClick(PointerEventData eventData)
    {
        LastClick = (eventData.PointerId, eventData.CanvasPosition, eventData.WorldPosition, eventData.PointerPress, eventData.Canvas);
        Write("click");
    }

    private void Write(string what) => Log?.Add($"{Name}:{what}");
}
