using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Sequences;

/// <summary>
/// Plays a story sequence scene and waits for its end: clears the sub-scenes, routes to the sequence's scene and waits
/// for the shared play-end signal. It never routes back; the caller routes on by itself.
/// </summary>
public static class AwaitableSequenceScenePlayer
{
    /// <summary>
    /// True when <paramref name="cancellationToken"/> ended the wait (the routed scene stays), false when the sequence
    /// scene signalled its end (the sub-scenes are cleared again). The routing itself is not cancelled.
    /// </summary>
    public static async ValueTask<bool> WaitSequencePlayEndOn(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        var router = GameMaster.Instance.SceneRouter;
        var engine = EngineContext.Current;
        if (MainSceneOf(sceneRoute) is not { } scene || !engine.Scenes.Registry.TryGet(scene, out _))
        {
            // Nothing could ever raise the signal: the caller would wait for good.
            engine.Console.LogWarning($"[Sequence] {sceneRoute.Name}: the route names no scene of the game; the story goes on without it.");
            return cancellationToken.IsCancellationRequested;
        }

        engine.Console.Log($"[Sequence] {sceneRoute.Name}: its scene plays.");

        await router.UnloadAllSubScenes();

        // Listen before routing: a scene that ends while the route is still settling (nothing to play, a quick
        // skip) would otherwise raise the signal unheard and leave the caller waiting for ever.
        using var listening = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var playEnd = KiruneSequencePlayer.Global.OnPlayEndSequence.FirstAsync(listening.Token);
        try
        {
            await router.RouteTo(sceneRoute, shouldReloadIfSameRoute: false);
        }
        catch
        {
            // At once, on this thread, so the failure goes on in the frame's own order.
            listening.Cancel();
            _ = await playEnd.SuppressCancellationThrow();
            throw;
        }

        if ((await playEnd.SuppressCancellationThrow()).IsCanceled)
        {
            return true;
        }

        await router.UnloadAllSubScenes();
        return false;
    }

    private static string? MainSceneOf(SceneRoute sceneRoute)
    {
        try
        {
            return sceneRoute.GetMainSceneField()?.SceneName;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
