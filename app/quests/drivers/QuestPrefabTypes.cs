/*
 * Maps the field names of the quest templates to setters on the drivers, one registration per
 * driver type. The three drivers built on EditableQuestManager share the chain in Editable, while
 * the tailor and training-halls drivers list their own fields and pass no step check. The setters
 * only store what they read, except the one for progressActions, which runs QuestStepCheck over
 * the steps and the stored hooks and throws on a problem. Routes, dungeons and quests stay plain
 * addresses and ids here; the editable drivers look them up in their injected Contract methods.
 */
using Platform.Assets;

namespace App.Quests;

/// <summary>The quest drivers' component types, as the templates under prefabs/quests name them.</summary>
public sealed class QuestPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Ep25's two own fields go on before the shared chain, so progressActions stays the last
        // field there too.
        types.Add<EditableQuestManager>(nameof(EditableQuestManager), static f => Editable(f))
            .Add<Ep25QuestManager>(nameof(Ep25QuestManager), static f => Editable(f
                .String("hirobaSceneRoute", static (c, v) => c.HirobaSceneRouteAddress = v)
                .Int("ep26QuestMasterData", static (c, v) => c.Ep26QuestId = v)))
            .Add<Ep26QuestManager>(nameof(Ep26QuestManager), static f => Editable(f))
            .Add<TailorQuestManager>(nameof(TailorQuestManager), static f => f
                .String("dungeon", static (c, v) => c.DungeonId = v)
                .String("prologueRoute", static (c, v) => c.PrologueRouteAddress = v)
                .String("cinematicRoute", static (c, v) => c.CinematicRouteAddress = v)
                .String("epilogueRoute", static (c, v) => c.EpilogueRouteAddress = v)
                .String("tailorRoute", static (c, v) => c.TailorRouteAddress = v))
            .Add<TrainingHallsQuestManager>(nameof(TrainingHallsQuestManager), static f => f
                .String("dungeon", static (c, v) => c.DungeonId = v)
                .String("townRoute", static (c, v) => c.TownRouteAddress = v));
    }

    // The steps come last: their check reads the dungeon and the hooks written before them.
    private static PrefabFields<T> Editable<T>(PrefabFields<T> fields)
        where T : EditableQuestManager
        => fields
            .String("dungeon", static (c, v) => c.DungeonId = v)
            .Bool("registerDungeonOnStart", static (c, v) => c.RegisterDungeonOnStart = v)
            .String("onFailedSceneRoute", static (c, v) => c.OnFailedSceneRouteAddress = v)
            .Data("dungeonAreaMoveHooks", QuestDriverJsonContext.Default.QuestDungeonAreaMoveHookArray, static (c, v) => c.SetPendingHooks(v))
            .Data("progressActions", QuestDriverJsonContext.Default.QuestProgressActionArray, static (c, v) => c.SetAuthoredSteps(v));
}
