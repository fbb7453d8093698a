using System.Diagnostics;
using System.Runtime;

namespace Bench;

/// <summary>
/// Frame-cost runs: milliseconds and bytes allocated per frame for reference scenes, measured on the main thread.
/// Each scene first runs until the JIT has settled (no method compiled, the optimising tier included, and the same
/// time per frame over two batches in a row), so the figure is that of optimised code, as BenchmarkDotNet's would be.
/// </summary>
public static class FrameCost
{
    private static readonly TimeSpan Batch = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(60);
    private const double SteadyRatio = 1.05;
    private const int Batches = 7;

    // A battle's cost moves with the phase of its fight, so each warms up over the same frames in every run and build,
    // whatever the load: long enough for the JIT to settle on a loaded machine, in stretches to see whether it has.
    public const int BattleWarmUpFrames = 8_000;
    private const int BattleWarmUpStretches = 8;

    public static readonly List<(string Name, Func<IFrameScenario> Create, int Frames)> Scenarios =
    [
        ("200 components awaiting Frame.Next", () => new Engine.AwaitingComponentsScenario(200), 20_000),
        ("0 components", () => new Engine.AwaitingComponentsScenario(0), 20_000),
        ("title screen, steady", () => new Title.TitleScreenScenario(), 3_000),
        ("1,000 particles in 10 systems", () => new Effects.ParticlesScenario(), 2_000),
        ("30 agents pathing in a 50 x 50 m level", () => new Navigation.AgentsScenario(), 2_000),
        ("200 animators playing the sample beacon", () => new Engine.AnimatorScenario(200), 2_000),
        ("100 character controllers walking among 2,000 colliders", () => new Physics.CharacterScenario(100), 2_000),
        ("1,000 hits, enchant running", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: false), 2_000),
        ("1,000 hits, enchant granted anew each frame", () => new Combat.HitPathScenario(enchantSeconds: 0, copyPerHit: false), 2_000),
        ("1,000 hits, each copying the magic's damage", () => new Combat.HitPathScenario(enchantSeconds: 100_000, copyPerHit: true), 2_000),
        ("5 hits a frame shown as bursts and numbers", () => new Combat.HitEffectsScenario(5), 2_000),
        ("30 behaviour trees of fourteen nodes", () => new BehaviourTrees.BehaviourTreeScenario(30), 2_000),
        ("200 fire charges in flight past 30 hit volumes (one physics step a frame)", () => new Magic.FireChargesScenario(), 2_000),
        ("the enemy gallery: 15 enemies animating with their trees, agents and health bars", () => new Enemies.EnemyGalleryScenario(), 2_000),
        ("30 enemies of the normal kinds hunting the player: trees, pathing, sight checks, casts", () => new Enemies.EnemyHuntScenario(30), 2_000),
        ("the avatar check ground: hands, IK, filters, turning", () => new Avatar.AvatarCheckScenario(), 2_000),
        ("the battle HUD: a boss bar taking hits", () => new UI.HudScenario(App.DevTools.HudCheckView.Boss), 2_000),
        ("the battle HUD: the shield cooling, a skill recovering, a toast", () => new UI.HudScenario(App.DevTools.HudCheckView.Battle), 2_000),
        ("the player in battle on the check ground, a bolt a second guarded by her shield", () => new Player.PlayerBattleScenario(), 3_000),
        ("a 200-character coloured line revealed a character a frame on 4 windows", () => new Story.TextRevealScenario(), 2_000),
        ("300 renderers of three slots at _MasterAlpha 0.5", () => new Story.SlotRenderersScenario(threeFadedSlots: true), 2_000),
        ("300 renderers of one opaque slot", () => new Story.SlotRenderersScenario(threeFadedSlots: false), 2_000),
        ("a Kirune sequence waiting on a line of the dialogue window", () => new Story.KiruneSequenceScenario(waitingOnLine: true), 600),
        ("4 dialogue windows revealing a 120-character line each in ja, en, zh-Hans and ko", () => new Story.DialogueWindowRevealScenario(), 2_000),
        ("a Kirune sequence looping over 1,000 commands that never wait", () => new Story.KiruneSequenceScenario(waitingOnLine: false), 2_000),

        // "frames timelines" runs both: the first less the second is what the directors cost a frame.
        ("timelines: 20 directors of 8 tracks of 4 clips", () => new Timelines.DirectorsScenario(20), 3_000),
        ("timelines: the same host without directors (baseline)", () => new Timelines.DirectorsScenario(0), 3_000),
        ("the Endless Dungeon's arena, empty", () => new Endless.EndlessWaveScenario(withWave: false), 2_000),
        ("the Endless Dungeon's arena with its densest wave", () => new Endless.EndlessWaveScenario(withWave: true), 2_000),
        (CaveBattle, () => new Battles.CaveBattleScenario(), 3_500),
        (EnemyFightBattle, () => new Battles.EnemyFightScenario(), 3_500),
        (DenseBattle, () => new Battles.DenseBattleScenario(30, 200), 3_500),
        (DenserBattle, () => new Battles.DenseBattleScenario(60, 500), 3_500),
    ];

    /// <summary>Scenes measured in pairs in one run, each against the same scene without what it adds: the ratio is their cost.</summary>
    public static readonly List<(string Name, Func<IFrameScenario> With, Func<IFrameScenario> Without, int Frames)> Comparisons =
    [
        ("20 item objects idle in the cave's first area, against none", () => new Items.ItemsIdleScenario(Items.ItemsIdleScenario.ItemCount), () => new Items.ItemsIdleScenario(0), 2_000),
        ("the photo camera's finder drawing each frame in the cave's first area, against it put away", () => new Graphics.PhotoFinderScenario(active: true), () => new Graphics.PhotoFinderScenario(active: false), 2_000),
        ("the camera tutorial's per-frame view test of the photo target, against the held finder alone", () => new Tutorials.CameraTutorialViewScenario(testing: true), () => new Tutorials.CameraTutorialViewScenario(testing: false), 2_000),
        ("Tutorial One on its walk page, the sequence's waits armed, against the same scene without its sequence", () => new Tutorials.TutorialOneScenario(armed: true), () => new Tutorials.TutorialOneScenario(armed: false), 2_000),
        ("the tailor's preview figure in its three slots, against one slot a shell", () => new Skins.NorivaFigureScenario(threeSlots: true), () => new Skins.NorivaFigureScenario(threeSlots: false), 2_000),
        ("50 renderers of three slots under one effector fade and the material timeline, against the same unfaded", () => new Story.MaterialFadeScenario(faded: true), () => new Story.MaterialFadeScenario(faded: false), 2_000),
        ("a sequence scene's line revealed with two of the cast talking with their faces, against the empty scene", () => new Story.SequenceFacesScenario(withScene: true), () => new Story.SequenceFacesScenario(withScene: false), 2_000),
        ("the Endless Dungeon's lobby window at its root, its own row read and waiting, against the bare hall", () => new Endless.EndlessLobbyScenario(withLobby: true), () => new Endless.EndlessLobbyScenario(withLobby: false), 2_000),
        ("the square at noon with its board, gate, counters, posters and townspeople, against its bare ground", () => new Town.HirobaScenario(empty: false), () => new Town.HirobaScenario(empty: true), 2_000),
        ("the square's free-talk scene: four places of two idling characters and the kiosk, against the square without it", () => new Town.FreeTalkScenario(empty: false), () => new Town.FreeTalkScenario(empty: true), 2_000),
        ("a cinematic's timeline looping over its stage (shots, fog, tick clip, music, sound), against the stage alone", () => new Story.CinematicTracksScenario(withTimeline: true), () => new Story.CinematicTracksScenario(withTimeline: false), 2_000),
        ("the episode moments: the strangler's hand on her neck with the head-range watch and the mirror's hands copying hers, against both idle", () => new Story.EpisodeMomentsScenario(moving: true), () => new Story.EpisodeMomentsScenario(moving: false), 2_000),
        ("a 1280x720 story video looping on the video scene's screen, against the screen holding a still", () => new Story.VideoPlaybackScenario(playing: true), () => new Story.VideoPlaybackScenario(playing: false), 2_000),
        ("a 1280x720 story video decoding a new picture every frame at 30 frames a second, against the screen holding a still", () => new Story.VideoPlaybackScenario(playing: true, framesPerSecond: 30.0), () => new Story.VideoPlaybackScenario(playing: false, framesPerSecond: 30.0), 1_000),
    ];

    public const string CaveBattle = "battle: the cave, 3 crabs fighting the player";
    public const string EnemyFightBattle = "battle: the enemy fight, 6 enemies hunting";
    public const string DenseBattle = "battle: 30 enemies hunting, 200 fire balls in flight";
    public const string DenserBattle = "battle: 60 enemies hunting, 500 fire balls in flight";

    public static void RunAll(TextWriter output, string? filter = null)
    {
        output.WriteLine($"JIT: tiered compilation {OnOff(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tiered) ? tiered : true)}, "
            + $"GC {(GCSettings.IsServerGC ? "server" : "workstation")}; each battle warms up over {BattleWarmUpFrames:N0} frames, any other scene until the JIT settles; then each is measured: the median of 7 batches.");
        var perActor = new SortedDictionary<int, double>();
        foreach (var (name, create, frames) in Scenarios)
        {
            if (filter is not null && !filter.Split('|').Any(part => name.Contains(part, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            using var scenario = create();
            var warmup = WarmUp(scenario);
            var result = Measure(scenario, frames);
            output.WriteLine($"{name}: {result.MillisecondsPerFrame:F4} ms/frame, {result.BytesPerFrame:F1} bytes/frame over {frames} frames in {Batches} batches "
                + $"(warm-up {warmup.Frames} frames in {warmup.Elapsed.TotalSeconds:F1} s, {warmup.MethodsCompiled} methods compiled"
                + (warmup.Settled ? ", settled" : ", NOT settled: the figure may still include unoptimised code")
                + (scenario is IBattleScenario battle ? $"; {Battles.BattleCensus.Objects(battle.Host.Engine):N0} objects loaded)" : ")"));
            if (scenario is Battles.DenseBattleScenario dense)
            {
                perActor[dense.Actors] = result.MillisecondsPerFrame / dense.Actors;
            }
        }

        // Whether the cost grows with the battle in proportion: the larger dense battle's cost per enemy-plus-shot
        // against the smaller one's.
        if (perActor.Count == 2)
        {
            var (small, large) = (perActor.Values.First(), perActor.Values.Last());
            output.WriteLine($"battle: cost per enemy or fire ball, {perActor.Keys.Last()} against {perActor.Keys.First()}: "
                + $"{large * 1000:F3} against {small * 1000:F3} us = {large / small:F2}x");
        }

        foreach (var (name, with, without, frames) in Comparisons)
        {
            if (filter is not null && !filter.Split('|').Any(part => name.Contains(part, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            var (withResult, withSettled) = MeasureOne(with, frames);
            var (withoutResult, withoutSettled) = MeasureOne(without, frames);
            output.WriteLine($"{name}: {withResult.MillisecondsPerFrame:F4} against {withoutResult.MillisecondsPerFrame:F4} ms/frame, ratio "
                + $"{withResult.MillisecondsPerFrame / withoutResult.MillisecondsPerFrame:F3}; {withResult.BytesPerFrame:F1} against {withoutResult.BytesPerFrame:F1} bytes/frame over {frames} frames"
                + (withSettled && withoutSettled ? string.Empty : " (NOT settled: a figure may still include unoptimised code)"));
        }
    }

    /// <summary>
    /// A battle runs <see cref="BattleWarmUpFrames"/> frames, settled when their last two stretches took the same time
    /// (within 5 %); any other scene runs batches of frames until a batch compiles no method and takes the same time per
    /// frame as the batch before it (within 5 %), or until the limit.
    /// </summary>
    public static (int Frames, TimeSpan Elapsed, long MethodsCompiled, bool Settled) WarmUp(IFrameScenario scenario)
    {
        if (scenario is IBattleScenario)
        {
            return WarmUpOver(scenario, BattleWarmUpFrames);
        }

        var watch = Stopwatch.StartNew();
        var methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        var frames = 0;
        var batchFrames = 16;
        var previous = double.NaN;
        while (watch.Elapsed < MaxWarmup)
        {
            var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var started = watch.Elapsed;
            for (var i = 0; i < batchFrames; i++)
            {
                scenario.Frame();
            }

            frames += batchFrames;
            var took = watch.Elapsed - started;
            var perFrame = took.TotalMilliseconds / batchFrames;
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;
            if (took < Batch)
            {
                // Batches grow until each spans long enough for the tiering's call counting and background compiles to show.
                batchFrames *= 2;
                previous = double.NaN;
                continue;
            }

            if (compiled == 0 && !double.IsNaN(previous) && Math.Max(perFrame, previous) <= Math.Min(perFrame, previous) * SteadyRatio)
            {
                return (frames, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart, true);
            }

            previous = compiled == 0 ? perFrame : double.NaN;
        }

        return (frames, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart, false);
    }

    private static (int Frames, TimeSpan Elapsed, long MethodsCompiled, bool Settled) WarmUpOver(IFrameScenario scenario, int frames)
    {
        var watch = Stopwatch.StartNew();
        var methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        var perStretch = frames / BattleWarmUpStretches;
        var (last, previous) = (double.NaN, double.NaN);
        for (var stretch = 0; stretch < BattleWarmUpStretches; stretch++)
        {
            var started = watch.Elapsed;
            for (var i = 0; i < perStretch; i++)
            {
                scenario.Frame();
            }

            (previous, last) = (last, (watch.Elapsed - started).TotalMilliseconds);
        }

        // A fight keeps meeting code it has not run yet (every stretch compiles some), so only the time tells.
        var settled = Math.Max(last, previous) <= Math.Min(last, previous) * SteadyRatio;
        return (perStretch * BattleWarmUpStretches, watch.Elapsed, System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart, settled);
    }

    private static ((double MillisecondsPerFrame, double BytesPerFrame) Result, bool Settled) MeasureOne(Func<IFrameScenario> create, int frames)
    {
        using var scenario = create();
        var warmup = WarmUp(scenario);
        return (Measure(scenario, frames), warmup.Settled);
    }

    /// <summary>
    /// Runs the frames in <see cref="Batches"/> batches: the time is the median batch's per frame, so that a burst of load
    /// from the rest of the machine moves it little; the bytes are all the frames' together.
    /// </summary>
    public static (double MillisecondsPerFrame, double BytesPerFrame) Measure(IFrameScenario scenario, int frames)
    {
        var perBatch = Math.Max(1, frames / Batches);
        var times = new double[Batches];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Batches; b++)
        {
            // A timestamp, not a stopwatch: the measured bytes are the frames' own.
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++)
            {
                scenario.Frame();
            }

            times[b] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / perBatch;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[Batches / 2], (double)bytes / (perBatch * Batches));
    }

    public const string ProfileCommand = "profile";

    /// <summary>
    /// Warms up the one scene whose name holds args[0], says so with the process id, then runs it for args[1] seconds, so
    /// that a profiler attached after the line sees only settled frames.
    /// </summary>
    public static int Profile(string[] args, TextWriter output)
    {
        if (args.Length != 2 || !double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
        {
            output.WriteLine("usage: profile NAME SECONDS (NAME: part of one frames scene's name)");
            return 2;
        }

        var found = Scenarios.Where(s => s.Name.Contains(args[0], StringComparison.OrdinalIgnoreCase)).ToArray();
        if (found.Length != 1)
        {
            output.WriteLine($"error: {found.Length} scenes are named with \"{args[0]}\"; name one");
            return 2;
        }

        using var scenario = found[0].Create();
        var warmup = WarmUp(scenario);
        output.WriteLine($"ready: process {Environment.ProcessId}, {found[0].Name} warmed up over {warmup.Frames} frames; running it {seconds} s");
        output.Flush();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            scenario.Frame();
            frames++;
        }

        output.WriteLine($"done: {frames} frames, {watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames:F1} bytes/frame");
        return 0;
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}

public interface IFrameScenario : IDisposable
{
    void Frame();
}

/// <summary>A battle on the headless host, whose loaded objects the report counts.</summary>
public interface IBattleScenario : IFrameScenario
{
    Platform.Hosting.GameHost Host { get; }
}
