/*
 * Runs the in-dungeon tutorial areas with a recording player, stepping time by hand. Build
 * assembles an area with its zones, fence and slides and initializes it; Enter and Leave then call
 * a zone's trigger handlers directly, with no physics contact needed. A script moves on through
 * PressOk, a player signal or a zone, and Until steps frames until the area reaches the expected
 * progress. The player, the OK property and the one body are shared by all areas within a test.
 */
using System.Numerics;
using App.Players.Tutorials;
using App.Scenes.TutorialInDungeon.GameManagers;
using App.Scenes.TutorialInDungeon.GameManagers.Three;
using App.Scenes.TutorialInDungeon.GameManagers.Two;
using App.Stages;
using App.Systems;
using App.UI.Modals;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using R3;

namespace App.Tests.Tutorials;

/// <summary>
/// The in-dungeon tutorial areas against a recording player: the start zone starts the script once, the fence rises
/// and drops, each area's actions wait for OK, the step or the zone their table names, and a destroyed area stops.
/// </summary>
public sealed class TutorialInDungeonAreaTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 1.0 / 60.0);
    private readonly RecordingTutorialPlayer _player = new();
    private readonly ReactiveProperty<bool> _ok = new(false);
    private readonly PlayerTutorialManager _manager;
    /// <summary>
    /// Created on first use and then kept, so entering and leaving a zone involve the same
    /// collider.
    /// </summary>
    private Collider? _body;

    public TutorialInDungeonAreaTests()
    {
        _manager = new PlayerTutorialManager(_player);
        _host.Run(() => _host.Engine.Scenes.CreateScene("Tutorial"));
    }

    public void Dispose()
    {
        _ok.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Area_two_one_runs_guard_overheat_and_heal_in_order_behind_its_fence_and_starts_only_once()
    {
        var area = Build<TutorialTwoAreaOneSequenceManager>(a =>
        {
            a.HealArea = new GameObject("Heal");
            a.HealArea.SetActive(false);
            a.HealAreaBlocker = new GameObject("Blocker");
            a.HealAreaIsInArea = Zone("HealZone");
        });
        // Initializing an area ends by restricting blink, just avoid, parry and ultimate, before
        // anyone has entered.
        Assert.Equal("restrict R R R R", _player.Calls.Last());
        // Time enough for the fence to sink. It must end 1.6 below its place and switched off
        // while the area waits.
        _host.StepSeconds(1.2);
        Assert.False(area.AreaFence!.ActiveSelf);
        Assert.Equal(-1.6f, area.AreaFence.Transform.LocalPosition.Y, 3);

        Enter(area.StartArea!);
        _host.StepSeconds(1.2);
        Assert.True(area.AreaFence.ActiveSelf && area.AreaFenceCollider!.ActiveSelf);
        Assert.Equal(0f, area.AreaFence.Transform.LocalPosition.Y, 3);

        PressOk();
        Until(() => area.CurrentProgress == 1);
        // The enemy casts once within the first 3.5 s and a second time by 9.5 s, which shows that
        // the cast repeats until the player guards.
        _host.StepSeconds(3.5);
        Assert.Equal(1, area.EmitCount);
        _host.StepSeconds(6);
        Assert.Equal(2, area.EmitCount);
        _host.Run(() => _player.Guard.OnNext(default));
        Until(() => area.CurrentProgress == 2);
        // Longer than the 6 s that brought the second cast, so a loop still running after the
        // guard would show up in the count.
        _host.StepSeconds(7);
        Assert.Equal(2, area.EmitCount);

        PressOk();
        Until(() => area.CurrentProgress == 3);
        // An action begins only after the pause, so these frames must pass before its effect on
        // the player can be seen.
        _host.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 2);
        Assert.Contains("durability 1", _player.Calls);
        _host.Run(() => _player.Overheating.Value = true);
        Until(() => area.CurrentProgress == 4);
        Assert.Equal("recover True", _player.Calls.Last(static c => c.StartsWith("recover", StringComparison.Ordinal)));
        PressOk();
        Until(() => area.CurrentProgress == 5);

        // Leaving and coming back does not start the script again.
        Leave(area.StartArea!);
        Enter(area.StartArea!);
        PressOk();
        Until(() => area.CurrentProgress == 6);
        // The heal area opens only when this action begins, so the pause has to pass before the
        // blocker and the area are checked.
        _host.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 2);
        Assert.False(area.HealAreaBlocker!.ActiveSelf);
        Assert.True(area.HealArea!.ActiveSelf);
        Enter(area.HealAreaIsInArea!);
        Until(() => area.CurrentProgress == 7);
        PressOk();
        Until(() => area.IsFinished);
        // Eight actions run from 0 to 7; finishing leaves the progress on the last one and does
        // not count on to 8.
        Assert.Equal(7, area.CurrentProgress);
        _host.StepSeconds(1.2);
        Assert.False(area.AreaFence.ActiveSelf);
        Assert.Equal(7, area.SlideShow!.CurrentPageNum);
    }

    [Fact]
    public void Holding_ok_runs_through_the_ok_pages_and_the_blink_and_ultimate_areas_wait_for_their_steps()
    {
        var blink = Build<TutorialTwoAreaThreeSequenceManager>(static _ => { });
        Enter(blink.StartArea!);
        // Never released in this test, so one long hold has to serve the OK pages of both areas.
        _host.Run(() => _ok.Value = true);
        Until(() => blink.CurrentProgress == 1);
        // A second with OK held must not pass the blink step: only the blink itself ends it.
        _host.StepSeconds(1);
        Assert.Equal(1, blink.CurrentProgress);
        _host.Run(() => _player.Blink.OnNext(default));
        Until(() => blink.IsFinished);

        var ultimate = Build<TutorialThreeAreaSequenceManager>(static _ => { });
        Enter(ultimate.StartArea!);
        Until(() => ultimate.CurrentProgress == 1);
        _host.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 2);
        _host.Run(() => _player.UltimateEmitting.Value = true);
        // Switched off again at once: the step has to count the emission by its start and not need
        // it to last.
        _host.Run(() => _player.UltimateEmitting.Value = false);
        Until(() => ultimate.IsFinished);
        Assert.Equal("fill ultimate", _player.Calls.Last(static c => c.StartsWith("fill", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_already_in_the_start_zone_starts_the_script_at_once_behind_a_raised_fence()
    {
        var area = Build<TutorialTwoAreaThreeSequenceManager>(a =>
        {
            // Runs before Initialize, because Build calls configure first. The area therefore
            // never sees the moment of entry and has to ask the zone whether the player is inside.
            a.StartArea!.OnTriggerEnter(Body());
        });
        _host.StepSeconds(1.2);
        Assert.True(area.AreaFence!.ActiveSelf);
        Assert.Equal(0f, area.AreaFence.Transform.LocalPosition.Y, 3);
        PressOk();
        Until(() => area.CurrentProgress == 1);
    }

    [Fact]
    public void An_area_destroyed_while_its_enemy_casts_stops_the_loop_and_runs_no_further_action()
    {
        var area = Build<TutorialTwoAreaTwoSequenceManager>(static a => a.SlideShowStopCollider = new GameObject("Stop"));
        Enter(area.StartArea!);
        Assert.True(area.SlideShowStopCollider!.ActiveSelf);
        PressOk();
        Until(() => area.CurrentProgress == 1);
        _host.StepSeconds(3.5);
        Assert.Equal(1, area.EmitCount);
        _host.Run(() => EngineObject.Destroy(area.GameObject));
        // Together with the 3.5 s above, 10.5 s have passed since the step began, more than the
        // 9.5 s in which the guard area casts twice.
        _host.StepSeconds(7);
        Assert.Equal(1, area.EmitCount);
        // The signal comes after the area is gone, so a wait left subscribed would move the
        // progress on.
        _host.Run(() => _player.Parry.OnNext(default));
        _host.StepSeconds(1);
        Assert.Equal(1, area.CurrentProgress);
    }

    private T Build<T>(Action<T> configure)
        where T : BaseTutorialInDungeonAreaSequenceManager, new()
        => _host.Run(() =>
        {
            var root = new GameObject(typeof(T).Name);
            var slides = new GameObject("Slides", root.Transform).AddComponent<SlideShow>();
            // Eight pages match the longest script tested here, whose last action shows page 7.
            slides.Pages = [.. Enumerable.Range(0, 8).Select(i => new GameObject($"Slide{i}", slides.Transform))];
            slides.Container = slides.GameObject;
            slides.CommonCanvasGroup = slides.GameObject.AddComponent<Platform.UI.CanvasGroup>();
            var area = root.AddComponent<T>();
            area.StartArea = Zone("StartZone");
            area.AreaFence = new GameObject("Fence", root.Transform);
            area.AreaFenceCollider = new GameObject("FenceCollider", root.Transform);
            // The slide show is set through each concrete type, so an area type without a case
            // here would get none; a new area needs its own line.
            switch (area)
            {
                case TutorialTwoAreaOneSequenceManager one: one.SlideShow = slides; break;
                case TutorialTwoAreaTwoSequenceManager two: two.SlideShow = slides; break;
                case TutorialTwoAreaThreeSequenceManager three: three.SlideShow = slides; break;
                case TutorialThreeAreaSequenceManager ultimate: ultimate.SlideShow = slides; break;
            }

            // Runs after the common parts are set, so a test can use StartArea in it, and before
            // Initialize, so what it adds is in place when the area first looks.
            configure(area);
            area.Initialize(_manager, _ok);
            return area;
        });

    private PlayerIsInAreaDetector Zone(string name)
    {
        // Has no parent, so a zone stays alive when the area's root is destroyed.
        var zone = new GameObject(name).AddComponent<PlayerIsInAreaDetector>();
        zone.Initialize();
        return zone;
    }

    private void Enter(PlayerIsInAreaDetector zone) => _host.Run(() => zone.OnTriggerEnter(Body()));

    private void Leave(PlayerIsInAreaDetector zone) => _host.Run(() => zone.OnTriggerExit(Body()));

    private Collider Body() => _body ??= new GameObject("PlayerBody") { Layer = LayerNumber.Player }.AddComponent<BoxCollider>();

    // After the pause between actions, as a press inside the pause would not count.
    private void PressOk()
    {
        _host.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 2);
        // Held for two frames and then released for two, so the area can see both changes and the
        // next call is a fresh press.
        _host.Run(() => _ok.Value = true);
        _host.Step(2);
        _host.Run(() => _ok.Value = false);
        _host.Step(2);
    }

    private void Until(Func<bool> condition)
    {
        // The condition is checked before the first step, so a state already reached costs no
        // frame. At 1/60 s a frame, 600 steps allow 10 s before the test fails instead of looping
        // forever.
        for (var i = 0; !_host.Run(condition); i++)
        {
            Assert.True(i < 600, "The area did not get there.");
            _host.Step();
        }
    }
}
