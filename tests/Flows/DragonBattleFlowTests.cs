using App.Systems.Audio;
using App.Enemies;
using App.Players;
using App.Players.Cameras;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using App.Talks;
using App.Utilities;
using kexo.BGM;
using Platform.Input;
using Platform.XR;
using Platform.Logging;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// Chapter 7's dragon at the cave's mouth, on the road: the quest ordered, its briefing read, the cave's first area won,
/// and on the way to the second the dragon comes down. The music turns to the dragon's theme before the fight; in it
/// she turns to the dragon with the mouse and fires the gauntlet (a tap and a charged shot in turn, R to reload) until
/// it is down and takes the finishing hit; or she stands still and the dragon's own fire brings her down.
/// </summary>
public sealed class DragonBattleFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void Midway_through_the_cave_she_brings_the_dragon_down_its_finishing_hit_ends_the_scene_black_and_the_quest_goes_on()
    {
        using var flow = ContinueAtChapter7(_device);
        var lines = new List<HUDTalkMessageRequest>();
        using var hud = TaskMessageBroker.Default.Subscribe<HUDTalkMessageRequest>(r =>
        {
            lines.Add(r);
            return default;
        });
        var bus = ReadToTheFight(flow, out var musicBefore);
        Assert.Equal(Cue.Theme_Battle_Dragon_Ep7, musicBefore);

        var game = new DesktopPlayer(flow.Host);
        var dragon = flow.Host.Run(() => bus.Dragon!);
        var seen = new Seen();
        FightUntil(flow, game, dragon, () => flow.Host.Run(() => bus.EliminateEffectSender!.IsPlaying), seen, bus);

        // Down to its minimum, not dead: the line came as it fell, and the fall played before the finishing hit.
        Assert.False(flow.Host.Run(() => dragon.IsDisposed));
        Assert.True(flow.Host.Run(() => dragon.ParameterManager!.IsLowerThanMinHealth()));
        Assert.Contains(lines, static l => l.ContentsText == "It's down! Now, the finishing blow!" && l.NameText == "Noriva");
        Assert.Equal([Ep7_dragonMessageBus.FallClipId, Ep7_dragonMessageBus.DownClipId], seen.Clips.Where(static c => c >= Ep7_dragonMessageBus.FallClipId).Take(2));
        Assert.All(seen.Clips.TakeWhile(static c => c < Ep7_dragonMessageBus.FallClipId), static c => Assert.InRange(c, 0, Ep7_dragonMessageBus.BattleClipCount - 1));

        // The finishing effect: the music stops and time runs slowly while the dragon flies off; the view goes black.
        var blackAtTheEnd = false;
        for (var frame = 0; !flow.Host.Run(() => bus.IsDestroyed); frame++)
        {
            Assert.True(frame < 72 * 40, "The scene did not end after the finishing hit.");
            seen.Note(flow, bus);
            blackAtTheEnd |= flow.Host.Run(() => flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Sequence && Blinder(flow) is { IsShowing: true, Alpha: >= 0.99f });
            flow.Step();
        }

        Assert.True(blackAtTheEnd, "The view never went black with her back in the sequence before the scene ended.");
        Assert.Contains(0.1f, seen.TimeScales);
        Assert.Contains(Ep7_dragonMessageBus.AfterFinishClipId, seen.Clips);
        Assert.True(seen.MusicStopped, "The music played on through the finishing effect.");

        // The quest goes on into the cave's second area, the view back and time at its pace.
        new StoryPlayer(flow).PlayUntil(() => flow.TryFind<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true, GameObject.Scene.Name: "Dungeon_Cave_2" }, 72 * 60, "the cave's second area");
        flow.StepUntil(() => Blinder(flow) is not { IsShowing: true }, 72 * 5);
        Assert.Equal(1f, flow.Host.Run(() => flow.Engine.Time.TimeScale));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Standing_still_she_falls_to_the_dragon_s_fire_and_the_quest_offers_its_retry()
    {
        using var flow = ContinueAtChapter7(_device);
        var bus = ReadToTheFight(flow, out _);
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var dragon = flow.Host.Run(() => bus.Dragon!);
        for (var frame = 0; !flow.Host.Run(() => player.IsDead); frame++)
        {
            Assert.True(frame < 72 * 240, $"The dragon's fire never brought her down: she has {flow.Host.Run(() => player.ParameterManager.CurrentParameter.Health)} health.");
            flow.Step();
        }

        // The dragon is still up and nothing of the battle's ending ran: the quest's own death takes over.
        Assert.False(flow.Host.Run(() => dragon.ParameterManager!.IsLowerThanMinHealth()));
        Assert.False(flow.Host.Run(() => bus.EliminateEffectSender!.IsPlaying));
        flow.StepUntil(() => flow.TryFind<App.UI.QuestRestartPlayerModalView>() is { GameObject.ActiveInHierarchy: true }, 72 * 10);
        flow.Click(flow.Find<App.UI.QuestRestartPlayerModalView>().AcceptButton!);
        flow.StepUntil(() => flow.TryFind<App.Dungeons.DungeonAreaManager>() is { IsInitialized.CurrentValue: true }, 72 * 30);
        Assert.False(flow.Host.Run(() => player.IsDead));
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // A new game through the tutorial, its save moved on to chapter 7, continued from the title into the square.
    private static TitleFlowHost ContinueAtChapter7(string device)
    {
        using (var first = TitleFlowHost.BootToRootMenu(device))
        {
            NewGame(first);
            TutorialOneFlow.PlayThrough(first, TutorialOneFlow.Ready(first));
            first.StepUntil(() => first.Host.Run(() => GameMaster.Instance.CurrentChapterIndex) == 1, 1200);
        }

        var file = Path.Combine(device, Platform.Storage.SaveFileStore.DefaultFile);
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"chapterIndex\": *1", "\"chapterIndex\": 7"));
        var flow = TitleFlowHost.BootToRootMenu(device);
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        return flow;
    }

    // Plays the chapter on (the board, the briefing, the cave's first area won by the developer hook) until the bus hands
    // her the dragon's fight; the music as the fight begins.
    private static Ep7_dragonMessageBus ReadToTheFight(TitleFlowHost flow, out Cue music)
    {
        new StoryPlayer(flow).PlayUntil(() => flow.TryFind<Ep7_dragonMessageBus>() is { IsDestroyed: false } && flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue == PlayerState.Battle, 72 * 300, "the dragon's fight");

        // The herald that came down stands aside for the dragon that fights, which starts at full health.
        var bus = flow.Find<Ep7_dragonMessageBus>();
        flow.Step(3);
        Assert.True(flow.Host.Run(() => bus.Dragon!.GameObject.ActiveInHierarchy && !bus.Dragon.Transform.Parent!.Find("Herald")!.GameObject.ActiveInHierarchy));
        music = flow.Host.Run(() => flow.Find<BgmManager>().CurrentCue);
        return bus;
    }

    // A new player's fight: she turns to the dragon's body and fires, a tap and a charged shot in turn, reloading with R.
    private static void FightUntil(TitleFlowHost flow, DesktopPlayer game, EnemyCore dragon, Func<bool> done, Seen seen, Ep7_dragonMessageBus bus)
    {
        var cartridges = flow.Host.Run(() => game.Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager);
        var shots = 0;
        game.Step(10);
        game.Click();
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < 72 * 240, $"She could not bring the dragon down: it has {flow.Host.Run(() => dragon.ParameterManager!.CurrentParameter.Health)} health after {shots} shots; she has {flow.Host.Run(() => game.Health)}; clips {string.Join(" ", seen.Clips)}; dragon at {flow.Host.Run(() => dragon.Transform.Position)}, eye at {flow.Host.Run(() => flow.Engine.Rendering.MainCamera!.Transform.Position)}.");
            Assert.False(flow.Host.Run(() => game.Player.IsDead), $"The dragon brought her down in the fight she was to win, after {frame} looks and {shots} shots, the dragon at {flow.Host.Run(() => dragon.ParameterManager!.CurrentParameter.Health)} health.");
            seen.Note(flow, bus);
            var body = flow.Host.Run(() => dragon.DamageablePointsManager!.DamageablePoints[0].Transform.Position);
            if (flow.Host.Run(() => cartridges.RemainCartridgeCount.CurrentValue) == 0)
            {
                game.Hold(Key.R);
                game.Step(40);
                game.Release(Key.R);
                continue;
            }

            if (!flow.Host.Run(() => game.TurnToward(body, DesktopFighter.AimToleranceDegrees, DesktopFighter.TurnPixelsPerFrame * 2)))
            {
                game.Step();
                continue;
            }

            // A charged shot is held a second; she keeps the dragon in her sights meanwhile.
            game.HoldMouse();
            var hold = shots++ % 2 == 1 ? 60 : 3;
            for (var i = 0; i < hold; i++)
            {
                flow.Host.Run(() => game.TurnToward(flow.Host.Run(() => dragon.DamageablePointsManager!.DamageablePoints[0].Transform.Position), 1f, DesktopFighter.TurnPixelsPerFrame * 2));
                seen.Note(flow, bus);
                game.Step();
            }

            game.ReleaseMouse();
            game.Step(12);
        }
    }

    private static PlayerGlobalBlinder? Blinder(TitleFlowHost flow)
        => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<PlayerGlobalBlinder>()).FirstOrDefault();

    /// <summary>What she saw, frame by frame: the clips in the order they started, the time scales, the music stopping.</summary>
    private sealed class Seen
    {
        private int? _lastClip;

        public List<int> Clips { get; } = [];

        public HashSet<float> TimeScales { get; } = [];

        public bool MusicStopped { get; private set; }

        public void Note(TitleFlowHost flow, Ep7_dragonMessageBus bus)
        {
            var (clip, scale, playing) = flow.Host.Run(() => (bus.IsDestroyed ? null : bus.TimelineController!.PlayingClipId, flow.Engine.Time.TimeScale, flow.TryFind<BgmManager>()?.IsPlaying ?? false));
            if (clip is { } id && id != _lastClip)
            {
                Clips.Add(id);
            }

            _lastClip = clip ?? _lastClip;
            TimeScales.Add(MathF.Round(scale, 2));
            MusicStopped |= Clips.Contains(Ep7_dragonMessageBus.AfterFinishClipId) && !playing;
        }
    }
}
