using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Players.MoveSystems;

/// <summary>
/// The body's mover: every locomotion feature moves the player through the engine character controller it wraps. It
/// keeps a grounded flag fresh every frame (the controller's own, or a short ray down onto the floor layers), eases the
/// blink's relative move along a curve, and moves scripted scenes in a straight line with collisions off.
/// </summary>
public sealed class PlayerCharacterController : Behaviour
{
    /// <summary>Layers 0 (default), 3 (floors) and the spent shells' layer, which stands for Default.</summary>
    public const int GroundLayerMask = 9 | (1 << App.Systems.GameLayerCollisions.SpentShellLayer);

    private readonly RaycastHit[] _hitTargets = new RaycastHit[1];

    public CharacterController? OriginalCharacterController { get; set; }

    /// <summary>Weights the eased move's steps over normalised time 0..1; its integral is about 1 so the whole move is made.</summary>
    public AnimationCurve BlinkEffectCurve { get; set; } = AnimationCurve.Constant(1f);

    /// <summary>The grounding ray's length, and its start above the body's origin, metres.</summary>
    public float GroundContactThreshold { get; set; } = 0.1f;

    /// <summary>The result of the last check; false until the first, a frame after creation.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last grounding ray, kept for inspection.</summary>
    public Ray CheckContactGroundRay { get; private set; }

    private CharacterController Controller
        => OriginalCharacterController ?? throw new InvalidOperationException($"{nameof(PlayerCharacterController)} on '{GameObject.Name}' has no character controller.");

    /// <summary>A collide-and-slide move by <paramref name="motion"/> metres.</summary>
    public CollisionFlags Move(Vector3 motion) => Controller.Move(motion);

    /// <summary>A walk at a speed with the engine's own gravity; returns whether it ended on the ground.</summary>
    public bool SimpleMove(Vector3 speed) => Controller.SimpleMove(speed);

    /// <summary>
    /// Moves by <paramref name="moveTo"/> over about <paramref name="durationTime"/> seconds, each frame's step weighted
    /// by <see cref="BlinkEffectCurve"/>; walls stop or deflect it. Cancellation ends it quietly.
    /// </summary>
    public async ValueTask InvokeSmoothMove(Vector3 moveTo, float durationTime, CancellationToken externalCt)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, externalCt);
        var t = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
            {
                return;
            }

            if (t > 1f)
            {
                return;
            }

            var w = BlinkEffectCurve.Evaluate(t);
            var dt = Time.DeltaTime;
            t += dt / durationTime;
            Controller.Move(moveTo * (dt * w / durationTime));
        }
    }

    /// <summary>
    /// Moves the body in a straight line from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds with collisions off; they are on again at the end, also when cancelled.
    /// </summary>
    public async ValueTask ForceMoveLinear(Vector3 start, Vector3 end, float duration, CancellationToken ct)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, ct);
        var controller = Controller;
        controller.Enabled = false;
        try
        {
            var elapsed = 0f;
            Transform.Position = start;
            while (elapsed < duration)
            {
                if (await Frame.Next(FramePhase.Update, linked.Token).SuppressCancellationThrow())
                {
                    return;
                }

                elapsed = MathF.Min(elapsed + Time.DeltaTime, duration);
                Transform.Position = Vector3.Lerp(start, end, elapsed / duration);
            }
        }
        finally
        {
            if (controller.IsAlive())
            {
                controller.Enabled = true;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        GroundingLoop(DestroyCancellationToken).Forget();
    }

    private async ValueTask GroundingLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            IsGrounded = CheckGrounded();
        }
    }

    private bool CheckGrounded()
    {
        if (OriginalCharacterController is { IsGrounded: true })
        {
            return true;
        }

        var ray = new Ray(Transform.Position + (Vector3.UnitY * GroundContactThreshold), Transform.Down);
        CheckContactGroundRay = ray;
        return Engine.GetPhysics().RaycastNonAlloc(ray, _hitTargets, GroundContactThreshold, GroundLayerMask) > 0;
    }
}

/// <summary>Turns a walking velocity into one frame's velocity with gravity, pressed to the floor on the ground and falling fast in the air.</summary>
public sealed class PlayerGravityCalculator
{
    public const float AirGravityMultiplier = 5f;

    private readonly PlayerCharacterController _playerCharacterController;

    public PlayerGravityCalculator(PlayerCharacterController playerCharacterController)
    {
        ArgumentNullException.ThrowIfNull(playerCharacterController);
        _playerCharacterController = playerCharacterController;
    }

    /// <summary>
    /// The velocity to multiply by the frame time and the player clock: the walk plus gravity ÷ frame time on the
    /// ground, or five times that alone in the air. A stopped game (time scale 0) adds no gravity.
    /// </summary>
    public Vector3 EffectFor(Vector3 rawMoveDirection)
    {
        var engine = EngineContext.Current;
        var g = 0f;
        var dt = engine.Time.DeltaTime;
        if (MathF.Abs(engine.Time.TimeScale) > 1e-6f && dt > 0f)
        {
            g = engine.GetPhysics().Gravity.Y / dt;
        }

        return _playerCharacterController.IsGrounded
            ? rawMoveDirection with { Y = rawMoveDirection.Y + g }
            : new Vector3(0f, AirGravityMultiplier * g, 0f);
    }
}
