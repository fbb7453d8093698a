using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// Turns a character's body, head and eyes towards <see cref="Position"/>, each by its share of the overall weight
/// and each no further than the clamp allows; a bone looks along its forward (local −Z). The animator's look-at
/// calls set it. It turns in late update, after the animator's pose, starting each frame from the pose it found.
/// </summary>
public sealed class LookAtIK : Behaviour
{
    private SolvedBone _body;
    private SolvedBone _head;
    private SolvedBone[] _eyes = [];

    public Transform? Body { get; set; }

    public Transform? Head { get; set; }

    public Transform[] Eyes { get; set; } = [];

    /// <summary>Where to look, in world space.</summary>
    public Vector3 Position { get; set; }

    public float Weight { get; private set; }

    public float BodyWeight { get; private set; }

    public float HeadWeight { get; private set; } = 1f;

    public float EyesWeight { get; private set; }

    /// <summary>0 turns as far as it takes; 1 does not turn; 0.5 turns up to 90 degrees.</summary>
    public float ClampWeight { get; private set; } = 0.5f;

    /// <summary>Every weight is held to 0..1.</summary>
    public void SetWeights(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        Weight = Unit(weight);
        BodyWeight = Unit(bodyWeight);
        HeadWeight = Unit(headWeight);
        EyesWeight = Unit(eyesWeight);
        ClampWeight = Unit(clampWeight);
    }

    public void Solve()
    {
        if (!IsFinite(Position))
        {
            return;
        }

        if (_eyes.Length != Eyes.Length)
        {
            _eyes = new SolvedBone[Eyes.Length];
        }

        var limit = MathF.PI * (1f - ClampWeight);
        Turn(Body, ref _body, Weight * BodyWeight, limit);
        Turn(Head, ref _head, Weight * HeadWeight, limit);
        for (var i = 0; i < Eyes.Length; i++)
        {
            Turn(Eyes[i], ref _eyes[i], Weight * EyesWeight, limit);
        }
    }

    protected internal override void LateUpdate() => Solve();

    protected internal override void OnCloned(Component original) => _eyes = [];

    private void Turn(Transform? bone, ref SolvedBone memory, float share, float limit)
    {
        if (bone is null || bone.IsDestroyed)
        {
            return;
        }

        memory.Restore(bone);
        var forward = bone.Forward;
        var wanted = Position - bone.Position;
        if (share > 0f && wanted.LengthSquared() > 1e-10f)
        {
            wanted = Vector3.Normalize(wanted);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, wanted), -1f, 1f));
            var axis = Vector3.Cross(forward, wanted);
            axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Rotations.Across(forward);
            var turn = MathF.Min(angle, limit) * share;
            if (turn > 0f)
            {
                bone.Rotation = Quaternion.CreateFromAxisAngle(axis, turn) * bone.Rotation;
            }
        }

        memory.Remember(bone);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
