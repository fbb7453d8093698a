/*
 * Runs the CanSeeObject and WithinDistance tasks as one-node trees and checks the status they
 * leave after a step of the host. Targets and walls are placed as real objects, Watch binds the
 * player to the tree's variable, and Host.Step lets the task judge the scene. Trees made by Watch
 * restart when complete, so a test can change the world or the cache between steps and get a new
 * answer from the same tree. RecordingSightCache takes part only where a test assigns it to the
 * engine's Sight, which must happen before the step that should use it.
 */
using System.Numerics;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.BehaviourTrees;

/// <summary>A sight cache that answers from what the test gives it and notes what it was asked.</summary>
internal sealed class RecordingSightCache : ISightCache
{
    public Dictionary<GameObject, GameObject> Bones { get; } = new();

    /// <summary>
    /// One answer for whatever line is asked about. The default, not found with no hit, is a miss,
    /// while found with a null hit means a known clear line.
    /// </summary>
    public (bool Found, Transform? Hit) Line { get; set; }

    public List<(Vector3 From, Vector3 To, Transform? Hit)> Stored { get; } = new();

    public List<string?> BonesAsked { get; } = new();

    /// <summary>
    /// Notes the bone even when it is null, then falls back to the target itself if no bone was
    /// asked for or no entry exists. The bone's name does not affect the choice.
    /// </summary>
    public GameObject AimObjectFor(GameObject target, string? bone)
    {
        BonesAsked.Add(bone);
        return bone is not null && Bones.TryGetValue(target, out var found) ? found : target;
    }

    /// <summary>
    /// Ignores both end points, so a test steers the outcome through Line alone. The hit is handed
    /// out on a miss as well.
    /// </summary>
    public bool TryFindLine(Vector3 from, Vector3 to, out Transform? hit)
    {
        hit = Line.Hit;
        return Line.Found;
    }

    public void StoreLine(Vector3 from, Vector3 to, Transform? hit) => Stored.Add((from, to, hit));
}

/// <summary>The can-see and distance tests. The enemy stands at the origin looking along −Z.</summary>
public sealed class SightTests : TreeFixture
{
    /// <summary>
    /// The eye sits 0.4 above the object, and a 90 degree field allows 45 degrees to either side of
    /// the view. "Field" is the name the fixture gives to layer 9, so walls on that layer block.
    /// </summary>
    private const string Seeing = """
        {
          "type": "CanSeeObject",
          "target": { "variable": "Player" },
          "viewDistance": 10,
          "fieldOfViewAngle": 90,
          "offset": [ 0, 0.4, 0 ],
          "lineOfSightMask": [ "Field" ],
          "returnedObject": { "variable": "Target" }
        }
        """;

    private const string SeeingVariables = """{ "Player": "Object", "Target": "Object" }""";

    private readonly RecordingSightCache _cache = new();

    /// <summary>
    /// The player is bound in the callback, before the object is activated, so the first tick
    /// already has a target.
    /// </summary>
    private BehaviourTree Watch(GameObject player, string task = Seeing)
        => Run(TreeOf(task, SeeingVariables), restart: true, before: t => t.Variables.SetValue<GameObject?>("Player", player));

    private static GameObject Place(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    private static void Wall(Vector3 at, int layer)
    {
        var wall = Place("Wall", at);
        wall.Layer = layer;
        // The box reaches 2 units to each side and up and down, so a wall centred on the view axis
        // covers the slightly raised or sloping lines used here.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
    }

    /// <summary>
    /// With the eye at (0, 0.4, 0), the target at (4.6, 0.4, -4.6) is 6.5 away and exactly on the
    /// 45 degree limit, so the edge counts as seen. At (5, 0.4, -4.5) the distance is still fine
    /// but the angle is about 48 degrees. The row at -11 fails on distance alone, and the last row
    /// repeats the first with a wall added.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, false, true)]
    [InlineData(0f, 0f, -11f, false, false)]
    [InlineData(4.6f, 0.4f, -4.6f, false, true)]
    [InlineData(5f, 0.4f, -4.5f, false, false)]
    [InlineData(0f, 0f, 5f, false, false)]
    [InlineData(0f, 0f, -5f, true, false)]
    public void The_target_is_seen_within_distance_and_half_the_view_angle_with_nothing_in_the_way(float x, float y, float z, bool wall, bool seen)
    {
        if (wall)
        {
            Wall(new Vector3(0f, 0f, -2.5f), layer: 9);
        }

        var player = Place("Player", new Vector3(x, y, z));
        var tree = Watch(player);
        Host.Step();

        Assert.Equal(seen ? TreeStatus.Success : TreeStatus.Failure, tree.Status);
        Assert.Equal(seen ? player : null, tree.Variables.GetValue<GameObject?>("Target"));
    }

    [Fact]
    public void Only_the_mask_layers_block_the_line_and_the_targets_own_colliders_do_not()
    {
        // Layer 4 is not in the task's mask, so this wall stands in the line without blocking it.
        Wall(new Vector3(0f, 0f, -2.5f), layer: 4);
        var player = Place("Player", new Vector3(0f, 0.4f, -5f));
        player.Layer = 9;
        // The collider hangs on a child, so the target's own colliders have to be recognised
        // through the hierarchy and not just on the target object.
        new GameObject("Hitbox", player.Transform).AddComponent<SphereCollider>().Radius = 0.5f;
        var tree = Watch(player);
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
    }

    [Fact]
    public void A_list_of_targets_gives_the_first_one_seen()
    {
        // The unseen object comes first in the list, so the task must go on past a failed
        // candidate. The second is about 18 degrees off the view axis.
        var behind = Place("Behind", new Vector3(0f, 0f, 3f));
        var ahead = Place("Ahead", new Vector3(1f, 0f, -3f));
        var task = """{ "type": "CanSeeObject", "targets": { "variable": "Crowd" }, "returnedObject": { "variable": "Target" } }""";
        var tree = Run(TreeOf(task, """{ "Crowd": "ObjectList", "Target": "Object" }"""), before: t => t.Variables.GetValue<List<GameObject>>("Crowd").AddRange([behind, ahead]));
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Same(ahead, tree.Variables.GetValue<GameObject?>("Target"));
    }

    [Fact]
    public void The_sight_cache_picks_the_aim_object_and_answers_lines_so_that_only_misses_are_cast()
    {
        Host.Engine.BehaviourTrees.Sight = _cache;
        Wall(new Vector3(0f, 0f, -2.5f), layer: 9);
        // The player is 30 away, far past the view distance of 10, while the head is about 6 from
        // the eye. Success is therefore possible only if distance is measured to the aim object.
        var player = Place("Player", new Vector3(0f, 0f, -30f));
        var head = Place("Head", new Vector3(0f, 1f, -6f));
        _cache.Bones[player] = head;
        // Replace returns the text unchanged if the pattern is not found, so this must follow the
        // exact spelling and spacing in Seeing. Without the bone, the assertion on BonesAsked
        // fails.
        var task = Seeing.Replace("\"viewDistance\": 10,", "\"viewDistance\": 10, \"targetBone\": \"Head\",", StringComparison.Ordinal);

        // A stored clear line is believed, wall or not, and nothing is cast or stored again.
        _cache.Line = (true, null);
        var tree = Watch(player, task);
        Host.Step();
        Assert.Equal(TreeStatus.Success, tree.Status);
        // Distinct allows the task to ask for the bone more than once in a tick.
        Assert.Equal("Head", Assert.Single(_cache.BonesAsked.Distinct()));
        Assert.Empty(_cache.Stored);

        // A miss is cast, from the eye to the aim point, and stored with what it hit.
        _cache.Line = (false, null);
        Host.Step();
        Assert.Equal(TreeStatus.Failure, tree.Status);
        var stored = Assert.Single(_cache.Stored);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), stored.From);
        Assert.Equal(head.Transform.Position, stored.To);
        Assert.Equal("Wall", stored.Hit!.Name);

        // A stored hit on something else blocks without a cast; one whose object has gone does not.
        var crate = Place("Crate", Vector3.Zero);
        _cache.Line = (true, crate.Transform);
        Host.Step();
        Assert.Equal(TreeStatus.Failure, tree.Status);
        EngineObject.Destroy(crate);
        Host.Step(2);
        Assert.Equal(TreeStatus.Success, tree.Status);
        // Still the single entry from the earlier miss: neither the crate's hit nor the one left
        // by its destruction led to another store.
        Assert.Single(_cache.Stored);
    }

    [Fact]
    public void The_eye_offset_and_view_turn_with_the_object()
    {
        Host.Engine.BehaviourTrees.Sight = _cache;
        // Behind the unturned enemy, so it can be seen only once the half turn about Y makes the
        // view point along +Z.
        var player = Place("Player", new Vector3(0f, 0f, 5f));
        var tree = Watch(player);
        tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        tree.Transform.Position = new Vector3(1f, 0f, 0f);
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        // The cache's default answer is a miss, so the task casts and stores its line, which
        // reveals the eye position. The tolerance absorbs rounding from the rotation.
        Assert.Equal(new Vector3(1f, 0.4f, 0f), _cache.Stored[0].From, new Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// The offset (3, 4, 0) is exactly 5 long and passes, so the limit is inclusive; adding 0.1 in
    /// z gives about 5.001 and fails. The offset (0, 10, 3) is about 10.4 long, but only 3 once
    /// height is ignored.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, false, true)]
    [InlineData(3f, 4f, 0.1f, false, false)]
    [InlineData(0f, 10f, 3f, true, true)]
    [InlineData(0f, 10f, 3f, false, false)]
    public void Within_distance_measures_to_the_target_optionally_on_the_ground_plane(float x, float y, float z, bool ignoreHeight, bool within)
    {
        var player = Place("Player", new Vector3(x, y, z));
        var task = $$"""{ "type": "WithinDistance", "target": { "variable": "Player" }, "distance": 5, "ignoreHeight": {{(ignoreHeight ? "true" : "false")}} }""";
        var tree = Watch(player, task);
        Host.Step();

        Assert.Equal(within ? TreeStatus.Success : TreeStatus.Failure, tree.Status);
    }

    [Fact]
    public void Tests_without_a_live_target_fail()
    {
        var player = Place("Player", new Vector3(0f, 0f, -2f));
        var seeing = Watch(player);
        // A separate address keeps this tree file from overwriting the one Watch has just written
        // at the default address. No distance is given, so the task's default has to cover the 2
        // units to the player.
        var near = Run(TreeOf("""{ "type": "WithinDistance", "target": { "variable": "Player" } }""", SeeingVariables, address: "behaviour/near"),
            restart: true, before: t => t.Variables.SetValue<GameObject?>("Player", player));
        Host.Step();
        Assert.Equal(TreeStatus.Success, seeing.Status);
        Assert.Equal(TreeStatus.Success, near.Status);

        // The variable still refers to the player; being inactive is enough to make both tasks
        // fail.
        player.SetActive(false);
        Host.Step();
        Assert.Equal(TreeStatus.Failure, seeing.Status);
        Assert.Equal(TreeStatus.Failure, near.Status);
    }
}

/// <summary>
/// Compares by distance, with the tolerance itself included. Such equality is not transitive: two
/// values can each match a third and not each other.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// A constant is needed because values within the tolerance count as equal, and equal values
    /// must share a hash code.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
