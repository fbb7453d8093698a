using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The bones a model's mesh is bound to, entry by entry, with the root bone it hangs from. Code that moves a model
/// onto another skeleton rewrites these entries. Models built from primitives carry their parts under their own bones
/// and draw through their mesh renderers; this binding draws nothing itself.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    private Transform?[] _bones = [];

    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value is null ? [] : (Transform?[])value.Clone();
    }

    public Transform? RootBone { get; set; }
}
