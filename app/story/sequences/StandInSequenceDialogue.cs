using App.Stories;
using Platform.Engine;
using Platform.Tasks;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Sequences;

namespace App.Sequences;

/// <summary>
/// Plays every line of a scenario table in order in the plain dialogue window, then closes it. The window and its
/// invoker live in the persistent scene for the length of the play, so a scene change around them does not cut it; a
/// click, Enter, Space or A ends a line early, and a line left alone ends by itself. One sequence shows at a time, as
/// one sequence scene would: a newer play takes the place of one still showing, and the older wait ends with it.
/// </summary>
internal static class StandInSequenceDialogue
{
    /// <summary>How long a line stays once its text is out, before it ends by itself: time to read it twice.</summary>
    public const float EndIntervalSecond = 3f;

    private const string RootName = "StandInSequence";

    /// <summary>True when <paramref name="cancellationToken"/> ended the play, false when the sequence showing ended.</summary>
    public static async ValueTask<bool> Play(Engine engine, KiruneScenarioTable table, CancellationToken cancellationToken)
    {
        foreach (var older in Showing(engine).ToList())
        {
            EngineObject.Destroy(older);
        }

        var (root, invoker) = Build(engine, table);
        try
        {
            while (root.IsDestroyed || root.IsDestroyPending ? Showing(engine).Any() : invoker.Runner is null || invoker.IsPlaying)
            {
                if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            EngineObject.Destroy(root);
        }
    }

    // The roots of the plays still showing.
    private static IEnumerable<GameObject> Showing(Engine engine)
        => engine.Scenes.PersistentScene.FindAll<KiruneInvoker>()
            .Select(static i => i.Transform.Parent?.GameObject)
            .OfType<GameObject>()
            .Where(static r => r is { Name: RootName, IsDestroyPending: false, IsDestroyed: false });

    private static (GameObject Root, KiruneInvoker Invoker) Build(Engine engine, KiruneScenarioTable table)
    {
        using var _ = engine.Scenes.TargetNewObjectsAt(engine.Scenes.PersistentScene);
        var root = new GameObject(RootName);
        var window = KiruneDialogueWindow.Instantiate(root.Transform);
        window.EndIntervalSecondOnAuto = EndIntervalSecond;
        var sequence = new GameObject("Sequence", root.Transform).AddComponent<KiruneSequence>();
        sequence.ScenarioTable = table;
        var commands = new List<IKiruneSequenceCommand>(table.DataList.Count + 1);
        for (var i = 0; i < table.DataList.Count; i++)
        {
            // A line ends by itself after its interval unless a click ends it sooner, so a story never waits on a player who has gone.
            commands.Add(new PlayScenario(table, i) { AutoPlayToNext = true });
        }

        commands.Add(new CloseDialogueWindow());
        sequence.CommandList = commands;
        var invoker = new GameObject("Invoker", root.Transform).AddComponent<KiruneInvoker>();
        invoker.Sequence = sequence;
        invoker.KiruneDialogueSystem = window;
        return (root, invoker);
    }
}
