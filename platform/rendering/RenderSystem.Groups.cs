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
    private long _collections;

    // A part of a larger object, found out of view, joins its top object's group; a mesh with blend shapes, which
    // moves its vertices, and an object alone are left to their own test.
    private void JoinGroup(MeshRenderer renderer, Mesh mesh)
    {
        var transform = renderer.Transform;
        if (transform.Parent is null || mesh.BlendShapeCount > 0 || !ReferenceEquals(mesh, renderer.Mesh))
        {
            return;
        }

        var top = transform.Root;
        if (!_groupsByTop.TryGetValue(top, out var group))
        {
            group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new CullGroup();
            group.Start(top);
            _groupsByTop.Add(top, group);
        }

        group.Add(renderer);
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
        if (group.Count == 0)
        {
            Free(group);
        }
    }

    // The group no longer stands (its top went under another object, or a member left the top's tree): every member
    // goes back to its own test, and joins again once found out of view.
    private void Dissolve(CullGroup group)
    {
        group.CopyMembers(_leaving);
        foreach (var renderer in _leaving)
        {
            renderer.CullGroup = null;
            _groupOf[renderer.RegistrySlot] = null;
        }

        _leaving.Clear();
        Free(group);
    }

    private void Free(CullGroup group)
    {
        _groupsByTop.Remove(group.Root!);
        group.Clear();
        _freeGroups.Push(group);
    }
}
