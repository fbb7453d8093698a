using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// The pose of a rig of rigid parts under bones: where its body bone sits in the rig's root space and how it is
/// turned, and the local rotation of every bone below the body, by name. Captured from one rig and written back onto
/// another whose bones have the same names (<see cref="HierarchyPoseHandler"/>); two poses blend bone by bone.
/// Empty until something is captured into it.
/// </summary>
public sealed class HierarchyPose
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private Quaternion[] _rotations = [];

    /// <summary>The body bone's position in the rig's root space.</summary>
    public Vector3 BodyPosition { get; set; }

    /// <summary>The body bone's rotation in the rig's root space.</summary>
    public Quaternion BodyRotation { get; set; } = Quaternion.Identity;

    public int BoneCount => _names.Count;

    /// <summary>Whether it holds bones: something has been captured into it.</summary>
    public bool HasBones => _names.Count > 0;

    public IReadOnlyList<string> BoneNames => _names;

    public string GetBoneName(int index) => _names[index];

    public Quaternion GetLocalRotation(int index) => index >= 0 && index < _names.Count
        ? _rotations[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The pose has {_names.Count} bone(s).");

    public void SetLocalRotation(int index, Quaternion rotation)
    {
        if (index < 0 || index >= _names.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The pose has {_names.Count} bone(s).");
        }

        _rotations[index] = rotation;
    }

    /// <summary>The index of the first bone of that name; -1 when it has none.</summary>
    public int IndexOf(string boneName) => _byName.TryGetValue(boneName, out var i) ? i : -1;

    public bool TryGetLocalRotation(string boneName, out Quaternion rotation)
    {
        var i = IndexOf(boneName);
        rotation = i >= 0 ? _rotations[i] : Quaternion.Identity;
        return i >= 0;
    }

    /// <summary>Becomes a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(HierarchyPose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }

        SetBones(other._names);
        Array.Copy(other._rotations, _rotations, other._names.Count);
        BodyPosition = other.BodyPosition;
        BodyRotation = other.BodyRotation;
    }

    /// <summary>
    /// Puts into <paramref name="result"/> the pose <paramref name="t"/> of the way from <paramref name="from"/> to
    /// <paramref name="to"/> (0 gives <paramref name="from"/>, 1 <paramref name="to"/>; clamped): positions in a line,
    /// rotations along the shortest arc. The result has the bones of <paramref name="from"/>; a bone that
    /// <paramref name="to"/> lacks keeps its rotation in <paramref name="from"/>. <paramref name="result"/> may be either.
    /// </summary>
    public static void Blend(HierarchyPose from, HierarchyPose to, float t, HierarchyPose result)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(result);
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var bodyPosition = Vector3.Lerp(from.BodyPosition, to.BodyPosition, t);
        var bodyRotation = Quaternion.Slerp(from.BodyRotation, to.BodyRotation, t);
        if (ReferenceEquals(result, to))
        {
            // Written bone by bone into the pose being read: take each of "to" before it is overwritten.
            for (var i = 0; i < result._names.Count; i++)
            {
                var j = from.IndexOf(result._names[i]);
                if (j >= 0)
                {
                    result._rotations[i] = Quaternion.Slerp(from._rotations[j], result._rotations[i], t);
                }
            }
        }
        else
        {
            result.CopyFrom(from);
            for (var i = 0; i < result._names.Count; i++)
            {
                var j = to.IndexOf(result._names[i]);
                if (j >= 0)
                {
                    result._rotations[i] = Quaternion.Slerp(from._rotations[i], to._rotations[j], t);
                }
            }
        }

        result.BodyPosition = bodyPosition;
        result.BodyRotation = bodyRotation;
    }

    internal void SetBones(IReadOnlyList<string> names)
    {
        if (SameNames(names))
        {
            return;
        }

        _names.Clear();
        _byName.Clear();
        for (var i = 0; i < names.Count; i++)
        {
            _names.Add(names[i]);
            _byName.TryAdd(names[i], i);
        }

        if (_rotations.Length < names.Count)
        {
            _rotations = new Quaternion[names.Count];
        }
    }

    internal void SetRotationUnchecked(int index, Quaternion rotation) => _rotations[index] = rotation;

    private bool SameNames(IReadOnlyList<string> names)
    {
        if (names.Count != _names.Count)
        {
            return false;
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (!string.Equals(names[i], _names[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// Reads and writes the <see cref="HierarchyPose"/> of one rig: its root (the character's object) and its body bone
/// (the root's first child unless given), with every bone below the body, depth first.
/// </summary>
public sealed class HierarchyPoseHandler
{
    private readonly Transform _root;
    private readonly Transform _body;
    private readonly Transform[] _bones;
    private readonly string[] _names;

    public HierarchyPoseHandler(Transform root, Transform? body = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        _root = root;
        _body = body ?? (root.ChildCount > 0 ? root.GetChild(0) : throw new ArgumentException($"'{root.Name}' has no bone below it to be the body.", nameof(root)));
        if (!ReferenceEquals(_body, root) && !_body.IsChildOf(root))
        {
            throw new ArgumentException($"The body '{_body.Name}' is not below the root '{root.Name}'.", nameof(body));
        }

        var bones = new List<Transform>();
        Collect(_body, bones);
        _bones = [.. bones];
        _names = [.. bones.Select(static b => b.Name)];
    }

    public Transform Root => _root;

    public Transform Body => _body;

    public IReadOnlyList<string> BoneNames => _names;

    /// <summary>Captures the rig's pose into <paramref name="pose"/>.</summary>
    public void GetPose(HierarchyPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.SetBones(_names);
        for (var i = 0; i < _bones.Length; i++)
        {
            pose.SetRotationUnchecked(i, _bones[i].IsDestroyed ? Quaternion.Identity : _bones[i].LocalRotation);
        }

        var rootRotation = Quaternion.Inverse(_root.Rotation);
        pose.BodyPosition = Vector3.Transform(_body.Position, _root.WorldToLocalMatrix);
        pose.BodyRotation = Quaternion.Normalize(rootRotation * _body.Rotation);
    }

    /// <summary>Poses the rig as <paramref name="pose"/> says, bone by bone by name; bones the pose lacks stay as they are.</summary>
    public void SetPose(HierarchyPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (!pose.HasBones)
        {
            return;
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            if (!_bones[i].IsDestroyed && pose.TryGetLocalRotation(_names[i], out var rotation))
            {
                _bones[i].LocalRotation = rotation;
            }
        }

        _body.Position = Vector3.Transform(pose.BodyPosition, _root.LocalToWorldMatrix);
        _body.Rotation = Quaternion.Normalize(_root.Rotation * pose.BodyRotation);
    }

    private static void Collect(Transform bone, List<Transform> bones)
    {
        for (var i = 0; i < bone.ChildCount; i++)
        {
            var child = bone.GetChild(i);
            bones.Add(child);
            Collect(child, bones);
        }
    }
}
