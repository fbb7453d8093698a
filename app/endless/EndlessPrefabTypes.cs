/*
 * Registers the component types that Endless Dungeon prefab data may name, and for the
 * configurable ones maps each data field to a property setter. Register first makes the partner
 * data contracts known to the asset database held since construction, then fills the given type
 * table. The quoted field names are the data's side of the mapping and the lambdas are the code's
 * side, so the two can be renamed separately only if the quoted names stay as the data has them.
 */
using App.EndlessDungeon;
using App.EndlessDungeon.Debugs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Partners;
using App.Scenes.EndlessDungeon.GameManagers;
using App.Scenes.EndlessDungeon.Stages;
using App.Stages;
using App.Stages.Flags;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Prefabs;

/// <summary>
/// The Endless Dungeon's component types, as its stage levels, enemy groups, pools and partner list name them. The
/// partner list names its partners' files, so their contract is made known to the asset database with them.
/// </summary>
public sealed class EndlessPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// Kept only for Register, which needs it to add the partner data contracts.
    /// </summary>
    private readonly AssetDatabase _assets;

    public EndlessPrefabTypes(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        EndlessDungeonStandbyData.RegisterContracts(_assets);
        // The reticle types are registered under their class names through nameof, so renaming one
        // of these classes also changes the name that data must use.
        types.Add<EndlessDungeonPartnerList>()
            .Add<PartnerLineMagicReticle>(nameof(PartnerLineMagicReticle))
            .Add<PartnerLockOnMagicReticle>(nameof(PartnerLockOnMagicReticle))
            .Add<PartnerChangableByMagicReticle>(nameof(PartnerChangableByMagicReticle));
        // The enemy group types are added without a name or field map, unlike the managers below.
        types.Add<EndlessDungeonEnemyGroup>();
        types.Add<EndlessDungeonStageEnemyGroups>();
        // References such as battleAreaManager link to other components of the types given here,
        // so changing a property's type means changing its Reference type argument too.
        types.Add<EndlessDungeonAreaManager>(nameof(EndlessDungeonAreaManager), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Reference<EndlessDungeonBattleAreaManager>("battleAreaManager", static (c, v) => c.BattleAreaManager = v)
            .Bool("isTestWaveMode", static (c, v) => c.IsTestWaveMode = v)
            .Reference<EndlessDungeonTestWaveManager>("testWaveManager", static (c, v) => c.TestWaveManager = v)
            .Reference<Transform>("partnerSummonToTransform", static (c, v) => c.PartnerSummonToTransform = v));
        types.Add<EndlessDungeonBattleAreaManager>(nameof(EndlessDungeonBattleAreaManager), static f => f
            .Reference<Flag>("gateOpenFlag", static (c, v) => c.GateOpenFlag = v)
            .Reference<Flag>("onEnterFlag", static (c, v) => c.OnEnterFlag = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        // Waves is a list, so it goes through the general Field call with an explicit value shape,
        // an array of prefabs, instead of a single-value helper such as Bool or Vector3.
        types.Add<EndlessDungeonTestWaveManager>(nameof(EndlessDungeonTestWaveManager), static f => f
            .Field("waves", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.Waves = v));
        types.Add<EndlessDungeonLobbyPlayerManager>(nameof(EndlessDungeonLobbyPlayerManager), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Reference<EndlessDungeonHallCounter>("counter", static (c, v) => c.Counter = v));
        // The marker is referenced as a whole GameObject, while the anchor is referenced as a
        // Transform.
        types.Add<EndlessDungeonHallCounter>(nameof(EndlessDungeonHallCounter), static f => f
            .Reference<GameObject>("attentionMarker", static (c, v) => c.AttentionMarker = v)
            .Reference<Transform>("modalAnchor", static (c, v) => c.ModalAnchor = v));
    }
}
