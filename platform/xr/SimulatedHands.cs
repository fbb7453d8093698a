using System.Numerics;
using Platform.Engine;

namespace Platform.XR;

/// <summary>Where a take reaches: nowhere, the item pocket on the right hip, or the camera holder on the left.</summary>
internal enum TakeReach
{
    None,
    Pocket,
    CameraHolder,
}

/// <summary>
/// The desktop's two hands: at rest below and in front of the head, pointing at the aim; gestures move them smoothly
/// to a pose and back. Offsets written for the right hand are mirrored for the left. A swing winds the holding hand
/// back, strikes forward and opens its grip at the fastest point, which is where a throw takes its speed. A take
/// reaches the right hand down to the item pocket (or across to the camera holder), closes its grip there and brings it back.
/// </summary>
internal sealed class SimulatedHands
{
    private readonly HandSettings _settings;
    /// <summary>How far from the head a reaching hand goes at most, in metres.</summary>
    public const float ArmReachMetres = 0.7f;

    private float _shield;
    private float _twoHand;
    private float _reachLeft;
    private float _reachRight;
    private readonly Held _drink = new();
    private readonly Held _inject = new();
    private bool _swingRight = true;
    private float _swingTime = -1f;
    private bool _gripOpened;
    private float _takeTime = -1f;
    private bool _gripClosed;
    private HandPoseOffset _takeTarget;

    public SimulatedHands(HandSettings settings) => _settings = settings;

    public Pose Left { get; private set; } = Pose.Identity;

    public Pose Right { get; private set; } = Pose.Identity;

    public bool IsSwinging => _swingTime >= 0f;

    public bool IsTaking => _takeTime >= 0f;

    /// <summary>
    /// Moves the hands one frame; returns the grip to open, when a swing's strike passes its fastest point, and the grip
    /// to close, when a take's reach arrives at the pocket.
    /// </summary>
    public (RawButton Open, RawButton Close) Update(float deltaTime, in Pose head, Vector3 aimTarget, HandGesture gestures, bool swingStarted, TakeReach takeStarted, bool leftGrip, bool rightGrip)
    {
        var blend = _settings.BlendSeconds;
        var step = deltaTime / blend;
        var holdingRight = rightGrip || !leftGrip;
        _shield = Approach(_shield, (gestures & HandGesture.ShieldRaise) != 0, step);
        _twoHand = Approach(_twoHand, (gestures & HandGesture.TwoHandPose) != 0, step);
        var reaching = (gestures & HandGesture.Reach) != 0;
        var reachWithLeft = (gestures & HandGesture.ReachWithLeft) != 0;
        _reachLeft = Approach(_reachLeft, reaching && reachWithLeft, step);
        _reachRight = Approach(_reachRight, reaching && !reachWithLeft, step);
        _drink.Step((gestures & HandGesture.Drink) != 0, holdingRight, step);
        _inject.Step((gestures & HandGesture.Inject) != 0, holdingRight, step);

        var forward = head.Forward;
        var yaw = MathF.Atan2(-forward.X, -forward.Z);
        var body = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var restLeft = Rest(head, body, _settings.RestLeft, aimTarget);
        var restRight = Rest(head, body, _settings.RestRight, aimTarget);
        var left = restLeft;
        var right = restRight;

        // Held together in front of the chest, both hands point where the player aims, as an ultimate leaves them.
        Apply(ref left, ref right, Smooth(_twoHand),
            Rest(head, body, _settings.TwoHandLeft, aimTarget),
            Rest(head, body, _settings.TwoHandRight, aimTarget));
        ApplyOne(ref left, ref right, _inject.IsRight, Smooth(_inject.Weight), At(
            (_inject.IsRight ? restLeft : restRight).Position, body, _settings.OtherArm, mirror: !_inject.IsRight));
        ApplyOne(ref left, ref right, _drink.IsRight, Smooth(_drink.Weight), At(head.Position, head.Rotation, _settings.Mouth, mirror: !_drink.IsRight));
        left = Blend(left, At(head.Position, head.Rotation, _settings.ShieldRaise, mirror: false), Smooth(_shield));

        // A reach goes out along the aim, as far as the arm allows, so the hand meets a thing it points at nearby.
        left = Blend(left, Reach(head.Position, aimTarget, restLeft), Smooth(_reachLeft));
        right = Blend(right, Reach(head.Position, aimTarget, restRight), Smooth(_reachRight));

        var close = Take(deltaTime, takeStarted, head.Position, body, ref right);
        var open = Swing(deltaTime, swingStarted, holdingRight, head.Position, body, ref left, ref right, leftGrip, rightGrip);
        Left = left;
        Right = right;
        return (open, close);
    }

    // Down to the pocket (or the camera holder) as fast as two gesture blends, a short stay with the grip closed, and back.
    private RawButton Take(float deltaTime, TakeReach started, Vector3 head, Quaternion body, ref Pose right)
    {
        if (started != TakeReach.None && _takeTime < 0f)
        {
            _takeTime = 0f;
            _gripClosed = false;
            _takeTarget = started == TakeReach.CameraHolder ? _settings.CameraHolder : _settings.Pocket;
        }
        else if (_takeTime >= 0f)
        {
            _takeTime += deltaTime;
        }

        if (_takeTime < 0f)
        {
            return RawButton.None;
        }

        var reach = 2f * _settings.BlendSeconds;
        var stay = _settings.PocketHoldSeconds;
        var t = _takeTime;
        float weight;
        var close = RawButton.None;
        if (t < reach)
        {
            weight = Smooth(t / reach);
        }
        else if (t < reach + stay)
        {
            weight = 1f;
            if (!_gripClosed)
            {
                _gripClosed = true;
                close = RawButton.RHandTrigger;
            }
        }
        else if (t < reach + stay + reach)
        {
            weight = 1f - Smooth((t - reach - stay) / reach);
        }
        else
        {
            _takeTime = -1f;
            return RawButton.None;
        }

        right = Blend(right, At(head, body, _takeTarget, mirror: false), weight);
        return close;
    }

    private RawButton Swing(float deltaTime, bool started, bool holdingRight, Vector3 head, Quaternion body, ref Pose left, ref Pose right, bool leftGrip, bool rightGrip)
    {
        if (started && _swingTime < 0f)
        {
            _swingTime = 0f;
            _swingRight = holdingRight;
            _gripOpened = false;
        }
        else if (_swingTime >= 0f)
        {
            _swingTime += deltaTime;
        }

        if (_swingTime < 0f)
        {
            return RawButton.None;
        }

        // The wind-up takes as long as the strike and covers less ground, so the strike is the fast part.
        var strike = _settings.SwingSeconds;
        var windUp = strike;
        var back = _settings.BlendSeconds;
        var from = At(head, body, _settings.SwingFrom, mirror: !_swingRight);
        var to = At(head, body, _settings.SwingTo, mirror: !_swingRight);
        Pose target;
        float weight;
        var t = _swingTime;
        var open = RawButton.None;
        if (t < windUp)
        {
            target = from;
            weight = Smooth(t / windUp);
        }
        else if (t < windUp + strike)
        {
            var u = (t - windUp) / strike;
            target = Blend(from, to, Smooth(u));
            weight = 1f;
            if (u >= 0.5f && !_gripOpened)
            {
                _gripOpened = true;
                if (_swingRight ? rightGrip : leftGrip)
                {
                    open = _swingRight ? RawButton.RHandTrigger : RawButton.LHandTrigger;
                }
            }
        }
        else if (t < windUp + strike + back)
        {
            target = to;
            weight = 1f - Smooth((t - windUp - strike) / back);
        }
        else
        {
            _swingTime = -1f;
            return RawButton.None;
        }

        if (_swingRight)
        {
            right = Blend(right, target, weight);
        }
        else
        {
            left = Blend(left, target, weight);
        }

        return open;
    }

    private static Pose Reach(Vector3 head, Vector3 aimTarget, in Pose rest)
    {
        var toAim = aimTarget - head;
        var distance = toAim.Length();
        if (distance < 1e-4f)
        {
            return rest;
        }

        return new Pose(head + (toAim * (MathF.Min(distance, ArmReachMetres) / distance)), rest.Rotation);
    }

    private static Pose Rest(in Pose head, Quaternion body, in HandPoseOffset rest, Vector3 aimTarget)
    {
        var position = head.Position + Vector3.Transform(rest.Position, body);
        var toAim = aimTarget - position;
        var rotation = toAim.LengthSquared() > 1e-6f
            ? MathUtil.LookRotation(Vector3.Normalize(toAim), Vector3.UnitY)
            : body * rest.Rotation;
        return new Pose(position, rotation);
    }

    private static Pose At(Vector3 origin, Quaternion frame, in HandPoseOffset offset, bool mirror)
    {
        var local = mirror ? offset.Position with { X = -offset.Position.X } : offset.Position;
        var turn = mirror ? offset with { YawDegrees = -offset.YawDegrees } : offset;
        return new Pose(origin + Vector3.Transform(local, frame), Quaternion.Normalize(frame * turn.Rotation));
    }

    private static void Apply(ref Pose left, ref Pose right, float weight, in Pose leftTarget, in Pose rightTarget)
    {
        left = Blend(left, leftTarget, weight);
        right = Blend(right, rightTarget, weight);
    }

    private static void ApplyOne(ref Pose left, ref Pose right, bool isRight, float weight, in Pose target)
    {
        if (isRight)
        {
            right = Blend(right, target, weight);
        }
        else
        {
            left = Blend(left, target, weight);
        }
    }

    private static Pose Blend(in Pose from, in Pose to, float weight) => weight <= 0f
        ? from
        : weight >= 1f ? to : new Pose(Vector3.Lerp(from.Position, to.Position, weight), Quaternion.Slerp(from.Rotation, to.Rotation, weight));

    private static float Approach(float weight, bool on, float step) => Math.Clamp(weight + (on ? step : -step), 0f, 1f);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>A gesture of the holding hand, which is chosen as the gesture starts and kept until it has faded out.</summary>
    private sealed class Held
    {
        public float Weight { get; private set; }

        public bool IsRight { get; private set; } = true;

        public void Step(bool on, bool holdingRight, float step)
        {
            if (on && Weight <= 0f)
            {
                IsRight = holdingRight;
            }

            Weight = Approach(Weight, on, step);
        }
    }
}
