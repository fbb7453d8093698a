using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Sorts a collected frame into what each camera draws: opaque meshes grouped into batches of one mesh and one look
/// (one mesh each without instancing), transparent meshes farthest first; and the shadow casters grouped by mesh.
/// Keeps its buffers from frame to frame, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawBatcher
{
    private readonly SameLook _sameLook = new();
    private readonly Grouping<LookKey> _looks;
    private readonly Grouping<ShapeKey> _shapes = new(EqualityComparer<ShapeKey>.Default);
    private readonly List<Sorted> _transparent = new();
    private readonly List<Sorted> _overlay = new();

    // By sorting order, then queue, then farther first; at the same distance, in collection order.
    private static readonly Comparison<Sorted> BlendOrder = static (x, y) =>
    {
        var order = x.SortingOrder.CompareTo(y.SortingOrder);
        if (order == 0)
        {
            order = x.Queue.CompareTo(y.Queue);
        }

        if (order == 0)
        {
            order = y.Distance.CompareTo(x.Distance);
        }

        return order != 0 ? order : x.Index.CompareTo(y.Index);
    };

    public DrawBatcher() => _looks = new Grouping<LookKey>(_sameLook);

    public void Build(RenderFrame frame, bool instancing)
    {
        _sameLook.Meshes = frame.Meshes;
        var meshes = CollectionsMarshal.AsSpan(frame.Meshes);
        var cameras = CollectionsMarshal.AsSpan(frame.Cameras);
        for (var c = 0; c < cameras.Length; c++)
        {
            var passes = frame.NextPasses();
            var bit = RenderFrame.CameraBit(c);
            var position = cameras[c].Position;
            _looks.Begin();
            _transparent.Clear();
            _overlay.Clear();

            // Room for as many as the frame's meshes have had room for, so that a new high of see-through meshes alone
            // (a fight's fire areas) grows nothing.
            var room = frame.Meshes.Capacity;
            _transparent.EnsureCapacity(room);
            passes.Transparent.EnsureCapacity(room);
            _overlay.EnsureCapacity(room);
            passes.Overlay.EnsureCapacity(room);
            for (var i = 0; i < meshes.Length; i++)
            {
                ref readonly var draw = ref meshes[i];
                if ((draw.CameraMask & bit) == 0)
                {
                    continue;
                }

                if (draw.Material.IsEmissive)
                {
                    passes.HasGlow = true;
                }

                if (draw.IsOverlay)
                {
                    _overlay.Add(Sorted.Of(draw, position, i));
                }
                else if (draw.IsTransparent)
                {
                    _transparent.Add(Sorted.Of(draw, position, i));
                }
                else
                {
                    _looks.Add(LookKey.Of(draw, i), i, instancing);
                }
            }

            _looks.Emit(frame, passes.Opaque, static (frame, first, count, head) =>
            {
                ref readonly var draw = ref CollectionsMarshal.AsSpan(frame.Meshes)[head];
                return new DrawBatch { Mesh = draw.Mesh, Material = draw.Material, IsMirrored = draw.IsMirrored, ReceivesShadows = draw.ReceivesShadows, First = first, Count = count };
            });

            _transparent.Sort(BlendOrder);
            foreach (var item in _transparent)
            {
                passes.Transparent.Add(item.Index);
            }

            _overlay.Sort(BlendOrder);
            foreach (var item in _overlay)
            {
                passes.Overlay.Add(item.Index);
            }

            passes.HasGlow |= ShowsGlowingLine(frame, cameras[c]) || ShowsAdditiveEffect(frame, cameras[c]);
        }

        if (frame.Shadow is null)
        {
            return;
        }

        _shapes.Begin();
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var draw = ref meshes[i];
            if (draw.CastsShadow)
            {
                _shapes.Add(new ShapeKey(draw.Mesh, draw.IsMirrored), i, instancing);
            }
        }

        _shapes.Emit(frame, frame.ShadowCasters, static (frame, first, count, head) =>
        {
            ref readonly var draw = ref CollectionsMarshal.AsSpan(frame.Meshes)[head];
            return new DrawBatch { Mesh = draw.Mesh, Material = draw.Material, IsMirrored = draw.IsMirrored, First = first, Count = count };
        });
    }

    private static bool ShowsGlowingLine(RenderFrame frame, in CameraView camera)
    {
        foreach (var line in frame.Lines)
        {
            if (line.Glow > 0f && camera.Sees(line.Layer))
            {
                return true;
            }
        }

        return false;
    }

    private static bool ShowsAdditiveEffect(RenderFrame frame, in CameraView camera)
    {
        foreach (var particles in frame.Particles)
        {
            if (particles.Blend == EffectBlend.Additive && camera.Sees(particles.Layer))
            {
                return true;
            }
        }

        foreach (var trail in frame.Trails)
        {
            if (trail.Blend == EffectBlend.Additive && camera.Sees(trail.Layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The hash of what a look gives the batching key (every value but the mesh, the mirroring and the shadows), worked
    /// out once with the look itself, as a renderer's kept look is drawn frame after frame unchanged.
    /// </summary>
    internal static int LookHashOf(in MaterialSnapshot look)
    {
        var (rim, shape) = RimOf(look);
        return HashCode.Combine(look.Material, look.Color, look.Emission, look.Texture, look.RuntimeTexture, rim, shape, look.Variant);
    }

    private static (Color Rim, Vector2 Shape) RimOf(in MaterialSnapshot look)
        => look.HasRim ? (look.RimColor, new Vector2(look.RimSize, look.RimSmooth)) : (Color.Clear, Vector2.Zero);

    // An opaque draw by its place among the frame's meshes, with its look's hash and its mirroring worked out once.
    private readonly struct LookKey(int hash, int draw, bool mirrored)
    {
        public readonly int Hash = hash;
        public readonly int Draw = draw;
        public readonly bool Mirrored = mirrored;

        public static LookKey Of(in MeshDraw draw, int index)
        {
            var m = draw.Material;
            var mirrored = draw.IsMirrored;
            var look = m.LookHashed ? m.LookHash : LookHashOf(m);
            return new LookKey(HashCode.Combine(look, draw.Mesh, mirrored, draw.ReceivesShadows), index, mirrored);
        }
    }

    // What opaque meshes must share to be drawn in one call: the mesh and every value the draw uses, compared in the
    // frame's meshes themselves rather than copied into each key.
    private sealed class SameLook : IEqualityComparer<LookKey>
    {
        public List<MeshDraw> Meshes { get; set; } = [];

        public bool Equals(LookKey x, LookKey y)
        {
            if (x.Hash != y.Hash || x.Mirrored != y.Mirrored)
            {
                return false;
            }

            var meshes = CollectionsMarshal.AsSpan(Meshes);
            ref readonly var a = ref meshes[x.Draw];
            ref readonly var b = ref meshes[y.Draw];
            return ReferenceEquals(a.Mesh, b.Mesh) && a.ReceivesShadows == b.ReceivesShadows && Alike(a.Material, b.Material);
        }

        public int GetHashCode(LookKey key) => key.Hash;

        private static bool Alike(in MaterialSnapshot a, in MaterialSnapshot b)
        {
            var (rimA, shapeA) = RimOf(a);
            var (rimB, shapeB) = RimOf(b);
            return ReferenceEquals(a.Material, b.Material) && a.Color.Equals(b.Color) && a.Emission.Equals(b.Emission)
                && string.Equals(a.Texture, b.Texture) && EqualityComparer<Video.Texture?>.Default.Equals(a.RuntimeTexture, b.RuntimeTexture)
                && rimA.Equals(rimB) && shapeA.Equals(shapeB) && a.Variant == b.Variant;
        }
    }

    private readonly record struct ShapeKey(Mesh Mesh, bool Mirrored);

    private readonly record struct Sorted(int SortingOrder, int Queue, float Distance, int Index)
    {
        public static Sorted Of(in MeshDraw draw, Vector3 camera, int index)
            => new(draw.SortingOrder, draw.Material.RenderQueue, Vector3.DistanceSquared(camera, draw.World.Translation), index);
    }

    /// <summary>
    /// Groups items by key in two passes, so that each group's items end up in one run of the frame's batch items, in
    /// the order they came; groups come out in the order of their first item.
    /// </summary>
    private sealed class Grouping<TKey>(IEqualityComparer<TKey> comparer)
        where TKey : struct
    {
        private readonly Dictionary<TKey, int> _groupOf = new(comparer);
        private readonly List<Group> _groups = new();
        private readonly List<(int Item, int Group)> _items = new();
        private TKey _lastKey;
        private int _lastGroup = -1;

        public delegate DrawBatch MakeBatch(RenderFrame frame, int first, int count, int head);

        public void Begin()
        {
            _groupOf.Clear();
            _groups.Clear();
            _items.Clear();
            _lastGroup = -1;
        }

        public void Add(TKey key, int item, bool together)
        {
            int group;
            if (!together)
            {
                group = _groups.Count;
                _groups.Add(new Group(item));
            }
            else if (_lastGroup >= 0 && comparer.Equals(key, _lastKey))
            {
                // Runs of the same look are the common case (a field of identical props): no lookup for them.
                group = _lastGroup;
            }
            else
            {
                if (!_groupOf.TryGetValue(key, out group))
                {
                    group = _groups.Count;
                    _groups.Add(new Group(item));
                    _groupOf.Add(key, group);
                }

                _lastKey = key;
                _lastGroup = group;
            }

            CollectionsMarshal.AsSpan(_groups)[group].Count++;
            _items.Add((item, group));
        }

        public void Emit(RenderFrame frame, List<DrawBatch> into, MakeBatch make)
        {
            var items = frame.BatchItems;
            var start = items.Count;
            var groups = CollectionsMarshal.AsSpan(_groups);
            var next = start;
            for (var g = 0; g < groups.Length; g++)
            {
                groups[g].First = next;
                groups[g].Filled = next;
                next += groups[g].Count;
            }

            CollectionsMarshal.SetCount(items, next);
            var slots = CollectionsMarshal.AsSpan(items);
            foreach (var (item, group) in _items)
            {
                slots[groups[group].Filled++] = item;
            }

            foreach (ref readonly var group in groups)
            {
                into.Add(make(frame, group.First, group.Count, group.Head));
            }
        }

        private struct Group(int head)
        {
            public readonly int Head = head;
            public int Count;
            public int First;
            public int Filled;
        }
    }
}
