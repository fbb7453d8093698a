using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.UI;

namespace Platform.XR;

/// <summary>Where the desktop's hands point: the point the player aims at, in tracking space.</summary>
public interface IHeadsetAim
{
    /// <summary>
    /// The aim through <paramref name="screenPoint"/> (window pixels), seen from <paramref name="head"/>, in the space of
    /// <paramref name="trackingSpace"/> (the object the tracked hands are placed under) when there is one.
    /// </summary>
    Vector3 Resolve(Vector2 screenPoint, in Pose head, Transform? trackingSpace);

    /// <summary>
    /// Where a hand reaching along the aim stops: the first thing it meets within <paramref name="reach"/> metres,
    /// trigger volumes included (a thing to pick up is often one), in the same space as <see cref="Resolve"/>.
    /// </summary>
    /// <param name="layerMask">The layers of what a hand may reach for.</param>
    Vector3 ResolveReach(Vector2 screenPoint, in Pose head, Transform? trackingSpace, float reach, int layerMask) => Resolve(screenPoint, head, trackingSpace);
}

/// <summary>
/// Aims through the main camera, which stands for the head: the ray through the aim's screen point goes as far as the
/// first UI graphic or collider it meets (else <see cref="DefaultDistance"/>), so a hand's ray to that point meets
/// what the player sees under the cursor. The point is found in the world and brought into the tracking space, so that
/// it holds wherever the camera stands against the tracked head (a rig whose camera is not the head keeps it higher);
/// without a tracking space the camera is taken for the head and the ray is turned from its frame into the head's.
/// </summary>
public sealed class CameraHeadsetAim : IHeadsetAim
{
    public const float DefaultDistance = 10f;

    // Nearer than this a hand's ray would fold back on itself.
    private const float MinimumDistance = 0.3f;

    // A reach passes what lies this close to the eye: the player's own head and body volumes.
    private const float ReachSkipDistance = 0.2f;
    private const float ReachIntoDistance = 0.08f;

    private readonly Engine.Engine _engine;
    private readonly RaycastHit[] _reachHits = new RaycastHit[16];

    public CameraHeadsetAim(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>The layers whose colliders stop the aim.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    public Vector3 ResolveReach(Vector2 screenPoint, in Pose head, Transform? trackingSpace, float reach, int layerMask)
    {
        var camera = _engine.Rendering.MainCamera;
        if (camera is null)
        {
            return head.Position + (head.Forward * reach);
        }

        // The nearest thing past the body's own volumes round the head.
        var ray = camera.ScreenPointToRay(screenPoint);
        var count = _engine.GetPhysics().RaycastNonAlloc(ray, _reachHits, reach, layerMask, QueryTriggerInteraction.Collide);
        var distance = reach;
        for (var i = 0; i < count; i++)
        {
            if (_reachHits[i].Distance >= ReachSkipDistance && _reachHits[i].Distance < distance)
            {
                distance = _reachHits[i].Distance;
            }
        }

        // Into what it met a little, so the closing hand has it inside its grip.
        distance = MathF.Min(distance + ReachIntoDistance, reach);
        return ToTrackingSpace(camera, ray, distance, head, trackingSpace);
    }

    public Vector3 Resolve(Vector2 screenPoint, in Pose head, Transform? trackingSpace)
    {
        var camera = _engine.Rendering.MainCamera;
        if (camera is null)
        {
            return head.Position + (head.Forward * DefaultDistance);
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        var distance = DefaultDistance;
        if (_engine.GetUISystem().Raycaster.Raycast(ray, out var ui) && ui.Distance < distance)
        {
            distance = ui.Distance;
        }

        if (_engine.GetPhysics().Raycast(ray, out var hit, distance, LayerMask, QueryTriggerInteraction.Ignore))
        {
            distance = hit.Distance;
        }

        distance = MathF.Max(distance, MinimumDistance);
        return ToTrackingSpace(camera, ray, distance, head, trackingSpace);
    }

    private static Vector3 ToTrackingSpace(Rendering.Camera camera, Ray ray, float distance, in Pose head, Transform? trackingSpace)
    {
        if (trackingSpace is { IsDestroyed: false })
        {
            return trackingSpace.InverseTransformPoint(ray.Origin + (ray.Direction * distance));
        }

        var local = Vector3.Transform(ray.Direction, Quaternion.Inverse(camera.Transform.Rotation));
        return head.Position + (Vector3.Transform(local, head.Rotation) * distance);
    }
}
