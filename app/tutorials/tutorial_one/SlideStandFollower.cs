using System.Numerics;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.Scenes.TutorialOne.Stages;

/// <summary>
/// Keeps a board of the tutorial (the slides, a demonstration clip) in front of her: placed at reading distance beside
/// her line of sight whenever the slide show turns a page (while the panel is faded out), and again whenever she has
/// walked or turned so far that it has left her view. It stands level with her eyes and faces her.
/// </summary>
public sealed class SlideStandFollower : Behaviour
{
    /// <summary>How far the board stands from the eye, along her view on the ground.</summary>
    public float Distance { get; set; } = 2.1f;

    /// <summary>Metres to the right of her line of sight (negative: to the left), so the board leaves the aim free.</summary>
    public float Side { get; set; }

    /// <summary>Beyond this angle from her view, nearer than half the distance or further than twice it, the board counts as out of sight.</summary>
    public float OutOfViewDegrees { get; set; } = 50f;

    /// <summary>The slide show whose page turns re-place the board; its own when none is given.</summary>
    public SlideShow? SlideShow { get; set; }

    private int _placedPage = -1;

    // The board's canvas, when it is one (a clip is a plain quad).
    private RectTransform? _rect;

    /// <summary>Places the board in front of the main camera now; false when there is no camera to place it by.</summary>
    public bool PlaceInFront()
    {
        if (Engine.Rendering.MainCamera?.Transform is not { } eye || Flat(eye.Forward) is not { } forward)
        {
            return false;
        }

        var right = new Vector3(-forward.Z, 0f, forward.X);
        var position = eye.Position + (forward * Distance) + (right * Side);
        Transform.Position = position;
        Transform.Forward = Flat(position - eye.Position) ?? forward;
        return true;
    }

    protected override void Awake() => SlideShow ??= GetComponent<SlideShow>();

    protected override void OnCloned(Component original) => _rect = null;

    protected override void LateUpdate()
    {
        var page = SlideShow?.CurrentPageNum ?? 0;
        if ((page != _placedPage || IsOutOfView()) && PlaceInFront())
        {
            _placedPage = page;
        }
    }

    private bool IsOutOfView()
    {
        if (Engine.Rendering.MainCamera?.Transform is not { } eye || Flat(eye.Forward) is not { } forward)
        {
            return false;
        }

        var offset = Transform.Position - eye.Position;
        var ground = new Vector3(offset.X, 0f, offset.Z).Length();
        if (Flat(offset) is not { } toward || ground < 0.5f * Distance || ground > 2f * Distance)
        {
            return true;
        }

        var cos = Math.Clamp(Vector3.Dot(forward, toward), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI > OutOfViewDegrees || !IsWhollyOnScreen();
    }

    // A board cut by the screen's edge cannot be read: its corners must all be in the picture (the desktop's view is
    // narrower than the angle above allows for a board a metre wide).
    private bool IsWhollyOnScreen()
    {
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return true;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        if ((_rect ??= GetComponentInChildren<RectTransform>()) is { } rect)
        {
            rect.GetWorldCorners(corners);
        }
        else
        {
            // A quad one unit a side, scaled to the board.
            var scale = Transform.LossyScale;
            var across = Transform.Right * (scale.X * 0.5f);
            var up = Transform.Up * (scale.Y * 0.5f);
            var middle = Transform.Position;
            corners[0] = middle - across - up;
            corners[1] = middle - across + up;
            corners[2] = middle + across + up;
            corners[3] = middle + across - up;
        }

        var window = Engine.Backend.Window;
        foreach (var corner in corners)
        {
            var screen = camera.WorldToScreenPoint(corner);
            if (screen.Z <= 0f || screen.X < 0f || screen.X > window.Width || screen.Y < 0f || screen.Y > window.Height)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3? Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-8f ? null : Vector3.Normalize(flat);
    }
}
