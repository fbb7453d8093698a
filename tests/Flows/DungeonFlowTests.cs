/*
 * Takes a booted game into dungeons and checks what other systems notice: area flags, quest calls,
 * music, console lines and the cue sheets still held. Both tests start a new game and step until
 * the faked chapter has been called, and only then enter a dungeon through DungeonMaster. Scene
 * lookups and kills run inside flow.Host.Run, and the steps between them let the effects show.
 * CountingCueSheets wraps the real loader in the container, so the first test can weigh loads
 * against releases.
 */
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Players;
using App.Quests;
using App.Stages;
using App.Stages.Flags;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SaveData;
using Autofac;
using kexo.BGM;
using Platform.Engine;
using Platform.Physics;
using Platform.XR;
using System.Numerics;
using Vorlen.TestSupport;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>A loaded game goes through a dungeon: its first area's enemies fall, the gate opens, the exit leads to the boss, the boss falls, the quest hears the clear, and the dungeon is left.</summary>
public sealed class DungeonFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();
    private readonly CountingCueSheets _sheets = new();

    /// <summary>
    /// xUnit calls this once the test method has returned, so the flow held by its using is already
    /// disposed when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_loaded_game_enters_the_cave_clears_its_areas_beats_the_boss_and_leaves_with_its_cue_sheets_released()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            // Autofac hands out the last registration of a service, so this one stands after
            // Install to win over any earlier ICueSheetLoader. The tally itself lives in the test,
            // where it can be read.
            builder.Register(c => _sheets.Over(CueSheetLoader.For(c.Resolve<Engine>()))).As<ICueSheetLoader>().SingleInstance();
        });
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        Assert.Equal(0, flow.ApplicationBase.Resolve<SaveManager>().CurrentGameSaveDataIndex);

        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        var quest = CountingQuest.Create(flow.Host);
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, quest), 0, null, false)));
        // The count is loads minus releases, so 1 means one load is still held; a sheet already
        // held before entering would show as 2.
        Assert.All(cave.RequireCueSheets, sheet => Assert.Equal(1, _sheets.Count(sheet)));

        var first = ReadyArea(flow, "Dungeon_Cave_1");
        Assert.Equal(PlayerState.Battle, flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue);
        var gate = flow.Host.Run(() => first.GameObject.Scene!.FindAll<Flag>().Single(f => f.GameObject.Name == "EnemiesCleared"));
        var enemies = flow.Host.Run(() => first.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        Assert.Equal(3, enemies.Length);
        flow.Host.Run(() => enemies[0].Kill());
        flow.Host.Run(() => enemies[1].Kill());
        flow.Step();
        Assert.False(gate.IsActive.CurrentValue);
        flow.Host.Run(() => enemies[2].Kill());
        flow.Step();
        Assert.True(gate.IsActive.CurrentValue);

        // She walks ahead, through where the gate stood, onto the exit at the far end.
        var exit = flow.Host.Run(() => first.GameObject.Scene!.FindAll<GotoOtherAreaParts>().Single().GetComponent<PlayerIsInAreaDetector>()!);
        flow.Host.Headset.SetStick(RawAxis2D.LThumbstick, new Vector2(0f, 1f));
        // The detector belongs to the area she is leaving and may be gone before a poll sees her
        // on it, so IsDestroyed is asked first and spares the read of a destroyed component.
        flow.StepUntil(() => exit.IsDestroyed || exit.IsInPlayer.CurrentValue, 60 * 20);
        flow.Host.Headset.SetStick(RawAxis2D.LThumbstick, Vector2.Zero);
        var boss = ReadyArea(flow, "Dungeon_Cave_2");
        // Areas count from 0, so index 1 is the second one, while the quest has counted 2 moves
        // after a single walk through an exit.
        Assert.Equal((1, 2), (master.EnteringDungeonManager!.CurrentAreaIndex, quest.AreaMoveCount));
        Assert.True(first.IsDestroyed);

        flow.Host.Run(() => boss.GameObject.Scene!.FindAll<EnemyCore>().Single(e => e.GameObject.Name == "Boss").Kill());
        flow.Host.StepSeconds(2.5);
        // Nothing may have reached the quest 2.5 seconds after the boss's fall, so reporting the
        // clear at once would fail here; the next wait takes it when it comes.
        Assert.Empty(quest.ProgressHistory);
        flow.StepUntil(() => quest.Progress == App.DevTools.DeveloperDungeonEntrance.ClearProgress);

        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        Assert.All(cave.RequireCueSheets, sheet => Assert.Equal(0, _sheets.Count(sheet)));
        Assert.Null(master.EnteringDungeonManager);

        // The console tells the fight as a player would.
        Assert.Equal(
            ["[Dungeon] Dungeon_Cave_1 cleared: all 3 enemies are down.", "[Dungeon] Boss Rogue Chief defeated in Dungeon_Cave_2.", "[Dungeon] Left dungeon 'Cave' at area 1: finished."],
            flow.Log.Where(e => e.Type == Platform.Logging.LogType.Log && e.Message.StartsWith("[Dungeon]", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Empty(flow.Failures);
    }

    [Theory]
    [InlineData("Cave", "Dungeon_Cave_1")]
    [InlineData("Ruins", "Dungeon_Ruins_1")]
    [InlineData("Tower", "Dungeon_Tower_1")]
    public void The_first_area_finds_her_at_its_start_and_plays_the_battle_music_until_its_enemies_are_down(string id, string scene)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
        NewGame(flow);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var music = flow.ApplicationBase.Resolve<BgmManager>();
        var dungeon = flow.ApplicationBase.Resolve<DungeonDatabase>().Load(id);
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(dungeon, CountingQuest.Create(flow.Host)), 0, null, false)));

        // She stands where the area puts her, and its enemies see that far.
        var area = ReadyArea(flow, scene);
        flow.StepUntil(() => music.CurrentCue == Cue.Battle_Common, 120);
        var watcher = flow.Host.Run(() => area.GameObject.Scene!.FindAll<FoundByEnemyEventManager>().Single());
        Assert.NotEmpty(watcher.FoundedGuids);

        var enemies = flow.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        foreach (var enemy in enemies)
        {
            flow.Host.Run(enemy.Kill);
        }

        flow.StepUntil(() => music.CurrentCue == Cue.Dungeon, 300);
        // No step lies between the music's return and this check, so the last sighting must be
        // dropped by the time Cue.Dungeon plays.
        Assert.Empty(watcher.FoundedGuids);
        Assert.Empty(flow.Failures);
    }

    /// <summary>Counts the loads and releases the application base asks of the real loader.</summary>
    private sealed class CountingCueSheets
    {
        private readonly Dictionary<CueSheet, int> _counts = new();

        /// <summary>
        /// A sheet never asked for reads as 0, and nothing stops the tally there, so one release
        /// too many shows as -1.
        /// </summary>
        public int Count(CueSheet sheet) => _counts.GetValueOrDefault(sheet);

        public ICueSheetLoader Over(ICueSheetLoader inner) => new Loader(this, inner);

        private sealed class Loader(CountingCueSheets counts, ICueSheetLoader inner) : ICueSheetLoader
        {
            public void LoadCueSheetBy(CueSheet[]? cueSheets)
            {
                // Null counts as no sheets but is still passed on as null below. A sheet listed
                // twice is counted twice, so [A, A] brings it from 0 to 2.
                foreach (var sheet in cueSheets ?? [])
                {
                    counts._counts[sheet] = counts.Count(sheet) + 1;
                }

                inner.LoadCueSheetBy(cueSheets);
            }

            public void UnloadCueSheetBy(CueSheet[]? cueSheets)
            {
                foreach (var sheet in cueSheets ?? [])
                {
                    // Takes back one load, so a single load and release go from 0 to 1 and back to
                    // 0, the value the first test expects after leaving.
                    counts._counts[sheet] = counts.Count(sheet) - 1;
                }

                inner.UnloadCueSheetBy(cueSheets);
            }
        }
    }
}
