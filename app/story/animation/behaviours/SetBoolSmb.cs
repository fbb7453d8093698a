/*
 * Writes a configured bool to the animator at state exit, using a name hash computed once at
 * construction.
 */
using Platform.Animation;

namespace App.Animations.StateMachineBehaviours;

/// <summary>Sets a bool parameter of the animator when its state is left.</summary>
public sealed class SetBoolSmb : StateMachineBehaviour
{
    public const string Kind = nameof(SetBoolSmb);

    private readonly int _boolHash;

    public SetBoolSmb(string boolName, bool setBool)
    {
        // A blank name fails here, while the behaviour is being read, rather than at the first
        // state exit.
        ArgumentException.ThrowIfNullOrWhiteSpace(boolName);
        BoolName = boolName;
        SetBool = setBool;
        _boolHash = Animator.StringToHash(boolName);
    }

    public string BoolName { get; }

    public bool SetBool { get; }

    public static SetBoolSmb Read(StateBehaviourFields fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new SetBoolSmb(fields.String("boolName"), fields.Bool("setBool"));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        // The configured value is written as it stands, so false clears the parameter.
        animator.SetBool(_boolHash, SetBool);
    }
}
