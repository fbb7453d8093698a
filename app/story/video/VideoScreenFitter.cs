using System.Numerics;
using Platform.Engine;
using Platform.Video;

namespace App.Scenes.Sequence.VideoPlayers;

/// <summary>
/// Keeps a video's screen filling the main camera's view: squarely in front of the eye at <see cref="Distance"/>,
/// covering the whole window at the video's own shape (the edges that do not fit are cut, never stretched), refitted
/// every frame before drawing. The eye's height differs from rig to rig and the window's shape from desktop to
/// desktop, so the screen follows the camera the player actually sees through.
/// </summary>
public sealed class VideoScreenFitter : Behaviour
{
    /// <summary>How much larger than the view the screen is, so no edge of it is ever in sight.</summary>
    public const float Overscan = 1.01f;

    private const float DefaultAspect = 16f / 9f;

    /// <summary>Metres from the eye to the screen.</summary>
    public float Distance { get; set; } = 4f;

    /// <summary>The video whose shape the screen keeps; 16:9 while it has no clip.</summary>
    public VideoPlayer? Video { get; set; }

    /// <summary>Fits now; it also does so every frame before drawing.</summary>
    public void Fit()
    {
        var window = Engine.Backend.Window;
        if (Engine.Rendering.MainCamera is not { } camera || window.Width <= 0 || window.Height <= 0 || !(Distance > camera.NearClipPlane))
        {
            return;
        }

        var eye = camera.Transform;
        var viewHeight = 2f * Distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var viewWidth = viewHeight * window.Width / window.Height;
        var aspect = Video?.Clip is { Width: > 0, Height: > 0 } clip ? (float)clip.Width / clip.Height : DefaultAspect;
        var height = Overscan * MathF.Max(viewHeight, viewWidth / aspect);
        Transform.Position = eye.Position + (eye.Forward * Distance);
        Transform.Rotation = eye.Rotation;
        Transform.LocalScale = new Vector3(height * aspect, height, 1f);
    }

    protected override void LateUpdate() => Fit();
}
