using System.Numerics;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Boot.Splash;

/// <summary>
/// The splash's game logo held in front of the black while the next route loads: it follows the blinder's opacity, so
/// it comes in as the splash fades out and stays while the screen is black; it goes when the next scene starts to fade
/// in, on a screen still all but black, as the title shows the game's name of its own a little higher.
/// </summary>
public sealed class SplashLogoHold : Behaviour
{
    /// <summary>How far in front of the eye the logo stands, in metres: nearer than anything in the world.</summary>
    public const float Distance = 0.072f;

    private CanvasGroup? _group;
    private PlayerGlobalBlinder? _blinder;
    private bool _wasBlack;

    /// <summary>
    /// Puts the hold on the main camera, which lives on across the route; none when the game has no camera or blinder.
    /// Given the splash's own canvas, the held logo is laid on the line from the eye to it, so the two names coincide
    /// on the screen whatever the eye's height.
    /// </summary>
    public static SplashLogoHold? Begin(Engine engine, string logo, Transform? splashCanvas = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = engine.Rendering.MainCamera;
        var blinder = engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<PlayerGlobalBlinder>()).FirstOrDefault();
        if (camera is null || blinder is null)
        {
            return null;
        }

        var size = new Vector2(1280f, 720f);
        var go = new GameObject(nameof(SplashLogoHold), camera.Transform);
        if (splashCanvas is not null && splashCanvas.IsAlive())
        {
            var eye = camera.Transform.Position;
            var toCanvas = splashCanvas.Position - eye;
            var k = Distance / MathF.Max(toCanvas.Length(), Distance);
            go.Transform.Position = eye + (toCanvas * k);
            go.Transform.Rotation = splashCanvas.Rotation;
            go.Transform.LocalScale = new Vector3(splashCanvas.LossyScale.Y * k / camera.Transform.LossyScale.Y);
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(0f, 0f, -Distance);
            var height = 2f * Distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            go.Transform.LocalScale = new Vector3(height / size.Y);
        }
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = size;
        // Laid just above the blinder, so the logo shows on the black.
        canvas.SortingOrder = PlayerGlobalBlinder.SortingOrder + 1;
        canvas.Overlay = true;
        var hold = go.AddComponent<SplashLogoHold>();
        hold._blinder = blinder;
        hold._group = go.AddComponent<CanvasGroup>();
        hold._group.Alpha = 0f;
        hold._group.BlocksRaycasts = false;
        BootLayout.Line(go, "Title", logo, 72f, 120f, new Color(0.95f, 0.9f, 0.75f)).RaycastTarget = false;
        return hold;
    }

    protected override void LateUpdate()
    {
        if (_blinder is not { } blinder || !blinder.IsAlive() || (_wasBlack && (!blinder.IsShowing || blinder.Alpha < 1f)))
        {
            Destroy(GameObject);
            return;
        }

        _wasBlack |= blinder.Alpha >= 1f;
        _group!.Alpha = blinder.IsShowing ? blinder.Alpha : 0f;
    }
}
