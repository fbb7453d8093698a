using App.Systems.SceneRoutes;
using Platform.Engine;

namespace App.Sequences;

/// <summary>
/// Plays a story sequence scene and waits for its end. The scenario runtime that plays sequences is not in this build:
/// no route has a sequence it can play, so the wait ends at once and says so, and the story step goes on without it.
/// </summary>
public static class AwaitableSequenceScenePlayer
{
    /// <summary>True when the wait was cancelled, false when the sequence ended (here: had nothing to play).</summary>
    public static ValueTask<bool> WaitSequencePlayEndOn(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.Log($"[Sequence] {sceneRoute.Name}: no sequence can be played in this build yet; the story goes on without it.");
        }

        return ValueTask.FromResult(cancellationToken.IsCancellationRequested);
    }
}
