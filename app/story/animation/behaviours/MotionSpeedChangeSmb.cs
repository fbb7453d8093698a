using Platform.Animation;

namespace App.Animations.StateMachineBehaviours;

/// <summary>
/// Shapes a state's playback speed: while the state plays, the animator's "Speed" parameter follows the curve over the
/// state's time (not wrapped, so a second loop reads the curve from 1 to 2), and goes back to 1 when the state is left.
/// An animator without a "Speed" parameter is left alone.
/// </summary>
public sealed class MotionSpeedChangeSmb : StateMachineBehaviour
{
    public const string Kind = nameof(MotionSpeedChangeSmb);

    private static readonly int Speed = Animator.StringToHash("Speed");

    private bool _isInitialized;
    private bool _isParamContain;

    /// <summary>Speed by normalised state time; 1 over 0 to 1 unless set.</summary>
    public AnimationCurve SpeedCurve { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public static MotionSpeedChangeSmb Read(StateBehaviourFields fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var behaviour = new MotionSpeedChangeSmb();
        behaviour.SpeedCurve = fields.Curve("speedCurve", behaviour.SpeedCurve);
        return behaviour;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        Initialize(animator);
        if (_isParamContain)
        {
            animator.SetFloat(Speed, SpeedCurve.Evaluate(stateInfo.NormalizedTime));
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        Initialize(animator);
        if (_isParamContain)
        {
            animator.SetFloat(Speed, 1f);
        }
    }

    // Once per instance, and each animator has its own: its parameters do not change under it.
    private void Initialize(Animator animator)
    {
        if (_isInitialized)
        {
            return;
        }

        foreach (var parameter in animator.Parameters)
        {
            if (parameter.NameHash == Speed)
            {
                _isParamContain = true;
            }
        }

        _isInitialized = true;
    }
}
