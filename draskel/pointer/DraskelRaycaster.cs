using Platform.Engine;
using Platform.Physics;

namespace Draskel;

/// <summary>Which objects in front of the UI stop the pointer.</summary>
public enum BlockingObjects
{
    None = 0,
    TwoD = 1,
    ThreeD = 2,
    All = 3,
}

/// <summary>
/// The pointer's blocking check: with 3D blocking on, the nearest collider of the blocking mask along the pointer ray
/// (as far as the event camera sees) is as far as the UI can be hit, so a UI behind a wall is not pointed at. The
/// graphics themselves are found by the engine's UI raycaster. 2D objects block nothing.
/// </summary>
public sealed class DraskelRaycaster
{
    private readonly Engine _engine;
    private readonly IDraskelEventCamera? _eventCamera;

    public DraskelRaycaster(Engine engine, IDraskelEventCamera? eventCamera)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _eventCamera = eventCamera;
    }

    public BlockingObjects BlockingObjects { get; set; } = BlockingObjects.None;

    public int BlockingMask { get; set; } = PhysicsWorld.AllLayers;

    public float BlockingDistance(in Ray ray)
    {
        if (BlockingObjects is not (BlockingObjects.ThreeD or BlockingObjects.All))
        {
            return float.MaxValue;
        }

        var reach = _eventCamera?.EventCamera.FarClipPlane ?? float.PositiveInfinity;
        return _engine.GetPhysics().Raycast(ray, out var hit, reach, BlockingMask) ? hit.Distance : float.MaxValue;
    }
}
