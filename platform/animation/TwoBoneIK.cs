using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// Bends an arm so that its hand reaches <see cref="Target"/>: the upper arm turns at the shoulder and the forearm at
/// the elbow, the elbow pointing towards <see cref="Hint"/> (or bending the way it already bends). A target out of
/// reach gets the arm held straight towards it. The hand takes the target's rotation by <see cref="RotationWeight"/>.
/// It solves in late update, after the animator's pose, starting each frame from the pose it found.
/// </summary>
public sealed class TwoBoneIK : Behaviour
{
    private float _weight = 1f;
    private float _rotationWeight = 1f;
    private SolvedBone _upperArm;
    private SolvedBone _forearm;
    private SolvedBone _hand;

    /// <summary>Turns at the shoulder.</summary>
    public Transform? UpperArm { get; set; }

    /// <summary>Turns at the elbow.</summary>
    public Transform? Forearm { get; set; }

    public Transform? Hand { get; set; }

    public Transform? Target { get; set; }

    /// <summary>Where the elbow points; none keeps the arm's present bend.</summary>
    public Transform? Hint { get; set; }

    /// <summary>How far the hand goes from its animated place to the target, 0 to 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Unit(value, nameof(Weight));
    }

    /// <summary>How far the hand turns to the target's rotation, 0 to 1 (times <see cref="Weight"/>).</summary>
    public float RotationWeight
    {
        get => _rotationWeight;
        set => _rotationWeight = Unit(value, nameof(RotationWeight));
    }

    /// <summary>Raised after every solve, once the arm is posed for the frame.</summary>
    public event Action? OnPostUpdate;

    /// <summary>Forgets the pose it found, so that the next solve starts from the bones as they stand.</summary>
    public void ResetSolver()
    {
        _upperArm.Forget();
        _forearm.Forget();
        _hand.Forget();
    }

    public void Solve()
    {
        if (UpperArm is not { IsDestroyed: false } upper || Forearm is not { IsDestroyed: false } fore
            || Hand is not { IsDestroyed: false } hand || Target is not { IsDestroyed: false } target)
        {
            return;
        }

        _upperArm.Restore(upper);
        _forearm.Restore(fore);
        _hand.Restore(hand);
        if (_weight > 0f)
        {
            Bend(upper, fore, hand, target);
        }

        _upperArm.Remember(upper);
        _forearm.Remember(fore);
        _hand.Remember(hand);
        OnPostUpdate?.Invoke();
    }

    protected internal override void OnEnable() => ResetSolver();

    protected internal override void LateUpdate() => Solve();

    // A copy solves its own arm and has no listeners of its own yet.
    protected internal override void OnCloned(Component original)
    {
        OnPostUpdate = null;
        ResetSolver();
    }

    private void Bend(Transform upper, Transform fore, Transform hand, Transform target)
    {
        var shoulder = upper.Position;
        var elbow = fore.Position;
        var wrist = hand.Position;
        var upperLength = Vector3.Distance(shoulder, elbow);
        var foreLength = Vector3.Distance(elbow, wrist);
        var goal = Vector3.Lerp(wrist, target.Position, _weight);
        var toGoal = goal - shoulder;
        var distance = toGoal.Length();
        if (upperLength < 1e-5f || foreLength < 1e-5f || distance < 1e-5f)
        {
            return;
        }

        var along = toGoal / distance;
        var reach = Math.Clamp(distance, MathF.Abs(upperLength - foreLength), upperLength + foreLength);

        // The bend lies in the plane of the shoulder, the goal and the hint (or the elbow as it is).
        var side = Across(Hint is { } hint ? hint.Position - shoulder : elbow - shoulder, along);
        if (side.LengthSquared() < 1e-10f)
        {
            side = Across(elbow - shoulder, along);
        }

        side = side.LengthSquared() < 1e-10f ? Rotations.Across(along) : Vector3.Normalize(side);
        var cos = Math.Clamp(((upperLength * upperLength) + (reach * reach) - (foreLength * foreLength)) / (2f * upperLength * reach), -1f, 1f);
        var sin = MathF.Sqrt(1f - (cos * cos));
        var elbowGoal = shoulder + (upperLength * ((along * cos) + (side * sin)));
        var handGoal = shoulder + (along * reach);

        upper.Rotation = Rotations.FromTo(elbow - shoulder, elbowGoal - shoulder) * upper.Rotation;
        var bentElbow = fore.Position;
        fore.Rotation = Rotations.FromTo(hand.Position - bentElbow, handGoal - bentElbow) * fore.Rotation;
        var turn = _rotationWeight * _weight;
        if (turn > 0f)
        {
            hand.Rotation = Quaternion.Slerp(hand.Rotation, target.Rotation, turn);
        }
    }

    // The part of a direction across the unit axis.
    private static Vector3 Across(Vector3 direction, Vector3 unitAxis) => direction - (unitAxis * Vector3.Dot(direction, unitAxis));

    private static float Unit(float value, string name)
        => value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(name, value, $"TwoBoneIK.{name} is a weight from 0 to 1.");
}
