/*
 * Searches of ExtraPhysicsOverlap for the closest collider, hit or component are run here against
 * real colliders, through sphere, box and ray queries. The constructor opens a scene in a fresh
 * host, the helpers at the bottom place objects in it, and a search then fills one of the two
 * shared buffers and returns a single winner or null. Several tests read the buffer after the
 * search, because it shows what the query reported and in which order, which the returned value
 * alone can't tell. A later search overwrites the same buffer, so such a read belongs right after
 * the search it concerns.
 */
using System.Numerics;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace App.Tests.Core.Physics;

public sealed class ExtraPhysicsOverlapTests : IDisposable
{
    /// <summary>
    /// This is a layer index, not a mask: objects take it as it stands, while queries need it
    /// shifted, as in 1 &lt;&lt; GazeLayer.
    /// </summary>
    private const int GazeLayer = 15;
    private const int All = PhysicsWorld.AllLayers;

    private readonly GameHost _host = GameHost.Create();
    /// <summary>
    /// Eight slots exceed the number of colliders placed by any test here, the largest being five,
    /// so no expected entry is lost to a full buffer.
    /// </summary>
    private readonly Collider[] _colliders = new Collider[8];
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public ExtraPhysicsOverlapTests() => _host.Engine.Scenes.CreateScene("Physics");

    /// <summary>
    /// Searching by an interface shows that the ray form's type argument need not be a component
    /// class.
    /// </summary>
    private interface IGazeTarget
    {
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host, its scene and both
    /// buffers are never shared between tests.
    /// </summary>
    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_nothing_reported_every_form_returns_none()
    {
        Assert.Null(ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(Vector3.Zero, 5f, _colliders, All));
        Assert.Null(ExtraPhysicsOverlap.SearchClosestColliderNonAllocBox(Vector3.Zero, Vector3.One, _colliders, Quaternion.Identity, All));
        // The hit form also signals a miss with null, so callers can tell it from a hit without
        // inspecting the collider.
        Assert.Null(ExtraPhysicsOverlap.SearchClosestRaycastNonAlloc(Vector3.Zero, Vector3.UnitX, _hits, 10f, All));
        Assert.Null(ExtraPhysicsOverlap.SearchClosestComponentNonAllocSphere<Marker>(Vector3.Zero, 5f, _colliders, All));
        Assert.Null(ExtraPhysicsOverlap.SearchClosestComponentNonAllocRaycast<Marker>(Vector3.Zero, Vector3.UnitX, _hits, 10f, All, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void An_entry_below_the_centre_is_passed_over_for_a_later_one_above_it()
    {
        // The ray meets "low" first, so it heads the buffer, but its transform is below the origin.
        Box("low", new Vector3(2f, 0.5f, 0f), new Vector3(1f, 2f, 1f));
        // Both boxes cross the ray at height 1: "low" spans -0.5 to 1.5 and "high" spans 0.5 to
        // 2.5. By distance alone "low" would win, at about 2.06 against 5.02, so only the height
        // rule can make "high" the answer.
        var high = Box("high", new Vector3(5f, 1.5f, 0f), new Vector3(1f, 2f, 1f));
        var origin = new Vector3(0f, 1f, 0f);

        var hit = ExtraPhysicsOverlap.SearchClosestRaycastNonAlloc(origin, Vector3.UnitX, _hits, 10f, All);

        // This proves that the query did report "low" and that the search passed it over.
        Assert.Equal("low", _hits[0].Collider.Name);
        Assert.Same(high, hit?.Collider);
        Assert.Same(high, ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(origin, 10f, _colliders, All));
        Assert.Same(high, ExtraPhysicsOverlap.SearchClosestColliderNonAllocBox(origin, new Vector3(10f), _colliders, Quaternion.Identity, All));
    }

    [Fact]
    public void When_every_entry_is_below_the_centre_the_collider_and_hit_forms_return_none()
    {
        // The boxes are tall enough to reach the ray although their transforms lie below it: "low"
        // spans -2.5 to 0.5 and "lower" spans -4.5 to 0.5.
        Box("low", new Vector3(2f, -1f, 0f), new Vector3(1f, 3f, 1f));
        Box("lower", new Vector3(4f, -2f, 0f), new Vector3(1f, 5f, 1f));

        Assert.Null(ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(Vector3.Zero, 10f, _colliders, All));
        // Two filled slots show that null comes from rejecting the entries, not from a query that
        // found nothing.
        Assert.Equal(2, _colliders.Count(c => c is not null));
        Assert.Null(ExtraPhysicsOverlap.SearchClosestColliderNonAllocBox(Vector3.Zero, new Vector3(10f), _colliders, Quaternion.Identity, All));
        Assert.Null(ExtraPhysicsOverlap.SearchClosestRaycastNonAlloc(Vector3.Zero, Vector3.UnitX, _hits, 10f, All));
        Assert.Equal("low", _hits[0].Collider.Name);
    }

    [Fact]
    public void On_equal_distances_the_earlier_entry_wins_and_equal_height_counts()
    {
        // Both transforms are 2 m away and level with the centre, so a rule that demanded a
        // strictly greater height would return null here.
        var east = Box("east", new Vector3(2f, 0f, 0f), Vector3.One);
        var west = Box("west", new Vector3(-2f, 0f, 0f), Vector3.One);
        east.GameObject.AddComponent<Marker>();
        west.GameObject.AddComponent<Marker>();

        var closest = ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(Vector3.Zero, 3f, _colliders, All);
        // The order in which the engine reports the two is not assumed; the expected winner is
        // read from the buffer that the search just filled.
        var earlier = Array.IndexOf(_colliders, east) < Array.IndexOf(_colliders, west) ? east : west;
        Assert.Same(earlier, closest);

        var marker = ExtraPhysicsOverlap.SearchClosestComponentNonAllocBox<Marker>(Vector3.Zero, new Vector3(3f), _colliders, Quaternion.Identity, All);
        // The box query has refilled the buffer and may have used another order, so the earlier
        // entry is worked out again.
        earlier = Array.IndexOf(_colliders, east) < Array.IndexOf(_colliders, west) ? east : west;
        Assert.Same(earlier.GetComponent<Marker>(), marker);
    }

    [Fact]
    public void On_equal_distances_the_earlier_hit_wins()
    {
        // Both transforms are 5 m from the origin; the tall one's surface is met first.
        var tall = Box("tall", new Vector3(3f, 4f, 0f), new Vector3(1f, 8.2f, 1f));
        // The distances tie because 3² + 4² = 5². The tall box spans -0.1 to 8.1 in height, so the
        // ray meets it at x = 2.5, before the cube's face at x = 4.5.
        Box("cube", new Vector3(5f, 0f, 0f), Vector3.One);

        var hit = ExtraPhysicsOverlap.SearchClosestRaycastNonAlloc(Vector3.Zero, Vector3.UnitX, _hits, 10f, All);

        Assert.Same(tall, hit?.Collider);
    }

    [Fact]
    public void Closeness_is_measured_to_the_transform_not_to_the_contact()
    {
        // The slab covers the centre itself, but its transform is 4 m up; the pebble's is about 2 m away.
        Box("slab", new Vector3(0f, 4f, 0f), new Vector3(8f, 8f, 8f));
        var pebble = Place("pebble", new Vector3(2f, 0.5f, 0f)).AddComponent<SphereCollider>();
        // The radius lets the query reach the pebble: its centre is about 2.06 m away, and 1.5 +
        // 0.6 = 2.1 just covers that.
        pebble.Radius = 0.6f;

        Assert.Same(pebble, ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(Vector3.Zero, 1.5f, _colliders, All));
    }

    [Fact]
    public void Only_the_entries_the_query_reported_are_read()
    {
        // At 0.1 m from the centre this collider would beat the reported one at 2 m if the search
        // read past the number of entries the query returned.
        var stale = Box("stale", new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        var reported = Box("reported", new Vector3(2f, 0f, 0f), Vector3.One, layer: 3);
        Array.Fill(_colliders, stale);

        Assert.Same(reported, ExtraPhysicsOverlap.SearchClosestColliderNonAllocSphere(Vector3.Zero, 3f, _colliders, 1 << 3));
        // Slot 1 still holds the old collider, so the search leaves unused slots uncleared and
        // callers can't take a non-null slot for a result.
        Assert.Same(stale, _colliders[1]);
    }

    [Fact]
    public void The_component_forms_over_colliders_need_the_component_on_the_collider_object_and_not_below_the_centre()
    {
        // Each nearer box fails one condition: "plain", 1 m away, has no Marker, and "sunk", about
        // 1.41 m away, has one but lies below the centre. That leaves "wanted" at 2.5 m.
        Box("plain", new Vector3(1f, 0f, 0f), Vector3.One);
        Box("sunk", new Vector3(-1f, -1f, 0f), Vector3.One).GameObject.AddComponent<Marker>();
        var wanted = Box("wanted", new Vector3(0f, 2.5f, 0f), Vector3.One).GameObject.AddComponent<Marker>();

        Assert.Same(wanted, ExtraPhysicsOverlap.SearchClosestComponentNonAllocSphere<Marker>(Vector3.Zero, 3f, _colliders, All));
        // Nothing is placed on layer 7, so the same search with that mask finds no candidate.
        Assert.Null(ExtraPhysicsOverlap.SearchClosestComponentNonAllocSphere<Marker>(Vector3.Zero, 3f, _colliders, 1 << 7));
    }

    [Fact]
    public void The_gaze_raycast_skips_hits_without_a_rigid_body_carrying_the_target()
    {
        // Nearest: static geometry that carries a target but has no rigid body.
        Box("wall", new Vector3(0f, 0f, -1f), new Vector3(2f, 2f, 0.2f), GazeLayer).GameObject.AddComponent<GazeTarget>();
        // Next: a limb carrying a target, whose rigid body (its parent, nearer than the real target) carries none.
        var body = Place("body", new Vector3(0f, 0.5f, -1.5f), GazeLayer).AddComponent<Rigidbody>();
        body.UseGravity = false;
        var limb = new GameObject("limb", body.Transform) { Layer = GazeLayer };
        // The world position is set after parenting, which puts the limb on the ray at height 0
        // although its parent sits at 0.5.
        limb.Transform.Position = new Vector3(0f, 0f, -1.5f);
        limb.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 0.2f);
        limb.AddComponent<GazeTarget>();
        // Then the target itself, a trigger on a rigid body; and one beyond reach; and one nearer on another layer.
        var target = Gazeable("target", -2f, GazeLayer);
        // With a reach of 3 m the face of "beyond", at 3.4 m, is too far. "elsewhere" is the
        // nearest of all but sits on layer 14, which the mask leaves out.
        Gazeable("beyond", -3.5f, GazeLayer);
        Gazeable("elsewhere", -0.5f, GazeLayer - 1);

        var found = ExtraPhysicsOverlap.SearchClosestComponentNonAllocRaycast<IGazeTarget>(
            Vector3.Zero, -Vector3.UnitZ, _hits, 3f, 1 << GazeLayer, QueryTriggerInteraction.Collide);

        // The wall and the limb were reported ahead of the target, at about 0.9, 1.4 and 1.9 m, so
        // both were examined and rejected rather than missed.
        Assert.Equal(["wall", "limb", "target"], _hits.Take(3).Select(h => h.Collider.Name));
        Assert.Same(target, found);
        // Ignoring triggers removes the target from the query, and the two solid hits that remain
        // still don't qualify.
        Assert.Null(ExtraPhysicsOverlap.SearchClosestComponentNonAllocRaycast<IGazeTarget>(
            Vector3.Zero, -Vector3.UnitZ, _hits, 3f, 1 << GazeLayer, QueryTriggerInteraction.Ignore));
    }

    private static GameObject Place(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Returns the collider rather than the object, since that is what the searches return and the
    /// tests compare by reference.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var box = Place(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Builds an object that meets the gaze search's conditions, with collider, rigid body and
    /// target together on one object.
    /// </summary>
    private static GazeTarget Gazeable(string name, float z, int layer)
    {
        var go = Place(name, new Vector3(0f, 0f, z), layer);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 0.2f);
        // Being a trigger makes the target depend on the QueryTriggerInteraction argument, which
        // the gaze test passes both ways.
        box.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<GazeTarget>();
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class GazeTarget : Behaviour, IGazeTarget
    {
    }
}
