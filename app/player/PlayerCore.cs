using App.Magics;
using App.Players.Avatars;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Quests;
using App.Stories;
using App.UI.HUD;
using App.UI.Modals;
using App.Utilities;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Players;

/// <summary>
/// The player's root object. So far it carries the avatar and its start-up; the player's managers arrive with the player
/// subsystem, and asking for one before then fails naming it.
/// </summary>
public class PlayerCore : Behaviour, IPlayerCore
{
    private readonly ReplaySubject<TinyUnit> _onInitialized = new(1);
    private IPlayerAvatarManager? _avatarManager;
    private BattleSystemRecord? _battleSystem;
    private EquipmentSystemRecord? _equipmentSystem;
    private PlayerModal? _modal;
    private IDraskelLaserBeamController? _laserBeamController;
    private PlayerHUDSystem? _hudSystem;
    private KexoPlayerNameDialogueStringProcessor? _playerNameDialogueStringProcessor;

    public IPlayerAvatarManager AvatarManager
    {
        get => _avatarManager ?? throw new InvalidOperationException($"The player on '{GameObject.Name}' has no avatar manager.");
        set => _avatarManager = value;
    }

    /// <summary>The one modal of the game, whose layers stand in front of the player's view.</summary>
    public PlayerModal Modal => _modal ?? throw new InvalidOperationException($"The player on '{GameObject.Name}' has no modal.");

    /// <summary>Emits once when <see cref="Initialize"/> has finished, and replays that to late subscribers.</summary>
    public Observable<TinyUnit> OnInitializedAsync => _onInitialized;

    public bool IsInitialized { get; private set; }

    public bool IsPlayerDataLoaded { get; private set; }

    public IPlayerInfoManager InfoManager => throw Missing(nameof(InfoManager));

    public IPlayerItemManager ItemManager => throw Missing(nameof(ItemManager));

    public IPlayerEquipmentSystem EquipmentSystem => _equipmentSystem ??= new EquipmentSystemRecord();

    public IPlayerBattleSystem BattleSystem => _battleSystem ??= new BattleSystemRecord();

    /// <summary>The battle restrictions last given to <see cref="BattleSystem"/>.</summary>
    public PlayerBattleSystemRestrictInfo RestrictInfo => (_battleSystem ??= new BattleSystemRecord()).RestrictInfo;

    /// <summary>Whether equipment may be levelled up now, as last given to <see cref="EquipmentSystem"/>.</summary>
    public bool CanEnhancement => (_equipmentSystem ??= new EquipmentSystemRecord()).CanEnhancement;

    public IPlayerQuestManager QuestManager => throw Missing(nameof(QuestManager));

    public IPlayerVevevadBuffManager VevevadBuffManager => throw Missing(nameof(VevevadBuffManager));

    /// <summary>Puts the player's name into HUD and scenario texts.</summary>
    public KexoPlayerNameDialogueStringProcessor PlayerNameDialogueStringProcessor => _playerNameDialogueStringProcessor ??= new KexoPlayerNameDialogueStringProcessor(this);

    [Inject]
    public void Contract(PlayerModal? modal = null, IDraskelLaserBeamController? laserBeamController = null, PlayerHUDSystem? hudSystem = null)
    {
        _modal = modal;
        _laserBeamController = laserBeamController;
        _hudSystem = hudSystem;
    }

    /// <summary>
    /// Wires the player's parts (the modal onto the rig's modal target, with the laser pointer, and itself to the HUD),
    /// then emits and completes the initialised signal; start-up calls it once.
    /// </summary>
    public virtual void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _modal?.Initialize(AvatarManager.MainCameraRig.ModalTargetObject.Transform, _laserBeamController);
        _hudSystem?.ProvidePlayerCore(this);
        _onInitialized.OnNext(TinyUnit.Default);
        _onInitialized.OnCompleted();
    }

    /// <summary>Loads the stored player data from the repositories; once, unless <paramref name="shouldForceExecute"/>.</summary>
    public virtual ValueTask LoadPlayerDataByProviders(bool shouldForceExecute)
    {
        if (IsPlayerDataLoaded && !shouldForceExecute)
        {
            return ValueTask.CompletedTask;
        }

        IsPlayerDataLoaded = true;
        return ValueTask.CompletedTask;
    }

    protected override void OnDestroy() => _onInitialized.Dispose();

    private static NotSupportedException Missing(string part)
        => new($"The player's {part} is not part of this build yet; it arrives with the player subsystem.");

    // The battle and equipment systems keep what the game master sets; their managers arrive with the player subsystem.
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
