/*
 * Checks that PlayerCoreParametersCard turns the ids held by the player's systems into the master
 * data the parameters page shows. The nested Core plays the player and nearly all its subsystems
 * at once by returning itself, so a test sets one property on it and reads the result from the
 * card. Equipment comes from the host's assets, while the drink database holds a single known
 * entry. Members of Core that the card has no need to read throw, so an unexpected access fails
 * the test.
 */
using App.Characters.Parameters;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Magics;
using App.Players;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Quests;
using App.UI.Menus.Parameters;
using App.UltimateAbilities;
using App.Utilities;
using Platform.Hosting;
using R3;

namespace App.Tests.UI;

/// <summary>The card's reading of the game's player: worn pieces and the drink looked up by id.</summary>
public sealed class PlayerCoreParametersCardTests : IDisposable
{
    /// <summary>
    /// This is the only drink in the database, so a lookup of any id but 402 finds nothing.
    /// </summary>
    private static readonly ParameterEffectVevevadMasterData Swift = new(402, null, default);
    private readonly GameHost _host = GameHost.Create();
    private readonly Core _core = new();
    private readonly PlayerCoreParametersCard _card;

    public PlayerCoreParametersCardTests()
    {
        // The card keeps the same Core that the tests change later, so values set after
        // construction must be read at the time of asking.
        _card = new PlayerCoreParametersCard(_core, EquipmentDatabase.Load(_host.Engine.Assets), new VevevadDatabase([Swift]));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The slot matters as well as the id: 5 is a gauntlet and 10 a shield, so the third row, which
    /// swaps them, finds neither. In the last row the unknown 999 empties its own slot only, and
    /// shield 11 is still found.
    /// </summary>
    [Theory]
    // worn ids (cloak, gauntlet, shield) -> the gauntlet and shield found
    [InlineData(1, 5, 10, 5, 10)]
    [InlineData(1, 0, 0, null, null)]
    [InlineData(0, 10, 5, null, null)]
    [InlineData(0, 999, 11, null, 11)]
    public void The_worn_gauntlet_and_shield_are_the_master_data_of_their_ids_and_none_for_an_empty_or_wrong_slot(int cloak, int gauntlet, int shield, int? gauntletShown, int? shieldShown)
    {
        _core.Worn = new PlayerCurrentEquipmentIdInfo(cloak, gauntlet, shield);

        Assert.Equal(gauntletShown, _card.Gauntlet?.Id);
        Assert.Equal(shieldShown, _card.Shield?.Id);
    }

    /// <summary>
    /// Having a drink depends on the id being other than 0, not on the lookup. With 777 the card
    /// reports a drink but has no data for it, so a reader must be ready for null there.
    /// </summary>
    [Theory]
    [InlineData(402, true)]
    [InlineData(0, false)]
    [InlineData(777, true)]
    public void Without_the_games_buff_manager_the_drink_is_looked_up_by_its_id(int drinkId, bool hasDrink)
    {
        _core.DrinkId = drinkId;

        Assert.Equal(hasDrink, _card.HasDrink);
        // Same compares references, so the card must return the database's own entry and not an
        // equal copy.
        Assert.Same(drinkId == 402 ? Swift : null, _card.ApplyingBuffVevevadData);
    }

    [Fact]
    public void The_ultimate_is_the_one_a_release_would_use_and_the_restriction_is_the_battle_systems()
    {
        _core.Ultimate = new UltimateAbilityMasterData(default, default, "icons/laser", null);
        // Of the four restrictions only the last is set, and that is the one the card must report
        // for ultimates.
        _core.RestrictInfo = new PlayerBattleSystemRestrictInfo(false, false, false, true);

        Assert.Same(_core.Ultimate, _card.UltimateAbility);
        Assert.True(_card.IsRestrictUltimateAbility);
        Assert.Same(_core, _card.MagicEquipManager);
    }

    private sealed class Core : IPlayerCore, IPlayerEquipmentSystem, IPlayerCurrentEquipmentManager, IPlayerBattleSystem, IPlayerMagicManager,
        IPlayerMagicEquipManager, IPlayerUltimateAbilityManager, IUltimateAbilityEmitter, IPlayerUltimateAbilityEquipManager, IPlayerVevevadBuffManager
    {
        public PlayerCurrentEquipmentIdInfo Worn { get; set; }

        public int DrinkId { get; set; }

        public UltimateAbilityMasterData? Ultimate { get; set; }

        /// <summary>
        /// Starts without restrictions, so tests about equipment or drinks need not set it.
        /// </summary>
        public PlayerBattleSystemRestrictInfo RestrictInfo { get; set; } = PlayerBattleSystemRestrictInfo.NotRestrictData();

        /// <summary>
        /// Throwing is deliberate: a default value here could hide that the card began to depend on
        /// this manager.
        /// </summary>
        public IPlayerInfoManager InfoManager => throw new NotSupportedException();

        public IPlayerItemManager ItemManager => throw new NotSupportedException();

        /// <summary>
        /// Returning this sends the card's walk from system to manager back to the one object whose
        /// properties the tests set.
        /// </summary>
        public IPlayerEquipmentSystem EquipmentSystem => this;

        public IPlayerBattleSystem BattleSystem => this;

        public IPlayerQuestManager QuestManager => throw new NotSupportedException();

        public IPlayerVevevadBuffManager VevevadBuffManager => this;

        public IPlayerEquipmentInventory Inventory => throw new NotSupportedException();

        public IPlayerEquipmentLevelManager LevelManager => throw new NotSupportedException();

        public IPlayerCurrentEquipmentManager CurrentEquipmentManager => this;

        public IPlayerMagicManager MagicManager => this;

        public IPlayerUltimateAbilityManager UltimateAbilityManager => this;

        /// <summary>
        /// An empty observable completes without a value, so a subscriber gets no update and the
        /// card's values must be read directly.
        /// </summary>
        public Observable<TinyUnit> OnUpdateRestrictInfo => Observable.Empty<TinyUnit>();

        /// <summary>
        /// The equipment, magic and ultimate interfaces each declare an Inventory of a different
        /// type. One public property can serve only the first, so the other two are implemented
        /// explicitly.
        /// </summary>
        IPlayerMagicInventory IPlayerMagicManager.Inventory => throw new NotSupportedException();

        bool IPlayerMagicManager.IsBlockMove => false;

        bool IPlayerUltimateAbilityManager.IsBlockMove => false;

        ReadOnlyReactiveProperty<bool> IPlayerUltimateAbilityManager.IsEmitting => throw new NotSupportedException();

        Task IPlayerUltimateAbilityManager.LoadByProvider() => Task.CompletedTask;

        /// <summary>
        /// Activate exists on both the magic and the ultimate manager. The explicit forms keep the
        /// two apart, and neither has anything to start here.
        /// </summary>
        void IPlayerUltimateAbilityManager.Activate()
        {
        }

        void IPlayerUltimateAbilityManager.DeActivate()
        {
        }

        Observable<MagicMasterData> IPlayerMagicManager.OnEmitMagic => Observable.Empty<MagicMasterData>();

        Task IPlayerMagicManager.LoadByProvider(CancellationToken cancellationToken) => Task.CompletedTask;

        void IPlayerMagicManager.Activate()
        {
        }

        void IPlayerMagicManager.DeActivate()
        {
        }

        void IPlayerDeadEventReceivable.OnDiePlayer()
        {
        }

        void IPlayerRestartRequestable.RequestRestart()
        {
        }

        public IPlayerMagicEquipManager MagicEquipManager => this;

        public MagicMasterData? EquippedPrimaryMagic => null;

        public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => [];

        IPlayerUltimateAbilityInventory IPlayerUltimateAbilityManager.Inventory => throw new NotSupportedException();

        public IPlayerUltimateAbilityEquipManager EquipManager => this;

        public ReadOnlyReactiveProperty<float> UltimateAbilityPoint => throw new NotSupportedException();

        public IUltimateAbilityEmitter Emitter => this;

        /// <summary>
        /// The same object answers as EquipManager and as ActiveEquipManager, so both paths lead to
        /// the Ultimate set by the test.
        /// </summary>
        public IPlayerUltimateAbilityEquipManager ActiveEquipManager => this;

        /// <summary>
        /// The id only tells whether an ultimate is set: 0 for none, 1 for any. It is not the id
        /// inside the master data.
        /// </summary>
        public int CurrentEquippedAbilityId => Ultimate is null ? 0 : 1;

        public UltimateAbilityMasterData? CurrentEquippedAbility => Ultimate;

        public Observable<TinyUnit> OnUpdateAbility => Observable.Empty<TinyUnit>();

        /// <summary>
        /// This is where the DrinkId set by a test reaches the card.
        /// </summary>
        public int ApplyingVevevadBuffId => DrinkId;

        /// <summary>
        /// Builds nothing new but hands back the ids as the test set them, including 0 for an empty
        /// slot.
        /// </summary>
        public PlayerCurrentEquipmentIdInfo BuildCurrentEquipmentIdInfo() => Worn;

        public void UpdateCanEnhancementStatus(bool value)
        {
        }

        /// <summary>
        /// Stores the value whether or not forceUpdate is set, and tells no listener.
        /// </summary>
        public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate) => RestrictInfo = restrictInfo;

        public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => throw new NotSupportedException();
    }
}
