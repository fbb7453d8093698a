using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// A navigation agent without a navigation mesh yet: it heads for its destination in a straight line at its speed and
/// halts within its stopping distance. Its simulated position is <see cref="NextPosition"/>; the object follows it
/// unless <see cref="UpdatePosition"/> is off, and while it follows, game code that moves the object moves the agent.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private bool _positioned;
    private Vector3 _nextPosition;

    // Where the agent last put its object; a transform found elsewhere was moved by game code, and the agent goes along.
    private bool _placedObject;
    private Vector3 _placedPosition;

    /// <summary>The agent's top speed, in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = FloatArgument.NotNegative(value, nameof(Speed));
    }

    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = FloatArgument.NotNegative(value, nameof(StoppingDistance));
    }

    public float Radius
    {
        get => _radius;
        set => _radius = FloatArgument.NotNegative(value, nameof(Radius));
    }

    /// <summary>Whether the agent moves its object; off, it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool IsStopped { get; set; }

    public bool HasPath { get; private set; }

    public Vector3 Destination { get; private set; }

    /// <summary>The agent's simulated position; setting it moves the simulation there.</summary>
    public Vector3 NextPosition
    {
        get
        {
            EnsurePositioned();
            return _nextPosition;
        }
        set
        {
            _positioned = true;
            _nextPosition = value;
        }
    }

    /// <summary>The velocity of the last simulation step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left to the destination; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Vector3.Distance(NextPosition, Destination) : 0f;

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        Destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent and its object at <paramref name="position"/> at once, dropping the path.</summary>
    public void Warp(Vector3 position)
    {
        NextPosition = position;
        Transform.Position = position;
        _placedObject = true;
        _placedPosition = position;
        ResetPath();
    }

    protected internal override void OnEnable() => EnsurePositioned();

    // A copy starts from its own object's position, not from where the original had walked to.
    protected internal override void OnCloned(Component original)
    {
        _positioned = false;
        _placedObject = false;
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (UpdatePosition && _placedObject && Transform.Position != _placedPosition)
        {
            _nextPosition = Transform.Position;
        }

        var position = NextPosition;
        Velocity = Vector3.Zero;
        if (HasPath && !IsStopped && dt > 0f)
        {
            var toTarget = Destination - position;
            var distance = toTarget.Length();
            if (distance > _stoppingDistance && distance > 1e-6f)
            {
                var step = MathF.Min(_speed * dt, distance);
                position += toTarget / distance * step;
                Velocity = toTarget / distance * (step / dt);
                _nextPosition = position;
            }
        }

        if (UpdatePosition)
        {
            Transform.Position = _nextPosition;
            _placedPosition = Transform.Position;
        }

        _placedObject = UpdatePosition;
    }

    private void EnsurePositioned()
    {
        if (!_positioned)
        {
            _positioned = true;
            _nextPosition = Transform.Position;
            _placedObject = true;
            _placedPosition = _nextPosition;
        }
    }
}
