/*
 * Maps the component and field names used in level files and gimmick prefabs to C# types and the
 * setters that fill them. Register receives the type table and makes one Add call per component;
 * the lambda passed to Add lists the fields, pairing a string key and a value kind with a static
 * setter. The setters do not run during registration, so a bad value shows up when a component is
 * filled from data, not here. List fields go through NonNull first, which drops empty entries. The
 * class keeps no state of its own, so its entire effect is on the table it is given.
 */
using App.Damages;
using App.Dungeons.StageParts.Flags;
using App.Dungeons.StageParts.Gimmicks.BreakableWalls;
using App.Dungeons.StageParts.Gimmicks.Mines;
using App.Dungeons.StageParts.Gimmicks;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Players.Avatars;
using App.Scenes.CameraBarricade;
using App.Stages.Flags;
using App.Stages;
using App.Systems.Audio;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Dungeons;

/// <summary>The area scenes' component types, as the dungeon level files and gimmick prefabs name them.</summary>
public sealed class DungeonPrefabComponentTypes : IPrefabTypeSource
{
    /// <summary>
    /// The key strings are a contract with the data: changing one here without changing the level
    /// and prefab files leaves those files naming a field that is not registered. The static
    /// lambdas capture nothing, so a setter can touch only the component and the value it is
    /// handed.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // With nameof, the registered name follows the class name, so renaming the class also
        // renames what the data must say. The field keys are plain literals and do not follow a
        // renamed property.
        types.Add<DungeonAreaManager>(nameof(DungeonAreaManager), static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v));
        // The type name is a literal here, so renaming the class leaves the name used by the data
        // as it is. The type is written with its namespace because no using directive imports it.
        types.Add<Scenes.BattleTrainingStage.Players.BattleTrainingStagePlayerManager>("BattleTrainingStagePlayerManager", static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v));
        // Both references must point at components that are registered themselves: the detector
        // further down, the player manager just above.
        types.Add<Scenes.BattleTrainingStage.Players.BattleTrainingStageExitArea>("BattleTrainingStageExitArea", static f => f
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v)
            .Reference<Scenes.BattleTrainingStage.Players.BattleTrainingStagePlayerManager>("playerManager", static (c, v) => c.PlayerManager = v));
        // This area manager is typed DungeonAreaManager, while the title banner and the flag parts
        // accept any BaseDungeonAreaManager. The enemies list is compacted here and then copied
        // again by the Enemies setter.
        types.Add<DungeonEnemyManager>(nameof(DungeonEnemyManager), static f => f
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .References<EnemyCore>("enemies", static (c, v) => c.Enemies = NonNull(v)));

        // BaseDungeonAreaManager is enough where a part needs no more than the IsInitialized flag;
        // the move and quest progress calls exist on DungeonAreaManager, so parts that use those
        // need the narrower type.
        types.Add<AreaTitleBanner>(nameof(AreaTitleBanner), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .String("title", static (c, v) => c.Title = v));

        types.Add<PlayerIsInAreaDetector>(nameof(PlayerIsInAreaDetector), static f => f
            .Bool("onInitializeStart", static (c, v) => c.OnInitializeStart = v));
        // Registered by name alone: this detector has no field that data can set, unlike the
        // player detector above with its onInitializeStart.
        types.Add<PlayerHandIsInAreaDetector>(nameof(PlayerHandIsInAreaDetector));

        types.Add<Flag>(nameof(Flag));
        // The list is typed BaseFlag, not Flag, so whatever derives from BaseFlag can be listed.
        // Empty slots vanish before the component sees them, so they cannot count as an unset
        // flag.
        types.Add<CombineFlag>(nameof(CombineFlag), static f => f
            .References<BaseFlag>("flagList", static (c, v) => c.FlagList = NonNull(v)));
        // The flag's key is targetFlag here but flag in the two activators below, so an entry
        // copied from one activator to another needs its key changed. The reference is typed Flag,
        // not BaseFlag.
        types.Add<FlagActivatorByEnemiesEliminated>(nameof(FlagActivatorByEnemiesEliminated), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .Reference<Flag>("targetFlag", static (c, v) => c.TargetFlag = v)
            .Bool("setFlagStatus", static (c, v) => c.SetFlagStatus = v)
            .References<EnemyCore>("enemies", static (c, v) => c.Enemies = NonNull(v)));
        types.Add<FlagActivatorByEnterPlayer>(nameof(FlagActivatorByEnterPlayer), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v)
            .Reference<Flag>("flag", static (c, v) => c.Flag = v)
            .Bool("setFlagStatus", static (c, v) => c.SetFlagStatus = v));
        types.Add<FlagActivatorByHitMagic>(nameof(FlagActivatorByHitMagic), static f => f
            .Bool("canToggle", static (c, v) => c.CanToggle = v)
            .Reference<Flag>("flag", static (c, v) => c.Flag = v));
        // The off and on poses are separate position and rotation keys, all stored as given. The
        // move sound needs two keys, the sheet and the cue id, which are set independently and not
        // checked against each other. Visibility is likewise two separate switches, one for the
        // flag being true and one for false, so the data can give both states the same value.
        types.Add<PositionAnimatorByFlag>(nameof(PositionAnimatorByFlag), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v)
            .Reference<GameObject>("moveTarget", static (c, v) => c.MoveTarget = v)
            .Float("durationSecond", static (c, v) => c.DurationSecond = v)
            .Vector3("offLocalPosition", static (c, v) => c.OffLocalPosition = v)
            .Vector3("offLocalRotation", static (c, v) => c.OffLocalRotation = v)
            .Vector3("onLocalPosition", static (c, v) => c.OnLocalPosition = v)
            .Vector3("onLocalRotation", static (c, v) => c.OnLocalRotation = v)
            .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v)
            .Enum<CueSheet>("onMoveCueSheet", static (c, v) => c.OnMoveCueSheet = v)
            .Int("onMoveCueId", static (c, v) => c.OnMoveCueId = v)
            .Bool("objectVisibilityOnFlagTrue", static (c, v) => c.ObjectVisibilityOnFlagTrue = v)
            .Bool("objectVisibilityOnFlagFalse", static (c, v) => c.ObjectVisibilityOnFlagFalse = v));
        // Both lists pass through NonNull, so an empty slot in either one is removed and the
        // positions of later entries shift down by one.
        types.Add<ObjectsActiveTogglerByFlag>(nameof(ObjectsActiveTogglerByFlag), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v)
            .Bool("isHideOnFlagActive", static (c, v) => c.IsHideOnFlagActive = v)
            .References<GameObject>("targets", static (c, v) => c.Targets = NonNull(v))
            .References<GameObject>("protectByInitializerTargets", static (c, v) => c.ProtectByInitializerTargets = NonNull(v)));
        types.Add<TimelineActivatorByFlag>(nameof(TimelineActivatorByFlag), static f => f
            .Reference<BaseDungeonAreaManager>("areaManager", static (c, v) => c.AreaManager = v)
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v)
            .Reference<KiruneTimelineController>("timelineController", static (c, v) => c.TimelineController = v)
            .Int("clipId", static (c, v) => c.ClipId = v));
        // The flag is typed Flag here, whereas the position, active and timeline parts above take
        // a BaseFlag; a reference that suits those parts does not necessarily suit this one.
        types.Add<CharacterFaderByFlag>(nameof(CharacterFaderByFlag), static f => f
            .Reference<Flag>("flag", static (c, v) => c.Flag = v)
            .Bool("invertValue", static (c, v) => c.InvertValue = v)
            .Reference<KiruneCharacterFader>("characterFader", static (c, v) => c.CharacterFader = v)
            .Float("fadeDuration", static (c, v) => c.FadeDuration = v));
        // One cueSheet serves both cue ids, so the activate and deactivate sounds are looked up
        // under the same sheet value. Mind the capital A in the onDeActivateCueId key.
        types.Add<Switch>(nameof(Switch), static f => f
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v)
            .Reference<Animator>("switchAnimator", static (c, v) => c.SwitchAnimator = v)
            .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v)
            .Enum<CueSheet>("cueSheet", static (c, v) => c.CueSheet = v)
            .Int("onActivateCueId", static (c, v) => c.OnActivateCueId = v)
            .Int("onDeActivateCueId", static (c, v) => c.OnDeActivateCueId = v));

        // The index counts into the dungeon's AreaSceneRoutes, so a dungeon with three areas has
        // indices 0 to 2. It is stored without a range check, since the number of areas is not
        // known at this point.
        types.Add<GotoOtherAreaParts>(nameof(GotoOtherAreaParts), static f => f
            .Int("gotoAreaIndex", static (c, v) => c.GotoAreaIndex = v)
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        // Takes a list of enemies, whereas UpdateQuestProgressOnBossEliminated below takes a
        // single one under the key targetEnemy. A list with nothing but empty slots reaches the
        // component as an empty array, not as null.
        types.Add<GotoOtherAreaOnBossEliminated>(nameof(GotoOtherAreaOnBossEliminated), static f => f
            .Int("gotoAreaIndex", static (c, v) => c.GotoAreaIndex = v)
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .References<EnemyCore>("targetEnemies", static (c, v) => c.TargetEnemies = NonNull(v)));
        types.Add<GotoOtherAreaOnGrabItem>(nameof(GotoOtherAreaOnGrabItem), static f => f
            .Int("gotoAreaIndex", static (c, v) => c.GotoAreaIndex = v)
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .Reference<GrabbableObject>("targetItem", static (c, v) => c.TargetItem = v));
        types.Add<ForceDamageApplierOnEnabled>(nameof(ForceDamageApplierOnEnabled), static f => f
            .Reference<DamageablePoint>("damageablePoint", static (c, v) => c.DamageablePoint = v)
            .Int("healthDamage", static (c, v) => c.HealthDamage = v));
        // updateToProgress is stored without a check. As the key says, it is a progress value to
        // move to, matching UpdateQuestProgressTo on the area manager, and not an amount to add.
        types.Add<UpdateQuestProgressAreaParts>(nameof(UpdateQuestProgressAreaParts), static f => f
            .Int("updateToProgress", static (c, v) => c.UpdateToProgress = v)
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        types.Add<UpdateQuestProgressOnBossEliminated>(nameof(UpdateQuestProgressOnBossEliminated), static f => f
            .Int("updateToProgress", static (c, v) => c.UpdateToProgress = v)
            .Reference<DungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v)
            .Reference<EnemyCore>("targetEnemy", static (c, v) => c.TargetEnemy = v));
        // No heal amount is among the keys, so level data cannot tune one through this
        // registration.
        types.Add<HealAreaParts>(nameof(HealAreaParts), static f => f
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v)
            .Reference<Animator>("effectAnimator", static (c, v) => c.EffectAnimator = v)
            .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v));
        types.Add<ObjectRemoveAreaParts>(nameof(ObjectRemoveAreaParts), static f => f
            .Reference<GameObject>("target", static (c, v) => c.Target = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        types.Add<GettableItem>(nameof(GettableItem), static f => f
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v)
            .Reference<GameObject>("onGotEffect", static (c, v) => c.OnGotEffect = v));

        // Three keys share one Conflicts value. Each setter copies it with a single member
        // replaced, so the keys may be applied in any order without wiping each other: from Player
        // true, Enemy true, Stage true, setting isConflictEnemyAttack to false leaves Player and
        // Stage true. Assigning a fresh value instead would reset the other two.
        types.Add<BreakableWallDurabilityManager>(nameof(BreakableWallDurabilityManager), static f => f
            .Float("maxDurability", static (c, v) => c.MaxDurability = v)
            .Reference<DamageablePoint>("damageablePoint", static (c, v) => c.DamageablePoint = v)
            .Bool("isConflictPlayerAttack", static (c, v) => c.Conflicts = c.Conflicts with { Player = v })
            .Bool("isConflictEnemyAttack", static (c, v) => c.Conflicts = c.Conflicts with { Enemy = v })
            .Bool("isConflictStageAttack", static (c, v) => c.Conflicts = c.Conflicts with { Stage = v }));
        // The key breakableWallDurabilityManager fills the property DurabilityManager, so the two
        // names cannot be derived from each other. The wall's durability and damage settings
        // belong to that referenced component, not to the wall.
        types.Add<BreakableWall>(nameof(BreakableWall), static f => f
            .Reference<BreakableWallDurabilityManager>("breakableWallDurabilityManager", static (c, v) => c.DurabilityManager = v)
            .Reference<GameObject>("onBreakEffect", static (c, v) => c.OnBreakEffect = v)
            .Reference<GameObject>("onDamageEffect", static (c, v) => c.OnDamageEffect = v)
            .Material("alertMaterial", static (c, v) => c.AlertMaterial = v)
            .Reference<MeshRenderer>("wallRenderer", static (c, v) => c.WallRenderer = v));
        // A count of 1 is accepted, while 0 or a negative number throws as the value is assigned.
        // The exception names the lambda parameter v, not the data key, so its message is what
        // identifies the mine. The conflict keys work as they do for the breakable wall.
        types.Add<MineDamageCountManager>(nameof(MineDamageCountManager), static f => f
            .Int("breakDamageCount", static (c, v) => c.BreakDamageCount = v >= 1 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A mine goes off after one hit or more."))
            .Reference<DamageablePoint>("damageablePoint", static (c, v) => c.DamageablePoint = v)
            .Bool("isConflictPlayerAttack", static (c, v) => c.Conflicts = c.Conflicts with { Player = v })
            .Bool("isConflictEnemyAttack", static (c, v) => c.Conflicts = c.Conflicts with { Enemy = v })
            .Bool("isConflictStageAttack", static (c, v) => c.Conflicts = c.Conflicts with { Stage = v }));
        // The test is written as v > 0f so that NaN fails it along with 0 and negative numbers.
        // The damage and the layer mask are stored unchecked, the mask as a raw integer.
        types.Add<Mine>(nameof(Mine), static f => f
            .Float("explosionScale", static (c, v) => c.ExplosionScale = v > 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "The blast radius is above 0."))
            .Int("healthDamage", static (c, v) => c.HealthDamage = v)
            .Int("targetLayerMask", static (c, v) => c.TargetLayerMask = v)
            .Reference<MineDamageCountManager>("mineDamageCountManager", static (c, v) => c.DamageCountManager = v)
            .Reference<GameObject>("onExplosionEffect", static (c, v) => c.OnExplosionEffect = v)
            .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v));

        types.Add<GimmickDamageArea>(nameof(GimmickDamageArea), static f => f
            .Reference<Collider>("ownCollider", static (c, v) => c.OwnCollider = v)
            .Float("damageIntervalSecond", static (c, v) => c.DamageIntervalSecond = v)
            .Int("healthDamage", static (c, v) => c.HealthDamage = v));
        // The destination is another WarpArea, so two areas may refer to each other; both
        // components then have to exist before their references can be set.
        types.Add<WarpArea>(nameof(WarpArea), static f => f
            .Reference<WarpArea>("gotoWarpArea", static (c, v) => c.GotoWarpArea = v)
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        // The speed check rejects 0, negative numbers and NaN, as the mine's scale check does. The
        // three scene objects are referenced by their Transform, where other entries refer to a
        // GameObject.
        types.Add<Scenes.Dungeon.GameManagers.Entities.Ep26GreatEscapeDungeonAreaManager>("Ep26GreatEscapeDungeonAreaManager", static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Float("moveSpeed", static (c, v) => c.MoveSpeed = v > 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "She walks at a speed above 0."))
            .Reference<Transform>("noriva", static (c, v) => c.Noriva = v)
            .Reference<Transform>("left", static (c, v) => c.Left = v)
            .Reference<Transform>("right", static (c, v) => c.Right = v));
        types.Add<Scenes.Dungeon.GameManagers.Entities.Ep26GuildMasBattleDungeonAreaManager>("Ep26GuildMasBattleDungeonAreaManager", static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Reference<KiruneTimelineController>("timelineController", static (c, v) => c.TimelineController = v)
            .Reference<GameObject>("guildMas", static (c, v) => c.GuildMas = v)
            .Reference<GameObject>("timelineObject", static (c, v) => c.TimelineObject = v)
            .Reference<BgmManagerProvider>("bgmManagerProvider", static (c, v) => c.BgmManagerProvider = v)
            .Bool("shouldSkipSequence", static (c, v) => c.ShouldSkipSequence = v));
        // The detector's key is areaDetector here, not playerIsInAreaDetector as in the other
        // parts that use the same detector type.
        types.Add<RenderBarricade>(nameof(RenderBarricade), static f => f
            .Reference<PlayerIsInAreaDetector>("areaDetector", static (c, v) => c.AreaDetector = v)
            .References<OcclusionPortal>("portals", static (c, v) => c.Portals = NonNull(v)));
    }

    /// <summary>
    /// Returns a new array in the same order without the null entries: [null, a, null, b] becomes
    /// [a, b], so positions in the data are not kept. The Select changes no value; it only turns T?
    /// into T for the compiler. All-null or empty input gives an empty array, and a null array
    /// throws.
    /// </summary>
    private static T[] NonNull<T>(T?[] values)
        where T : class
        => [.. values.Where(static v => v is not null).Select(static v => v!)];
}
