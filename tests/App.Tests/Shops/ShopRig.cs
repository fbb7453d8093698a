/*
 * Builds the headless host and loads the item, equipment, drink and skin data that the shop tests
 * share, with fakes for the player and the saved ranks. The databases are loaded from the host's
 * assets first, since the container library resolves shop lines against them. Tests set fields
 * such as Stones or SRankCount, let a shop act, and read the same fakes afterwards. The rig owns
 * the host and the picker, so it must be disposed after each test.
 */
using App.Items.MasterData;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.Equipments;
using App.Shops;
using App.Shops.ShopItems;
using App.Systems.Boot;
using App.Systems.SaveData;
using App.Quests;
using Platform.Hosting;
using R3;

namespace App.Tests.Shops;

/// <summary>The game's item, equipment, drink and skin data in a headless host, a player made of counters, and a skin picker.</summary>
internal sealed class ShopRig : IDisposable
{
    public ShopRig()
    {
        Host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            // A fixed step of one sixtieth of a second, so a given number of steps covers the same
            // game time in each run.
            o.FrameDelta = 1.0 / 60.0;
        });
        var assets = Host.Engine.Assets;
        Items = ItemDatabase.Load(assets);
        Equipment = EquipmentDatabase.Load(assets);
        Drinks = VevevadDatabase.Load(assets);
        Skins = NorivaSkinDatabaseLoader.Load(assets);
        Containers = new ShopItemsContainerLibrary(assets, Items, Equipment, Drinks, Skins);
        // The picker starts on the default skin setting, so the tailor has the whole range left to
        // offer.
        Picker.SetSetting(NorivaSkinSettingInfo.CreateDefault());
    }

    public GameHost Host { get; }

    public ItemDatabase Items { get; }

    public EquipmentDatabase Equipment { get; }

    public VevevadDatabase Drinks { get; }

    public NorivaSkinDatabase Skins { get; }

    public ShopItemsContainerLibrary Containers { get; }

    public FakeShopPlayer Player { get; } = new();

    public NorivaSkinPicker Picker { get; } = new();

    public RankStore Ranks { get; } = new();

    /// <summary>
    /// An unknown id gives null behind the !, and the test then fails where the item is first used.
    /// </summary>
    public BaseItemMasterData Item(int id) => Items.GetItemById(id)!;

    public NorivaSkinShopItemMasterData Skin(int id) => Skins.GetSkinById(id)!;

    /// <summary>
    /// Single throws when no line or more than one line sells the skin, so a changed data file
    /// shows up here.
    /// </summary>
    public ShopItem SkinLine(int id) => Skins.ShopItems.Single(l => l.NorivaSkinMasterDataRef!.Id == id);

    public void Dispose()
    {
        // The picker goes before the host.
        Picker.Dispose();
        Host.Dispose();
    }

    /// <summary>The player as the shops see her: counters and lists that record what is done to them.</summary>
    internal sealed class FakeShopPlayer : IShopPlayer, App.Players.IPlayerInfoManager
    {
        private readonly ReactiveProperty<int> _stones = new(0);

        public Dictionary<int, int> ItemCounts { get; } = [];

        public List<int> EquipmentIds { get; } = [];

        public List<IVevevad> Applied { get; } = [];

        public bool HasDrink { get; set; }

        public int Stones
        {
            get => _stones.Value;
            // Goes through the reactive property, so anything subscribed to OdoStoneCount hears of
            // a balance a test sets in the middle of a visit.
            set => _stones.Value = value;
        }

        public ReadOnlyReactiveProperty<int> OdoStoneCount => _stones;

        public string PlayerName => "Noriva";

        public ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount { get; } = new ReactiveProperty<int>(0);

        public ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount { get; } = new ReactiveProperty<int>(0);

        /// <summary>
        /// Subtracts without a lower bound, so paying more than she has would show up as a negative
        /// balance in a test.
        /// </summary>
        public void DecreaseOdoStoneCount(int value) => _stones.Value -= value;

        public int GetItemCount(BaseItemMasterData item) => ItemCounts.GetValueOrDefault(item.Id);

        /// <summary>
        /// An item she has never had counts as 0, so the first purchase of 2 stores 2 and a further
        /// one adds to it.
        /// </summary>
        public void AddItem(BaseItemMasterData item, int count) => ItemCounts[item.Id] = GetItemCount(item) + count;

        public bool HasEquipment(BaseEquipmentMasterData equipment) => EquipmentIds.Contains(equipment.Id);

        public void AddEquipment(BaseEquipmentMasterData equipment)
        {
            if (!HasEquipment(equipment))
            {
                EquipmentIds.Add(equipment.Id);
            }
        }

        public void ApplyVevevad(IVevevad vevevad)
        {
            // Entries are kept in order and repeated ones too, so a buff given twice is visible.
            // HasDrink then stays true until a test clears it.
            Applied.Add(vevevad);
            HasDrink = true;
        }
    }

    /// <summary>Saved ranks with a chosen number of chapters at S.</summary>
    internal sealed class RankStore : IQuestRankStore
    {
        public int SRankCount { get; set; }

        /// <summary>
        /// Builds fresh data on each call, so a new SRankCount holds from the next read. With 5,
        /// chapters 0 to 4 get an S; counts above ChapterCount are cut to it.
        /// </summary>
        public SaveRankData GetRankData()
        {
            var ranks = SaveRankData.CreateEmptyRankData();
            for (var i = 0; i < Math.Min(SRankCount, SaveRankData.ChapterCount); i++)
            {
                ranks.UpdateRank(i, SaveRank.S);
            }

            return ranks;
        }

        /// <summary>
        /// The fake serves reading only; a shop that tried to save a score would fail its test.
        /// </summary>
        public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore) => throw new NotSupportedException();
    }
}
