using App.Scenes.Sequence.Kirunes;
using App.Systems;
using App.Systems.Audio;
using Platform.Input;
using Platform.Logging;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A story sequence played as a player meets it: a new game's chapter 1 routes to its first sequence scene, the
/// guild hall, and waits; Enter reads it line by line to its end signal, or holding Backspace for two seconds skips
/// it. Either way the scene's cue sheets are given back and the story goes on to its next sequence.
/// </summary>
public sealed class SequenceSceneFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chapter_1s_first_sequence_plays_in_the_guild_hall_to_its_end_by_accept_presses_or_a_held_skip(bool skip)
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        flow.ReadsSequences = false;
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        var sheets = CueSheetLoader.For(flow.Engine);
        var before = (sheets.ReferenceCountOf(CueSheet.Ep1_1_JP), sheets.ReferenceCountOf(CueSheet.Ep1_SE));
        NewGame(flow);
        TutorialOneFlow.PlayThrough(flow, TutorialOneFlow.Ready(flow));

        flow.StepUntil(() => Player(flow, "Ep1_1") is not null, 3000);
        var player = Player(flow, "Ep1_1")!;
        flow.StepUntil(() => sheets.ReferenceCountOf(CueSheet.Ep1_1_JP) > before.Item1 && player.DialogueSystem!.IsOpen, 600);
        Assert.Equal(before.Item2 + 1, sheets.ReferenceCountOf(CueSheet.Ep1_SE));

        if (skip)
        {
            flow.Host.Input.Press(Key.Backspace);
            flow.Host.StepSeconds(1.0f);
            Assert.Null(player.Ending);
            flow.Host.StepSeconds(1.2f);
            flow.Host.Input.Release(Key.Backspace);
            flow.StepUntil(() => player.Ending is not null, 900);
            Assert.Equal(KirunePlayEnding.Skipped, player.Ending);
        }
        else
        {
            for (var presses = 0; player.Ending is null; presses++)
            {
                Assert.True(presses < 60, "Sixty presses did not read the sequence to its end.");
                flow.Host.StepSeconds(0.4f);
                flow.PressOk();
            }

            Assert.Equal(KirunePlayEnding.Completed, player.Ending);
        }

        Assert.Equal(before, (sheets.ReferenceCountOf(CueSheet.Ep1_1_JP), sheets.ReferenceCountOf(CueSheet.Ep1_SE)));
        flow.StepUntil(() => Sequences(flow).Contains("Ep1_1_5"), 600);
        Assert.Empty(flow.Failures);
        Assert.DoesNotContain(flow.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    private static KirunePlayerManager? Player(TitleFlowHost flow, string scene)
        => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<KirunePlayerManager>())
            .FirstOrDefault(p => p.Transform.Parent?.GameObject.Name == scene);

    private static IEnumerable<string> Sequences(TitleFlowHost flow)
        => flow.Log.Where(static e => e.Message.StartsWith("[Sequence] ", StringComparison.Ordinal)).Select(static e => e.Message["[Sequence] ".Length..e.Message.IndexOf(':', StringComparison.Ordinal)]);
}
