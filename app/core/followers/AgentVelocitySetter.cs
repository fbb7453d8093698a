/*
 * Measures in the Update phase how far a navigation agent has run ahead of its character, and
 * turns that gap into a smoothed velocity for the animator. Awake finds the agent on the target's
 * object and starts VelocityLoop, which does the measuring until the component is destroyed.
 * OnAnimatorMove places the character from the agent's position and the gap the loop last stored
 * in _worldDeltaPosition.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Navigation;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>
/// Lets a navigation agent drive a character: the character is placed at the agent's position after the animator
/// evaluates, and the agent's smoothed local velocity goes to the animator's move parameters.
/// </summary>
public sealed class AgentVelocitySetter : Behaviour, IAnimatorMoveHandler
{
    public static readonly int MoveSpeedX = Animator.StringToHash("MoveSpeedX");
    public static readonly int MoveSpeedY = Animator.StringToHash("MoveSpeedY");
    public static readonly int MoveSpeed = Animator.StringToHash("MoveSpeed");

    private NavMeshAgent? _agent;
    private Vector3 _worldDeltaPosition;
    private Vector2 _smoothDeltaPosition;
    private Vector2 _velocity;

    /// <summary>Feed two parameters (sideways and forward) rather than one speed.</summary>
    public bool Is2DVelocity { get; set; } = true;

    public Transform? TargetTransform { get; set; }

    public Animator? Animator { get; set; }

    public Vector2 Velocity => _velocity;

    protected override void Awake()
    {
        var target = TargetTransform ?? throw new InvalidOperationException($"The agent velocity setter on '{Name}' has no target transform.");
        _agent = target.GameObject.GetComponent<NavMeshAgent>()
            ?? throw new InvalidOperationException($"'{target.Name}' has no navigation agent for the velocity setter on '{Name}'.");
        // Leaves moving the transform to OnAnimatorMove; if the agent moved it as well, there
        // would be no gap to derive a velocity from.
        _agent.UpdatePosition = false;
        VelocityLoop(target, _agent, DestroyCancellationToken).Forget();
    }

    /// <summary>Places the character at the agent's position, closing only a tenth of a gap wider than the agent.</summary>
    public void OnAnimatorMove(Animator animator)
    {
        if (_agent is null || TargetTransform is null)
        {
            return;
        }

        var next = _agent.NextPosition;
        // With a radius of 0.5 and a gap of 1, the character lands 0.9 short of the agent, having
        // closed 0.1; a gap within the radius is closed completely.
        TargetTransform.Position = _worldDeltaPosition.Length() > _agent.Radius
            ? next - (0.9f * _worldDeltaPosition)
            : next;
    }

    private async ValueTask VelocityLoop(Transform target, NavMeshAgent agent, CancellationToken cancellationToken)
    {
        while (true)
        {
            // True means the wait was cancelled, so the loop ends quietly instead of throwing.
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            var animator = Animator;
            if (agent.Speed < 0.01f)
            {
                if (Is2DVelocity)
                {
                    animator?.SetFloat(MoveSpeedX, 0f);
                    animator?.SetFloat(MoveSpeedY, 0f);
                }
                else
                {
                    animator?.SetFloat(MoveSpeed, 0f);
                }

                continue;
            }

            _worldDeltaPosition = agent.NextPosition - target.Position;
            // Projecting the gap on the character's own axes gives sideways movement in X and
            // forward movement in Y.
            var dx = Vector3.Dot(target.Right, _worldDeltaPosition);
            var dy = Vector3.Dot(target.Forward, _worldDeltaPosition);
            var dt = Time.DeltaTime;
            // The blend follows frame time: 0.03 s moves a fifth of the way to the new gap, and
            // 0.15 s or more takes it whole.
            var s = Math.Clamp(MathF.Min(1f, dt / 0.15f), 0f, 1f);
            _smoothDeltaPosition = Vector2.Lerp(_smoothDeltaPosition, new Vector2(dx, dy), s);
            // On a frame with almost no elapsed time the last velocity stands, since dividing
            // would give a huge or undefined value.
            if (dt > 0.00001f)
            {
                _velocity = _smoothDeltaPosition / dt;
            }

            if (Is2DVelocity)
            {
                animator?.SetFloat(MoveSpeedX, _velocity.X);
                animator?.SetFloat(MoveSpeedY, _velocity.Y);
            }
            else
            {
                animator?.SetFloat(MoveSpeed, _velocity.Length());
            }
        }
    }
}
