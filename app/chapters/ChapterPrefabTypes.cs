/*
 * Ties the component names and field names that chapter templates use to the manager classes and
 * their properties. The setters only store plain values: routes stay address strings and quests
 * stay integer ids, with no lookup made here. A manager resolves them afterwards, as
 * Ep0TutorialChapterManager does through ChapterContent in its injected Contract method, so its
 * address must be set before that method runs.
 */
using Platform.Assets;

namespace App.Chapters;

/// <summary>The chapter managers' component types, as the templates under chapters/ name them.</summary>
public sealed class ChapterPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// The setters need a component to write to, so a negative quest id throws when a template's
    /// value is applied, not while the types are being registered.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Each key comes from nameof, so renaming a manager class also changes the name a template
        // must use, while the field names are literals that stay put when a property is renamed.
        // The questMasterData field carries a quest id: 0 is stored and ChapterContent.Quest later
        // turns it into null, so OfferQuest offers nothing; -1 throws in QuestId; a positive id
        // that the quest database lacks passes here and throws only in ChapterContent.Quest.
        // Managers differ in their fields: Ep0TutorialChapterManager takes no quest, and only
        // StandardChapterManager and Ep8ChapterManager take nextChapterIndex.
        types.Add<StandardChapterManager>(nameof(StandardChapterManager), static f => f
                .Int("nextChapterIndex", static (c, v) => c.NextChapterIndex = v)
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v)))
            .Add<Ep8ChapterManager>(nameof(Ep8ChapterManager), static f => f
                .Int("nextChapterIndex", static (c, v) => c.NextChapterIndex = v)
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v)))
            .Add<Ep25ChapterManager>(nameof(Ep25ChapterManager), static f => f
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v)))
            .Add<Ep26ChapterManager>(nameof(Ep26ChapterManager), static f => f
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v))
                .String("splashScreenSceneRoute", static (c, v) => c.SplashScreenSceneRouteAddress = v)
                .String("thankYouSceneRoute", static (c, v) => c.ThankYouSceneRouteAddress = v)
                .String("endRollSceneRoute", static (c, v) => c.EndRollSceneRouteAddress = v))
            .Add<Ep0TutorialChapterManager>(nameof(Ep0TutorialChapterManager), static f => f
                .String("tutorialSceneRoute", static (c, v) => c.TutorialSceneRouteAddress = v))
            .Add<Ep1ChapterManager>(nameof(Ep1ChapterManager), static f => f
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v))
                .String("ep1_1SceneRoute", static (c, v) => c.Ep1_1SceneRouteAddress = v)
                .String("ep1_1_5SceneRoute", static (c, v) => c.Ep1_1_5SceneRouteAddress = v))
            .Add<Ep2ChapterManager>(nameof(Ep2ChapterManager), static f => f
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v)))
            .Add<Ep3ChapterManager>(nameof(Ep3ChapterManager), static f => f
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v)))
            .Add<Ep4ChapterManager>(nameof(Ep4ChapterManager), static f => f
                .String("onStartGameSceneRoute", static (c, v) => c.OnStartGameSceneRouteAddress = v)
                .Int("questMasterData", static (c, v) => c.QuestId = QuestId(v))
                .String("cameraTutorialSequenceRoute", static (c, v) => c.CameraTutorialSequenceRouteAddress = v)
                .String("postCameraTutorialSequenceRoute", static (c, v) => c.PostCameraTutorialSequenceRouteAddress = v)
                .String("preEquipEnhanceTutorialPlayableActorSceneRoute", static (c, v) => c.PreEquipEnhanceTutorialPlayableActorSceneRouteAddress = v)
                .Field("ep4ZevivarivSequences", PrefabValue.ArrayOf(PrefabValue.String), static (c, v) => c.Ep4ZevivarivSequenceAddresses = v)
                .String("urarojiSceneRoute", static (c, v) => c.UrarojiSceneRouteAddress = v));
    }

    // The quest by its id in the quest database, the chapter's own index; 0 for a chapter without one.
    private static int QuestId(int id) => id >= 0 ? id : throw new ArgumentOutOfRangeException(nameof(id), id, "a quest id is 1 or more, or 0 for none");
}
