using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The desktop's form of the window: its canvas stands a little in front of the main camera, facing it, a fixed
/// <see cref="DesignHeight"/> units tall and as wide as the window's aspect, filling the view; so the window keeps its
/// place low in the middle of the screen however the camera turns and whatever the window's size. It fits after the
/// late updates have moved the camera, then places the canvases nested over the window's rects.
/// </summary>
public sealed class KiruneDialogueCanvasFitter : Behaviour, IPrefabComponent<KiruneDialogueCanvasFitter>
{
    /// <summary>The canvas's height in canvas units: a unit is a pixel at 720 lines.</summary>
    public const float DesignHeight = 720f;

    private float _distance = 0.6f;
    private KiruneCanvasRectFollower[] _followers = [];

    public Canvas? Canvas { get; set; }

    /// <summary>How far in front of the camera the canvas stands, in metres: nearer than the world it is read over.</summary>
    public float Distance
    {
        get => _distance;
        set => _distance = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Distance), value, "The window stands a positive distance in front of the camera.");
    }

    public static void DescribePrefabFields(PrefabFields<KiruneDialogueCanvasFitter> fields) => fields
        .Reference<Canvas>("canvas", static (c, v) => c.Canvas = v)
        .Float("distance", static (c, v) => c.Distance = v);

    /// <summary>Sizes the canvas to the window and, with a main camera, puts it in front of it; then places the nested canvases.</summary>
    public void Fit()
    {
        if (!Canvas.IsAlive())
        {
            return;
        }

        var canvas = Canvas;
        var window = Engine.Backend.Window;
        if (window.Width > 0 && window.Height > 0)
        {
            var size = new Vector2(MathF.Round(DesignHeight * window.Width / window.Height), DesignHeight);
            if (canvas.Size != size)
            {
                canvas.Size = size;
            }
        }

        if (Engine.Rendering.MainCamera is { } camera)
        {
            var view = camera.Transform;
            var unit = 2f * _distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / DesignHeight;
            var transform = canvas.Transform;
            transform.Position = view.Position + (view.Forward * _distance);
            transform.Rotation = view.Rotation;
            var parentScale = transform.Parent?.LossyScale.X ?? 1f;
            if (parentScale > 0f)
            {
                var scale = new Vector3(unit / parentScale);
                if (Vector3.DistanceSquared(transform.LocalScale, scale) > 1e-14f)
                {
                    transform.LocalScale = scale;
                }
            }
        }

        foreach (var follower in _followers)
        {
            if (follower.IsAlive())
            {
                follower.Place();
            }
        }
    }

    protected override void Awake()
    {
        _followers = Canvas.IsAlive() ? Canvas.GetComponentsInChildren<KiruneCanvasRectFollower>(includeInactive: true) : [];
        Fit();
        FitLoop().Forget();
    }

    private async ValueTask FitLoop()
    {
        var token = DestroyCancellationToken;
        while (!await Frame.Next(FramePhase.LateUpdate, token).SuppressCancellationThrow())
        {
            Fit();
        }
    }
}
