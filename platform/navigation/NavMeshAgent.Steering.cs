/*
 * Moves a navigation agent along its path and works out the paths it asked for. Simulate first
 * settles where the agent stands and on which mesh, then walks, turns and writes the object's
 * transform; Turn reads the velocity that Follow has just set, so their order matters.
 * WorkPathRequest fills the path that later steps walk. Push only gathers, and ApplyPush spends
 * the sum. _mesh and _span belong together and are dropped together, to null and -1.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

// The walk: the navigation system calls these once a frame. The agent moves along its path's corners, its speed
// easing towards the top speed (or the braking speed near the end), held on the mesh; pushes from other agents come
// after, over the mesh too, and a push that leaves the next corner out of sight asks for a new path.
public sealed partial class NavMeshAgent
{
    // Under this speed the object is not turned: standing still, it keeps its facing.
    private const float TurnSpeed = 0.01f;

    private bool _positioned;
    private Vector3 _position;

    // Where the agent last put its object; a transform found elsewhere was moved by game code, and the agent goes along.
    private bool _placedObject;
    private Vector3 _placedPosition;

    private NavMesh? _mesh;
    private int _span = -1;
    private NavMeshPath _path = new();
    /// <summary>
    /// Index of the corner being walked to. Corner 0 is where the path began, so a new path starts
    /// at 1.
    /// </summary>
    private int _corner;
    private bool _hasPath;
    private bool _pending;
    /// <summary>
    /// Stays set while the agent waits in the system's queue, even after ResetPath clears _pending,
    /// so that SetDestination does not queue it twice.
    /// </summary>
    private bool _queued;
    private bool _repath;
    private Vector3 _destination;
    private float _speedNow;
    private Vector3 _velocity;
    private Vector3 _push;

    internal Vector3 SurfacePosition => _position;

    internal void Simulate(float frameDelta)
    {
        var dt = frameDelta * _timeScale;
        EnsurePositioned();
        FollowMovedObject();
        if (_mesh is null && Engine.GetNavigation().Meshes.Count > 0)
        {
            EnsureOnMesh(Engine.GetNavigation());
        }

        _velocity = Vector3.Zero;
        // With a path but dt 0, neither branch runs: _speedNow is kept and the agent goes on at
        // its old pace once time runs again.
        if (_hasPath && !IsStopped && dt > 0f)
        {
            Follow(dt);
        }
        else if (!_hasPath || IsStopped)
        {
            _speedNow = 0f;
        }

        if (_repath && _hasPath)
        {
            _repath = false;
            SetDestination(_destination);
        }

        Turn(dt);
        Place();
    }

    /// <summary>Works out the asked path; false when there was nothing to do (the request was dropped meanwhile).</summary>
    internal bool WorkPathRequest()
    {
        // Cleared before the early return, so that a dropped request does not keep later ones out
        // of the queue.
        _queued = false;
        if (!_pending || IsDestroyed)
        {
            return false;
        }

        _pending = false;
        var mesh = _mesh ?? EnsureOnMesh(Engine.GetNavigation());
        if (mesh is null || !mesh.CalculatePath(_position, _destination, _path))
        {
            _hasPath = false;
            _path.ClearCorners();
            return true;
        }

        _hasPath = true;
        _corner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    internal void Push(Vector3 delta) => _push += delta;

    internal void ApplyPush()
    {
        if (_push == Vector3.Zero)
        {
            return;
        }

        var target = _position + _push;
        _push = Vector3.Zero;
        if (_mesh is not null && _span >= 0)
        {
            _position = _mesh.Move(ref _span, _position, target, out _);
            // With a request pending, a new path is coming anyway, so the sight check is skipped.
            if (_hasPath && !_pending && _corner < _path.CornerCount && !_mesh.IsStraightPathClear(_position, _path.Corners[_corner]))
            {
                _repath = true;
            }
        }
        else
        {
            _position = target;
        }

        Place();
    }

    /// <summary>
    /// The span and the corners came from this mesh, so both go. ResetPath also clears _pending,
    /// which makes WorkPathRequest drop a request still queued.
    /// </summary>
    internal void OnMeshRemoved(NavMesh mesh)
    {
        if (_mesh == mesh)
        {
            _mesh = null;
            _span = -1;
            ResetPath();
        }
    }

    private NavMesh? EnsureOnMesh(NavigationSystem navigation)
    {
        if (_mesh is not null && _span >= 0)
        {
            return _mesh;
        }

        _mesh = navigation.MeshAt(_position, out _span, out var point);
        if (_mesh is not null)
        {
            _position = point;
        }

        return _mesh;
    }

    /// <summary>
    /// On failure nothing is changed; the callers then drop the mesh and span, and EnsureOnMesh can
    /// look among all the meshes.
    /// </summary>
    private bool SnapToMesh(NavMesh mesh)
    {
        if (!mesh.FindNearest(_position, mesh.Settings.SnapDistance, out var span, out var point))
        {
            return false;
        }

        _span = span;
        _position = point;
        return true;
    }

    private void FollowMovedObject()
    {
        if (!UpdatePosition || !_placedObject)
        {
            return;
        }

        var position = Transform.Position;
        if (position == _placedPosition)
        {
            return;
        }

        _position = position - new Vector3(0f, _baseOffset, 0f);
        if (_mesh is not null && !SnapToMesh(_mesh))
        {
            _mesh = null;
            _span = -1;
        }
    }

    private void Follow(float dt)
    {
        var corners = _path.Corners;
        var remaining = Remaining();
        var room = remaining - _stoppingDistance;
        if (room <= 1e-4f || corners.Length == 0)
        {
            _speedNow = 0f;
            return;
        }

        var target = _speed;
        if (AutoBraking && float.IsFinite(_acceleration))
        {
            // The speed from which the agent can still halt within room, v² = 2·a·d. At
            // acceleration 8, room 0.25 gives 2, while room 1 gives 4, which a top speed of 3.5
            // caps.
            target = MathF.Min(target, MathF.Sqrt(2f * _acceleration * room));
        }

        _speedNow = float.IsPositiveInfinity(_acceleration)
            ? target
            : _speedNow < target ? MathF.Min(target, _speedNow + (_acceleration * dt)) : MathF.Max(target, _speedNow - (_acceleration * dt));

        // Capped at room, so a long frame cannot carry the agent past the stopping distance.
        var left = MathF.Min(_speedNow * dt, room);
        var position = _position;
        // One step may round several corners: with 0.5 left and a corner 0.2 away, 0.3 goes
        // towards the next. A corner at distance 0 is passed without dividing by it.
        while (left > 1e-7f)
        {
            var corner = corners[_corner];
            var way = corner - position;
            var distance = way.Length();
            if (distance > left)
            {
                position += way * (left / distance);
                break;
            }

            position = corner;
            left -= distance;
            if (_corner >= corners.Length - 1)
            {
                break;
            }

            _corner++;
        }

        var before = _position;
        if (_mesh is not null && _span >= 0)
        {
            _position = _mesh.Move(ref _span, before, position, out var blocked);
            // Or-ed in, so that an unblocked move does not erase a new path asked for by ApplyPush
            // since the last step.
            _repath |= blocked;
        }
        else
        {
            _position = position;
        }

        // Taken from the ground really covered, so an agent held by the mesh's edge shows less
        // than _speedNow.
        _velocity = (_position - before) / dt;
    }

    /// <summary>From the agent along the rest of the path.</summary>
    private float Remaining()
    {
        var corners = _path.Corners;
        if (corners.Length == 0)
        {
            return 0f;
        }

        var i = Math.Min(_corner, corners.Length - 1);
        var total = Vector3.Distance(_position, corners[i]);
        for (var k = i + 1; k < corners.Length; k++)
        {
            total += Vector3.Distance(corners[k - 1], corners[k]);
        }

        return total;
    }

    private void Turn(float dt)
    {
        // Height is left out, so the object does not tilt on slopes.
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (!UpdateRotation || !UpdatePosition || flat.LengthSquared() < TurnSpeed * TurnSpeed || dt <= 0f)
        {
            return;
        }

        var transform = Transform;
        var current = transform.Rotation;
        var wanted = MathUtil.LookRotation(flat, Vector3.UnitY);
        var angle = MathUtil.Angle(current, wanted);
        var step = _angularSpeed * dt;
        // At 120 degrees a second and dt 0.02 the step is 2.4 degrees; 90 degrees off, that is a
        // Slerp of about 0.027.
        transform.Rotation = angle <= step || angle < 1e-3f ? wanted : Quaternion.Slerp(current, wanted, step / angle);
    }

    private void Place()
    {
        if (UpdatePosition)
        {
            var placed = _position + new Vector3(0f, _baseOffset, 0f);
            Transform.Position = placed;
            // Read back from the transform because FollowMovedObject compares exactly; any
            // difference would pass for a move by game code.
            _placedPosition = Transform.Position;
        }

        // Off, this goes false, so when UpdatePosition returns the object is brought to the agent,
        // not the agent to the object.
        _placedObject = UpdatePosition;
    }
}
