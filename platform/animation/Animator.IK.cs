using System.Numerics;

namespace Platform.Animation;

// The inverse-kinematics pass: after the pose is written, the object's IK handlers place their goals, then the
// look-at turns the body, head and eyes (through the object's LookAtIK, when it has one).
public sealed partial class Animator
{
    /// <summary>
    /// How much the look-at turns the object: overall, then the share of the body, head and eyes, and how far it may
    /// turn (0 freely, 1 not at all). Without a <see cref="LookAtIK"/> on the object there is nothing to turn.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
        => GetComponent<LookAtIK>()?.SetWeights(weight, bodyWeight, headWeight, eyesWeight, clampWeight);

    /// <summary>Where the look-at looks, in world space.</summary>
    public void SetLookAtPosition(Vector3 lookAtPosition)
    {
        if (GetComponent<LookAtIK>() is { } lookAt)
        {
            lookAt.Position = lookAtPosition;
        }
    }

    private void RunIKPass()
    {
        _ikHandlers.Refresh(GameObject, Engine.Objects.StructureVersion);
        if (!_ikHandlers.Any)
        {
            return;
        }

        var found = _ikHandlers.Found;
        var handlers = found.Count;
        for (var i = 0; i < handlers && i < found.Count; i++)
        {
            found[i].OnAnimatorIK(this, 0);
        }
    }
}
