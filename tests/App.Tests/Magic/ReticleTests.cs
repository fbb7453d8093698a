/*
 * Checks how MagicReticleManager switches between reticle kinds, how the range marker scales and
 * hides, and what the enemies' reticles aim at. The first two tests use Manager(), which assembles
 * a manager whose line, lock-on and changeable reticles write their activations to the shared
 * _log, while its range reticle is the real one with a marker object. The enemy tests take the
 * manager from a rig muzzle instead and place a player head with Head() before asking for a
 * target.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Reticles;
using App.Players.Avatars;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.Magic;

/// <summary>The reticle manager's switching, the range marker's scaling, and where the enemies' reticles aim.</summary>
public sealed class ReticleTests : IDisposable
{
    private readonly MagicRig _rig = new();
    /// <summary>
    /// One list serves all the logging reticles, so the order of entries across different kinds can
    /// be checked, not just the count for each.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Switching_kinds_deactivates_the_old_reticle_before_activating_the_new_and_asking_again_does_nothing()
    {
        var manager = Manager();

        // Neither this request, made while nothing is active, nor the repeated Line below adds a
        // log entry.
        manager.ChangeReticleTo(MagicReticleType.None);
        manager.ChangeReticleTo(MagicReticleType.Line);
        manager.ChangeReticleTo(MagicReticleType.Line);
        manager.ChangeReticleTo(MagicReticleType.LockOn);
        manager.ChangeReticleTo(MagicReticleType.ChangableByMagic);
        manager.ChangeReticleTo(MagicReticleType.Range);
        // The range reticle does not write to the log, so its state is read directly, here and
        // after the next change.
        Assert.True(manager.RangeMagicReticle!.IsActivate);
        // A value that selects none of the manager's reticles still switches the current one off
        // and leaves no active reticle.
        manager.ChangeReticleTo((MagicReticleType)7);

        Assert.Equal(["line on", "line off", "lock-on on", "lock-on off", "changeable on", "changeable off"], _log);
        Assert.False(manager.RangeMagicReticle.IsActivate);
        Assert.Null(manager.ActiveReticle);
        Assert.False(manager.IsValidActiveReticle);
    }

    [Fact]
    public void The_range_marker_grows_toward_twice_the_radius_in_x_and_z_and_hides_while_not_visualised()
    {
        var manager = Manager();
        var range = manager.RangeMagicReticle!;
        manager.ChangeReticleTo(MagicReticleType.Range);

        // Radius 1.5 gives a target of 3 in x and z, starting from the marker's scale of 1. After
        // four frames it must lie strictly between the two, which shows that it eases rather than
        // jumps; y keeps its 0.2 throughout.
        range.SetScaleAndPosition(1.5f, null);
        _rig.Frames(4);
        var midway = range.RangeReticle!.Transform.LocalScale;
        _rig.Seconds(2.0);
        var end = range.RangeReticle.Transform.LocalScale;

        Assert.InRange(midway.X, 1.01f, 2.99f);
        Assert.Equal(3f, end.X, 2);
        Assert.Equal(3f, end.Z, 2);
        Assert.Equal(0.2f, end.Y);
        // The scaling ran to its end although the marker was hidden, because IsVisualize has not
        // been set yet.
        Assert.False(range.RangeReticle.ActiveSelf);

        range.IsVisualize = true;
        // The target is now 2 × 0.5 = 1, but a single frame is too short to ease down from 3. The
        // exact starting scale found below therefore comes from leaving the Range kind, not from
        // the easing.
        range.SetScaleAndPosition(0.5f, null);
        _rig.Frames(1);
        Assert.True(range.RangeReticle.ActiveSelf);

        range.IsVisualize = false;
        manager.ChangeReticleTo(MagicReticleType.None);
        Assert.Equal(new Vector3(1f, 0.2f, 1f), range.RangeReticle.Transform.LocalScale);
        Assert.False(range.RangeReticle.ActiveSelf);
    }

    [Fact]
    public void The_enemy_lock_on_reticle_always_holds_the_player_s_head()
    {
        var head = Head(new Vector3(2f, 1.6f, -3f));
        var manager = _rig.Muzzle(Vector3.Zero).ReticleManager!;

        var result = manager.LockOnMagicReticle!.GetCurrentTarget();

        Assert.Same(head, result.CurrentTarget);
        Assert.Equal(head.Position, result.CurrentHitPoint);
    }

    [Theory]
    [InlineData(MagicReticleType.Line, false)]
    [InlineData(MagicReticleType.ChangableByMagic, true)]
    public void An_enemy_s_aimed_magic_takes_its_hit_point_where_the_player_s_head_is_as_it_starts_charging(MagicReticleType kind, bool requireReticle)
    {
        var head = Head(new Vector3(0f, 1.6f, -6f));
        var muzzle = _rig.Muzzle(Vector3.Zero);
        var magic = new GameObject("magic").AddComponent<ProbeMagic>();
        var data = _rig.FireChargeData(MagicRig.Record(reticle: kind, requireReticle: requireReticle), MagicRig.FireCharge([(0f, 1f, 1)]));
        magic.Initialize(1, data, null, muzzle, null, _rig.Enemy, null);

        magic.ActivateReticle();
        var aimed = head.Position;
        // Vector3 is a value type, so aimed keeps the old position while the head moves 5 to the
        // side. A reticle that kept following the head would report the new place and fail.
        head.Position += new Vector3(5f, 0f, 0f);

        var reticle = muzzle.ReticleManager!.ActiveReticle;
        // The hit point is read through each kind's own base class; the cast throws if the active
        // reticle is neither of the two, so a wrong kind fails here.
        var hitPoint = reticle is BaseLineMagicReticle line ? line.CurrentHitPoint : ((BaseChangableByMagicReticle)reticle!).CurrentHitPoint;
        Assert.Equal(aimed, hitPoint);
        Assert.Equal(requireReticle, magic.CheckIsValidReticle());
        Assert.Equal(requireReticle, reticle.IsVisualize);
    }

    /// <summary>
    /// The store points at its own object's transform, so moving the returned transform moves the
    /// head that the reticles see.
    /// </summary>
    private Transform Head(Vector3 position)
    {
        var head = new GameObject("head");
        head.Transform.Position = position;
        head.AddComponent<PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;
        return head.Transform;
    }

    private MagicReticleManager Manager()
    {
        var go = new GameObject("reticles");
        var marker = new GameObject("marker", go.Transform);
        // The unequal y makes it visible whether scaling leaves the height alone, and this is the
        // scale that the marker must return to.
        marker.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        marker.AddComponent<MeshRenderer>().Mesh = Mesh.Cylinder;
        var manager = go.AddComponent<MagicReticleManager>();
        manager.LineMagicReticle = Logged<LoggedLine>(go, "line");
        manager.LockOnMagicReticle = Logged<LoggedLockOn>(go, "lock-on");
        manager.ChangableByMagicReticle = Logged<LoggedChangable>(go, "changeable");
        var rangeObject = new GameObject("range", go.Transform);
        // The object stays inactive until RangeReticle is assigned, so the reticle already has its
        // marker when it becomes active.
        rangeObject.SetActive(false);
        var range = rangeObject.AddComponent<RangeMagicReticle>();
        range.RangeReticle = marker;
        rangeObject.SetActive(true);
        manager.RangeMagicReticle = range;
        // Called last, once all four kinds are in place.
        manager.Initialize(null);
        return manager;
    }

    /// <summary>
    /// The constraint on ILogged lets one helper set up reticles with different base classes. The
    /// tuple holds a reference to _log, so each reticle made here appends to the same list.
    /// </summary>
    private T Logged<T>(GameObject go, string name)
        where T : BaseMagicReticle, ILogged, new()
    {
        var reticle = go.AddComponent<T>();
        reticle.Log = (_log, name);
        return reticle;
    }

    private interface ILogged
    {
        (List<string> Lines, string Name) Log { get; set; }
    }

    private sealed class LoggedLine : BaseLineMagicReticle, ILogged
    {
        public (List<string> Lines, string Name) Log { get; set; }

        protected override void OnActivate() => Log.Lines.Add(Log.Name + " on");

        protected override void OnDeActivate() => Log.Lines.Add(Log.Name + " off");
    }

    private sealed class LoggedLockOn : BaseLockOnMagicReticle, ILogged
    {
        public (List<string> Lines, string Name) Log { get; set; }

        protected override void OnActivate() => Log.Lines.Add(Log.Name + " on");

        protected override void OnDeActivate() => Log.Lines.Add(Log.Name + " off");
    }

    private sealed class LoggedChangable : BaseChangableByMagicReticle, ILogged
    {
        public (List<string> Lines, string Name) Log { get; set; }

        protected override void OnActivate() => Log.Lines.Add(Log.Name + " on");

        protected override void OnDeActivate() => Log.Lines.Add(Log.Name + " off");
    }
}
