/*
 * Plays one release of the laser beam from a continued save to its first effect on an enemy. The
 * save text is edited by two regexes before the game loads it, so ability 1 is owned and equipped
 * by the time the cave opens. The test then places the player, turns her head with Face, fills the
 * gauge and drives the scripted headset. Order matters: the damage and emission subscriptions come
 * before the gesture, and the aim must settle before the triggers are pulled.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using App.Dungeons;
using App.Enemies;
using App.Players;
using App.Quests;
using App.UltimateAbilities;
using Platform.XR;
using R3;
using Vorlen.TestSupport;

namespace Flows;

/// <summary>The game's own avatar releases the equipped ultimate ability in the cave: the two-hand pose, then the four triggers.</summary>
public sealed partial class UltimateReleaseFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    /// <summary>
    /// Runs after the test method, whose own using has by then closed the game, so the folder is
    /// deleted only after the host is disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void With_a_full_gauge_the_pose_and_the_triggers_release_the_laser_beam_into_an_enemy()
    {
        using var flow = ContinueSavedGameWithTheLaserBeam();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var ultimate = flow.ApplicationBase.Resolve<PlayerUltimateAbilityManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, CountingQuest.Create(flow.Host)), 0, null, false)));
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true }, 2000);
        // Shows that the edited save was really loaded: the id is the 1 written by the two
        // regexes.
        Assert.Equal(1, ultimate.EquipManager.CurrentEquippedAbilityId);

        // Sorting by ordinal name makes the choice independent of the order in which the scene
        // lists its enemies.
        var enemy = flow.Host.Run(() => flow.Find<DungeonAreaManager>().GameObject.Scene!.FindAll<EnemyCore>().OrderBy(e => e.GameObject.Name, StringComparer.Ordinal).First());
        var hits = 0;
        var emitted = false;
        using var damaged = flow.Host.Run(() => enemy.DamageManager!.OnDamaged.Subscribe(_ => hits++));
        // Latches: once an emission has been seen it stays true, even if the ability stops
        // emitting before the wait below looks.
        using var emitting = ultimate.IsEmitting.Subscribe(v => emitted |= v);
        // A few steps off, so that the crosshair finds the crab or the floor at its feet rather than the far dark.
        flow.Host.Run(() => player.AvatarManager.SetPositionAndTransform(enemy.Transform.Position + new Vector3(0f, 0f, 3f), Quaternion.Identity));
        flow.Step(5);
        Face(flow, player, enemy);
        flow.Host.Run(ultimate.FillUpUltimateAbilityPoint);

        var headset = flow.Host.Headset;
        headset.HoldGesture(HandGesture.TwoHandPose);
        flow.Host.StepSeconds(0.8);
        // No step runs between these calls, so all four triggers go down together while the pose
        // is still held.
        foreach (var trigger in Triggers)
        {
            headset.SetTrigger(trigger, 1f);
        }

        flow.Host.StepSeconds(0.3);
        foreach (var trigger in Triggers)
        {
            headset.SetTrigger(trigger, 0f);
        }

        flow.StepUntil(() => emitted, 300);
        flow.Step(30);
        var diag = flow.Host.Run(() =>
        {
            var a = player.AvatarManager.Components.UltimateAbilityEmitAnchorProvider!.BeamEmitAnchors;
            var head = player.AvatarManager.MainCameraRig.MainCameraTransform;
            return $"head {head.Position} fwd {head.Forward}; enemy {enemy.Transform.Position} {enemy.GameObject.Name}; anchors {a[0].Transform.Position} {a[0].Transform.Forward} {a[1].Transform.Position} {a[1].Transform.Forward}; pausing {player.AvatarManager.Components.UltimatePauseDetector!.IsPausing.CurrentValue}";
        });
        // Running out of steps does not fail here; the assertion below does, with the aim recorded
        // before this wait. An enemy disposed of counts as much as a hit.
        for (var i = 0; i < 600 && hits == 0 && !enemy.IsDisposed; i++)
        {
            flow.Step();
        }

        Assert.True(hits > 0 || enemy.IsDisposed, diag);
        headset.ReleaseGesture(HandGesture.TwoHandPose);
        // The gauge was filled before the pose, so zero here means the release spent it.
        Assert.Equal(0f, ultimate.UltimateAbilityPoint.CurrentValue);
        Assert.Empty(flow.Failures);
    }

    private static readonly RawAxis1D[] Triggers = [RawAxis1D.LIndexTrigger, RawAxis1D.LHandTrigger, RawAxis1D.RIndexTrigger, RawAxis1D.RHandTrigger];

    // Turns the head by the mouse until the screen's centre, where the hands aim, is on the enemy's body.
    private static void Face(TitleFlowHost flow, PlayerCore player, EnemyCore enemy)
    {
        var gain = new Vector2(-0.5f, -0.5f);
        // Larger than any real error, so the first pass never flips the gain.
        var last = new Vector2(float.MaxValue);
        for (var i = 0; i < 240; i++)
        {
            var error = flow.Host.Run(() =>
            {
                var head = player.AvatarManager.MainCameraRig.MainCameraTransform;
                var to = enemy.DamageablePointsManager!.DamageablePoints[0].Transform.Position - head.Position;
                var forward = head.Forward;
                // Yaw is zero towards -Z. The remainder keeps the difference within half a turn:
                // 175° wanted against -175° held gives -10°, not 350°.
                var yaw = MathF.IEEERemainder(MathF.Atan2(-to.X, -to.Z) - MathF.Atan2(-forward.X, -forward.Z), 2f * MathF.PI);
                var flat = new Vector2(to.X, to.Z).Length();
                // The clamp stops rounding just past 1 from turning the arcsine into NaN.
                var pitch = MathF.Atan2(to.Y, flat) - MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
                return new Vector2(yaw, pitch) * (180f / MathF.PI);
            });
            if (MathF.Abs(error.X) < 1f && MathF.Abs(error.Y) < 1f)
            {
                flow.Step(20);
                return;
            }

            // The mouse's sense is found by trying: a step that made the error grow is turned round.
            gain = new Vector2(MathF.Abs(error.X) > MathF.Abs(last.X) ? -gain.X : gain.X, MathF.Abs(error.Y) > MathF.Abs(last.Y) ? -gain.Y : gain.Y);
            last = error;
            // Each step asks for half the remaining error per axis. An error of 10° sends -5; if
            // it then reads 15°, that axis's gain becomes 0.5 and 7.5 is sent.
            flow.Host.Headset.Look(error * gain);
            flow.Step();
        }

        Assert.Fail("The head did not turn to the enemy.");
    }

    // A new game on slot 0, then its save given the laser beam, equipped.
    private TitleFlowHost ContinueSavedGameWithTheLaserBeam()
        => SavedGameFlow.Continue(_device, _fakes, static save => EquippedUltimate().Replace(UltimateIds().Replace(save, "${1}1]", 1), "${1}1", 1));

    /// <summary>
    /// Matches the whole list up to its closing bracket, which the replacement puts back: [] and
    /// [2,3] both become [1]. The optional backslashes also admit quotes escaped inside a nested
    /// JSON string. The replacement writes ${1} in braces because $11 would name group 11.
    /// </summary>
    [GeneratedRegex(@"(\\?""playerUltimateAbilityIds\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex UltimateIds();

    /// <summary>
    /// Matches only an equipped id of 0; any other value leaves the save as it was.
    /// </summary>
    [GeneratedRegex(@"(\\?""playerEquippedUltimateAbilityId\\?""\s*:\s*)0")]
    private static partial Regex EquippedUltimate();
}
