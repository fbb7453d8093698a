using App.Dungeons;
using App.Scenes;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.Talks.Playables;

/// <summary>The playable scenes a quest step moves into, each built from its level under <c>levels/playables</c>.</summary>
public static class PlayableScenarioScenes
{
    public const string LevelFolder = "levels/playables";

    /// <summary>Chapter 4's: at the shop street, the shop master and Noriva ask her in before the shop's own scenes.</summary>
    public const string Ep4 = "PlayableScenario_Ep4";

    /// <summary>Every finisher and activator in one yard, finished by whichever condition she meets first.</summary>
    public const string Check = "PlayableScenario_Check";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var scene in new[] { Ep4, Check })
        {
            registry.Register(scene, () => new LevelSceneBuilder($"{LevelFolder}/{scene}", static (context, level, root) =>
            {
                context.AddMainSceneManager<QuestPlayableScenarioSceneManager>();
                FreeTalkScenes.AddDatabases(context);
                DungeonAreaScene.ApplyLook(level.Settings, root);
            }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
        }
    }
}
