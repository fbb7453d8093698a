/*
 * Exercises EnemySightCache, which remembers the results of lines cast between an eye and an aim
 * point, and the object by which a target is looked at. Line tests store a result and ask again
 * with moved ends; bone tests ask for an aim object on a small player hierarchy built by Player.
 * Both stores are bounded and drop their oldest entry first. A lookup's return value, not its hit,
 * tells whether a line is remembered.
 */
using System.Numerics;
using App.Enemies.AI;
using App.Tests.Magic;
using Platform.Animation;
using Platform.Engine;

namespace App.Tests.Enemies;

/// <summary>The enemies' sight memory: the lines cast to targets, and the bone each target is looked at by.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemySightCacheTests : IDisposable
{
    private static readonly Vector3 Eye = new(0f, 1.5f, 0f);
    private static readonly Vector3 Aim = new(0f, 1.2f, -6f);

    private readonly MagicRig _rig = new();
    private readonly EnemySightCache _cache = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<bool, float, float, bool, bool> Lines => new()
    {
        // stored a hit, how far the eye moved, how far the aim point moved, found, found the hit
        { true, 0f, 0f, true, true },
        { true, 0.09f, 0.09f, true, true },
        { true, 0.2f, 0f, false, false },
        { true, 0f, 0.2f, false, false },
        // A clear line is an answer too: found, with nothing met, so an enemy that sees its target casts no new line.
        { false, 0f, 0f, true, false },
        { false, 0.05f, 0f, true, false },
        { false, 0f, 0.5f, false, false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_stored_line_stands_for_any_line_whose_ends_are_within_a_tenth_of_a_metre(bool hitSomething, float eyeMoved, float aimMoved, bool found, bool foundHit)
    {
        var wall = new GameObject("wall").Transform;
        _cache.StoreLine(Eye, Aim, hitSomething ? wall : null);

        // The two ends are moved along different axes and judged separately: 0.09 at both ends
        // still matches, while 0.2 at either end alone does not.
        var isFound = _cache.TryFindLine(Eye + new Vector3(eyeMoved, 0f, 0f), Aim + new Vector3(0f, aimMoved, 0f), out var hit);

        Assert.Equal(found, isFound);
        // A null hit has two meanings, a remembered clear line or no remembered line, which is why
        // the returned flag is checked as well.
        Assert.Equal(foundHit ? wall : null, hit);
    }

    [Fact]
    public void A_line_never_cast_is_not_taken_for_a_clear_one()
    {
        Assert.False(_cache.TryFindLine(Eye, Aim, out var hit));
        Assert.Null(hit);
    }

    [Fact]
    public void Each_store_keeps_its_newest_twenty_entries()
    {
        // One target more than the capacity, so storing the last pushes out the first.
        var targets = Enumerable.Range(0, TargetRayResultStore.Capacity + 1).Select(i => new GameObject("t" + i)).ToArray();
        for (var i = 0; i < targets.Length; i++)
        {
            // Eyes stand 1 m apart, well beyond the matching tolerance, so the lookup for the
            // dropped line at zero cannot be answered by its neighbour at 1.
            _cache.StoreLine(new Vector3(i, 0f, 0f), Aim, targets[i].Transform);
            _cache.Bones.Store(targets[i], targets[i]);
        }

        Assert.Equal(TargetRayResultStore.Capacity, _cache.Lines.Count);
        Assert.False(_cache.TryFindLine(Vector3.Zero, Aim, out _));
        Assert.Same(targets[1].Transform, _cache.Lines.Find(new Vector3(1f, 0f, 0f), Aim));
        Assert.Equal(TargetAnimatorBornStore.Capacity, _cache.Bones.Count);
        Assert.Null(_cache.Bones.Find(targets[0].InstanceId));
        Assert.Same(targets[20], _cache.Bones.Find(targets[20].InstanceId));
    }

    /// <summary>
    /// With no bone name, or a name such as "Tail" that no object under the animator has, the
    /// target itself is returned, never null.
    /// </summary>
    [Theory]
    [InlineData(null, "Player")]
    [InlineData("Head", "Head")]
    [InlineData("Spine", "Spine")]
    [InlineData("Tail", "Player")]
    public void A_target_is_looked_at_by_the_first_bone_of_the_name_under_its_animator_else_by_itself(string? bone, string expected)
    {
        var player = Player(out _);

        Assert.Equal(expected, _cache.AimObjectFor(player, bone).Name);
    }

    [Fact]
    public void The_bone_found_for_a_target_is_kept_until_it_is_destroyed()
    {
        var player = Player(out var head);
        Assert.Same(head, _cache.AimObjectFor(player, "Head"));

        // No object under the animator is called "Head" any more, so a fresh search would fall
        // back to the player. Getting the same object shows that the remembered one is used.
        head.Name = "Renamed";
        Assert.Same(head, _cache.AimObjectFor(player, "Head"));

        // Destroyed immediately, so the remembered bone is already gone at the next lookup, which
        // must search again and find the spare.
        EngineObject.DestroyImmediate(head);
        var spare = new GameObject("Head", player.GetComponentInChildren<Animator>()!.Transform);
        Assert.Same(spare, _cache.AimObjectFor(player, "Head"));
    }

    // Player > Rig (animator) > Spine > Head, and a decoy Head outside the animator.
    private static GameObject Player(out GameObject head)
    {
        var player = new GameObject("Player");
        // A direct child of the player made before the rig, so a search begun at the player
        // instead of the animator could return it.
        _ = new GameObject("Head", player.Transform);
        var rig = new GameObject("Rig", player.Transform);
        rig.AddComponent<Animator>();
        var spine = new GameObject("Spine", rig.Transform);
        head = new GameObject("Head", spine.Transform);
        return player;
    }
}
