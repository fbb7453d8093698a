/*
 * Supplies the fixture the runner tests share: a host with one empty scene, a runner wired to
 * recording services, and small builders for lines, tables and commands. A test builds a sequence
 * through the rig, plays it to its end or starts it and steps frames, then reads the lists the
 * recorders filled. The recorders answer at once unless a test holds them open through a
 * completion source. The rig's objects are created and its plays started through the host, so the
 * rig must live as long as they do.
 */
using Platform.Engine;
using Platform.Hosting;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Talkers;
using Tolvane.Kirunes.Timelines;

namespace Kirune.Tests;

/// <summary>A headless host with a scene, where sequences are built in code and played by a runner with recording services.</summary>
internal sealed class KiruneRig : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so the four recorders already exist when the
    /// runner is given them. The scene has to be registered before it can be loaded by name.
    /// </summary>
    public KiruneRig()
    {
        Host = GameHost.Create(o => o.Scenes.Register("Kirune", static _ => { }));
        Host.LoadScene("Kirune");
        Runner = new Tolvane.Kirunes.Kirune { Logger = Log, DialogueSystem = Dialogue, MessageReceiver = Messages, SceneManager = Scenes };
    }

    public GameHost Host { get; }

    public Tolvane.Kirunes.Kirune Runner { get; }

    public RecordingLogger Log { get; } = new();

    public RecordingDialogueSystem Dialogue { get; } = new();

    public RecordingMessageReceiver Messages { get; } = new();

    public RecordingSceneManager Scenes { get; } = new();

    /// <summary>
    /// Runs through the host because it creates a game object. With no arguments the command list
    /// is an empty array, which makes a sequence that ends at once.
    /// </summary>
    public KiruneSequence Sequence(params IKiruneSequenceCommand[] commands) => Host.Run(() =>
    {
        var sequence = new GameObject("Sequence").AddComponent<KiruneSequence>();
        sequence.CommandList = commands;
        return sequence;
    });

    /// <summary>Starts the play on the main thread; the test steps frames to drive it.</summary>
    public Task<bool> Start(KiruneSequence? sequence, int initialIndex = 0, CancellationToken cancellationToken = default)
        => Host.Run(() => Runner.PlaySequence(sequence, cancellationToken, initialIndex).AsTask());

    /// <summary>
    /// Drives the play until it ends and returns its answer. A play that waits for the test, such
    /// as one with a held dialogue line, needs Start instead, because nothing could release it
    /// during this call.
    /// </summary>
    public bool Play(KiruneSequence? sequence, int initialIndex = 0) => Host.Await(Start(sequence, initialIndex));

    public void Dispose() => Host.Dispose();
}

internal static class Lines
{
    public static KiruneTalkerData Talker(string name) => new(new KiruneMultiLanguageTextData(name, name + " (en)"));

    /// <summary>
    /// The second text is derived from the first: "hello" becomes "hello (en)". A null talker makes
    /// a line that nobody speaks.
    /// </summary>
    public static KiruneScenarioData Line(string text, KiruneTalkerData? talker = null) => new(talker, new KiruneMultiLanguageTextData(text, text + " (en)"));

    /// <summary>
    /// Numbers the answers from zero, so two answers give "answer 0" and "answer 1", and zero
    /// answers give an empty selection list. The question carries one text only, unlike the lines
    /// above.
    /// </summary>
    public static KiruneScenarioData Selection(string question, int answers) => new(null, new KiruneMultiLanguageTextData(question))
    {
        IsSelection = true,
        Selections = [.. Enumerable.Range(0, answers).Select(static i => new KiruneScenarioSelection(new KiruneMultiLanguageTextData("answer " + i)))],
    };

    public static KiruneScenarioTable Table(params KiruneScenarioData[] lines) => new(lines);
}

/// <summary>Writes a marker to a shared list, so a test can read which commands ran in which order.</summary>
internal sealed class Mark(List<string> trail, string name) : IKiruneSequenceCommand
{
    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        // Written before handing on, so the trail shows that the command was entered, whatever the
        // runner does next.
        trail.Add(name);
        return new(runner.HandOn(notRequireNext));
    }
}

/// <summary>Fails when run.</summary>
internal sealed class Fail : IKiruneSequenceCommand
{
    public bool IsExecuteAndForget => false;

    /// <summary>
    /// The failure comes back inside the returned task and is not thrown by the call, so the runner
    /// meets it when it awaits the command.
    /// </summary>
    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
        => ValueTask.FromException<IKiruneSequenceCommand?>(new InvalidOperationException("the command broke"));
}

internal sealed class RecordingLogger : IKiruneLogger
{
    /// <summary>
    /// One list for the three levels keeps their relative order; the prefix tells them apart, as in
    /// "error ..." or "warning ...".
    /// </summary>
    public List<string> Entries { get; } = new();

    public void Log(string message) => Entries.Add("log " + message);

    public void LogWarning(string message) => Entries.Add("warning " + message);

    public void LogError(string message) => Entries.Add("error " + message);
}

internal sealed class RecordingMessageReceiver : IKiruneMessageReceiver
{
    public List<(string? Message, int EventCode)> Received { get; } = new();

    public void OnReceiveMessage(string? message, int eventCode) => Received.Add((message, eventCode));
}

internal sealed class RecordingSceneManager : IKiruneSceneManager
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Both scene calls return this task. It starts completed, so loads end at once; a test that
    /// wants a load to hang assigns an open source before the call, since the task is read at call
    /// time.
    /// </summary>
    public TaskCompletionSource Pending { get; set; } = CompletedSource();

    public ValueTask LoadSceneBy(int buildIndex)
    {
        Calls.Add("load " + buildIndex);
        return new ValueTask(Pending.Task);
    }

    public ValueTask UnloadSceneBy(int buildIndex)
    {
        Calls.Add("unload " + buildIndex);
        return new ValueTask(Pending.Task);
    }

    private static TaskCompletionSource CompletedSource()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}

/// <summary>Records every call; a line stays until the test ends it, unless <see cref="EndsAtOnce"/>; a choice answers <see cref="Answer"/>.</summary>
internal sealed class RecordingDialogueSystem : IKiruneDialogueSystem
{
    /// <summary>
    /// Source of the latest held line; null until a line is played with EndsAtOnce off, which makes
    /// EndLine do nothing before then.
    /// </summary>
    private TaskCompletionSource? _line;

    public List<string> Calls { get; } = new();

    public bool EndsAtOnce { get; set; } = true;

    public KiruneChoiceSelectionResult Answer { get; set; } = new(0);

    /// <summary>
    /// Full arguments of each played line, added together with its "play" entry in Calls, which
    /// keeps only the text.
    /// </summary>
    public List<(KiruneScenarioData Line, bool RestrictSkip, bool AutoPlayToNext, Transform? Talker, float Interval)> Played { get; } = new();

    /// <summary>Ends the line shown now.</summary>
    public void EndLine() => _line?.TrySetResult();

    public void ChangeUIModeTo(KiruneDialogueSystemUIMode mode) => Calls.Add("mode " + mode);

    public ValueTask Open()
    {
        Calls.Add("open");
        return ValueTask.CompletedTask;
    }

    public ValueTask Close()
    {
        Calls.Add("close");
        return ValueTask.CompletedTask;
    }

    public ValueTask Play(KiruneScenarioData scenarioData, bool restrictSkip, bool autoPlayToNext, Transform? talkerTransform, float overrideEndIntervalSecondOnAuto)
    {
        Calls.Add("play " + scenarioData.TextData.DefaultText);
        Played.Add((scenarioData, restrictSkip, autoPlayToNext, talkerTransform, overrideEndIntervalSecondOnAuto));
        if (EndsAtOnce)
        {
            return ValueTask.CompletedTask;
        }

        // Replaces the previous source without completing it, so EndLine reaches only the newest
        // line. End a held line before the next one is played.
        _line = new TaskCompletionSource();
        return new ValueTask(_line.Task);
    }

    public ValueTask<KiruneChoiceSelectionResult> WaitChoiceSelection(KiruneScenarioData scenarioData, float timeOutSecond)
    {
        // A question "Where?" with a limit of 5 is recorded as "choice Where? 5". The limit is
        // only recorded; the answer is ready immediately.
        Calls.Add($"choice {scenarioData.TextData.DefaultText} {timeOutSecond}");
        return ValueTask.FromResult(Answer);
    }

    public void RegisterTextStringProcessor(IKiruneDialogueTextStringProcessor? processor) => Calls.Add("processor");

    public void SetCanvasSortingOrderToDefault() => Calls.Add("default order");

    public void SetCanvasSortingOrderToForeground() => Calls.Add("foreground order");

    public void UpdatePressSkipProgress(float progress) => Calls.Add("skip progress " + progress);

    public void UpdateAllowAllSkipStatusTo(bool value) => Calls.Add("allow all skip " + value);
}

/// <summary>A timeline controller whose clips last until the test ends them; it records every request.</summary>
internal sealed class FakeTimelineController : IKiruneTimelineController
{
    /// <summary>
    /// Source behind the task of the latest clip; null until the first clip is played.
    /// </summary>
    private TaskCompletionSource? _clip;

    public List<string> Calls { get; } = new();

    public Guid? Playing { get; private set; }

    public int PreWarms { get; private set; }

    public ValueTask PlayClip(Guid targetClipGuid, bool isPlayOnLoop)
    {
        Calls.Add($"play {targetClipGuid} {(isPlayOnLoop ? "looped" : "once")}");
        // A new clip ends the one before it, so whoever awaited the old clip is released. Try is
        // needed because Finish may already have completed that source.
        _clip?.TrySetResult();
        _clip = new TaskCompletionSource();
        Playing = targetClipGuid;
        return new ValueTask(_clip.Task);
    }

    /// <summary>The clip reaches its end.</summary>
    public void Finish()
    {
        // Cleared first, because completing the source can run the waiting code inline, and that
        // code should already see that nothing is playing.
        Playing = null;
        _clip?.TrySetResult();
    }

    public bool EndClipPlayFor(Guid targetClipGuid)
    {
        Calls.Add("end " + targetClipGuid);
        // Also true when nothing is playing, since null differs from any guid. The request is
        // recorded above even when it is refused.
        if (Playing != targetClipGuid)
        {
            return false;
        }

        Finish();
        return true;
    }

    public ValueTask ForceEndClipPlayWithPlayALotOfFrame()
    {
        // Ends whatever is playing without comparing guids, and is harmless when no clip has been
        // played.
        Calls.Add("force end");
        Finish();
        return ValueTask.CompletedTask;
    }

    public ValueTask ExecutePreWarmPlayable(CancellationToken cancellationToken)
    {
        // Only counts the calls, so a test can tell one warm-up from two.
        PreWarms++;
        return ValueTask.CompletedTask;
    }
}
