using System.Numerics;
using Platform.Animation;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.Enemies.AI;

/// <summary>
/// The enemies' sight test's memory, one for the whole run: the object that stands for each target (the bone asked
/// for, found under the target's animator, or the target itself) and the lines cast to targets.
/// </summary>
/// <remarks>
/// The bone store is keyed by the target alone: the bone first asked for a target is the one every later look at it
/// gets. Entries outlive the scenes of their objects until they are pushed out; a destroyed one counts as missing.
/// </remarks>
public sealed class EnemySightCache : ISightCache
{
    public TargetAnimatorBornStore Bones { get; } = new();

    public TargetRayResultStore Lines { get; } = new();

    public GameObject AimObjectFor(GameObject target, string? bone)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (bone is null)
        {
            return target;
        }

        if (Bones.Find(target.InstanceId) is { IsDestroyed: false } cached)
        {
            return cached;
        }

        var aim = target.GetComponentInChildren<Animator>(includeInactive: true) is { } animator && FindBone(animator.Transform, bone) is { } found
            ? found.GameObject
            : target;
        Bones.Store(target, aim);
        return aim;
    }

    public bool TryFindLine(Vector3 from, Vector3 to, out Transform? hit) => Lines.TryFind(from, to, out hit);

    public void StoreLine(Vector3 from, Vector3 to, Transform? hit) => Lines.Store(from, to, hit);

    // The bone is the first object of that name under the animator, depth first.
    private static Transform? FindBone(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindBone(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
