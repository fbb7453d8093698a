using System.Numerics;
using System.Runtime.Intrinsics;

namespace Platform.Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. Right-handed, Y up: <see cref="Forward"/> is local −Z and <see cref="Right"/> local +X.
/// Angles in the Euler members are degrees.
/// </summary>
public sealed class Transform : Component, ISiblingSlot
{
    // Which of the world matrix and rotation are stale and whether there are children, in one byte beside the version and
    // the children, all that a walk marking a subtree reads of a node (a leaf, never its list): each is declared first of
    // its size, so that the runtime lays them out together, ahead of the pose.
    private const byte MatrixStale = 1;
    private const byte RotationStale = 2;
    private const byte AllStale = MatrixStale | RotationStale;
    private const byte HasChildren = 4;
    private byte _state = AllStale;
    private int _worldVersion;

    internal readonly SiblingList<Transform> ChildList = new();
    private int _siblingSlot = -1;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix and rotation, kept: a node is only ever clean below clean ancestors.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;

    // The local pose as a matrix, kept until the pose is set: a node that only its parent moves (a part of a figure whose
    // animator stands still) multiplies the parent's new matrix without making its own again.
    private Matrix4x4 _local;
    private bool _localKept;

    // The inverse of the world matrix as of WorldVersion _inverseVersion, for the children set in world space (bodies
    // written back under a holder) that would each invert the same matrix again.
    private Matrix4x4 _worldToLocal;
    private int _inverseVersion = -1;

    internal Transform(GameObject owner) => SetOwner(owner);

    /// <summary>Told when this node's own position, rotation or scale is set.</summary>
    internal IObjectWatcher? Watcher { get; set; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform GetChild(int index) => ChildList[index];

    // A root's game object holds the slot in its scene's root list, a child's transform the one in its parent's list.
    int ISiblingSlot.SiblingSlot
    {
        get => _siblingSlot;
        set => _siblingSlot = value;
    }

    public int GetSiblingIndex() => Parent is null
        ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0
        : Parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        Parent.ChildList.Move(this, index);
        Engine.Objects.SubtreeChanged(Parent.GameObject);
        Engine.Objects.NotifyHierarchyChanged(GameObject);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // A write of the very bits already held leaves every kept matrix and rotation right, so it marks nothing stale (its
    // watcher is told all the same: it hears of every write). An enemy standing still is placed again every frame.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition))
            {
                Watcher?.OnWatchedChanged();
                return;
            }

            _localPosition = value;
            _localKept = false;
            Watcher?.OnWatchedChanged();
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation))
            {
                Watcher?.OnWatchedChanged();
                return;
            }

            _localRotation = rotation;
            _localKept = false;
            Watcher?.OnWatchedChanged();
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
            {
                Watcher?.OnWatchedChanged();
                return;
            }

            _localScale = value;
            _localKept = false;
            Watcher?.OnWatchedChanged();
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    // The clean case is small enough to be inlined into the many readers of a pose; the dirty one is made apart.
    public Matrix4x4 LocalToWorldMatrix => (_state & MatrixStale) != 0 ? MakeLocalToWorld() : _localToWorld;

    /// <summary>
    /// Changes whenever <see cref="LocalToWorldMatrix"/> may have (counted when a clean matrix goes stale, its own or an
    /// ancestor's move), so a reader that keeps what it worked out from the matrix knows when to work it out again.
    /// </summary>
    internal int WorldVersion => _worldVersion;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var world = LocalToWorldMatrix;

            // Read after the matrix, which a stale transform works out without counting a change.
            var version = WorldVersion;
            if (_inverseVersion != version)
            {
                _worldToLocal = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseVersion = version;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => (_state & MatrixStale) != 0 ? MakeLocalToWorld().Translation : _localToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// <see cref="Position"/> to the bit, worked out from the parent's matrix without keeping this node's own, for a
    /// reader that wants only where the node is (a particle emitter under a moving shot): its rotation and scale are
    /// never turned into a matrix nobody reads.
    /// </summary>
    internal Vector3 PositionOnly
    {
        get
        {
            if ((_state & MatrixStale) == 0 || Parent is null)
            {
                return Position;
            }

            // The translation row of the product the matrix is made by, alone.
            var row = Vector4.Transform(new Vector4(_localPosition, 1f), Parent.LocalToWorldMatrix);
            return new Vector3(row.X, row.Y, row.Z);
        }
    }

    public Quaternion Rotation
    {
        get => (_state & RotationStale) != 0 ? MakeRotation() : _rotation;

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world scale, read off the matrix; exact without skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Back => -Forward;

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public Vector3 Left => -Right;

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public Vector3 Down => -Up;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(normalized, _localRotation))
        {
            Watcher?.OnWatchedChanged();
            return;
        }

        _localPosition = position;
        _localRotation = normalized;
        _localKept = false;
        Watcher?.OnWatchedChanged();
        MarkDirty();
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        Rotation = inWorldSpace ? q * Rotation : Rotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the transform so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            var children = current.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Re-parents the transform. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        if (parent is not null && parent.Engine != Engine)
        {
            throw new InvalidOperationException("Objects of two engines cannot be parented.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldScene = GameObject.Scene;
        var oldParent = Parent;
        if (Parent is not null)
        {
            Parent.RemoveChild(this);
            Engine.Objects.SubtreeChanged(Parent.GameObject);
        }
        else
        {
            oldScene?.RemoveRoot(GameObject);
        }

        Engine.Objects.StructureVersion++;
        Parent = parent;
        Engine.Objects.SubtreeChanged(GameObject);
        if (parent is not null)
        {
            parent.AddChild(this);
            var newScene = parent.GameObject.Scene;
            if (newScene != oldScene)
            {
                Engine.Objects.MoveSubtreeToScene(GameObject, newScene);
            }
        }
        else
        {
            oldScene?.AddRoot(GameObject);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
            else
            {
                LocalScale = worldScale;
            }
        }

        Engine.Objects.RefreshActivation(GameObject);
        if (oldParent is not null)
        {
            Engine.Objects.NotifyHierarchyChanged(oldParent.GameObject);
        }

        Engine.Objects.NotifyHierarchyChanged(GameObject);
    }

    internal void AttachOnCreate(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
        Engine.Objects.StructureVersion++;
        Engine.Objects.SubtreeChanged(GameObject);
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            Parent.RemoveChild(this);
            Engine.Objects.SubtreeChanged(Parent.GameObject);
            Parent = null;
            Engine.Objects.StructureVersion++;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _localKept = false;
        Watcher?.OnWatchedChanged();
        MarkDirty();
    }

    private void AddChild(Transform child)
    {
        ChildList.Add(child);
        _state |= HasChildren;
    }

    private void RemoveChild(Transform child)
    {
        ChildList.Remove(child);
        if (ChildList.Count == 0)
        {
            _state &= unchecked((byte)~HasChildren);
        }
    }

    private Matrix4x4 MakeLocalToWorld()
    {
        if (!_localKept)
        {
            _local = LocalMatrix();
            _localKept = true;
        }

        _localToWorld = Parent is null ? _local : _local * Parent.LocalToWorldMatrix;
        _state &= unchecked((byte)~MatrixStale);
        return _localToWorld;
    }

    private Quaternion MakeRotation()
    {
        _rotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        _state &= unchecked((byte)~RotationStale);
        return _rotation;
    }

    // A node is only ever clean below clean ancestors (working out a matrix or a rotation works out its parents' first),
    // so one whose matrix and rotation are both dirty already has a dirty subtree, and the walk stops there.
    private void MarkDirty()
    {
        var state = _state;
        if ((state & AllStale) == AllStale)
        {
            return;
        }

        if ((state & MatrixStale) == 0)
        {
            _worldVersion++;
        }

        _state = (byte)(state | AllStale);
        if ((state & HasChildren) == 0)
        {
            return;
        }

        foreach (var child in ChildList.Items)
        {
            // A child dirty throughout already has a dirty subtree: no call is made for it.
            if ((child!._state & AllStale) != AllStale)
            {
                child.MarkDirty();
            }
        }
    }

    // Scale, then rotation, then translation, laid out directly: the same numbers as multiplying the three matrices,
    // whose other terms are all zeros and ones.
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = _localPosition.X;
        m.M42 = _localPosition.Y;
        m.M43 = _localPosition.Z;
        return m;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // Bits, not values: a signed zero or a NaN's payload written over another is a change.
    private static bool SameBits(Vector3 a, Vector3 b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();
}
