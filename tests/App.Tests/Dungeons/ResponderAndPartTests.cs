/*
 * Covers the parts that react to a flag, the parts that react to the player entering an area, the
 * area manager itself and the exit-dungeon dialogue. Flag tests raise or lower a Flag, mark the
 * area initialized and step frames, since several responders wait for the area before they act.
 * Area parts are driven through a detector's trigger callbacks, and their effect is read from the
 * DungeonRig log or from the state of the objects. Areas made by Area stay unready until ReadyArea
 * is called, so the point where a test calls it matters.
 */
using System.Numerics;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Dungeons.StageParts.Flags;
using App.Players;
using App.Stages;
using App.Stages.Flags;
using App.Tests.Enemies;
using Platform.Animation;
using Platform.Engine;
using R3;

namespace App.Tests.Dungeons;

/// <summary>The flag responders, the area parts and the exit-dungeon dialogue.</summary>
public sealed class ResponderAndPartTests : IDisposable
{
    private readonly StageRig _rig = new();
    private readonly Dictionary<DungeonAreaManager, ReadySceneManager> _scenes = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_door_snaps_open_for_a_flag_raised_before_the_area_started_and_a_change_mid_move_reverses_from_where_it_stands()
    {
        var flag = StageRig.Build<Flag>("Flag");
        // Raised before the mover exists, so the mover has to read the flag's current value and
        // can't rely on hearing a change.
        flag.Activate();
        var door = new GameObject("Door");
        var mover = StageRig.Build<PositionAnimatorByFlag>("Mover", m =>
        {
            m.AreaManager = _rig.Area;
            m.Flag = flag;
            m.MoveTarget = door;
            m.DurationSecond = 2f;
            m.OnLocalPosition = new Vector3(0f, 4f, 0f);
            // Hides the door whenever the flag is down, once the move back has ended; the
            // ActiveSelf checks below depend on it.
            m.ObjectVisibilityOnFlagFalse = false;
        });
        _rig.Area.MarkInitialized();
        _rig.Host.Step();
        // Only one 0.25 s frame has passed of a 2 s move, so being exactly at the end position
        // proves that the door jumped there.
        Assert.Equal(new Vector3(0f, 4f, 0f), door.Transform.LocalPosition);

        flag.DeActivate();
        // 3 s covers the whole 2 s move, so the door is back at the start and hidden before it is
        // raised again.
        _rig.Host.StepSeconds(3);
        Assert.False(door.ActiveSelf);
        flag.Activate();
        _rig.Host.StepSeconds(1);
        // Half of the 2 s move towards 4 puts the door near 2, hence the 1.5 to 2.5 range checked
        // below.
        var halfway = door.Transform.LocalPosition.Y;
        flag.DeActivate();
        _rig.Host.StepSeconds(0.5);
        // Half a second after the reversal the door must be below the halfway point but not yet
        // down. A move restarted from the open position, or a jump to the closed one, would fall
        // outside this range.
        Assert.InRange(door.Transform.LocalPosition.Y, 0.01f, halfway - 0.01f);
        // Brings the reversal to 2.5 s, enough even if it takes the full duration from halfway.
        _rig.Host.StepSeconds(2);

        Assert.InRange(halfway, 1.5f, 2.5f);
        Assert.Equal(0f, door.Transform.LocalPosition.Y, 3);
        Assert.False(door.ActiveSelf);
        Assert.True(mover.IsGimmickInitialized);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_toggler_warms_hidden_targets_up_for_a_frame_and_then_follows_the_flag(bool isHideOnFlagActive, bool shownWhenActive)
    {
        var flag = StageRig.Build<Flag>("Flag");
        var target = new GameObject("Target");
        // The guard is a child of the target and starts inactive. It is to stay off during the
        // warm-up, when the target is briefly shown, and be switched on afterwards.
        var guard = new GameObject("Guard", target.Transform);
        guard.SetActive(false);
        target.SetActive(false);
        var seen = new List<(bool Target, bool Guard)>();
        StageRig.Build<ObjectsActiveTogglerByFlag>("Toggler", t =>
        {
            t.AreaManager = _rig.Area;
            t.Flag = flag;
            t.IsHideOnFlagActive = isHideOnFlagActive;
            t.Targets = [target];
            t.ProtectByInitializerTargets = [guard];
        });

        _rig.Area.MarkInitialized();
        // Read before any frame has run, so the warm-up has to begin inside MarkInitialized
        // itself.
        seen.Add((target.ActiveSelf, guard.ActiveSelf));
        _rig.Host.Step(2);
        seen.Add((target.ActiveSelf, guard.ActiveSelf));
        flag.Activate();

        // Both modes expect the same pair: while the flag is down the target goes back to hidden
        // after the warm-up, even when isHideOnFlagActive is true. The guard's own state is on by
        // then, although its parent is hidden.
        Assert.Equal([(true, false), (false, true)], seen);
        // No frame is stepped after Activate, so the toggler must respond within the call.
        Assert.Equal(shownWhenActive, target.ActiveSelf);
    }

    [Fact]
    public void A_switch_shows_a_flag_raised_before_it_and_then_follows_every_change()
    {
        var flag = StageRig.Build<Flag>("Flag");
        flag.Activate();
        var animator = new GameObject("SwitchBody").AddComponent<Animator>();
        StageRig.Build<Switch>("Switch", s =>
        {
            s.Flag = flag;
            s.SwitchAnimator = animator;
        });
        // Read straight after the build with no frame in between, so the switch must copy the flag
        // to its animator as it wakes. Unlike the mover and the toggler it is given no area to
        // wait for.
        var states = new List<bool> { animator.GetBool(Switch.IsActiveHash) };

        flag.DeActivate();
        states.Add(animator.GetBool(Switch.IsActiveHash));
        flag.Activate();
        states.Add(animator.GetBool(Switch.IsActiveHash));

        Assert.Equal([true, false, true], states);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_toggler_applies_a_flag_raised_before_the_area_started_once_its_warm_up_is_done(bool isHideOnFlagActive, bool shown)
    {
        var flag = StageRig.Build<Flag>("Flag");
        flag.Activate();
        var target = new GameObject("Target");
        // Starts in the opposite of the expected state, so the test can't pass unless the toggler
        // acts.
        target.SetActive(!shown);
        StageRig.Build<ObjectsActiveTogglerByFlag>("Toggler", t =>
        {
            t.AreaManager = _rig.Area;
            t.Flag = flag;
            t.IsHideOnFlagActive = isHideOnFlagActive;
            t.Targets = [target];
        });

        _rig.Area.MarkInitialized();
        // Two frames let the warm-up finish; the flag is applied after it, so checking earlier
        // could catch the temporary state.
        _rig.Host.Step(2);

        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void An_exit_entered_before_the_area_is_ready_waits_for_a_new_entry_and_then_fires_once()
    {
        using var rig = EnteredDungeon(_rig.Host);
        var area = Area(rig);
        var detector = _rig.Detector();
        var exit = StageRig.Build<GotoOtherAreaParts>("Exit", e =>
        {
            e.GotoAreaIndex = 1;
            e.DungeonAreaManager = area;
            e.PlayerIsInAreaDetector = detector;
        });
        exit.Contract();
        var body = StageRig.Body("Body");
        rig.Log.Clear();

        // The area is not ready, so this entry is dropped. The player has to leave and enter again
        // for the exit to act.
        detector.OnTriggerEnter(body);
        Assert.DoesNotContain(rig.Log, s => s.StartsWith("route", StringComparison.Ordinal));
        ReadyArea(area);
        detector.OnTriggerExit(body);
        detector.OnTriggerEnter(body);
        // Leaving and entering a second time must not add a route, since the exit fires only once.
        detector.OnTriggerExit(body);
        detector.OnTriggerEnter(body);
        _rig.Host.Step();

        Assert.Single(rig.Log, s => s == "route Cave_2 (reload)");
    }

    [Fact]
    public void The_area_manager_readies_the_player_at_its_start_pose_and_forwards_nothing_outside_a_dungeon()
    {
        // No dungeon is entered here, unlike with EnteredDungeon, so the move and the quest update
        // below have nowhere to go.
        using var rig = new DungeonRig(_rig.Host);
        var area = Area(rig, a =>
        {
            a.InitialPosition = new Vector3(0f, 0f, 12f);
            a.InitialRotation = new Vector3(0f, 90f, 0f);
        });
        ReadyArea(area);

        area.TryMoveToOtherArea(1);
        area.UpdateQuestProgressTo(3);
        _rig.Host.Step();

        // Compares the whole log, so it fixes the order of the start-up steps and also proves that
        // the two calls above left no entry.
        Assert.Equal(["state Battle", "may move", "placed 0,0,12", "shown", "fade in 2.0"], rig.Log);
        Assert.True(area.IsInitialized.CurrentValue);
        // Recovers the yaw from the quaternion: for a turn about Y, 2YW is the sine and 1 - 2Y²
        // the cosine. At 90 degrees Y and W are both about 0.707, giving atan2(1, 0), which is 90.
        Assert.Equal(90f, MathF.Atan2(2f * rig.Player.Rotation.Y * rig.Player.Rotation.W, 1f - (2f * rig.Player.Rotation.Y * rig.Player.Rotation.Y)) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void A_healing_spot_heals_on_every_entry_and_the_quest_step_and_obstacle_fire_once()
    {
        var player = new RecordingPlayer(new List<string>());
        // One detector feeds all three parts, so each entry reaches them together and their
        // different repeat rules can be compared.
        var detector = _rig.Detector();
        var heal = StageRig.Build<HealAreaParts>("Heal", h => h.PlayerIsInAreaDetector = detector);
        heal.Contract(player);
        var obstacle = new GameObject("Rock");
        StageRig.Build<ObjectRemoveAreaParts>("Remover", r =>
        {
            r.Target = obstacle;
            r.PlayerIsInAreaDetector = detector;
        });
        var pickup = StageRig.Build<GettableItem>("Pickup", p =>
        {
            p.PlayerIsInAreaDetector = detector;
            p.OnGotEffect = new GameObject("Sparkle");
        });
        _rig.Host.Step();
        var body = StageRig.Body("Body");

        for (var i = 0; i < 3; i++)
        {
            detector.OnTriggerEnter(body);
            detector.OnTriggerExit(body);
        }

        _rig.Host.Step();
        Assert.Equal(3, heal.HealCount);
        Assert.True(obstacle.IsDestroyed);
        Assert.True(pickup.IsGot.CurrentValue);
        Assert.False(pickup.GameObject.ActiveSelf);
        // The pickup hides itself, so an effect that is active in the hierarchy can't be sitting
        // under it.
        Assert.True(pickup.OnGotEffect!.ActiveInHierarchy);
    }

    [Fact]
    public void The_boss_part_moves_on_three_seconds_after_the_last_of_its_bosses_and_a_boss_dead_early_counts()
    {
        using var enemies = new EnemyRig();
        var first = enemies.Spawn(EnemyRig.Data());
        var second = enemies.Spawn(EnemyRig.Data());
        // Dead before the exit part is built, so the part must check the state of its bosses and
        // not only listen for deaths.
        first.Kill();
        // Uses the enemies' host and not _rig's, so that bosses, area and delay all run on the
        // same clock. The area's scene is never made ready here, yet the move is still expected.
        using var rig = EnteredDungeon(enemies.Host);
        var area = Area(rig);
        StageRig.Build<GotoOtherAreaOnBossEliminated>("BossExit", b =>
        {
            b.GotoAreaIndex = 2;
            b.DungeonAreaManager = area;
            b.TargetEnemies = [first, second];
        });
        rig.Log.Clear();

        enemies.Host.Step(4);
        second.Kill();
        // 2.5 s after the last death is still within the 3 s wait; the next second takes it to
        // 3.5. Area index 2 gives Cave_3.
        enemies.Host.StepSeconds(2.5);
        Assert.DoesNotContain("route Cave_3 (reload)", rig.Log);
        enemies.Host.StepSeconds(1);
        Assert.Contains("route Cave_3 (reload)", rig.Log);
    }

    [Theory]
    [InlineData(DungeonType.Common, "CommonDungeonPage")]
    [InlineData(DungeonType.Endless, "EndlessDungeonPage")]
    [InlineData(DungeonType.Tailor, "TailorDungeonPage")]
    public void The_exit_dialogue_shows_exactly_the_page_of_the_dungeon_a_retire_would_leave(DungeonType type, string page)
    {
        var view = EngineObject.Instantiate(ExitDungeonModalView.Template(_rig.Host.Engine.Assets)).GetComponent<ExitDungeonModalView>()!;
        using var retire = new RetireManager();
        using var rig = new DungeonRig(_rig.Host);

        view.Initialize(retire);
        // Before any entry the retire manager reports Common, so that page is the default.
        Assert.Equal(["CommonDungeonPage"], Shown(view));
        retire.OnEnterDungeon(rig.Master, () => type);
        view.Initialize(retire);
        // The second call checks that initializing an open dialogue again leaves one page showing.
        view.Initialize(retire);

        Assert.Equal([page], Shown(view));
    }

    [Fact]
    public void The_exit_dialogue_hides_every_page_for_a_kind_it_does_not_know()
    {
        var view = EngineObject.Instantiate(ExitDungeonModalView.Template(_rig.Host.Engine.Assets)).GetComponent<ExitDungeonModalView>()!;
        using var retire = new RetireManager();
        using var rig = new DungeonRig(_rig.Host);
        // 7 stands for a value outside the known kinds.
        retire.OnEnterDungeon(rig.Master, () => (DungeonType)7);

        Assert.Throws<ArgumentOutOfRangeException>(() => { view.Initialize(retire); });
        // The pages must be hidden before the exception is thrown; otherwise a stale page would
        // stay visible.
        Assert.Empty(Shown(view));
    }

    /// <summary>
    /// Looks at each page's own active flag, so the result does not depend on whether the dialogue
    /// around it is visible.
    /// </summary>
    private static string[] Shown(ExitDungeonModalView view)
        => [.. new[] { view.CommonDungeonPage!, view.EndlessDungeonPage!, view.TailorDungeonPage! }.Where(p => p.ActiveSelf).Select(p => p.Name)];

    /// <summary>
    /// Enters at area 0, which writes to the log; tests that look for routes clear it first. The
    /// caller disposes the rig.
    /// </summary>
    private static DungeonRig EnteredDungeon(Platform.Hosting.GameHost host)
    {
        var rig = new DungeonRig(host);
        rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), 0);
        return rig;
    }

    /// <summary>
    /// Takes only areas made by Area, and steps this fixture's host, so it does not suit an area
    /// that lives on another one.
    /// </summary>
    private void ReadyArea(DungeonAreaManager area)
    {
        ((ReadySceneManager)_scenes[area]).Ready();
        _rig.Host.Step();
    }

    /// <summary>
    /// The configure step runs before the area wakes, while Contract comes after, so start pose
    /// values are in place when the area begins its work.
    /// </summary>
    private DungeonAreaManager Area(DungeonRig rig, Action<DungeonAreaManager>? configure = null)
    {
        var area = StageRig.Build("Area", configure);
        var scene = new ReadySceneManager();
        _scenes[area] = scene;
        area.Contract(rig.Master, scene, rig.Player, rig.Blinder);
        return area;
    }
}
