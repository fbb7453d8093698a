using Platform.Engine;

namespace Platform.Rendering;

// The renderers out of view gathered under their top objects, so that a group surely out of every view is passed over
// whole (CullGroup). Only a frame without a shadow to draw passes groups over: a caster out of view may still shade.
public sealed partial class RenderSystem
{
    // Each listed renderer's group, in its slot, moved with it when another leaves.
    private CullGroup?[] _groupOf = new CullGroup?[64];
    private readonly Dictionary<Transform, CullGroup> _groupsByTop = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<CullGroup> _freeGroups = new();
    private readonly List<MeshRenderer> _leaving = new();
    private readonly List<CullGroup> _sweeping = new();
    private long _collections;

    // A part of a larger object joins its top object's group when switched on or found out of view; a mesh with
    // blend shapes, which moves its vertices, and an object alone are left to their own test.
    private void JoinGroup(MeshRenderer renderer)
    {
        var transform = renderer.Transform;
        if (renderer.CullGroup is not null || transform.Parent is null || renderer.Mesh is { BlendShapeCount: > 0 })
        {
            return;
        }

        var top = transform.Root;
        if (!_groupsByTop.TryGetValue(top, out var group))
        {
            if (_freeGroups.Count == 0)
            {
                Sweep();
            }

            group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new CullGroup();
            group.Start(top);
            _groupsByTop.Add(top, group);
        }

        group.Add(renderer, Depth(transform, top));
        renderer.CullGroup = group;
        _groupOf[renderer.RegistrySlot] = group;
    }

    private void LeaveGroup(MeshRenderer renderer)
    {
        if (renderer.CullGroup is not { } group)
        {
            return;
        }

        renderer.CullGroup = null;
        _groupOf[renderer.RegistrySlot] = null;
        group.Remove(renderer);

        // A group keeps its top while the top lives, so that parts switched off and on again (a figure hiding) find
        // it with the room it took.
        if (group.Count == 0 && Gone(group.Root!))
        {
            Free(group);
        }
    }

    // The group no longer stands (its top went under another object, or a member left the top's tree): every member
    // goes back to its own test, and joins again once found out of view; the group waits for its top's parts.
    private void Dissolve(CullGroup group)
    {
        group.CopyMembers(_leaving);
        foreach (var renderer in _leaving)
        {
            renderer.CullGroup = null;
            _groupOf[renderer.RegistrySlot] = null;
        }

        _leaving.Clear();
        group.Empty();
    }

    // Before a group is made, those of tops destroyed since are taken back.
    private void Sweep()
    {
        foreach (var (top, group) in _groupsByTop)
        {
            if (group.Count == 0 && Gone(top))
            {
                _sweeping.Add(group);
            }
        }

        foreach (var group in _sweeping)
        {
            Free(group);
        }

        _sweeping.Clear();
    }

    private static int Depth(Transform transform, Transform top)
    {
        var depth = 0;
        for (var t = transform; t is not null && !ReferenceEquals(t, top); t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static bool Gone(Transform top) => top.GameObject.IsDestroyed || top.GameObject.IsDestroyPending;

    private void Free(CullGroup group)
    {
        _groupsByTop.Remove(group.Root!);
        group.Clear();
        _freeGroups.Push(group);
    }
}
