/*
 * Answers a bought outfit by checking its type, logging the purchase and reloading the current
 * scene through the game master's router; a battle request is only logged.
 */
using App.NorivaSkins;
using App.Systems;
using Platform.Engine;

namespace App.CommonGameEvents;

/// <summary>What the tailor event does until the side events build it: no sequence to play, so the scene is loaded again.</summary>
internal static class TailorEventStandIns
{
    public static async ValueTask BuySequence(NorivaWearType wearType, CancellationToken ct)
    {
        // Checked before the log and the reload, so a refused type changes nothing; the method is
        // async, so the exception surfaces when the returned task is awaited.
        if (wearType is not (NorivaWearType.Schuerze or NorivaWearType.OdoSmith or NorivaWearType.GrandAmnisDress or NorivaWearType.Newcomer or NorivaWearType.LapinCheri))
        {
            throw new InvalidOperationException($"The outfit {wearType} has no unlock sequence.");
        }

        EngineContext.Current.Console.Log($"[Tailor] {wearType} is bought; its unlock sequence comes with the side events, so the scene is loaded again.");
        var router = GameMaster.Instance.SceneRouter;
        // Without a current route, or once cancelled, it ends quietly with no reload.
        if (router.CurrentSceneRoute is { } route && !ct.IsCancellationRequested)
        {
            await router.RouteTo(route, shouldReloadIfSameRoute: true);
        }
    }

    public static void StartBattleSequence() => EngineContext.Current.Console.Log("[Tailor] the tailor's battle comes with the side events.");
}
