using Platform.Physics;

namespace Platform.Clocks;

/// <summary>
/// Keeps a rigid body moving at its timeline's pace: a change of scale rescales its velocities, and a scale of 0 holds
/// it still (kinematic) with its motion kept for when time runs again. Gravity is not rescaled.
/// </summary>
public sealed class RigidbodyTimelinePart : ITimelinePart, ISettlingPart
{
    private float _lastScale = 1f;
    private bool _frozen;
    private bool _wasKinematic;
    private System.Numerics.Vector3 _heldVelocity;
    private System.Numerics.Vector3 _heldAngularVelocity;

    public RigidbodyTimelinePart(Timeline timeline, Rigidbody rigidbody)
    {
        Timeline = timeline ?? throw new ArgumentNullException(nameof(timeline));
        Rigidbody = rigidbody ?? throw new ArgumentNullException(nameof(rigidbody));
    }

    public Timeline Timeline { get; }

    public Rigidbody Rigidbody { get; }

    /// <summary>Takes the body's motion as being at normal speed.</summary>
    public void Initialize()
    {
        _lastScale = 1f;
        _frozen = false;
        Timeline.LookAgain();
    }

    public void Apply(float timeScale)
    {
        // The scale first: an unchanged one, the common case, needs nothing of the body.
        if (timeScale == _lastScale || Rigidbody.IsDestroyed)
        {
            return;
        }

        if (timeScale <= 0f)
        {
            if (!_frozen)
            {
                _heldVelocity = Rigidbody.Velocity / _lastScale;
                _heldAngularVelocity = Rigidbody.AngularVelocity / _lastScale;
                _wasKinematic = Rigidbody.IsKinematic;
                Rigidbody.IsKinematic = true;
                _frozen = true;
            }
        }
        else if (_frozen)
        {
            Rigidbody.IsKinematic = _wasKinematic;
            Rigidbody.Velocity = _heldVelocity * timeScale;
            Rigidbody.AngularVelocity = _heldAngularVelocity * timeScale;
            _frozen = false;
        }
        else
        {
            var ratio = timeScale / _lastScale;
            Rigidbody.Velocity *= ratio;
            Rigidbody.AngularVelocity *= ratio;
        }

        _lastScale = timeScale;
    }

    // After a scale it holds it (or its body is gone) until it is started again, which tells its own timeline.
    bool ISettlingPart.Settle(Timeline timeline) => ReferenceEquals(timeline, Timeline);
}
