using System.Numerics;
using Jitter2.LinearMath;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

// A pooled trigger (a fire area, a bottle, a fire ball) is made ahead at its home scale, then switched on at a world
// scale that drifts in the last bits from cast to cast, and grows after it lands. Its shapes are remade in place rather
// than made anew: each use must give the world what a new shape would, and the uses after the first make nothing.
public sealed class RemadeShapeTests
{
    private const float Step = 1f / 60f;

    // Each stage: the scale it is switched on at, then the scales it grows to while on.
    private static readonly float[][] Landings =
    [
        [1.0000001f, 1.3f, 1.4950001f],
        [0.9999997f, 1.3f],
        [1f, 1.3000002f, 1.495f],
        [1.0000004f],
        [1f],
        [0.99999994f, 1.15f, 1.3f, 1.4950002f],
        [1.0000001f],
    ];

    public static TheoryData<string> Kinds => ["box", "sphere", "capsule X", "capsule Y", "capsule Z"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_trigger_remade_in_place_gives_the_world_what_a_new_shape_gives_a_solid_twin(string kind)
    {
        // The solid twin takes the way every collider took before: a new shape at each scale its kept ones do not fit.
        using var trigger = new Subject(kind, trigger: true);
        using var solid = new Subject(kind, trigger: false);

        var compared = 0;
        foreach (var stage in Landings)
        {
            for (var i = 0; i < stage.Length; i++)
            {
                if (i == 0)
                {
                    trigger.SwitchOnAt(stage[0]);
                    solid.SwitchOnAt(stage[0]);
                }
                else
                {
                    trigger.GrowTo(stage[i]);
                    solid.GrowTo(stage[i]);
                }

                Assert.Equal(solid.Reading(), trigger.Reading());
                compared++;
            }

            trigger.SwitchOff();
            solid.SwitchOff();
        }

        Assert.Equal(Landings.Sum(stage => stage.Length), compared);
    }

    [Fact]
    public void Landings_at_drifting_scales_after_the_first_make_no_shapes()
    {
        using var drifting = new Subject("box", trigger: true);
        using var exact = new Subject("box", trigger: true);

        // Each meets its sizes once, so what it keeps is in place before the count; the one landing at home scale
        // every time makes nothing, as before.
        Land(drifting, Landings);
        Land(exact, [[1f, 1.3f]]);

        var atHome = Landings.Select(stage => stage.Select(_ => 1f).ToArray()).ToArray();
        var driftingBytes = Allocated(() => Land(drifting, Landings));
        var exactBytes = Allocated(() => Land(exact, atHome));

        Assert.Equal(exactBytes, driftingBytes);
    }

    private static void Land(Subject subject, float[][] landings)
    {
        foreach (var stage in landings)
        {
            subject.SwitchOnAt(stage[0]);
            for (var i = 1; i < stage.Length; i++)
            {
                subject.GrowTo(stage[i]);
            }

            subject.SwitchOff();
        }
    }

    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A collider on a body of its own in a world of its own, made ahead at scale 1 while switched off.
    private sealed class Subject : IDisposable
    {
        private static readonly JVector[] Directions = MakeDirections();

        private readonly GameHost _host;
        private readonly GameObject _object;
        private readonly Collider _collider;

        public Subject(string kind, bool trigger)
        {
            _host = GameHost.Create(o =>
            {
                o.FixedDeltaTime = Step;
                o.FrameDelta = Step;
            });
            _host.Engine.Scenes.CreateScene("Remade");
            _object = new GameObject("area");
            _object.Transform.Position = new Vector3(0.3f, 1f, -0.2f);
            _object.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
            _object.SetActive(false);
            _collider = kind switch
            {
                "box" => Box(_object),
                "sphere" => Sphere(_object),
                _ => Capsule(_object, Enum.Parse<CapsuleDirection>(kind[^1..])),
            };
            _collider.Center = new Vector3(0f, 0.5f, 0.1f);
            _collider.IsTrigger = trigger;
            var body = _object.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            _collider.PrepareShape();
            body.PrepareBody();
        }

        public void SwitchOnAt(float scale)
        {
            _object.Transform.LocalScale = new Vector3(scale, 1f, scale);
            _object.SetActive(true);
            _host.Step();
        }

        public void GrowTo(float scale)
        {
            _object.Transform.LocalScale = new Vector3(scale, 1f, scale);
            _host.Step();
        }

        public void SwitchOff()
        {
            _object.SetActive(false);
            _host.Step();
        }

        // Every bit the world reads of the shape: the scale it was made for, its place in the body, its box in the world,
        // its primitive's surface in 26 directions, and the mass and inertia the body takes from it.
        public List<uint> Reading()
        {
            var shape = _collider.Shape!;
            var bits = new List<uint>();
            Add(bits, _collider.SyncedScale.ToJitter());
            Add(bits, shape.Translation);
            var turn = shape.Transformation;
            Add(bits, new JVector(turn.M11, turn.M12, turn.M13));
            Add(bits, new JVector(turn.M21, turn.M22, turn.M23));
            Add(bits, new JVector(turn.M31, turn.M32, turn.M33));
            Add(bits, shape.WorldBoundingBox.Min);
            Add(bits, shape.WorldBoundingBox.Max);
            foreach (var direction in Directions)
            {
                shape.Primitive.SupportMap(direction, out var point);
                Add(bits, point);
                shape.SupportMap(direction, out var placed);
                Add(bits, placed);
            }

            shape.Primitive.CalculateMassInertia(out var inertia, out var centre, out var mass);
            Add(bits, new JVector(inertia.M11, inertia.M22, inertia.M33));
            Add(bits, new JVector(inertia.M12, inertia.M13, inertia.M23));
            Add(bits, centre);
            bits.Add(BitConverter.SingleToUInt32Bits(mass));
            return bits;
        }

        public void Dispose() => _host.Dispose();

        private static void Add(List<uint> bits, JVector v)
        {
            bits.Add(BitConverter.SingleToUInt32Bits(v.X));
            bits.Add(BitConverter.SingleToUInt32Bits(v.Y));
            bits.Add(BitConverter.SingleToUInt32Bits(v.Z));
        }

        private static JVector[] MakeDirections()
        {
            var directions = new List<JVector>();
            for (var x = -1; x <= 1; x++)
            {
                for (var y = -1; y <= 1; y++)
                {
                    for (var z = -1; z <= 1; z++)
                    {
                        if (x != 0 || y != 0 || z != 0)
                        {
                            directions.Add(new JVector(x + 0.1f, y - 0.2f, z + 0.3f));
                        }
                    }
                }
            }

            return [.. directions];
        }

        private static BoxCollider Box(GameObject go)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.3f, 1f, 1.3f);
            return box;
        }

        private static SphereCollider Sphere(GameObject go)
        {
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.08f;
            return sphere;
        }

        private static CapsuleCollider Capsule(GameObject go, CapsuleDirection direction)
        {
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.7f;
            capsule.Direction = direction;
            return capsule;
        }
    }
}
