/*
 * Builds the object graph behind the standby between battles, so that tests can shop, equip and
 * prepare against real managers. The constructor loads the databases, makes the avatar and
 * equipment managers on the host, then builds the item, magic, ultimate and partner managers, the
 * shops over one shared counter, and last the standby manager that takes them. The player's own
 * equipment and items are not loaded until a test fills the repositories and calls LoadPlayer.
 * Calls on the player double and the default window go to the caller's log as fixed strings, which
 * tests compare word for word.
 */
using App.Characters.Parameters;
using App.EndlessDungeon;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;
using App.Enemies;
using App.Items.MasterData;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Magics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items.Inventories;
using App.Items.Repositories;
using App.Players.Parameters;
using App.Players.Repositories.Items;
using App.Players.Repositories.Parameters;
using App.Systems;
using App.Tests.Equipment;
using App.UltimateAbilities;
using App.Utilities;
using App.Utilities.AddressableExtensions;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Endless;

/// <summary>
/// The standby of a run over the player's real equipment, level and item managers (a desktop avatar with its mounts,
/// the authored equipment and item databases) and a recording stand-in for the rest of her: everything the stand-in is
/// asked goes to the shared log. The magic and ultimate databases are the authored ones unless a test gives its own; the partners are
/// made in code; the window is a stand-in that ends at once unless a test gives its own. Draws are seeded.
/// </summary>
internal sealed class StandbyParts : IDisposable
{
    /// <summary>
    /// Shared prices in action points, used for the shop costs below and open to tests that need
    /// the same price.
    /// </summary>
    public static readonly Cost OnePoint = new(CostType.ActionPoint, 1);
    public static readonly Cost TwoPoints = new(CostType.ActionPoint, 2);

    /// <summary>
    /// True only when the caller passed neither database; Dispose then releases the two that were
    /// loaded here.
    /// </summary>
    private readonly bool _ownsDatabases;

    public StandbyParts(
        GameHost host,
        List<string> log,
        EndlessDungeonEnemyBuffManager buffs,
        EndlessDungeonScoreManager score,
        IInstantiator instantiator,
        IEndlessDungeonStandbyModal? modal = null,
        MagicDatabase? magics = null,
        UltimateAbilityDatabase? ultimates = null,
        Func<EnemyMasterData, GameObjectTemplate>? partnerCharacter = null,
        int partners = 4,
        int seed = 7)
    {
        Host = host;
        // The databases come first because the inventories, managers and item sets below look
        // their entries up in them.
        var assets = host.Engine.Assets;
        Equipment = EquipmentDatabase.Load(assets);
        Items = ItemDatabase.Load(assets);
        Strings = UILocalizeStringDataBaseLoader.Load(assets);
        _ownsDatabases = magics is null && ultimates is null;
        Magics = magics ?? host.Run(() => MagicDatabase.Load(assets, MagicFamilies.CreateRegistry()));
        Ultimates = ultimates ?? UltimateAbilityDatabase.Load(assets);
        // Game objects and the managers that work on them are made inside the host. The order
        // matters: the current-equipment manager is built last of the managers because it takes
        // the avatar, the inventory, the parameters and the levels.
        host.Run(() =>
        {
            Avatar = BuildAvatar();
            Parameters = new PlayerParameterManagerController(new FixedParameters());
            Parameters.ParameterManager.UpdateMinAndBaseParameter(CharacterParameter.BasicMinParameter(), EquipmentRig.BaseParameter);
            // The maximum is worked out from the minimum and base set just above, so it has to be
            // recalculated after them and before equipment is put on.
            Parameters.ParameterManager.ReCalcMaxParameter();
            Levels = new PlayerEquipmentLevelManager(LevelRepository);
            EquipmentInventory = new PlayerEquipmentInventory(Equipment, EquipmentRepository);
            Current = new PlayerCurrentEquipmentManager(Avatar, EquipmentInventory, EquipmentRepository, Parameters, Levels);
            // BuildAvatar has set this point, which is why the null checks can be waived; the
            // shield's owner info needs it as the place that takes damage the shield passes back.
            var failBack = Avatar.Components.DamageablePointsManager!.ShieldFailBackDamageTo!;
            Current.ProvideShieldBuildData(new ShieldBuildData(new ShieldOwnerInfo(new App.Attackers.PlayerAttacker(14, 18, null), failBack), [new DefaultShieldDamageProcessor()]));
        });
        Inventory = new PlayerItemInventory(Items, ItemRepository);
        Player = new RecordingStandbyPlayer(log);
        Modal = modal ?? new ImmediateStandbyModal(log);
        ActionPoints = new EndlessDungeonActionPointManager();
        // Each drawing object gets its own Random with its own offset from the seed, so an extra
        // draw in one does not shift the results of another. With the default of 7 the costs use
        // 7, the item list 8, the equipment 9, the magics 10, the abilities 11 and the partners
        // 12.
        Costs = new ShopCostsDatabase(OnePoint, TwoPoints, OnePoint, [new Cost(CostType.EnemyHpBuff, 1), new Cost(CostType.EnemyAttackBuff, 1), new Cost(CostType.EnemyDefenceBuff, 1)]) { Random = new Random(seed) };
        Counter = new EndlessDungeonShopCounter(ActionPoints, buffs, Costs, Strings);
        // Three sets, each given as a pick number and then pairs of item id and count. The picks
        // are 3 of 4, 3 of 4 and 2 of 3 columns, one less than each set holds. The ids must exist
        // in the authored item database.
        ItemList = new EndlessDungeonItemList(
            Set(3, (101, 3), (102, 2), (103, 1), (204, 2)),
            Set(3, (301, 2), (302, 2), (311, 1), (201, 2)),
            Set(2, (202, 2), (203, 2), (205, 2))) { Random = new Random(seed + 1) };
        // One starting status is shared by the item, magic and ultimate managers, so a change here
        // moves the starting point of all three. The items are three of 101 and one of 301.
        DefaultStatus = new EndlessDungeonPlayerDefaultStatus([Column(101, 3), Column(301, 1)], new PlayerEquipmentMagicInfo(1, [10, 12]), 1);
        ItemManager = new EndlessDungeonPlayerItemManager(Inventory, DefaultStatus);
        // Current and Levels were filled by the host call above, so they are not null here.
        EquipmentManager = new EndlessDungeonPlayerEquipmentManager(Equipment, Current!, Levels!, Counter) { Random = new Random(seed + 2) };
        MagicManager = new EndlessDungeonPlayerMagicManager(Player, Magics, DefaultStatus) { Random = new Random(seed + 3) };
        UltimateManager = new EndlessDungeonPlayerUltimateAbilityManager(Player, Ultimates, DefaultStatus) { Random = new Random(seed + 4) };
        PartnerManager = new EndlessDungeonPartnerManager(instantiator, assets);
        // Partners are numbered from 1, so the default gives Partner1 to Partner4; with 0 the
        // array is empty.
        PartnerData = [.. Enumerable.Range(1, partners).Select(i => Partner(i, partnerCharacter))];
        // The list component is filled when the builder runs. Its Random is made inside the
        // builder, so every run of it starts the same sequence of draws again.
        PartnerList = new ComponentReference<EndlessDungeonPartnerList>(GameObjectTemplate.FromBuilder("PartnerList", root =>
        {
            var list = root.AddComponent<EndlessDungeonPartnerList>();
            list.Partners = PartnerData;
            list.Random = new Random(seed + 5);
        }));
        PartnerShop = new EndlessDungeonPartnerShop(PartnerList, PartnerManager, Counter);
        ItemShop = new EndlessDungeonItemShop(ItemList, ItemManager, Counter);
        ParameterMaster = new EndlessDungeonParameterMaster(buffs, EquipmentManager, ItemManager, PartnerManager, Player);
        // Built last because it takes nearly all the managers and shops made above.
        Manager = new EndlessDungeonStandbyManager(Modal, PartnerShop, PartnerManager, ItemShop, ItemManager, EquipmentManager, MagicManager, UltimateManager, ActionPoints, ParameterMaster, score, Player);
    }

    public GameHost Host { get; }

    public EquipmentDatabase Equipment { get; }

    public ItemDatabase Items { get; }

    public UILocalizeStringDataBase Strings { get; }

    public MagicDatabase Magics { get; }

    public UltimateAbilityDatabase Ultimates { get; }

    /// <summary>
    /// Set inside the host call in the constructor, where the compiler cannot see the assignment,
    /// hence the null-forgiving start value.
    /// </summary>
    public PCPlayerAvatarManager Avatar { get; private set; } = null!;

    public PlayerParameterManagerController Parameters { get; private set; } = null!;

    /// <summary>
    /// This repository and the two after it are made by initializers, which run before the
    /// constructor body, so the managers built there can already take them.
    /// </summary>
    public FakeEquipmentRepository EquipmentRepository { get; } = new();

    public FakeLevelRepository LevelRepository { get; } = new();

    public OwnItems ItemRepository { get; } = new();

    /// <summary>
    /// Nullable for the same reason as the avatar is forced: it is assigned in the host call, so
    /// later uses in this class waive the null check.
    /// </summary>
    public PlayerEquipmentLevelManager? Levels { get; private set; }

    public PlayerEquipmentInventory? EquipmentInventory { get; private set; }

    public PlayerCurrentEquipmentManager? Current { get; private set; }

    public PlayerItemInventory Inventory { get; }

    public RecordingStandbyPlayer Player { get; }

    /// <summary>
    /// The window given by the test, or the one that logs its opening and ends at once.
    /// </summary>
    public IEndlessDungeonStandbyModal Modal { get; }

    public EndlessDungeonActionPointManager ActionPoints { get; }

    public ShopCostsDatabase Costs { get; }

    public EndlessDungeonShopCounter Counter { get; }

    public EndlessDungeonItemList ItemList { get; }

    public EndlessDungeonPlayerDefaultStatus DefaultStatus { get; }

    public EndlessDungeonPlayerItemManager ItemManager { get; }

    public EndlessDungeonPlayerEquipmentManager EquipmentManager { get; }

    public EndlessDungeonPlayerMagicManager MagicManager { get; }

    public EndlessDungeonPlayerUltimateAbilityManager UltimateManager { get; }

    public EndlessDungeonPartnerManager PartnerManager { get; }

    public EndlessDungeonPartnerData[] PartnerData { get; }

    public ComponentReference<EndlessDungeonPartnerList> PartnerList { get; }

    public EndlessDungeonPartnerShop PartnerShop { get; }

    public EndlessDungeonItemShop ItemShop { get; }

    public EndlessDungeonParameterMaster ParameterMaster { get; }

    public EndlessDungeonStandbyManager Manager { get; }

    /// <summary>Loads the player's own equipment and items from the repositories, as her save gives them.</summary>
    public void LoadPlayer()
    {
        // The inventory is loaded before the current equipment, which is built over it and looks
        // up there what the player wears. Fill the repositories before this call, as later changes
        // to them are not fetched by it.
        Host.Await(EquipmentInventory!.LoadByProvider());
        Host.Await(Current!.LoadByProvider());
        Host.Await(Inventory.LoadByProvider());
    }

    public EndlessDungeonItemSet Set(int pick, params (int Id, int Count)[] columns)
        => new(pick, [.. columns.Select(c => Column(c.Id, c.Count))]);

    /// <summary>
    /// The id is not checked here: the null check is waived, so a test has to name an item that the
    /// authored database holds.
    /// </summary>
    public EndlessDungeonItemSetColumn Column(int id, int count) => new(Items.GetItemById(id)!, count);

    public void Dispose()
    {
        // The standby manager goes first, since it works on the others. The current equipment is
        // released on the host, where it was made, and before the parameters it was built over;
        // the databases go last.
        Manager.Dispose();
        UltimateManager.Dispose();
        ActionPoints.Dispose();
        Host.Run(() => Current?.Dispose());
        Parameters.Dispose();
        if (_ownsDatabases)
        {
            Host.Run(Magics.Dispose);
            Ultimates.Dispose();
        }
    }

    private static EndlessDungeonPartnerData Partner(int i, Func<EnemyMasterData, GameObjectTemplate>? character)
    {
        // One name fills all eight texts of the table, so a test finds the same partner name
        // whatever language is set.
        var name = $"Partner{i}";
        var data = EndlessRig.Data(0);
        // A given factory receives the same enemy data that the builder made, worth 0 points;
        // without one the partner is an empty object, enough for tests that never look at its
        // body.
        var template = character?.Invoke(data) ?? GameObjectTemplate.FromBuilder(name, static _ => { });
        return new EndlessDungeonPartnerData(new LocalizeStringTable(name, name, name, name, name, name, name, name), $"graphics/icons/partners/p{i}", template);
    }

    private static PCPlayerAvatarManager BuildAvatar()
    {
        // Makes game objects, so it has to run on the host, as the constructor does. The mounts
        // and grab points are plain children of the root, there to give equipment a transform to
        // hang on.
        var root = new GameObject("Avatar");
        var rig = PCMainCameraRig.Create(new GameObject("Rig"));
        var avatar = App.Tests.Fakes.BodyOnlyAvatar.Create(root, rig, new GameObject("Body", root.Transform));
        var components = avatar.Components;
        components.GauntletParentTransform = new GameObject("GauntletMount", root.Transform).Transform;
        components.ShieldParentTransform = new GameObject("ShieldMount", root.Transform).Transform;
        components.RightGrabPos = new GameObject("RightGrab", root.Transform).Transform;
        components.LeftGrabPos = new GameObject("LeftGrab", root.Transform).Transform;
        components.PlayerAvatarAnimator = root.AddComponent<Animator>();
        var points = new GameObject("Points", root.Transform).AddComponent<App.Damages.DamageablePointsManager>();
        // The constructor reads this point without a null check when it builds the shield data, so
        // it must be set before the avatar is returned.
        points.ShieldFailBackDamageTo = new GameObject("FailBack", root.Transform).AddComponent<App.Damages.DamageablePoint>();
        components.DamageablePointsManager = points;
        return avatar;
    }

    /// <summary>
    /// Gives the same minimum and base for any difficulty, the same values that the constructor
    /// sets by hand, so a later fetch would not move the parameters.
    /// </summary>
    private sealed class FixedParameters : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty difficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());

        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty difficulty) => Task.FromResult(EquipmentRig.BaseParameter);
    }
}

/// <summary>The player's own saved items, as a test sets them.</summary>
internal sealed class OwnItems : IPlayerItemRepository
{
    public List<ItemRepositoryColumn> Saved { get; } = [];

    /// <summary>
    /// Hands out a new list, so adding or removing entries in the result leaves Saved as the test
    /// set it; the columns themselves are shared.
    /// </summary>
    public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(Saved.ToList());
}

/// <summary>The rest of the player as the standby sees her: every request logged, the run's magics and ability kept.</summary>
internal sealed class RecordingStandbyPlayer(List<string> log) : IEndlessDungeonStandbyPlayer
{
    /// <summary>
    /// Holds the temporary manager while one is set and null after its removal. Setting and
    /// removing are not logged, so a test checks them through this property.
    /// </summary>
    public IPlayerMagicEquipManager? MagicEquipManager { get; private set; }

    public IPlayerUltimateAbilityEquipManager? UltimateEquipManager { get; private set; }

    /// <summary>
    /// The two strings tell the flag's values apart: true logs "parameters to max", false logs
    /// "parameters at least max", the one expected on a stage change in RunTests.
    /// </summary>
    public void SetParametersByMaxParameter(bool shouldClampMax) => log.Add(shouldClampMax ? "parameters to max" : "parameters at least max");

    public void UnGrantAllEnchant() => log.Add("enchants off");

    public void DeActivateVevevadBuff() => log.Add("drink paused");

    public void ActivateVevevadBuff() => log.Add("drink on");

    public void ToEmptyUltimateAbilityPoint() => log.Add("gauge empty");

    public void SetTemporaryMagicEquipManager(IPlayerMagicEquipManager equipManager) => MagicEquipManager = equipManager;

    public void RemoveTemporaryMagicEquipManager() => MagicEquipManager = null;

    public void SetTemporaryUltimateAbilityEquipManager(IPlayerUltimateAbilityEquipManager equipManager) => UltimateEquipManager = equipManager;

    public void RemoveTemporaryUltimateAbilityEquipManager() => UltimateEquipManager = null;

    public void ReRenderShieldView() => log.Add("shield redrawn");
}

/// <summary>A standby window that ends at once: the player is ready, whatever page it would open on.</summary>
internal sealed class ImmediateStandbyModal(List<string> log) : IEndlessDungeonStandbyModal
{
    /// <summary>
    /// The log entry is the same for any page, so the page asked for is kept here, in order of
    /// opening.
    /// </summary>
    public List<StandbyModalState> Opened { get; } = [];

    public ValueTask<TinyUnit> StartModalTask(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct, Transform? positionOverride, StandbyModalState initialState)
    {
        Opened.Add(initialState);
        log.Add("standby window");
        // The task is already complete when it is returned, so the standby goes on without
        // waiting; the token and the position are not used.
        return ValueTask.FromResult(TinyUnit.Default);
    }
}
