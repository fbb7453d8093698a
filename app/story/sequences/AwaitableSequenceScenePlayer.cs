using App.Systems.SceneRoutes;
using Platform.Assets;
using Platform.Engine;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.Scenarios;

namespace App.Sequences;

/// <summary>
/// Plays a story sequence and waits for its end. The sequence scenes are not in this build yet: a route whose scenario
/// table is written (<c>kirune/scenarios/</c> and the route's name) plays its lines in order in the plain dialogue
/// window over the current view; any other route ends at once and says so, and the story step goes on without it.
/// </summary>
public static class AwaitableSequenceScenePlayer
{
    public const string ScenarioFolder = "kirune/scenarios/";

    /// <summary>The scenario table a sequence route plays.</summary>
    public static string ScenarioAddressOf(SceneRoute sceneRoute)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        return ScenarioFolder + sceneRoute.Name;
    }

    /// <summary>True when the wait was cancelled, false when the sequence ended (or had nothing to play).</summary>
    public static async ValueTask<bool> WaitSequencePlayEndOn(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        if (cancellationToken.IsCancellationRequested || !EngineContext.TryGetCurrent(out var engine))
        {
            return cancellationToken.IsCancellationRequested;
        }

        var address = ScenarioAddressOf(sceneRoute);
        if (!engine.Assets.Exists(address))
        {
            engine.Console.Log($"[Sequence] {sceneRoute.Name}: no sequence can be played in this build yet; the story goes on without it.");
            return false;
        }

        AssetHandle<KiruneScenarioTable> table;
        try
        {
            KiruneAssets.Register(engine.Assets);
            table = engine.Assets.Load<KiruneScenarioTable>(address);
        }
        catch (Exception e) when (e is AssetFormatException or AssetNotFoundException)
        {
            // A broken scene must not stop the story: the player is told in the log and goes on.
            engine.Console.LogError($"[Sequence] {sceneRoute.Name}: its lines do not load, the story goes on without them: {e.Message}");
            return false;
        }

        using (table)
        {
            engine.Console.Log($"[Sequence] {sceneRoute.Name}: {table.Asset.DataList.Count} lines in the dialogue window.");
            return await StandInSequenceDialogue.Play(engine, table.Asset, cancellationToken);
        }
    }
}
