using Platform.Assets;

namespace App.Quests;

/// <summary>The quest drivers' component types, as the templates under prefabs/quests name them.</summary>
public sealed class QuestPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);

        // The steps come last: their check reads the dungeon and the hooks written before them.
        types.Add<EditableQuestManager>(nameof(EditableQuestManager), static f => f
            .String("dungeon", static (c, v) => c.DungeonId = v)
            .Bool("registerDungeonOnStart", static (c, v) => c.RegisterDungeonOnStart = v)
            .String("onFailedSceneRoute", static (c, v) => c.OnFailedSceneRouteAddress = v)
            .Data("dungeonAreaMoveHooks", QuestDriverJsonContext.Default.QuestDungeonAreaMoveHookArray, static (c, v) => c.SetPendingHooks(v))
            .Data("progressActions", QuestDriverJsonContext.Default.QuestProgressActionArray, static (c, v) => c.SetAuthoredSteps(v)));
    }
}
