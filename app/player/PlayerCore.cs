using App.Characters.Parameters;
using App.Chronos;
using App.Enchants;
using App.Magics;
using App.Players.Avatars;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Gazes;
using App.Players.Items;
using App.Players.MoveSystems;
using App.Players.MoveSystems.Movers;
using App.Players.Parameters;
using App.Players.Quests;
using App.Players.Vevevads;
using App.Stories;
using App.Systems.Inputs.Vibrations;
using App.Talks;
using App.UI.HUD;
using App.UI.Modals;
using App.Utilities;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Players;

/// <summary>
/// The player's root object: it hands out her managers, wires them to each other once (<see cref="Initialize"/>), loads
/// the saved player into them, turns the first fall of health to the minimum into her death and undoes it on request.
/// A scene that binds only some of her parts (the checks) gets those; asking for a part it did not bind fails naming it.
/// </summary>
public partial class PlayerCore : Behaviour, IPlayerCore, IPlayerRestartRequestable, IDisposable
{
    private readonly ReplaySubject<TinyUnit> _onInitialized = new(1);
    private readonly CompositeDisposable _restartableDisposables = new();
    private readonly CompositeDisposable _disposables = new();
    private ReplaySubject<TinyUnit> _onDie = new(1);
    private IPlayerAvatarManager? _avatarManager;
    private BattleSystemRecord? _battleSystemRecord;
    private EquipmentSystemRecord? _equipmentSystemRecord;
    private PlayerModal? _modal;
    private IDraskelLaserBeamController? _laserBeamController;
    private IControllerVibrator? _controllerVibrator;
    private PlayerBattleSystem? _battleSystem;
    private PlayerEnchantManager? _enchantManager;
    private PlayerEquipmentSystem? _equipmentSystem;
    private IPlayerItemManager? _itemManager;
    private PlayerMoveSystem? _moveSystem;
    private PlayerParameterManagerController? _parameterManagerController;
    private IPlayerQuestManager? _questManager;
    private SlowMotionController? _slowMotionController;
    private IPlayerHUDSystem? _hudSystem;
    private PlayerInfoManager? _infoManager;
    private PlayerVevevadBuffManager? _vevevadBuffManager;
    private PlayerGazeManager? _gazeManager;
    private IPlayerFreeTalkSystem? _freeTalkSystem;
    private PlayerMoveControllerManager? _moveControllerManager;
    private KexoPlayerNameDialogueStringProcessor? _playerNameDialogueStringProcessor;

    public IPlayerAvatarManager AvatarManager
    {
        get => _avatarManager ?? throw new InvalidOperationException($"The player on '{GameObject.Name}' has no avatar manager.");
        set => _avatarManager = value;
    }

    /// <summary>The one modal of the game, whose layers stand in front of the player's view.</summary>
    public PlayerModal Modal => _modal ?? throw Missing(nameof(Modal));

    /// <summary>Emits once when <see cref="Initialize"/> has wired the parts, and replays that to late subscribers.</summary>
    public Observable<TinyUnit> OnInitializedAsync => _onInitialized;

    /// <summary>Emits once at death; a restart replaces it, so read it again after one.</summary>
    public Observable<TinyUnit> OnDieAsync => _onDie;

    public bool IsInitialized { get; private set; }

    /// <summary>True once a load of the saved player has finished; false while one runs or after one failed.</summary>
    public bool IsLoadedPlayerData { get; private set; }

    /// <summary>The same as <see cref="IsLoadedPlayerData"/>.</summary>
    public bool IsPlayerDataLoaded => IsLoadedPlayerData;

    /// <summary>True from death to restart.</summary>
    public bool IsDead { get; private set; }

    public IPlayerInfoManager InfoManager => (IPlayerInfoManager?)_infoManager ?? throw Missing(nameof(InfoManager));

    public IPlayerItemManager ItemManager => _itemManager ?? throw Missing(nameof(ItemManager));

    /// <summary>The equipment; a scene without it keeps what the game master sets on a record.</summary>
    public IPlayerEquipmentSystem EquipmentSystem => (IPlayerEquipmentSystem?)_equipmentSystem ?? (_equipmentSystemRecord ??= new EquipmentSystemRecord());

    /// <summary>The battle system; a scene without it keeps the restrictions the game master sets on a record.</summary>
    public IPlayerBattleSystem BattleSystem => (IPlayerBattleSystem?)_battleSystem ?? (_battleSystemRecord ??= new BattleSystemRecord());

    /// <summary>The battle system with all its parts, for the scenes that fight.</summary>
    public PlayerBattleSystem PlayerBattleSystem => _battleSystem ?? throw Missing(nameof(PlayerBattleSystem));

    /// <summary>The battle restrictions in force.</summary>
    public PlayerBattleSystemRestrictInfo RestrictInfo => BattleSystem.RestrictInfo;

    /// <summary>Whether equipment may be levelled up now.</summary>
    public bool CanEnhancement => _equipmentSystem?.CanEnhancement ?? (_equipmentSystemRecord ??= new EquipmentSystemRecord()).CanEnhancement;

    public IPlayerQuestManager QuestManager => _questManager ?? throw Missing(nameof(QuestManager));

    public IPlayerVevevadBuffManager VevevadBuffManager => (IPlayerVevevadBuffManager?)_vevevadBuffManager ?? throw Missing(nameof(VevevadBuffManager));

    public PlayerEnchantManager EnchantManager => _enchantManager ?? throw Missing(nameof(EnchantManager));

    public PlayerMoveSystem MoveSystem => _moveSystem ?? throw Missing(nameof(MoveSystem));

    public PlayerMoveControllerManager MoveControllerManager => _moveControllerManager ?? throw Missing(nameof(MoveControllerManager));

    public PlayerParameterManagerController ParameterManagerController => _parameterManagerController ?? throw Missing(nameof(ParameterManagerController));

    public CharacterParameterManager ParameterManager => ParameterManagerController.ParameterManager;

    public PlayerGazeManager GazeManager => _gazeManager ?? throw Missing(nameof(GazeManager));

    public IPlayerFreeTalkSystem FreeTalkSystem => _freeTalkSystem ?? throw Missing(nameof(FreeTalkSystem));

    // The state machine switches what the scene bound and passes over the rest.
    internal PlayerModal? ModalOrNone => _modal;

    internal PlayerBattleSystem? BattleSystemOrNone => _battleSystem;

    internal PlayerMoveSystem? MoveSystemOrNone => _moveSystem;

    internal IPlayerItemManager? ItemManagerOrNone => _itemManager;

    internal PlayerGazeManager? GazeManagerOrNone => _gazeManager;

    internal IPlayerFreeTalkSystem? FreeTalkSystemOrNone => _freeTalkSystem;

    internal IPlayerAvatarManager? AvatarManagerOrNone => _avatarManager;

    internal PlayerParameterManagerController? ParameterManagerControllerOrNone => _parameterManagerController;

    internal PlayerVevevadBuffManager? VevevadBuffManagerOrNone => _vevevadBuffManager;

    internal PlayerEnchantManager? EnchantManagerOrNone => _enchantManager;

    /// <summary>Puts the player's name into HUD and scenario texts.</summary>
    public KexoPlayerNameDialogueStringProcessor PlayerNameDialogueStringProcessor => _playerNameDialogueStringProcessor ??= new KexoPlayerNameDialogueStringProcessor(this);

    [Inject]
    public void Contract(
        PlayerModal? modal = null,
        IDraskelLaserBeamController? laserBeamController = null,
        IControllerVibrator? controllerVibrator = null,
        PlayerBattleSystem? battleSystem = null,
        PlayerEnchantManager? enchantManager = null,
        PlayerEquipmentSystem? equipmentSystem = null,
        IPlayerItemManager? itemManager = null,
        PlayerMoveSystem? moveSystem = null,
        PlayerParameterManagerController? parameterManagerController = null,
        IPlayerQuestManager? questManager = null,
        SlowMotionController? slowMotionController = null,
        IPlayerHUDSystem? hudSystem = null,
        PlayerInfoManager? infoManager = null,
        PlayerVevevadBuffManager? vevevadBuffManager = null,
        PlayerGazeManager? gazeManager = null,
        IPlayerFreeTalkSystem? freeTalkSystem = null,
        PlayerMoveControllerManager? moveControllerManager = null)
    {
        _modal = modal;
        _laserBeamController = laserBeamController;
        _controllerVibrator = controllerVibrator;
        _battleSystem = battleSystem;
        _enchantManager = enchantManager;
        _equipmentSystem = equipmentSystem;
        _itemManager = itemManager;
        _moveSystem = moveSystem;
        _parameterManagerController = parameterManagerController;
        _questManager = questManager;
        _slowMotionController = slowMotionController;
        _hudSystem = hudSystem;
        _infoManager = infoManager;
        _vevevadBuffManager = vevevadBuffManager;
        _gazeManager = gazeManager;
        _freeTalkSystem = freeTalkSystem;
        _moveControllerManager = moveControllerManager;
    }

    public void Dispose()
    {
        _onInitialized.Dispose();
        _restartableDisposables.Dispose();
        _disposables.Dispose();
        _onDie.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void OnDestroy() => Dispose();

    private static NotSupportedException Missing(string part)
        => new($"The player's {part} is not bound in this scene.");

    // What the game master sets while the scene has no battle system of its own.
    private sealed class BattleSystemRecord : IPlayerBattleSystem
    {
        private readonly Subject<TinyUnit> _onUpdateRestrictInfo = new();

        public PlayerBattleSystemRestrictInfo RestrictInfo { get; private set; } = PlayerBattleSystemRestrictInfo.NotRestrictData();

        public Observable<TinyUnit> OnUpdateRestrictInfo => _onUpdateRestrictInfo;

        public IPlayerMagicManager MagicManager => throw Missing(nameof(MagicManager));

        public UltimateAbilities.IPlayerUltimateAbilityManager UltimateAbilityManager => throw Missing(nameof(UltimateAbilityManager));

        public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate)
        {
            RestrictInfo = restrictInfo;
            _onUpdateRestrictInfo.OnNext(TinyUnit.Default);
        }
    }

    private sealed class EquipmentSystemRecord : IPlayerEquipmentSystem
    {
        public bool CanEnhancement { get; private set; } = true;

        public IPlayerEquipmentInventory Inventory => throw Missing(nameof(Inventory));

        public IPlayerEquipmentLevelManager LevelManager => throw Missing(nameof(LevelManager));

        public IPlayerCurrentEquipmentManager CurrentEquipmentManager => throw Missing(nameof(CurrentEquipmentManager));

        public void UpdateCanEnhancementStatus(bool value) => CanEnhancement = value;
    }
}
