using App.Systems;
using App.Utilities;

namespace App.Graphics;

public static partial class GraphicManager
{
    // The router's main-scene messages, in the order the handler subscribes to them.
    private static ITaskMessageReceiver[] MainSceneBrokers()
    {
        var router = GameMaster.Instance.SceneRouter;
        return [router.MainScenePostLoadMessageBroker, router.MainScenePreLoadMessageBroker, router.MainSceneUnloadedMessageBroker];
    }
}
