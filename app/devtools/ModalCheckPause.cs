using System.Numerics;
using App.Dungeons;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Magics;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Quests;
using App.Quests;
using App.Stories;
using App.Systems;
using App.Systems.Audio;
using App.Systems.InGameMessageLogs;
using App.Systems.Options;
using App.Systems.Pause;
using App.Talks;
using App.UI.Menus;
using App.UI.Menus.Parameters;
using App.UI.Modals;
using App.UltimateAbilities;
using App.Utilities;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.DevTools;

/// <summary>
/// The modal check's pause menu and player's card, over the real settings menu and a sample player: a quest in hand, a
/// dungeon that may be left at chapter 5, a drink in effect, real equipment, magics and an ultimate ability. The
/// inventory and the item list are not in this check: their buttons only say so in the console.
/// </summary>
public sealed class ModalCheckPause
{
    public const int CheckChapterIndex = 5;

    private readonly PlayerModal _modal;
    private readonly PauseController _pause;
    private readonly PlayerStateManager _states;
    private readonly ModalCheckQuests _quests;
    private readonly PlayerParametersModalController _parameters;
    private readonly LocalizeStringCollection _texts;
    private readonly PlayerInfoManager _playerInfo;

    /// <param name="controller">Asked for so that the pause menu listens from the start, as its installer makes it.</param>
    public ModalCheckPause(
        PlayerModal modal,
        PauseController pause,
        PlayerStateManager states,
        PauseModalController controller,
        PlayerParametersModalController parameters,
        ModalCheckQuests quests,
        PlayerInfoManager playerInfo,
        Engine engine)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(engine);
        _modal = modal;
        _pause = pause;
        _states = states;
        _parameters = parameters;
        _quests = quests;
        _playerInfo = playerInfo;
        using var texts = engine.Assets.Load<LocalizeStringCollection>(HudCheck.TextsAddress);
        _texts = texts.Asset;
    }

    /// <summary>What the check binds for the pause menu and the card besides their installers: a sample player, a quest in hand and a dungeon to leave.</summary>
    public static void Bind(ContainerBuilder builder, ModalCheckSamples samples)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(samples);
        builder.RegisterInstance(new ModalCheckQuests(samples.Quest)).AsSelf().As<IQuestOrderManager>();
        builder.Register(static c =>
        {
            var retire = new RetireManager();
            retire.OnEnterDungeon(new Dungeon());
            return retire;
        }).AsSelf().SingleInstance();
        builder.Register(static c => new InGameMessageLogStore(new KexoPlayerNameDialogueStringProcessor(new NamedPlayer(c.Resolve<PlayerInfoManager>())))).AsSelf().SingleInstance();
        builder.Register(static c => ModalCheckPlayerCard.Load(c.Resolve<Engine>().Assets, c.Resolve<PlayerInfoManager>())).As<IPlayerParametersCard>().SingleInstance();
        builder.Register(static c => new MenusNotInThisCheck(c.Resolve<Engine>().Console)).As<IPauseInventoryMenu>().As<IPauseItemListMenu>().SingleInstance();
        builder.Register(static c => c.Resolve<SettingsModalController>()).As<IPauseSettingsMenu>().ExternallyOwned();
    }

    /// <summary>Opens the pause menu for <paramref name="view"/> and gives true when the pause ended by itself.</summary>
    public async ValueTask<bool> Pause(ModalCheckView view, CancellationToken ct)
    {
        GameMaster.Instance.CurrentChapterIndex = CheckChapterIndex;
        _quests.IsOrdered = view != ModalCheckView.Pause;
        _states.ChangeStateTo(view == ModalCheckView.PauseDungeon ? PlayerState.Battle : PlayerState.Explore);
        _pause.Pause();
        var ended = await Frame.WaitUntil(() => !_pause.IsPaused.CurrentValue, FramePhase.Update, ct).SuppressCancellationThrow();
        return !ended;
    }

    public async ValueTask Parameters(CancellationToken ct)
    {
        GameMaster.Instance.CurrentChapterIndex = CheckChapterIndex;
        await _parameters.WaitOnClickBackButton(_modal.PauseViewController, ct, positionOverride: null);
    }

    /// <summary>The development data's name and counts, and a few messages for the page's log as the game would have shown them.</summary>
    public async ValueTask Prepare()
    {
        await _playerInfo.LoadByProvider();
        var broker = TaskMessageBroker.Default;
        await broker.PublishAsync(new SystemMessageRequest(Text("systemItem"), Text("systemItemSub"), null, LogType.Log));
        await broker.PublishAsync(new HUDTalkMessageRequest(Text("speakerScout"), Text("talkGateOpen"), null, Color.White, CueInfo.Empty(), 0f));
        await broker.PublishAsync(new SystemMessageRequest(Text("systemOverheat"), Text("systemOverheatSub"), null, LogType.Warning));
        await broker.PublishAsync(new HUDTalkMessageRequest(Text("speakerSmith"), Text("talkShieldAdvice"), null, Color.White, CueInfo.Empty(), 0f));
    }

    private string? Text(string name) => _texts.GetCurrentLocaleString(name);

    /// <summary>The quest in hand of the check's pages, when it says so.</summary>
    public sealed class ModalCheckQuests(QuestMasterData quest) : IQuestOrderManager
    {
        public QuestMasterData Quest { get; } = quest;

        public bool IsOrdered { get; set; }

        public bool IsInQuestProgress => IsOrdered;

        public bool IsOrderingQuest => IsOrdered;

        public QuestMasterData? OrderingQuestMasterData => IsOrdered ? Quest : null;
    }

    // The check's player has no managers but its name, which the log's lines are written with.
    private sealed class NamedPlayer(IPlayerInfoManager info) : IPlayerCore
    {
        public IPlayerInfoManager InfoManager => info;

        public IPlayerItemManager ItemManager => throw new NotSupportedException();

        public IPlayerEquipmentSystem EquipmentSystem => throw new NotSupportedException();

        public IPlayerBattleSystem BattleSystem => throw new NotSupportedException();

        public IPlayerQuestManager QuestManager => throw new NotSupportedException();

        public IPlayerVevevadBuffManager VevevadBuffManager => throw new NotSupportedException();
    }

    private sealed class Dungeon : IRetireable
    {
        private readonly ReactiveProperty<bool> _canRetire = new(true);

        public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

        public ValueTask Retire()
        {
            EngineContext.Current.Console.Log("[Modal check] The dungeon would be left now.");
            return ValueTask.CompletedTask;
        }
    }

    private sealed class MenusNotInThisCheck(EngineConsole console) : IPauseInventoryMenu, IPauseItemListMenu
    {
        public ValueTask StartModalTask(PlayerModalViewController viewController, CancellationToken ct) => Say("inventory");

        public ValueTask ShowConsumableItemsTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride) => Say("item list");

        private ValueTask Say(string menu)
        {
            console.Log($"[Modal check] The {menu} is not part of this check.");
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>A sample player for the card: the development data's name and counts, and real master data for the rest.</summary>
internal sealed class ModalCheckPlayerCard : IPlayerParametersCard, IPlayerMagicEquipManager
{
    private ModalCheckPlayerCard(IPlayerInfoManager info)
    {
        InfoManager = info;
    }

    public IPlayerInfoManager InfoManager { get; }

    public bool HasDrink => ApplyingBuffVevevadData is not null;

    public BaseVevevadMasterData? ApplyingBuffVevevadData { get; private init; }

    public GauntletMasterData? Gauntlet { get; private init; }

    public ShieldMasterData? Shield { get; private init; }

    public IPlayerMagicEquipManager MagicEquipManager => this;

    public bool IsRestrictUltimateAbility => false;

    public UltimateAbilityMasterData? UltimateAbility { get; private init; }

    public MagicMasterData? EquippedPrimaryMagic { get; private init; }

    public IReadOnlyList<MagicMasterData?> EquippedSkillMagics { get; private init; } = [];

    public static ModalCheckPlayerCard Load(AssetDatabase assets, IPlayerInfoManager info)
    {
        var magics = MagicDatabase.Load(assets, MagicFamilies.CreateRegistry());
        var equipment = EquipmentDatabase.Load(assets);
        return new ModalCheckPlayerCard(info)
        {
            ApplyingBuffVevevadData = VevevadDatabase.Load(assets).GetVevevadById(403),
            Gauntlet = equipment.GetEquipmentById(6) as GauntletMasterData,
            Shield = equipment.GetEquipmentById(11) as ShieldMasterData,
            UltimateAbility = UltimateAbilityDatabase.Load(assets).GetItemById(1),
            EquippedPrimaryMagic = magics.GetItemById(1),
            EquippedSkillMagics = [magics.GetItemById(14), magics.GetItemById(10)],
        };
    }

    public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => throw new NotSupportedException("The check's card only shows the magics.");
}
