using System.Numerics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Magics.Reticles;

/// <summary>
/// What the player's reticles share: the aim ray, the point pulled back from the hit toward the head, and images that
/// face the head and grow with their distance from it, so they keep one apparent size.
/// </summary>
internal static class PlayerReticleImages
{
    /// <summary>The hit point moved toward the camera by <paramref name="positionOffset"/> of the way (0 to 1; outside is clamped).</summary>
    public static Vector3 PulledBack(Vector3 hitPoint, Vector3 cameraPosition, float positionOffset)
        => hitPoint - ((hitPoint - cameraPosition) * Math.Clamp(positionOffset, 0f, 1f));

    /// <summary>Scales the image by its distance from the camera and turns it to face the camera.</summary>
    public static void Place(Transform image, Vector3 position, Vector3 cameraPosition, Vector3 baseScale, Vector3 up, float scaleFactor = 1f)
    {
        image.Position = position;
        image.LocalScale = baseScale * Vector3.Distance(position, cameraPosition) * scaleFactor;
        Face(image, cameraPosition, up);
    }

    public static void Face(Transform image, Vector3 cameraPosition, Vector3 up)
    {
        if ((cameraPosition - image.Position).LengthSquared() > 1e-10f)
        {
            image.LookAt(cameraPosition, up);
        }
    }

    /// <summary>One ray from a metre in front of <paramref name="own"/> along its forward.</summary>
    public static bool Cast(Engine engine, Transform own, float distance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var physics = engine.GetPhysics();
        return physics is { IsDisposed: false } && physics.Raycast(own.Position + own.Forward, own.Forward, out hit, distance, layerMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// The aim ray of a line-drawing reticle: the hit point, or the far end at <paramref name="distance"/>; the line from a
    /// metre in front of the reticle to it, shown only while the reticle is drawn.
    /// </summary>
    public static Vector3 CastLine(Engine engine, Transform own, float distance, int layerMask, LineRenderer? line, bool isRender, bool isVisualize, out bool isHit)
    {
        var origin = own.Position;
        var forward = own.Forward;
        isHit = Cast(engine, own, distance, layerMask, out var hit);
        var end = isHit ? hit.Point : origin + (forward * distance);
        if (isRender && line.IsAlive())
        {
            line.Enabled = isVisualize;
            line.RenderSingleLine(origin + forward, end);
        }

        return end;
    }

    public static void HideLine(LineRenderer? line)
    {
        if (line.IsAlive())
        {
            line.Enabled = false;
        }
    }

    public static void SetUpLine(LineRenderer? line, float width)
    {
        if (line is not null)
        {
            line.Width = width;
            line.Enabled = false;
        }
    }

    public static void SetShown(GameObject? image, bool isShown)
    {
        if (image.IsAlive() && image.ActiveSelf != isShown)
        {
            image.SetActive(isShown);
        }
    }
}

/// <summary>A reticle's once-a-frame loop: at most one runs, restarted by each activation, ended by deactivation or the reticle's end.</summary>
internal sealed class PlayerReticleRenderLoop : IDisposable
{
    private CancellationTokenSource? _renderLoopCts;

    public void Restart(Component owner, Action frameSteps)
    {
        _renderLoopCts?.Cancel();
        _renderLoopCts?.Dispose();
        _renderLoopCts = new CancellationTokenSource();
        _renderLoopCts.CancelWith(owner);
        Run(frameSteps, _renderLoopCts.Token).Forget();
    }

    public void Stop() => _renderLoopCts?.Cancel();

    public void Dispose()
    {
        _renderLoopCts?.Cancel();
        _renderLoopCts?.Dispose();
        _renderLoopCts = null;
    }

    private static async ValueTask Run(Action frameSteps, CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            frameSteps();
        }
    }
}
