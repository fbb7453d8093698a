using Platform.Engine;
using Platform.Hosting;
using Platform.Tasks;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Sequences;

namespace Bench.Story;

/// <summary>
/// A Kirune runner playing one sequence for ever: either a line the stand-in window holds (the frames a player reads a
/// line for), or a loop of a thousand commands that never wait, which the runner lets one frame pass through each.
/// </summary>
public sealed class KiruneSequenceScenario : IFrameScenario
{
    private readonly GameHost _host;
    private readonly CancellationTokenSource _stop = new();

    public KiruneSequenceScenario(bool waitingOnLine)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        var runner = new Tolvane.Kirunes.Kirune();
        var sequence = new GameObject("sequence").AddComponent<KiruneSequence>();
        if (waitingOnLine)
        {
            var window = new GameObject("window").AddComponent<KiruneDialogueSystem>();
            window.EndIntervalSecondOnAuto = 1e6f;
            runner.DialogueSystem = window;
            var table = new KiruneScenarioTable([new KiruneScenarioData(null, new KiruneMultiLanguageTextData("港の洞窟に、またカニが戻ってきたの。", "The crabs are back in the harbour cave."))]);
            sequence.CommandList = [new Label("Line"), new PlayScenario(table, 0) { RestrictSkip = true }, new JumpToLabel("Line")];
        }
        else
        {
            var commands = new List<IKiruneSequenceCommand> { new Label("Loop") };
            commands.AddRange(Enumerable.Range(0, Tolvane.Kirunes.Kirune.CommandsPerFrameWithoutWait - 2).Select(static i => (IKiruneSequenceCommand)new Log("turn")));
            commands.Add(new JumpToLabel("Loop"));
            sequence.CommandList = commands;
        }

        runner.PlaySequence(sequence, _stop.Token, 0).Forget();
        _host.Step(4);
    }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _stop.Cancel();
        _host.Step();
        _stop.Dispose();
        _host.Dispose();
    }
}
