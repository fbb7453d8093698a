/*
 * Times the queries of a physics world, and one whole frame of its scene, with BenchmarkDotNet.
 * Setup builds the scene and keeps its physics world; the query benchmarks then walk the scene's
 * ray or sphere arrays by index and return the number they found. Queries that fill an array write
 * into buffers owned by this instance, so the benchmark bodies themselves allocate nothing per
 * query.
 */
using System.Numerics;
using App.Utilities;
using BenchmarkDotNet.Attributes;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// Queries against <see cref="PhysicsBenchScene"/>: each operation is one query (1,000 per invocation), so the
/// allocation column is bytes per query. The step benchmark is one frame of the scene with its physics.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    /// <summary>
    /// The buffers are reused by query after query, and only the returned counts are read, so what
    /// an earlier query left in them does not matter here.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _colliders = new Collider[32];
    private PhysicsBenchScene _scene = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The scene is built outside the benchmarks, which keeps its construction out of the
        // timings.
        _scene = new PhysicsBenchScene();
        _physics = _scene.Physics;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "Raycast, nearest, 20 m", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int Raycast()
    {
        var found = 0;
        // The loop bound and OperationsPerInvoke share one constant, since BenchmarkDotNet divides
        // the invocation's time and bytes by it; changing only one would falsify the figures per
        // query.
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            if (_physics.Raycast(_scene.RayOrigins[i], _scene.RayDirections[i], out _, PhysicsBenchScene.RayLength))
            {
                found++;
            }
        }

        // Returning the count gives BenchmarkDotNet a result to consume, so the JIT cannot drop
        // the queries as dead work.
        return found;
    }

    [Benchmark(Description = "RaycastNonAlloc, all hits, 20 m", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int RaycastAll()
    {
        var found = 0;
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            // Adds up hits, not rays: a ray that reports three hits adds three here, but one in
            // Raycast.
            found += _physics.RaycastNonAlloc(_scene.RayOrigins[i], _scene.RayDirections[i], _hits, PhysicsBenchScene.RayLength);
        }

        return found;
    }

    [Benchmark(Description = "OverlapSphereNonAlloc, r 1.5 m", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int OverlapSphere()
    {
        var found = 0;
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            found += _physics.OverlapSphereNonAlloc(_scene.SphereCentres[i], PhysicsBenchScene.SphereRadius, _colliders);
        }

        return found;
    }

    [Benchmark(Description = "closest collider in a sphere, r 1.5 m", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int ClosestColliderInSphere()
    {
        var found = 0;
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            if (ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(_scene.SphereCentres[i], PhysicsBenchScene.SphereRadius, _colliders, PhysicsWorld.AllLayers) is not null)
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark(Description = "SphereCastNonAlloc, r 0.1, 2 m (a shot's frame)", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int ShotSweep()
    {
        var found = 0;
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            // The radius and length are repeated as text in the description, so change both
            // together.
            found += _physics.SphereCastNonAlloc(_scene.RayOrigins[i], 0.1f, _scene.RayDirections[i], _hits, 2f);
        }

        return found;
    }

    [Benchmark(Description = "CapsuleCast, 1.8 m tall, 5 m", OperationsPerInvoke = PhysicsBenchScene.QueryCount)]
    public int CapsuleCast()
    {
        var found = 0;
        for (var i = 0; i < PhysicsBenchScene.QueryCount; i++)
        {
            // The points are the centres of the end spheres: 0.3 + 1.2 + 0.3 gives the 1.8 m of
            // the description, with the upper centre back at the ray origin.
            var feet = _scene.RayOrigins[i] - new Vector3(0f, 1.2f, 0f);
            if (_physics.CapsuleCast(feet, feet + new Vector3(0f, 1.2f, 0f), 0.3f, _scene.RayDirections[i], out _, 5f))
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark(Description = "one frame with its physics step")]
    public void Frame() => _scene.Frames(1);
}
