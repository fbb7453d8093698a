/*
 * Covers the thread-safe hashtables, the two delay followers, forced initialisation of hidden
 * objects and cancellation tied to an object's life. The hashtable and pitch tests are plain
 * calls; the rest change objects inside Host.Run and then step frames, because following, starting
 * and destroying take effect as frames pass. Follower builds the usual pair of target and
 * configured follower, and Starts records whether its Start has run.
 */
using System.Numerics;
using Platform.Engine;
using Tolvane.Kirunes.Utilities;
using Tolvane.Kirunes.Utilities.Extensions;

namespace Kirune.Tests;

public sealed class UtilityTests : IDisposable
{
    private readonly KiruneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Int_keys_hash_to_themselves_and_guids_differing_in_an_unhashed_byte_are_still_two_keys()
    {
        var ints = new IntKeyThreadSafeHashtable<string>(4, 0.75f);
        ints.TryAdd(5, "five");
        ints.TryAdd(-5, "minus five");
        var first = new Guid([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        // Differs from the first only at byte index 9, which the hash leaves out. Both keys
        // therefore collide, and only a comparison of the whole GUID keeps them apart.
        var second = new Guid([1, 2, 3, 4, 5, 6, 7, 8, 9, 99, 11, 12, 13, 14, 15, 16]);
        var guids = new GuidKeyThreadSafeHashtable<string>(4, 0.75f);
        guids.TryAdd(first, "first");
        guids.TryAdd(second, "second");
        // Adding a key that is already present must leave the stored value alone, so the lookup
        // below still gives "first".
        guids.TryAdd(first, "again");

        Assert.Equal((5, -5), (IntKeyThreadSafeHashtable<string>.Hash(5), IntKeyThreadSafeHashtable<string>.Hash(-5)));
        Assert.True(ints.TryGetValue(-5, out var minus) && minus == "minus five");
        Assert.Equal(GuidKeyThreadSafeHashtable<string>.Hash(first), GuidKeyThreadSafeHashtable<string>.Hash(second));
        guids.TryGetValue(first, out var a);
        guids.TryGetValue(second, out var b);
        Assert.Equal(("first", "second"), (a, b));
    }

    [Fact]
    public void The_guid_hash_mixes_its_first_three_fields_with_bytes_ten_and_fifteen()
    {
        // Guid reads its first three fields from bytes in little-endian order, giving 0x80000001,
        // 2 and 3; index 10 holds 4 and index 15 holds 5. The expected hash is 0x80000001 ^
        // 0x00020003 ^ 0x04000005 = 0x84020007, and unchecked is needed because the first constant
        // does not fit a signed int.
        var guid = new Guid([0x01, 0x00, 0x00, 0x80, 0x02, 0x00, 0x03, 0x00, 0, 0, 0x04, 0, 0, 0, 0, 0x05]);

        Assert.Equal(unchecked((int)0x80000001) ^ ((2 << 16) | 3) ^ ((4 << 24) | 5), GuidKeyThreadSafeHashtable<int>.Hash(guid));
    }

    /// <summary>
    /// Angles run from 0 to 360, so 300 means 60 degrees to the upper side and is held at 360 - 30
    /// = 330, while 340 is only 20 and passes. On the other side 45 is held at 20 and 10 passes.
    /// Exactly 180 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(300f, 330f)]
    [InlineData(340f, 340f)]
    [InlineData(45f, 20f)]
    [InlineData(10f, 10f)]
    [InlineData(180f, 180f)]
    public void The_pitch_limit_keeps_the_pitch_within_its_up_and_down_angles(float pitch, float limited)
        => Assert.Equal(limited, TargetDelayFollower.LimitPitch(pitch, 30f, 20f));

    [Fact]
    public void A_follower_trails_its_target_stops_where_it_is_and_resumes_from_there()
    {
        var (follower, target) = Follower(f => f.FollowMoveSpeed = 6f);
        _rig.Host.Run(() => target.Position = new Vector3(10f, 0f, 0f));
        _rig.Host.Step(10);
        var trailing = follower.Transform.Position.X;
        follower.StopFollow();
        _rig.Host.Step(10);
        var stopped = follower.Transform.Position.X;
        follower.ResumeFollow();
        _rig.Host.Step(10);

        // The range excludes both a follower that never moved and one that jumped straight to the
        // target at 10. The next check is exact, since a stopped follower must not drift at all in
        // ten frames.
        Assert.InRange(trailing, 0.5f, 9.5f);
        Assert.Equal(trailing, stopped);
        Assert.InRange(follower.Transform.Position.X, stopped + 0.1f, 10f);
    }

    [Fact]
    public void A_follower_told_to_follow_at_once_copies_its_target_each_frame()
    {
        var (follower, target) = Follower(f => f.ShouldImmediateFollow = true);
        var turn = MathUtil.FromEulerDegrees(0f, 40f, 0f);
        _rig.Host.Run(() => target.SetPositionAndRotation(new Vector3(1f, 2f, 3f), turn));
        _rig.Host.Step(2);

        // The position is compared exactly because it is copied, not eased; the rotation is
        // compared by angle to allow for rounding.
        Assert.Equal(new Vector3(1f, 2f, 3f), follower.Transform.Position);
        Assert.True(MathUtil.Angle(turn, follower.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void With_all_three_axes_locked_the_rotation_is_the_locked_one_at_once()
    {
        var (follower, target) = Follower(f =>
        {
            f.IsLockX = f.IsLockY = f.IsLockZ = true;
            f.LockRotationValue = new Vector3(0f, 90f, 0f);
        });
        // None of this turn may show: with every axis locked, the follower must have the 90-degree
        // yaw after two frames, without easing towards it.
        _rig.Host.Run(() => target.Rotation = MathUtil.FromEulerDegrees(20f, 10f, 5f));
        _rig.Host.Step(2);

        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(0f, 90f, 0f), follower.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_second_initialize_replaces_the_loop_and_follows_the_new_target()
    {
        var (follower, first) = Follower(f => f.ShouldImmediateFollow = true);
        var second = _rig.Host.Run(() => new GameObject("Second").Transform);
        _rig.Host.Run(() =>
        {
            first.Position = new Vector3(5f, 0f, 0f);
            second.Position = new Vector3(0f, 0f, -5f);
            // Both targets have moved by now, so a loop still following the first one would pull
            // the follower towards (5, 0, 0) and the exact comparison would fail.
            follower.Initialize(second, Vector3.Zero);
        });
        _rig.Host.Step(3);

        Assert.Equal(new Vector3(0f, 0f, -5f), follower.Transform.Position);
    }

    [Fact]
    public void A_rotation_follower_starts_once_and_only_turns()
    {
        var target = _rig.Host.Run(() => new GameObject("Target").Transform);
        var follower = _rig.Host.Run(() =>
        {
            var go = new GameObject("Turner");
            var f = go.AddComponent<RotationDelayFollower>();
            f.FollowRotateSpeed = 30f;
            return f;
        });
        _rig.Host.Run(() =>
        {
            follower.Initialize(target);
            // The second call must be ignored. If it took effect, the target would be lost and the
            // follower could not reach the 60-degree turn.
            follower.Initialize(null);
            target.SetPositionAndRotation(new Vector3(3f, 0f, 0f), MathUtil.FromEulerDegrees(0f, 60f, 0f));
        });
        _rig.Host.Step(30);

        // The target also moved to x = 3; staying at zero shows that only rotation is followed.
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        Assert.True(MathUtil.Angle(target.Rotation, follower.Transform.Rotation) < 1f);
    }

    [Fact]
    public void A_hidden_object_is_shown_for_one_frame_to_start_its_components_and_an_active_one_is_left_alone()
    {
        var hidden = _rig.Host.Run(() =>
        {
            var go = new GameObject("Hidden");
            // Deactivated before the component is added, so Start cannot run until the object is
            // shown.
            go.SetActive(false);
            go.AddComponent<Starts>();
            return go;
        });
        var active = _rig.Host.Run(() => new GameObject("Active"));

        _rig.Host.Await(() => hidden.WaitForceInitialize());
        // No frame is stepped after this call: for an object already active the returned task must
        // be complete straight away.
        var done = _rig.Host.Run(() => active.WaitForceInitialize());

        Assert.True(hidden.GetComponent<Starts>()!.Started);
        Assert.False(hidden.ActiveSelf);
        Assert.True(done.IsCompleted && active.ActiveSelf);
    }

    [Fact]
    public void A_source_tied_to_a_component_is_cancelled_when_it_goes_and_one_cancelled_already_stays_as_it_was()
    {
        var owner = _rig.Host.Run(() => new GameObject("Owner"));
        using var tied = new CancellationTokenSource();
        using var early = new CancellationTokenSource();
        early.Cancel();
        _rig.Host.Run(() =>
        {
            tied.CancelWith(owner);
            // Tying a source that is already cancelled must neither throw nor change it. The two
            // calls also cover both kinds of owner, an object and a component.
            early.CancelWith(owner.Transform);
        });
        // Read before the owner is destroyed, to show that tying alone cancels nothing.
        var before = tied.IsCancellationRequested;
        _rig.Host.Run(() => EngineObject.Destroy(owner));
        _rig.Host.Step();

        Assert.False(before);
        Assert.True(tied.IsCancellationRequested && early.IsCancellationRequested);
    }

    /// <summary>
    /// Creation, target and settings happen in one Run, so the follower is fully configured before
    /// a test steps the first frame.
    /// </summary>
    private (TargetDelayFollower Follower, Transform Target) Follower(Action<TargetDelayFollower> configure) => _rig.Host.Run(() =>
    {
        var target = new GameObject("Target").Transform;
        var follower = new GameObject("Follower").AddComponent<TargetDelayFollower>();
        follower.TargetTransform = target;
        configure(follower);
        return (follower, target);
    });

    private sealed class Starts : Behaviour
    {
        public bool Started { get; private set; }

        protected override void Start() => Started = true;
    }
}
