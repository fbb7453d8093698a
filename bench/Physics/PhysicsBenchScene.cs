/*
 * Builds a seeded random field of colliders and loose bodies in a headless host, together with
 * ready-made query inputs, for physics measurements to share. The constructor lays the floor,
 * statics and bodies, draws the rays and sphere centres, then runs 120 frames so that the bodies
 * are already scattered. Callers query through the physics world and advance it with Frames, which
 * also kicks the bodies at intervals. One random generator serves layout, queries and kicks, so
 * the order of draws decides them all.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// A 100 m square of 2,000 static colliders (boxes, spheres and capsules over four layers) on a floor, with 100
/// dynamic bodies tossed about among them, and fixed sets of 1,000 rays and 1,000 spheres to query with.
/// </summary>
public sealed class PhysicsBenchScene : IDisposable
{
    public const int StaticCount = 2000;
    public const int BodyCount = 100;
    public const int QueryCount = 1000;
    public const float RayLength = 20f;
    public const float SphereRadius = 1.5f;
    private const float Half = 50f;

    private readonly GameHost _host;
    private readonly Random _random = new(1234);
    private readonly List<Rigidbody> _bodies = new(BodyCount);
    /// <summary>
    /// Counts frames over the scene's whole life, the 120 of the constructor included, so the kicks
    /// keep their rhythm however callers split their steps.
    /// </summary>
    private int _frame;

    public PhysicsBenchScene()
    {
        _host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = 1f / 72f;
            o.FrameDelta = 1f / 72f;
        });
        _host.Engine.Scenes.CreateScene("physics bench");
        Physics = _host.Engine.GetPhysics();

        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(2f * Half, 1f, 2f * Half);
        for (var i = 0; i < StaticCount; i++)
        {
            AddStatic(i);
        }

        for (var i = 0; i < BodyCount; i++)
        {
            var go = new GameObject("body" + i);
            go.Transform.Position = new Vector3(Spread(), 4f + (8f * _random.NextSingle()), Spread());
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            _bodies.Add(go.AddComponent<Rigidbody>());
        }

        // Drawn once and kept, so that each pass over the queries uses the same inputs and
        // allocates nothing for them.
        RayOrigins = new Vector3[QueryCount];
        RayDirections = new Vector3[QueryCount];
        SphereCentres = new Vector3[QueryCount];
        for (var i = 0; i < QueryCount; i++)
        {
            RayOrigins[i] = new Vector3(Spread(), 1.5f, Spread());
            var yaw = _random.NextSingle() * MathF.Tau;
            // Rays run level or slightly down. The steepest drops about 0.1 m per metre, so from
            // 1.5 m up it can meet the floor after some 15 m, within the ray length of 20.
            RayDirections[i] = Vector3.Normalize(new Vector3(MathF.Cos(yaw), -0.1f * _random.NextSingle(), MathF.Sin(yaw)));
            SphereCentres[i] = new Vector3(Spread(), 3f * _random.NextSingle(), Spread());
        }

        // Let the bodies fall and scatter before anything is measured.
        Frames(120);
    }

    public PhysicsWorld Physics { get; }

    public Vector3[] RayOrigins { get; }

    public Vector3[] RayDirections { get; }

    public Vector3[] SphereCentres { get; }

    /// <summary>Steps frames; every three seconds the bodies get a random kick, back towards the middle, so that they land, roll and fly again.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The count is tested before it is raised, so the first kick falls on the very first
            // frame and the next on frame 216, three seconds later at 72 frames a second.
            if (_frame++ % 216 == 0)
            {
                foreach (var body in _bodies)
                {
                    var p = body.Position;
                    // The pull to the middle grows with distance: at X = 40 it is -2 m/s, and the
                    // random part of up to 2 m/s either way leaves -4 to 0. This keeps bodies from
                    // drifting off the floor's edge. Upwards it is 4 to 7 m/s.
                    var kick = new Vector3((Spread() * 0.04f) - (p.X * 0.05f), 4f + (3f * _random.NextSingle()), (Spread() * 0.04f) - (p.Z * 0.05f));
                    body.AddForce(kick, ForceMode.VelocityChange);
                }
            }

            _host.Step();
        }
    }

    public void Dispose() => _host.Dispose();

    private void AddStatic(int index)
    {
        // Layers repeat every four and shapes every three, so twelve in a row cover each pairing
        // of layer and shape; index 5 is a capsule on layer 1.
        var go = new GameObject("static" + index) { Layer = index % 4 };
        go.Transform.Position = new Vector3(Spread(), 0.5f + (2.5f * _random.NextSingle()), Spread());
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(_random.NextSingle() * MathF.Tau, 0f, 0f);
        var size = 0.5f + (1.5f * _random.NextSingle());
        switch (index % 3)
        {
            case 0:
                go.AddComponent<BoxCollider>().Size = new Vector3(size, size * 0.5f, size);
                break;
            case 1:
                go.AddComponent<SphereCollider>().Radius = size * 0.5f;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = size * 0.25f;
                // Six times the radius, so a straight middle part remains between the round ends:
                // size 2 gives radius 0.5 and height 3.
                capsule.Height = size * 1.5f;
                break;
        }
    }

    /// <summary>
    /// A coordinate from -50 up to 50, across the whole floor; overlapping colliders are not ruled
    /// out.
    /// </summary>
    private float Spread() => (_random.NextSingle() * 2f * Half) - Half;
}
