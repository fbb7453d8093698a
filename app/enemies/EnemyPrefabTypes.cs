/*
 * Registers what enemy prefabs refer to by name, in two places: the JSON contracts of their data
 * go to the asset database kept from construction, while the meshes and component types go to the
 * registry passed to Register.
 */
using App.Enemies.AI;
using App.Enemies.HealthBars;
using App.Enemies.Magics;
using App.Enemies.Sounds;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Enemies;

/// <summary>
/// The component types the enemy prefabs name, one registration each. The prefabs name their master data as an asset,
/// so its contract is made known to the asset database with them.
/// </summary>
public sealed class EnemyPrefabTypes : IPrefabTypeSource
{
    private readonly AssetDatabase _assets;

    public EnemyPrefabTypes(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The contracts let the database read the master data an enemy prefab points to, so this
        // has to run before such a prefab is loaded.
        CheckedContent.Register(_assets, EnemyJsonContext.Default);
        types.AddMesh(EnemyMeshes.ConeName, EnemyMeshes.Cone)
            .AddMesh(EnemyMeshes.PyramidName, EnemyMeshes.Pyramid);
        // A component type new to the enemy prefabs needs its own entry in this chain. Entries
        // with a string spell out the registered name, so renaming such a class, EnemyHeadKeepOut
        // for one, leaves that name unchanged.
        types.Add<EnemyCore>()
            .Add<EnemyAvatarManager>()
            .Add<EnemyAIRootGateway>()
            .Add<EnemyAiParameter>()
            .Add<EnemyMagicEmitter>()
            .Add<EnemyForceMagicEmitter>()
            .Add<EnemyDeActivatorOnStart>("EnemyDeActivatorOnStart")
            .Add<EnemyHeadKeepOut>("EnemyHeadKeepOut")
            .Add<SmokeEffect>()
            .Add<SmokeEffectManager>()
            .Add<EnemyHealthBarManager>()
            .Add<EnemyHealthBarView>()
            .Add<EnemyHealthBarRotation>("EnemyHealthBarRotation")
            .Add<HUDBossHpBarSender>()
            .Add<HUDHasPhaseBossHpBarSender>()
            .Add<Eliminations.EliminateEffectSender>()
            .Add<EnemySoundPlayerProxy>()
            .Add<CrabSoundPlayer>()
            .Add<RogueSoundPlayer>()
            .Add<SimpleEnemySoundPlayer>()
            .Add<EnemyBgmManagerProvider>("EnemyBgmManagerProvider")
            .Add<FoundByEnemyEventManager>("FoundByEnemyEventManager");
    }
}
