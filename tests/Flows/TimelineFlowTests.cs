/*
 * Checks timelines in two settings: a gate in a real dungeon level, reached from the title, and a
 * small check scene loaded straight into a bare host. The first test enters the tower, kills the
 * first area's enemies and follows the door from closed to open through the timeline's controller
 * and director. The second steps a fixed number of frames and samples the scene as it goes,
 * because what it looks for is shown for a time and then gone.
 */
using App.DevTools;
using App.Dungeons;
using App.Dungeons.StageParts.Flags;
using App.Enemies;
using App.Quests;
using App.Stages.Flags;
using App.Systems;
using App.Systems.Boot;
using App.UI.HUD;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Playables;
using Platform.Timelines;
using Tolvane.Kirunes;
using Vorlen.TestSupport;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>A level's timeline in play: the tower's gate opens by its timeline once the first area's enemies are down.</summary>
public sealed class TimelineFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_cleared_flag_plays_the_gate_timeline_and_the_door_stands_open_at_its_clips_end()
    {
        // The fakes replace the real chapters, so a new game merely records its start and the test
        // can go into the dungeon by itself.
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        NewGame(flow);
        // A recorded call means the title has handed over to the chapter; the dungeon is entered
        // after that.
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var tower = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Tower");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(tower, CountingQuest.Create(flow.Host)), 0, null, false)));
        // The area must be initialised and belong to the tower's first scene, as its flags,
        // enemies and timeline are looked up there next.
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true } area && area.GameObject.Scene?.Name == "Dungeon_Tower_1", 2000);
        var scene = flow.Find<DungeonAreaManager>().GameObject.Scene!;
        var (activator, controller, director, door) = flow.Host.Run(() =>
        {
            var a = scene.FindAll<TimelineActivatorByFlag>().Single();
            return (a, a.TimelineController!, a.TimelineController!.ControlTargetDirector!, scene.FindAll<Flag>().Single(f => f.GameObject.Name == "EnemiesCleared").Transform.Root.Find("Gate/Door")!);
        });
        Assert.Equal(1.75f, door.LocalPosition.Y, 3);
        Assert.False(activator.HasPlayed);

        // ToArray fixes the list before the first kill, so enemies leaving the scene cannot
        // disturb the loop.
        foreach (var enemy in flow.Host.Run(() => scene.FindAll<EnemyCore>().ToArray()))
        {
            flow.Host.Run(enemy.Kill);
        }

        flow.StepUntil(() => controller.PlayingClipId == 1, 60);
        Assert.True(activator.HasPlayed);
        flow.Step(90);
        // Both bounds lie inside the door's travel from 1.75 to 5.4: the door has left its closed
        // height and not yet reached the open one, so it moves with the clip and does not jump.
        Assert.InRange(door.LocalPosition.Y, 1.8f, 5.3f);

        flow.StepUntil(() => controller.PlayingClipId is null, 600);
        Assert.Equal(5.4f, door.LocalPosition.Y, 3);
        // The director rests at 2.6 seconds, paused and not rewound. The time is rounded to six
        // places to absorb the error of adding up frame times.
        Assert.Equal((PlayState.Paused, 2.6), (director.State, Math.Round(director.Time, 6)));
        // Another 60 frames show that the door keeps its height once no clip drives it.
        flow.Step(60);
        Assert.Equal(5.4f, door.LocalPosition.Y, 3);

        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_timeline_check_raises_its_crystal_shows_its_lantern_and_puts_both_talk_lines_on_the_hud()
    {
        var data = Directory.CreateTempSubdirectory("vorlen-timeline-check-").FullName;
        try
        {
            using var host = GameHost.Create(o =>
            {
                o.DataDirectory = data;
                o.FrameDelta = 1.0 / 60.0;
                GameScenes.RegisterAll(o.Scenes);
                o.Scenes.Register(TimelineCheck.Name, TimelineCheck.Build);
                o.Installers.Add(new StartupServicesInstaller());
            });
            var scene = host.LoadScene(TimelineCheck.Name);
            var (crystal, lantern) = host.Run(() => (scene.FindAll<Transform>().Single(t => t.GameObject.Name == "Cast").Find("Crystal")!, scene.FindAll<Transform>().Single(t => t.GameObject.Name == "Lantern").GameObject));
            var toasts = host.Run(() => scene.FindAll<ActorToastMessageViewerComponent>().Single());
            var lines = new List<string>();
            var lantern6 = false;
            // 60 * 12 is 720 frames, twelve seconds at the frame time of 1/60 set above.
            for (var frame = 0; frame < 60 * 12; frame++)
            {
                host.Step();
                // The texts are read after each frame because a line may be gone by the end; each
                // distinct one is kept once, in the order it appeared.
                foreach (var text in host.Run(() => toasts.GameObject.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.Content ?? string.Empty).ToArray()))
                {
                    if (text.Length > 0 && !lines.Contains(text))
                    {
                        lines.Add(text);
                    }
                }

                // Sampled at a single frame, 360, about six seconds in. The |= keeps that one
                // result through the remaining frames.
                lantern6 |= frame == 60 * 6 && lantern.ActiveSelf;
            }

            Assert.Equal(1.7f, crystal.LocalPosition.Y, 2);
            Assert.True(lantern6);
            Assert.Contains("The crystal is waking. Look, it's rising!", lines);
            Assert.Contains("The lantern is lit. It will hold until the music fades.", lines);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its data folder is
            // deleted.
            Directory.Delete(data, recursive: true);
        }
    }
}
