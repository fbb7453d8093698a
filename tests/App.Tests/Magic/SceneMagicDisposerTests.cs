/*
 * Runs SceneMagicDisposer.ForceAllMagicDispose against a scene with a charging magic, a placed
 * wall and fake turrets, and checks what is gone at which moment of the fade. The call is started
 * without being awaited, and the rig then steps simulated time so that the state can be checked
 * between the phases. The blinder created in the constructor is the one the static fade calls act
 * on, so it must exist before a test starts clearing.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.ParticleMagics;
using App.Magics.Entities.WallMagics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Turrets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Tests.Magic;

/// <summary>Clearing the scene's magics and turrets behind the black fade.</summary>
public sealed class SceneMagicDisposerTests : IDisposable
{
    private readonly MagicRig _rig = new();
    private readonly StreamCaster _caster;
    private readonly PlayerGlobalBlinder _blinder;
    private readonly SceneMagicDisposer _disposer;

    public SceneMagicDisposerTests()
    {
        _caster = new StreamCaster(_rig);
        var camera = new GameObject("camera").AddComponent<Camera>();
        _blinder = PlayerGlobalBlinder.Create(camera);
        // The thread blocks here and steps no frames, so this relies on a fade of zero length
        // finishing without them.
        PlayerGlobalBlinder.HideBy(0f).AsTask().Wait();
        _disposer = new SceneMagicDisposer(_rig.Host.Engine);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_magic_and_turret_goes_behind_the_fade_and_other_things_stay()
    {
        var charging = Charge();
        var wall = PlaceWall();
        var turrets = new[] { Turret(), Turret() };
        var trap = new GameObject("trap").AddComponent<PlacedTrap>();

        var clearing = _disposer.ForceAllMagicDispose(CancellationToken.None).AsTask();
        // The two checks bracket the moment of clearing: at 0.45 s the magic is still alive, and
        // at 0.55 s the view is black and everything is disposed. Nothing may vanish while it can
        // still be seen.
        _rig.Seconds(0.45);
        Assert.False(charging.IsDisposed);
        _rig.Seconds(0.1);
        Assert.Equal(1f, _blinder.Alpha, 2);
        Assert.True(charging.IsDisposed);
        Assert.True(wall.IsDisposed);
        Assert.All(turrets, t => Assert.Equal(1, t.Kills));
        // The controller is disposed at once, but the wall object it emitted is only checked as
        // destroyed after a further frame.
        _rig.Frames(1);
        Assert.True(wall.EmittedMagic!.IsDestroyed);

        _rig.Seconds(1.0);
        Assert.True(clearing.IsCompletedSuccessfully);
        Assert.False(_blinder.IsShowing);
        Assert.True(trap.IsAlive());
        Assert.All(turrets, t => Assert.Equal(1, t.Kills));
    }

    [Fact]
    public void With_nothing_to_clear_it_still_fades_out_and_back_in_about_a_second_and_a_half()
    {
        var clearing = _disposer.ForceAllMagicDispose(CancellationToken.None).AsTask();

        // Still running at 1.4 s and finished by 1.6 s, so the fade keeps its full length even
        // with an empty scene.
        _rig.Seconds(1.4);
        Assert.False(clearing.IsCompleted);
        Assert.True(_blinder.IsShowing);
        _rig.Seconds(0.2);
        Assert.True(clearing.IsCompletedSuccessfully);
        Assert.False(_blinder.IsShowing);
    }

    /// <summary>
    /// 0.25 s falls before the clearing at about half a second, so the magic survives; 0.75 s and
    /// 1.25 s fall after it, so the magic is already disposed.
    /// </summary>
    [Theory]
    [InlineData(0.25, false)]
    [InlineData(0.75, true)]
    [InlineData(1.25, true)]
    public void A_cancellation_ends_it_where_it_was_and_never_leaves_the_view_black(double cancelAt, bool cleared)
    {
        var charging = Charge();
        using var cancel = new CancellationTokenSource();
        var clearing = _disposer.ForceAllMagicDispose(cancel.Token).AsTask();
        _rig.Seconds(cancelAt);

        cancel.Cancel();
        // A fade under way runs to its end first.
        _rig.Seconds(0.3);

        Assert.True(clearing.IsCanceled);
        Assert.False(_blinder.IsShowing);
        Assert.Equal(cleared, charging.IsDisposed);
    }

    // A particle magic held at its muzzle, still charging.
    private ParticleMagicController Charge()
    {
        var data = new ParticleMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Particle), [StreamMagicRig.Particle([(0.5f, 5, [(0f, 1)]), (0f, 9, [(0f, 1)])])]);
        var muzzle = _rig.Muzzle(new Vector3(0f, 1f, 0f));
        var trigger = new ScriptedTrigger();
        var emitter = data.GetEmitterBy(1);
        emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, trigger, new NPCThrowVelocityCalculator(), _rig.Player, null, null);
        emitter.Activate();
        // The trigger is pressed and not released, which keeps the magic at the muzzle instead of
        // emitting it.
        trigger.Press();
        _rig.Frames(1);
        return muzzle.GetComponentInChildren<ParticleMagicController>()!;
    }

    private WallMagicController PlaceWall()
    {
        var muzzle = _caster.AimedMuzzle(new Vector3(2f, 1f, 0f), out var reticle);
        reticle.Aim(new Vector3(2f, 0f, -4f));
        // Unlike Charge, this holds and releases, so the wall already stands in the scene and its
        // controller is found through the caster.
        _caster.Cast(new WallMagicMasterData(StreamMagicRig.Record(MagicFamilyNames.Wall, MagicReticleType.ChangableByMagic), [StreamMagicRig.Wall([(0f, 40f, 6f)])]),
            _rig.Player, muzzle, 0.05);
        return (WallMagicController)Assert.Single(_caster.Emitted);
    }

    private static FakeTurret Turret() => new GameObject("turret").AddComponent<FakeTurret>();

    private sealed class FakeTurret : Behaviour, ITurret
    {
        /// <summary>
        /// A counter rather than a flag, so that a turret killed twice is noticed.
        /// </summary>
        public int Kills { get; private set; }

        public ValueTask Kill()
        {
            Kills++;
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Neither a magic nor an ITurret, so it must outlive the clearing.
    /// </summary>
    private sealed class PlacedTrap : Behaviour
    {
    }
}
