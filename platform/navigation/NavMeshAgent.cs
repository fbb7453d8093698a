using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// A navigation agent. It walks its path over the engine's navigation mesh at up to <see cref="Speed"/>, gaining and
/// losing speed by <see cref="Acceleration"/>, slowing into its destination (<see cref="AutoBraking"/>) and halting
/// within <see cref="StoppingDistance"/>, turning towards where it goes at <see cref="AngularSpeed"/>, and it keeps out
/// of other agents. The navigation system moves it once a frame after the behaviours' updates, on its object's game
/// time times <see cref="TimeScale"/> (its timeline sets that for slow motion). Its simulated position, on the mesh,
/// is <see cref="NextPosition"/>; the object stands <see cref="BaseOffset"/> above it unless
/// <see cref="UpdatePosition"/> is off, and while it follows, game code that moves the object moves the agent.
/// With no mesh in the engine at all it heads straight for its destination.
/// </summary>
public sealed partial class NavMeshAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _baseOffset;
    private float _timeScale = 1f;

    // Where the system keeps this agent (-1: not listed).
    internal int SystemSlot = -1;

    /// <summary>The agent's top speed, in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = FloatArgument.NotNegative(value, nameof(Speed));
    }

    /// <summary>Units per second gained or lost each second; infinity changes speed at once.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value > 0f && !float.IsNaN(value) ? value : throw new ArgumentOutOfRangeException(nameof(Acceleration), value, "Acceleration must be a positive number.");
    }

    /// <summary>Degrees a second the object turns towards where it walks.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = FloatArgument.NotNegative(value, nameof(AngularSpeed));
    }

    /// <summary>How far short of the destination the agent halts.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = FloatArgument.NotNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Slows down into the end of the path, so as to halt there rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>How far other agents are kept: two agents stand at least their radii apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = FloatArgument.NotNegative(value, nameof(Radius));
    }

    /// <summary>Agents whose heights do not overlap pass over and under each other.</summary>
    public float Height
    {
        get => _height;
        set => _height = FloatArgument.NotNegative(value, nameof(Height));
    }

    /// <summary>How far above the mesh the object stands: a flying agent's height.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(BaseOffset), value, "BaseOffset must be finite.");
    }

    /// <summary>How fast the agent runs against game time; 0 holds it still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = FloatArgument.NotNegative(value, nameof(TimeScale));
    }

    /// <summary>Keeps out of other agents that keep out too.</summary>
    public bool ObstacleAvoidance { get; set; } = true;

    /// <summary>Whether the agent moves its object; off, it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is; its path stays for when this is cleared.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => _hasPath;

    /// <summary>A path asked for and not yet worked out.</summary>
    public bool PathPending => _pending;

    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The point last given to <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The corners of the path being walked.</summary>
    public ReadOnlySpan<Vector3> PathCorners => _hasPath ? _path.Corners : [];

    /// <summary>The corner the agent is heading for now, or where it stands without a path.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path.CornerCount ? _path.Corners[_corner] : NextPosition;

    /// <summary>Whether the agent stands on a navigation mesh.</summary>
    public bool IsOnNavMesh => _mesh is not null;

    /// <summary>The agent's simulated position on the mesh; setting it moves the simulation there.</summary>
    public Vector3 NextPosition
    {
        get
        {
            EnsurePositioned();
            return _position;
        }
        set
        {
            _positioned = true;
            _position = value;
            if (_mesh is not null && !SnapToMesh(_mesh))
            {
                _mesh = null;
                _span = -1;
            }
        }
    }

    /// <summary>The velocity of the last simulation step, pushes by other agents aside.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Distance left along the path; 0 without a path, infinity while the path is pending.</summary>
    public float RemainingDistance => _pending ? float.PositiveInfinity : _hasPath ? Remaining() : 0f;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>; it is worked out in a coming frame (<see cref="PathPending"/>
    /// till then). False, with nothing asked, when the target is not a finite point, or when the agent or the target
    /// is too far from the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        EnsurePositioned();
        var navigation = Engine.GetNavigation();
        if (navigation.Meshes.Count == 0)
        {
            _destination = target;
            StraightPath(target, _path);
            _corner = 1;
            _hasPath = true;
            _pending = false;
            return true;
        }

        var mesh = EnsureOnMesh(navigation);
        if (mesh is null || !mesh.FindNearest(target, mesh.Settings.SnapDistance, out _, out _))
        {
            return false;
        }

        _destination = target;
        _pending = true;
        if (!_queued)
        {
            _queued = true;
            navigation.Request(this);
        }

        return true;
    }

    /// <summary>Works out a path to <paramref name="target"/> now, into <paramref name="path"/>, without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsurePositioned();
        var navigation = Engine.GetNavigation();
        if (navigation.Meshes.Count == 0)
        {
            StraightPath(target, path);
            return true;
        }

        var mesh = EnsureOnMesh(navigation);
        if (mesh is null)
        {
            path.ClearCorners();
            return false;
        }

        return mesh.CalculatePath(_position, target, path);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _pending = false;
        _velocity = Vector3.Zero;
        _speedNow = 0f;
        _path.ClearCorners();
    }

    /// <summary>Puts the agent and its object at <paramref name="position"/> at once, dropping the path; false, without moving, when it is too far from the mesh.</summary>
    public bool Warp(Vector3 position)
    {
        var navigation = Engine.GetNavigation();
        if (navigation.Meshes.Count > 0)
        {
            var mesh = navigation.MeshAt(position, out var span, out var point);
            if (mesh is null)
            {
                return false;
            }

            _mesh = mesh;
            _span = span;
            position = point;
        }

        _positioned = true;
        _position = position;
        ResetPath();
        Place();
        return true;
    }

    protected internal override void OnEnable()
    {
        EnsurePositioned();
        Engine.GetNavigation().Register(this);
    }

    protected internal override void OnDisable() => Engine.GetNavigation().Unregister(this);

    protected internal override void OnDestroy() => _path.Dispose();

    // A copy starts from its own object's position, not from where the original had walked to, and without its path.
    protected internal override void OnCloned(Component original)
    {
        _positioned = false;
        _placedObject = false;
        _path = new NavMeshPath();
        _hasPath = false;
        _pending = false;
        _queued = false;
        _mesh = null;
        _span = -1;
        _push = Vector3.Zero;
        _velocity = Vector3.Zero;
        _speedNow = 0f;
        SystemSlot = -1;
    }

    private void StraightPath(Vector3 target, NavMeshPath path)
    {
        path.Reset();
        path.Add(NextPosition);
        path.Add(target);
        path.Status = NavMeshPathStatus.PathComplete;
    }

    private void EnsurePositioned()
    {
        if (!_positioned)
        {
            _positioned = true;
            _position = Transform.Position - new Vector3(0f, _baseOffset, 0f);
            _placedObject = true;
            _placedPosition = Transform.Position;
        }
    }
}
