/*
 * Stands in for the live game when the save service collects its data. Properties that lead to
 * another manager return this same object, so a walk from the player core to any inventory stays
 * on one instance. Most answers are fixed numbers that tests can expect in the save; a few, such
 * as the stones, stores, play time and skin, can be changed first. Members the save has no use for
 * throw, return nothing or do nothing.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Items.ConsumableItems.MasterData;
using App.Items.MasterData;
using App.Magics;
using App.NorivaSkins;
using App.Players;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets;
using App.Players.Quests;
using App.Systems;
using App.UltimateAbilities;
using R3;

namespace App.Tests.Save;

/// <summary>The live game as the save service reads it: one object standing in for every manager.</summary>
internal sealed class FakeGame :
    IPlayerCore, IPlayerInfoManager, IPlayerItemManager, IPlayerItemInventory, IPlayerEquipmentSystem, IPlayerEquipmentInventory,
    IPlayerEquipmentLevelManager, IPlayerCurrentEquipmentManager, IPlayerBattleSystem, IPlayerMagicManager, IPlayerMagicInventory,
    IPlayerMagicEquipManager, IPlayerUltimateAbilityManager, IPlayerUltimateAbilityInventory, IPlayerUltimateAbilityEquipManager,
    IPlayerQuestManager, IPlayerVevevadBuffManager, IGameMaster, ICommonGameEventMaster, IGamePlayTimeTracker, INorivaSkinPicker
{
    public GameDifficulty GameDifficulty { get; set; } = GameDifficulty.Hard;

    public string PlayerName { get; set; } = "Live";

    /// <summary>
    /// The writable side of OdoStoneCount: tests set the amount here, and the service sees it
    /// through the read-only view.
    /// </summary>
    public ReactiveProperty<int> Odo { get; } = new(321);

    /// <summary>
    /// Starts with two of item 7 and one of item 8. The list is mutable, so a test can add or
    /// remove lines before saving.
    /// </summary>
    public List<IPlayerItemInventoryColumn> StandardStore { get; } = [Line(7, 2), Line(8, 1)];

    /// <summary>Items in the temporary store; never saved.</summary>
    public List<IPlayerItemInventoryColumn> TemporaryStore { get; } = [Line(99, 9)];

    public ReactiveProperty<float> PlayTime { get; } = new(125.5f);

    /// <summary>
    /// This and the manager properties below return the object itself, so state set on it is seen
    /// whichever path the service takes.
    /// </summary>
    public IPlayerInfoManager InfoManager => this;

    public IPlayerItemManager ItemManager => this;

    public IPlayerEquipmentSystem EquipmentSystem => this;

    public IPlayerBattleSystem BattleSystem => this;

    public IPlayerQuestManager QuestManager => this;

    public IPlayerVevevadBuffManager VevevadBuffManager => this;

    public ReadOnlyReactiveProperty<int> OdoStoneCount => Odo;

    public ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount { get; } = new ReactiveProperty<int>(4);

    public ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount { get; } = new ReactiveProperty<int>(5);

    /// <summary>
    /// Implemented explicitly because four interfaces declare an Inventory, each with its own type,
    /// and one public property could not serve them all.
    /// </summary>
    IPlayerItemInventory IPlayerItemManager.Inventory => this;

    /// <summary>
    /// Throws so that a new dependency of the save service fails loudly instead of saving an
    /// invented value.
    /// </summary>
    public IPlayerItemInventoryPocketManager InventoryPocketManager => throw new NotSupportedException("The save service does not read the item pockets.");

    public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => StandardStore;

    /// <summary>
    /// Explicit because the public Columns below belongs to the equipment inventory. It returns the
    /// standard store, the same list as StandardStoreColumns, so the temporary items are not in it.
    /// </summary>
    IReadOnlyList<IPlayerItemInventoryColumn> IPlayerItemInventory.Columns => StandardStore;

    IPlayerEquipmentInventory IPlayerEquipmentSystem.Inventory => this;

    /// <summary>
    /// Pieces 1 and 2, the ids that BuildCurrentEquipmentIdInfo names as worn.
    /// </summary>
    public IReadOnlyList<IPlayerEquipmentInventoryColumn> Columns { get; } = [Piece(1), Piece(2)];

    public IPlayerEquipmentLevelManager LevelManager => this;

    public IPlayerCurrentEquipmentManager CurrentEquipmentManager => this;

    public IPlayerMagicManager MagicManager => this;

    public IPlayerUltimateAbilityManager UltimateAbilityManager => this;

    IPlayerMagicInventory IPlayerMagicManager.Inventory => this;

    public IPlayerMagicEquipManager MagicEquipManager => this;

    IPlayerUltimateAbilityInventory IPlayerUltimateAbilityManager.Inventory => this;

    public IPlayerUltimateAbilityEquipManager EquipManager => this;

    /// <summary>
    /// The same id that BuildAllAbilityIds lists, so the equipped ability is also an owned one.
    /// </summary>
    public int CurrentEquippedAbilityId => 44;

    /// <summary>
    /// Null although an id is equipped: the id alone has to be enough for the save.
    /// </summary>
    public UltimateAbilityMasterData? CurrentEquippedAbility => null;

    /// <summary>
    /// Completes without a value, so subscribers are never notified.
    /// </summary>
    public Observable<App.Utilities.TinyUnit> OnUpdateAbility => Observable.Empty<App.Utilities.TinyUnit>();

    public ReadOnlyReactiveProperty<float> UltimateAbilityPoint { get; } = new ReactiveProperty<float>(0f);

    public IUltimateAbilityEmitter Emitter => throw new NotSupportedException("The save service does not read the emitter.");

    public PlayerBattleSystemRestrictInfo RestrictInfo => PlayerBattleSystemRestrictInfo.NotRestrictData();

    public Observable<App.Utilities.TinyUnit> OnUpdateRestrictInfo => Observable.Empty<App.Utilities.TinyUnit>();

    /// <summary>
    /// This id and the buff's 66 differ from each other and from the other ids here, so a value
    /// saved in the wrong field stands out.
    /// </summary>
    public int OrderableQuestId => 55;

    public int ApplyingVevevadBuffId => 66;

    public ICommonGameEventMaster CommonGameEventMaster => this;

    public IHarvonneGameEventManager HarvonneGameEventManager => throw new NotSupportedException("The save service does not read the side-event managers.");

    public ITailorGameEventManager TailorGameEventManager => throw new NotSupportedException("The save service does not read the side-event managers.");

    public IEndlessDungeonEventManager EndlessDungeonEventManager => throw new NotSupportedException("The save service does not read the side-event managers.");

    /// <summary>
    /// Reads through to PlayTime, which tests can set; it starts at 125.5.
    /// </summary>
    public ReadOnlyReactiveProperty<float> CurrentPlayTime => PlayTime;

    /// <summary>
    /// Settable, so a test can also check that a restored skin setting arrives here.
    /// </summary>
    public NorivaSkinSettingInfo RecodedSetting { get; set; } = new(NorivaHairType.Beret, NorivaWearType.OdoSmith, [NorivaHairType.Beret], [NorivaWearType.OdoSmith]);

    /// <summary>
    /// Four different levels, so that two swapped slots would change the saved result.
    /// </summary>
    public PlayerEquipmentLevelInfo BuildEquipmentLevelInfo() => new(3, 2, 1, 0);

    /// <summary>
    /// The first two ids are owned pieces; 0 matches no piece in Columns.
    /// </summary>
    public PlayerCurrentEquipmentIdInfo BuildCurrentEquipmentIdInfo() => new(1, 2, 0);

    public List<int> BuildAllMagicIds() => [12, 13];

    /// <summary>
    /// Main magic 12 with skills 13 and 14. The list differs from BuildAllMagicIds, so taking one
    /// for the other is noticed.
    /// </summary>
    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => new(12, [13, 14]);

    public MagicMasterData? EquippedPrimaryMagic => null;

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => [];

    /// <summary>
    /// Explicit, like the members around it, because the ultimate manager declares some of the same
    /// names and each side needs its own answer.
    /// </summary>
    bool IPlayerMagicManager.IsBlockMove => false;

    Observable<MagicMasterData> IPlayerMagicManager.OnEmitMagic => Observable.Empty<MagicMasterData>();

    /// <summary>
    /// Already complete, so awaiting it costs no frame and loads nothing.
    /// </summary>
    Task IPlayerMagicManager.LoadByProvider(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// The save only reads the magic side; starting, stopping or restarting it from there is an
    /// error, and the message says which side was touched.
    /// </summary>
    void IPlayerMagicManager.Activate() => throw new NotSupportedException("The save service does not drive the magic side.");

    void IPlayerMagicManager.DeActivate() => throw new NotSupportedException("The save service does not drive the magic side.");

    void IPlayerDeadEventReceivable.OnDiePlayer() => throw new NotSupportedException("The save service does not drive the magic side.");

    void IPlayerRestartRequestable.RequestRestart() => throw new NotSupportedException("The save service does not drive the magic side.");

    ReadOnlyReactiveProperty<bool> IPlayerUltimateAbilityManager.IsEmitting { get; } = new ReactiveProperty<bool>(false);

    bool IPlayerUltimateAbilityManager.IsBlockMove => false;

    Task IPlayerUltimateAbilityManager.LoadByProvider() => Task.CompletedTask;

    void IPlayerUltimateAbilityManager.Activate() => throw new NotSupportedException("The save service does not drive the ultimate side.");

    void IPlayerUltimateAbilityManager.DeActivate() => throw new NotSupportedException("The save service does not drive the ultimate side.");

    public List<int> BuildAllAbilityIds() => [44];

    /// <summary>
    /// Chapter 6 with unequal flags, false then true, so a lost or reordered entry shows.
    /// </summary>
    public GameChapterProgress BuildCurrentGameChapterProgress() => new(6, [false, true]);

    /// <summary>
    /// Accepted and dropped: RestrictInfo goes on reporting no restriction whatever is passed.
    /// </summary>
    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate)
    {
    }

    public void UpdateCanEnhancementStatus(bool value)
    {
    }

    /// <summary>
    /// Only the tailor's progress carries values, two flags set and two clear; the other events
    /// stay at their defaults.
    /// </summary>
    public CommonGameEventsProgresses GetEventsProgresses() => new(default, new TailorEventProgress(true, true, false, false), default, default);

    // A cloak column of the id: the save reads only the piece's id.
    private static CloakPlayerEquipmentInventoryColumn Piece(int id)
        => new(new CloakMasterData(id, default, EquipmentCategory.Cloak, null, null, default));

    // A line of the id: the save reads only the item's id and the count.
    private static ConsumableItemInventoryColumn Line(int id, int count) => new(new ConsumableItemMasterData(id, default, null, default, itemTemplate: null), count);
}
