/*
 * Lists the dungeon areas and, through Register, ties each one's prefixed scene name to a factory
 * that builds its scene, so an area added to the list is registered with no other change here.
 */
using Platform.Engine;

namespace App.Dungeons;

/// <summary>The dungeons' area scenes, each built from the level file of its name; routes name them "Dungeon_" and the area.</summary>
public static class DungeonScenes
{
    public const string Prefix = "Dungeon_";

    public static readonly IReadOnlyList<string> Areas =
    [
        "Cave_1", "Cave_2", "Ruins_1", "Ruins_2", "Ruins_3", "Tower_1", "Tower_2",
        "CaveDeep_1", "CaveDeep_2", "CaveHollow_1", "CaveHollow_2",
        "RuinsInverted_1", "RuinsInverted_2", "RuinsInverted_3", "RuinsOvergrown_1", "RuinsOvergrown_2", "RuinsOvergrown_3",
        "TowerSpire_1", "TowerSpire_2", "TowerBelfry_1", "TowerBelfry_2",
        "Ep25_1", "Ep26_1", "Ep26_2",
        "TailorChallenge_1",
    ];

    /// <summary>
    /// Expects the bare area name: "Cave_1" gives "Dungeon_Cave_1", and a name that already has the
    /// prefix would get it twice.
    /// </summary>
    public static string SceneNameOf(string area) => Prefix + area;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var area in Areas)
        {
            registry.Register(SceneNameOf(area), () => DungeonAreaScene.Builder(area));
        }

        Scenes.BattleTrainingStage.Installers.BattleTrainingStageInstaller.Register(registry);
    }
}
