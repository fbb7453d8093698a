/*
 * Supplies the player that the HUD check drives, built from in-memory versions of the game's
 * player interfaces. HudCheckPlayer is the root and owns the battle, equipment and item objects;
 * each of these answers for several interfaces and returns itself from its manager properties, so
 * different routes lead to the same state. The check writes through the public reactive properties
 * and through methods such as AddSkill, Wear and SetItems, and the HUD reads the same values
 * through read-only properties. Two static helpers build the items and the avatar with its
 * cartridges. Disposing the player disposes the three objects it owns.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Items.ConsumableItems.MasterData;
using App.Items.MasterData;
using App.Localizations;
using App.Magics;
using App.Players;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Players.BattleSystems;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets;
using App.Players.MoveSystems;
using App.Players.Quests;
using App.Stories;
using App.UltimateAbilities;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.DevTools;

/// <summary>
/// A stand-in player for the HUD check: every value the HUD reads, held in plain reactive values that the check (or a
/// test) sets by hand. What the HUD never reads is not there.
/// </summary>
internal sealed class HudCheckPlayer : IPlayerCore, IPlayerInfoManager, IPlayerVevevadBuffManager, IPlayerQuestManager, IDisposable
{
    private readonly ReactiveProperty<int> _resurrectionCount = new(0);
    /// <summary>
    /// One count stands behind all three stone properties. It is private and nothing here writes
    /// it, so they all read zero.
    /// </summary>
    private readonly ReactiveProperty<int> _odoStones = new(0);

    public HudCheckPlayer(IPlayerAvatarManager avatarManager, CharacterParameter maxParameter)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        AvatarManager = avatarManager;
        // Current values run between the basic minimum and maxParameter; SetHealth starts from
        // that maximum and replaces only the health.
        ParameterManager = new CharacterParameterManager(CharacterParameter.BasicMinParameter(), maxParameter);
        // Receives the player while it is still being built: Battle, Equipment and Items exist
        // already, but a PlayerName given in an object initializer arrives only after this
        // constructor returns.
        PlayerNameDialogueStringProcessor = new KexoPlayerNameDialogueStringProcessor(this);
    }

    public CharacterParameterManager ParameterManager { get; }

    public IPlayerAvatarManager AvatarManager { get; }

    public KexoPlayerNameDialogueStringProcessor PlayerNameDialogueStringProcessor { get; }

    public HudCheckBattle Battle { get; } = new();

    public HudCheckEquipment Equipment { get; } = new();

    public HudCheckItems Items { get; } = new();

    public string PlayerName { get; set; } = "Noriva";

    /// <summary>
    /// The writable side of ResurrectionCount: both return the same property, so a value set here
    /// reaches whoever follows the count.
    /// </summary>
    public ReactiveProperty<int> Resurrections => _resurrectionCount;

    public IPlayerInfoManager InfoManager => this;

    public IPlayerItemManager ItemManager => Items;

    public IPlayerEquipmentSystem EquipmentSystem => Equipment;

    public IPlayerBattleSystem BattleSystem => Battle;

    public IPlayerQuestManager QuestManager => this;

    public IPlayerVevevadBuffManager VevevadBuffManager => this;

    public int ApplyingVevevadBuffId => 0;

    public ReadOnlyReactiveProperty<int> ResurrectionCount => _resurrectionCount;

    public int OrderableQuestId => 0;

    public ReadOnlyReactiveProperty<int> OdoStoneCount => _odoStones;

    public ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount => _odoStones;

    public ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount => _odoStones;

    /// <summary>Sets the current health, the other values at their maximum.</summary>
    public void SetHealth(float health) => ParameterManager.UpdateCurrentParameterTo(ParameterManager.MaxParameter.OverwriteHealth(health));

    /// <summary>
    /// Releases what the player created. The avatar manager was passed in and is left alone.
    /// </summary>
    public void Dispose()
    {
        ParameterManager.Dispose();
        Battle.Dispose();
        Equipment.Dispose();
        Items.Dispose();
        _resurrectionCount.Dispose();
        _odoStones.Dispose();
    }
}

/// <summary>The battle side: the magics, their emitters and reload, the blinks and the ultimate gauge.</summary>
internal sealed class HudCheckBattle : IPlayerBattleSystem, IPlayerMagicManager, IPlayerMagicEquipManager, IPlayerMagicEmittersManager, IPlayerMagicReloader,
    IPlayerBlinkManager, IPlayerUltimateAbilityManager, IPlayerMagicInventory, IDisposable
{
    /// <summary>
    /// Serves both update signals below, and nothing here raises it. Skills therefore have to be
    /// added before the HUD is given the player, as a later AddSkill would not be announced.
    /// </summary>
    private readonly Subject<TinyUnit> _onUpdate = new();
    /// <summary>
    /// Runs in step with _emitters: the same index in both lists is the same skill slot, so add to
    /// both or neither.
    /// </summary>
    private readonly List<MagicMasterData?> _skills = new();
    private readonly List<IMagicEmitter> _emitters = new();

    /// <summary>
    /// This and the next three properties are the writable ends; the read-only ones further down
    /// return the same objects under the names the interfaces ask for.
    /// </summary>
    public ReactiveProperty<int> SelectingSkill { get; } = new(0);

    public ReactiveProperty<bool> Reloading { get; } = new(false);

    public ReactiveProperty<int> Blinks { get; } = new(3);

    public ReactiveProperty<float> UltimatePoint { get; } = new(0f);

    /// <summary>
    /// Null means no primary magic, which BuildEquipmentMagicInfo reports as id 0.
    /// </summary>
    public MagicMasterData? EquippedPrimaryMagic { get; set; }

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics => _skills;

    public IReadOnlyList<IMagicEmitter>? SkillMagicEmitters => _emitters;

    public PlayerBattleSystemRestrictInfo RestrictInfo => PlayerBattleSystemRestrictInfo.NotRestrictData();

    public Observable<TinyUnit> OnUpdateRestrictInfo => _onUpdate;

    public Observable<TinyUnit> OnUpdateEmitters => _onUpdate;

    public IPlayerMagicManager MagicManager => this;

    public IPlayerUltimateAbilityManager UltimateAbilityManager => this;

    public IPlayerBlinkManager BlinkManager => this;

    public IPlayerMagicEmittersManager MagicEmittersManager => this;

    public IPlayerMagicReloader MagicReloader => this;

    public IPlayerMagicInventory Inventory => this;

    public IPlayerMagicEquipManager MagicEquipManager => this;

    public IPlayerMagicEquipManager ActiveMagicEquipManager => this;

    public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => SelectingSkill;

    public ReadOnlyReactiveProperty<bool> IsReloading => Reloading;

    public ReadOnlyReactiveProperty<int> RemainBlinkableCount => Blinks;

    public ReadOnlyReactiveProperty<float> UltimateAbilityPoint => UltimatePoint;

    /// <summary>
    /// Explicit because the public Inventory already returns the magic inventory, and this
    /// interface wants another type under the same name. Like the two members below, it throws when
    /// read, so a HUD that starts to use ultimate abilities fails at once with a clear message.
    /// </summary>
    IPlayerUltimateAbilityInventory IPlayerUltimateAbilityManager.Inventory => throw new NotSupportedException("The HUD check has no ultimate abilities.");

    public IPlayerUltimateAbilityEquipManager EquipManager => throw new NotSupportedException("The HUD check has no ultimate abilities.");

    public IUltimateAbilityEmitter Emitter => throw new NotSupportedException("The HUD check has no ultimate abilities.");

    /// <summary>Equips <paramref name="skill"/> in the next slot with a skill magazine of its own, and returns that magazine.</summary>
    public SkillMagicEmitterMagazine AddSkill(MagicMasterData skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var magazine = new SkillMagicEmitterMagazine(skill.SkillMagicProperty);
        _skills.Add(skill);
        // The emitter takes over the magazine and disposes it with the battle object. The caller
        // may fire from the returned magazine but should not dispose it.
        _emitters.Add(new HudCheckSkillEmitter(magazine));
        return magazine;
    }

    /// <summary>
    /// Lists skills only: the primary magic is left out and empty slots are skipped. Skills 14 and
    /// 10 give [14, 10] whatever the primary is.
    /// </summary>
    public List<int> BuildAllMagicIds() => [.. _skills.OfType<MagicMasterData>().Select(static s => s.Id)];

    /// <summary>
    /// Keeps slot positions, unlike BuildAllMagicIds: an empty slot becomes 0 and is not skipped.
    /// Primary 1 with skills 14 and 10 gives 1 and [14, 10].
    /// </summary>
    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo()
        => new(EquippedPrimaryMagic?.Id ?? 0, [.. _skills.Select(static s => s?.Id ?? 0)]);

    /// <summary>
    /// Ignored: RestrictInfo goes on reporting no restriction whatever is passed here.
    /// </summary>
    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate)
    {
    }

    // The check feeds the HUD by hand: there is nothing to load, charge or emit, and the player never dies.
    public bool IsBlockMove => false;

    /// <summary>
    /// Exposed read-only and written nowhere, so it stays false.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> IsEmitting { get; } = new ReactiveProperty<bool>(false);

    /// <summary>
    /// Already complete, so awaiting it does not delay the caller. A call without arguments binds
    /// to this overload, not to the one with the optional token.
    /// </summary>
    public Task LoadByProvider() => Task.CompletedTask;

    /// <summary>
    /// Sends no magic and completes as soon as someone subscribes.
    /// </summary>
    public Observable<MagicMasterData> OnEmitMagic => Observable.Empty<MagicMasterData>();

    public Task LoadByProvider(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    public void OnDiePlayer()
    {
    }

    public void RequestRestart()
    {
    }

    public void Dispose()
    {
        // Each emitter passes the call on to its magazine, so this also releases the magazines
        // that AddSkill returned.
        foreach (var emitter in _emitters)
        {
            emitter.Dispose();
        }

        _onUpdate.Dispose();
        SelectingSkill.Dispose();
        Reloading.Dispose();
        Blinks.Dispose();
        UltimatePoint.Dispose();
    }

    // An emitter that only holds its magazine: the HUD reads nothing else of it.
    private sealed class HudCheckSkillEmitter(IMagicEmitterMagazine magazine) : IMagicEmitter
    {
        public Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic => Observable.Empty<(MagicMasterData, BaseMagic)>();

        /// <summary>
        /// The magazine from the constructor, for the emitter's whole life. Initialize has a
        /// parameter of the same name, but its body is empty and does not replace this one.
        /// </summary>
        public IMagicEmitterMagazine Magazine => magazine;

        public bool IsBlockMove => false;

        public void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, IThrowVelocityCalculator throwVelocityCalculator,
            Attackers.IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors)
        {
        }

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void CancelEmit()
        {
        }

        public void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy)
        {
        }

        public void SwapMuzzles(MagicMuzzle[] magicMuzzles)
        {
        }

        /// <summary>
        /// The emitter owns its magazine, so the two end together.
        /// </summary>
        public void Dispose() => magazine.Dispose();
    }
}

/// <summary>The worn shield, changed by hand.</summary>
internal sealed class HudCheckEquipment : IPlayerEquipmentSystem, IPlayerCurrentEquipmentManager, IDisposable
{
    private readonly Subject<TinyUnit> _onChangeShield = new();

    /// <summary>
    /// Null until the first Wear, and again after Wear(null).
    /// </summary>
    public IShield? Shield { get; private set; }

    public Observable<TinyUnit> OnChangeShield => _onChangeShield;

    /// <summary>
    /// Throws, as LevelManager does, when read; only the worn shield is available here.
    /// </summary>
    public IPlayerEquipmentInventory Inventory => throw new NotSupportedException("The HUD check has no equipment inventory.");

    public IPlayerEquipmentLevelManager LevelManager => throw new NotSupportedException("The HUD check has no equipment levels.");

    public IPlayerCurrentEquipmentManager CurrentEquipmentManager => this;

    /// <summary>Wears <paramref name="shield"/> (none takes it off) and tells those who follow the worn shield.</summary>
    public void Wear(IShield? shield)
    {
        // Stored before the signal, because the signal carries no shield: a subscriber has to read
        // Shield and must find the new one. Wearing the same shield again signals too.
        Shield = shield;
        _onChangeShield.OnNext(TinyUnit.Default);
    }

    public PlayerCurrentEquipmentIdInfo BuildCurrentEquipmentIdInfo() => default;

    public void UpdateCanEnhancementStatus(bool value)
    {
    }

    public void Dispose() => _onChangeShield.Dispose();
}

/// <summary>The item lines and the pockets' selection, changed by hand.</summary>
internal sealed class HudCheckItems : IPlayerItemManager, IPlayerItemInventory, IPlayerItemInventoryPocketManager, IPlayerItemInventoryPocketSelector, IDisposable
{
    private readonly ReactiveProperty<int> _selectingItemIndex = new(0);
    private readonly Subject<TinyUnit> _onUpdateSelectingObject = new();
    /// <summary>
    /// Handed out directly by both column properties. SetItems refills this list and does not
    /// replace it, so a reader that kept the reference sees the new lines.
    /// </summary>
    private readonly List<IPlayerItemInventoryColumn> _columns = new();

    public IPlayerItemInventory Inventory => this;

    public IPlayerItemInventoryPocketManager InventoryPocketManager => this;

    public IPlayerItemInventoryPocketSelector InventoryPocketSelector => this;

    public void Activate()
    {
    }

    public void DeActivate()
    {
    }

    public void ForceUpdateVisual()
    {
    }

    public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => _columns;

    public IReadOnlyList<IPlayerItemInventoryColumn> Columns => _columns;

    public ReadOnlyReactiveProperty<int> SelectingItemIndex => _selectingItemIndex;

    public Observable<TinyUnit> OnUpdateSelectingObject => _onUpdateSelectingObject;

    /// <summary>The selected line; none when the index lies outside the lines.</summary>
    public IPlayerItemInventoryColumn? SelectingColumn
        => (uint)_selectingItemIndex.Value < (uint)_columns.Count ? _columns[_selectingItemIndex.Value] : null;

    /// <summary>Replaces the lines and the selection, then signals the change as the pockets do.</summary>
    public void SetItems(int selectingIndex, params IPlayerItemInventoryColumn[] columns)
    {
        // The lines change before the index, so a subscriber woken by the index already finds the
        // new line in SelectingColumn.
        _columns.Clear();
        _columns.AddRange(columns);
        // Not checked against the lines. With two lines, index 2 or -1 is accepted and
        // SelectingColumn is null, since the cast to uint turns -1 into a number far above the
        // count.
        _selectingItemIndex.Value = selectingIndex;
        // Needed even though the index is reactive: setting 0 over 0 notifies nobody, yet the line
        // behind it may have changed.
        _onUpdateSelectingObject.OnNext(TinyUnit.Default);
    }

    public void Dispose()
    {
        _selectingItemIndex.Dispose();
        _onUpdateSelectingObject.Dispose();
    }
}

/// <summary>The checks' items: a consumable with its icon, how many can be carried and its name in the eight languages.</summary>
internal static class HudCheckItem
{
    /// <summary>
    /// The item has no template and keeps the default for its fourth argument; the check supplies
    /// only what identifies, names, pictures and limits it.
    /// </summary>
    public static ConsumableItemMasterData Create(int id, string icon, int maxInventoryCount, LocalizeStringTable name)
        => new(id, name, icon, default, itemTemplate: null, maxInventoryCount);
}

/// <summary>The check's avatar: the desktop's avatar without a body, linked to the rig, whose gauntlet holds empty cartridge slots.</summary>
internal static class HudCheckAvatar
{
    /// <summary>An avatar on <paramref name="root"/> with <paramref name="cartridgeCount"/> cartridges, all full.</summary>
    public static PCPlayerAvatarManager Create(GameObject root, IMainCameraRig rig, int cartridgeCount)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = root.AddComponent<PlayerAvatarComponentsManager>();
        var cartridges = root.AddComponent<HandCartridgesManager>();
        // The slots must be in place before Initialize. Their entries are null, so the gauntlet
        // counts cartridges without having cartridge objects.
        cartridges.Cartridges = new MagicCartridge?[cartridgeCount];
        cartridges.Initialize();
        var provider = root.AddComponent<HandCartridgesManagerProvider>();
        // Wired from the inside out: cartridges into the provider, the provider into the
        // components, the components into the avatar. The Cartridges extension below walks the
        // same chain back, and a missing link there ends in its exception.
        provider.DefaultHandCartridgesManager = cartridges;
        components.CartridgesManagerProvider = provider;
        var avatar = root.AddComponent<PCPlayerAvatarManager>();
        avatar.ComponentsManager = components;
        // Comes last, once the avatar has its components. Each call to Create adds a new set of
        // components, so use it once per root.
        avatar.Initialize(rig);
        return avatar;
    }

    /// <summary>The cartridges the avatar's gauntlet draws on.</summary>
    public static HandCartridgesManager Cartridges(this IPlayerAvatarManager avatar)
        => avatar.Components.CartridgesManagerProvider?.CurrentHandCartridgesManager
           ?? throw new InvalidOperationException("The avatar has no cartridges.");

    /// <summary>Leaves <paramref name="remain"/> cartridges full, as many shots after a full load would.</summary>
    public static void SetRemaining(this HandCartridgesManager cartridges, int remain)
    {
        // Filling first makes the result independent of the earlier state, because consuming only
        // counts down. With six cartridges, remain 2 consumes four and remain 0 consumes all six;
        // 9 is clamped to 6 and consumes none.
        cartridges.FillUpCartridge();
        cartridges.ConsumeCartridge(cartridges.MaxCartridgeCount - Math.Clamp(remain, 0, cartridges.MaxCartridgeCount));
    }
}
