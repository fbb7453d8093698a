/*
 * Builds the menus over real managers and fake repositories, and drives them with the mouse. The
 * constructor makes the scene and loads the databases; a test then sets what the repositories hand
 * out and calls Load, which creates the managers and reads from them. After that InventoryMenu or
 * one of the single page methods gives a controller to start on Layer, and Showing and Press work
 * on the page that is open. The whole rig shares one host, the one in Equipment, which is
 * therefore disposed last.
 */
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Players.Repositories.Infos;
using App.Players.Repositories.Magics;
using App.Players.Repositories.UltimateAbilities;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Players.UI.ModalViews.Inventories;
using App.Players.UI.ModalViews.ItemInventoryMenu;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Systems.Inputs;
using App.Tests.Core;
using App.Tests.Equipment;
using App.UI.Equipments;
using App.UI.Menus;
using App.UI.Modals;
using App.UltimateAbilities;
using Draskel;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.UI.Menus;

/// <summary>
/// The menus over the player's real managers: the authored equipment, magic and ultimate databases, repositories that
/// hand out what a test sets, the modal in front of a camera, and the menus' own page templates.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>
    /// Stays null until Load, which lets Current report a missing Load and lets Dispose run on a
    /// rig that was never loaded.
    /// </summary>
    private PlayerCurrentEquipmentManager? _current;

    /// <summary>
    /// Property initialisers run before this body, so Equipment, and with it Host, already exists
    /// here. The scene objects are made inside Host.Run, and the assets are read after it.
    /// </summary>
    public MenuRig()
    {
        Host.Run(() =>
        {
            // The avatar's rig carries the main camera: the menus stand in front of it.
            Camera = Camera.Main ?? throw new InvalidOperationException("The avatar's rig has no main camera.");
            Modal = ModalTestKit.Create(Host, Camera, Laser, out _);
            App.Systems.GameMaster.Instance.CurrentLocale = App.Localizations.LocaleType.English;
            Host.Engine.GetUISystem();
        });
        // Gives the pointer a known state before a session is opened.
        Laser.SetBehavior(LaserBeamBehavior.Off);
        Strings = MenuDialogStrings.Load(Host.Engine.Assets);
        MagicDatabase = MagicDatabase.Load(Host.Engine.Assets, MagicFamilies.CreateRegistry());
        UltimateDatabase = UltimateAbilityDatabase.Load(Host.Engine.Assets);
        // Only connects Info to Stones; the counts are fetched in Load, so a test may still change
        // Low and High after construction.
        Info = new PlayerInfoManager(Stones);
    }

    public EquipmentRig Equipment { get; } = new(0.05, new MagicPrefabTypes(), new UltimatePrefabTypes());

    public GameHost Host => Equipment.Host;

    public PCLaserBeamController Laser { get; } = new();

    public Camera Camera { get; private set; } = null!;

    public PlayerModal Modal { get; private set; } = null!;

    /// <summary>
    /// The menus open on the pause layer, so Shown and Showing search its canvas and not the common
    /// layer's.
    /// </summary>
    public PlayerModalViewController Layer => Modal.PauseViewController;

    public MenuDialogStrings Strings { get; }

    public MagicDatabase MagicDatabase { get; }

    public UltimateAbilityDatabase UltimateDatabase { get; }

    public StoneRepository Stones { get; } = new();

    public PlayerInfoManager Info { get; }

    public FakeMagics MagicRepository { get; } = new();

    public FakeUltimates UltimateRepository { get; } = new();

    public StandInItems Items { get; } = new();

    /// <summary>
    /// Null until Load, as are the other managers declared with null!.
    /// </summary>
    public PlayerEquipmentInventory EquipmentInventory { get; private set; } = null!;

    public PlayerEquipmentLevelManager Levels { get; private set; } = null!;

    /// <summary>
    /// Throws before Load instead of handing out null. InventoryMenu reaches this through
    /// BattleMenu and EquipmentMenu, so opening the whole menu on an unloaded rig fails with this
    /// message.
    /// </summary>
    public PlayerCurrentEquipmentManager Current => _current ?? throw new InvalidOperationException("Load the rig first.");

    public PlayerMagicInventory MagicInventory { get; private set; } = null!;

    public PlayerMagicEquipManager MagicEquip { get; private set; } = null!;

    public PlayerUltimateAbilityInventory UltimateInventory { get; private set; } = null!;

    public PlayerUltimateAbilityEquipManager UltimateEquip { get; private set; } = null!;

    public PlayerEquipmentEnhanceManager Enhancer { get; private set; } = null!;

    public Locks Lock { get; } = new();

    /// <summary>Loads every manager from the repositories as the test set them.</summary>
    public MenuRig Load()
    {
        // The current equipment manager is built on the inventory and the levels, so both are
        // created before it and also loaded before it.
        EquipmentInventory = Equipment.Inventory();
        Levels = Equipment.Levels();
        _current = Equipment.CurrentManager(EquipmentInventory, Levels);
        Host.Await(Info.LoadByProvider());
        Host.Await(EquipmentInventory.LoadByProvider());
        Host.Await(Levels.LoadByProvider());
        Host.Await(_current.LoadByProvider());
        MagicInventory = new PlayerMagicInventory(MagicDatabase, MagicRepository);
        // Takes the magic inventory as well as the repository, and is loaded after it.
        MagicEquip = new PlayerMagicEquipManager(MagicDatabase, MagicRepository, MagicInventory);
        Host.Await(MagicInventory.LoadByProvider());
        Host.Await(MagicEquip.LoadByProvider());
        UltimateInventory = new PlayerUltimateAbilityInventory(UltimateDatabase, UltimateRepository);
        // Unlike the magic pair, this manager does not take the inventory; it reads the equipped
        // ability from the repository itself.
        UltimateEquip = new PlayerUltimateAbilityEquipManager(UltimateDatabase, UltimateRepository);
        Host.Await(UltimateInventory.LoadByProvider());
        Host.Await(UltimateEquip.LoadByProvider());
        // Made last because it works on the levels, the stone counts and the current equipment
        // loaded above.
        Enhancer = new PlayerEquipmentEnhanceManager(Levels, EquipmentLevelUpCostDatabase.Load(Host.Engine.Assets), Info, _current);
        return this;
    }

    /// <summary>
    /// Each call makes a new controller and a new template over the managers of the last Load, so a
    /// menu made before a second Load keeps the earlier managers.
    /// </summary>
    public EquipmentModalController EquipmentMenu()
        => new(EquipmentInventory, Current, new ModalViewTemplate<ChangeEquipmentModalView>(BattleEquipmentLayout.ChangeEquipmentModalView(Strings)));

    public ChangeMagicModalController MagicMenu()
        => new(new ModalViewTemplate<ChangeMagicModalView>(BattleEquipmentLayout.ChangeMagicModalView(Strings)), MagicInventory, MagicEquip);

    public ChangeUltimateAbilitiesModalController UltimateMenu()
        => new(UltimateDatabase, UltimateInventory, UltimateEquip, new ModalViewTemplate<ChangeUltimateAbilitiesModalView>(BattleEquipmentLayout.ChangeUltimateAbilitiesModalView(Strings)));

    public EnhanceEquipmentsModalController EnhanceMenu()
        => new(EquipmentInventory, Levels, Enhancer, Info, new ModalViewTemplate<EnhanceEquipmentsModalView>(BattleEquipmentLayout.EnhanceEquipmentsModalView(Strings)));

    public ItemInventoryMenuModalController ItemMenu()
        => new(new ModalViewTemplate<ItemCountListModalView>(ItemInventoryListLayout.ItemCountListModalView(Strings)), Items);

    /// <summary>
    /// Joins the four pages under the battle equipment page. Lock is passed as the rig's own
    /// instance, so a test sets the locks through the rig.
    /// </summary>
    public ChangeBattleEquipmentsModalController BattleMenu()
        => new(new ModalViewTemplate<ChangeBattleEquipmentsModalView>(BattleEquipmentLayout.ChangeBattleEquipmentsModalView(Strings)),
            EquipmentMenu(), EnhanceMenu(), MagicMenu(), UltimateMenu(), Lock);

    /// <summary>
    /// The root of the menu: its two branches are the battle equipment and the item list.
    /// </summary>
    public InventoryModalController InventoryMenu()
        => new(BattleMenu(), ItemMenu(), new ModalViewTemplate<InventoryModalView>(InventoryLayout.InventoryModalView(Strings)));

    /// <summary>The view of type <typeparamref name="T"/> shown on the layer now, or none.</summary>
    public T? Shown<T>()
        where T : Component
        => Layer.UICanvas?.GetComponentsInChildren<T>(includeInactive: false).FirstOrDefault();

    /// <summary>
    /// Turns the null of Shown into an error that names the type, so a page that did not open fails
    /// at the lookup and not at a later press.
    /// </summary>
    public T Showing<T>()
        where T : Component
        => Shown<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is shown.");

    /// <summary>Presses and releases the named button of the shown view with the mouse.</summary>
    public void Press(Component view, string button)
    {
        // Searches inactive buttons too, and Single throws unless exactly one button has the name.
        // The button's own canvas goes with it to UiPointer.
        var target = view.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == button);
        UiPointer.Press(Host, Camera, target.GetComponentInParent<Canvas>()!, target);
    }

    /// <summary>
    /// The managers and databases go before Equipment, which holds the host they were loaded from.
    /// </summary>
    public void Dispose()
    {
        _current?.Dispose();
        MagicDatabase.Dispose();
        UltimateDatabase.Dispose();
        Info.Dispose();
        Equipment.Dispose();
    }

    /// <summary>
    /// The defaults leave the ultimate abilities unrestricted and enhancement allowed, so a test
    /// sets a lock only when the lock is what it examines.
    /// </summary>
    internal sealed class Locks : IBattleEquipmentMenuLocks
    {
        public bool IsRestrictUltimateAbility { get; set; }

        public bool CanEnhancement { get; set; } = true;
    }

    /// <summary>
    /// Low and High are read at each fetch, so a changed count reaches the managers with the next
    /// LoadByProvider. The tasks are already complete when returned.
    /// </summary>
    internal sealed class StoneRepository : IPlayerInfoRepository
    {
        public int Low { get; set; } = 20;

        public int High { get; set; } = 10;

        public Task<string> FetchPlayerName() => Task.FromResult("Noriva");

        public Task<int> FetchOdoStoneCount() => Task.FromResult(0);

        public Task<int> FetchLowEnhancementOdoStoneCount() => Task.FromResult(Low);

        public Task<int> FetchHighEnhancementOdoStoneCount() => Task.FromResult(High);
    }

    /// <summary>
    /// Owned goes out as a new list and Equipped through Clone, so a manager that edits the list it
    /// was given does not change the test's setup. In the defaults, the equipped ids 1, 10 and 11
    /// are all among the owned ones.
    /// </summary>
    internal sealed class FakeMagics : IPlayerMagicRepository
    {
        public List<int> Owned { get; set; } = [1, 2, 10, 11, 12];

        public PlayerEquipmentMagicInfo Equipped { get; set; } = new(1, [10, 11]);

        public Task<List<int>> FetchOwnAllMagics() => Task.FromResult(Owned.ToList());

        public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => Task.FromResult(Equipped.Clone());
    }

    /// <summary>
    /// Owned is copied for each fetch as in FakeMagics; Equipped is a plain int and needs no copy.
    /// </summary>
    internal sealed class FakeUltimates : IPlayerUltimateAbilityRepository
    {
        public List<int> Owned { get; set; } = [1, 2, 3];

        public int Equipped { get; set; } = 1;

        public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult(Owned.ToList());

        public Task<int> FetchEquippedAbilityId() => Task.FromResult(Equipped);
    }

    /// <summary>The item store: the lines a test puts in it, in order.</summary>
    internal sealed class StandInItems : IPlayerItemInventory
    {
        public List<IPlayerItemInventoryColumn> Lines { get; } = [];

        /// <summary>
        /// Both properties return the live list and not a snapshot, so a line added later is seen
        /// through them as well.
        /// </summary>
        public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => Lines;

        public IReadOnlyList<IPlayerItemInventoryColumn> Columns => Lines;

        /// <summary>
        /// The category picks the column type: Add(7, 3) appends a consumable named "Item 7" with
        /// the caption "Caption of 7" and a count of 3. Ids are not compared, so adding one twice
        /// gives two lines, not one with the sum.
        /// </summary>
        public void Add(int id, int count, ItemCategory category = ItemCategory.Consumable)
        {
            Lines.Add(category == ItemCategory.Important ? new ImportantItemInventoryColumn(new ImportantItemMasterData(id, Name(id), Icon, Caption(id), itemTemplate: null), count)
                : new ConsumableItemInventoryColumn(new ConsumableItemMasterData(id, Name(id), Icon, Caption(id), itemTemplate: null), count));
        }
    }

    private const string Icon = "graphics/icons/check/item_potion";

    /// <summary>
    /// Fills the first two texts and leaves the other six null; id 7 gives "薬7" and "Item 7".
    /// </summary>
    private static App.Localizations.LocalizeStringTable Name(int id) => new("薬" + id, "Item " + id, null, null, null, null, null, null);

    /// <summary>
    /// Has a text in the second place only, so the first is null here although Name fills it.
    /// </summary>
    private static App.Localizations.LocalizeLargeStringTable Caption(int id) => new(null, "Caption of " + id, null, null, null, null, null, null);
}
