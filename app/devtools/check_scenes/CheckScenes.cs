/*
 * Registers the developer check scenes by name, each with a factory that makes its builder. The
 * two battle floors are levels built here through one shared recipe, while the sequence, graphics,
 * dungeon and quest checks add themselves through their own Register methods. The factories are
 * only handed over here, so registering builds no scene.
 */
using App.Dungeons;
using App.Scenes.CheckBattle.Installers;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.DevTools;

/// <summary>The check scenes' main scenes, each below the application base so that the whole player is there.</summary>
public static class CheckScenes
{
    public const string BattleFightName = "CheckBattleFight";
    public const string BattleBossesName = "CheckBattleBosses";
    public const string BattleFightLevel = "levels/devtools/check_battle_fight";
    public const string BattleBossesLevel = "levels/devtools/check_battle_bosses";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(BattleFightName, static () => BattleLevel(BattleFightLevel));
        registry.Register(BattleBossesName, static () => BattleLevel(BattleBossesLevel));
        CheckSequenceScene.Register(registry);
        CheckGraphicScenes.Register(registry);
        CheckDungeonScene.Register(registry);
        CheckQuestScene.Register(registry);
    }

    /// <summary>
    /// The two floors differ only in the level address; everything the build callback adds, the
    /// debug panel's place included, is the same for both.
    /// </summary>
    private static LevelSceneBuilder BattleLevel(string address) => new(address, static (context, level, root) =>
    {
        CheckBattleInstaller.Install(context);
        context.AddInstaller(new App.Debugs.DebugSceneInstaller());
        DungeonAreaScene.AddAreaServices(context, level, root);
        CheckDebugPanel.Create(context, new System.Numerics.Vector3(-2.2f, 1.5f, 6.2f), 55f);
    }, parentContractNames: [CommonApplicationBaseScene.ContractName]);
}
