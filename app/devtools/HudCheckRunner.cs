/*
 * Builds a player out of plain values, hands it to the HUD and then plays the script of one view
 * until the component is destroyed. Contract must have run, and Rig and View must be set, before
 * Start, because Run uses them at once: Setup, then the HUD and the modal, then the script. A
 * script drives the HUD in two ways, by writing the player's reactive values and by publishing
 * requests through the message brokers. Its waits take the destroy token, and a cancelled wait
 * ends the script.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Debugs;
using App.Damages;
using App.Enemies.HealthBars;
using App.Localizations;
using App.Magics;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Systems.InGameMessageLogs;
using App.Systems.TextData;
using App.Talks;
using App.UI.HUD;
using App.UI.Menus;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Reactive;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Talkers;

namespace App.DevTools;

/// <summary>Plays the HUD check's script: it sets the stand-in player's values and sends the messages of one view, over and over.</summary>
public sealed class HudCheckRunner : Behaviour
{
    /// <summary>
    /// Setup looks these up in the magic and equipment databases. The two skill ids must exist
    /// there, since AddSkill throws on null, while the primary magic may be null.
    /// </summary>
    private const int FireBallId = 1;
    private const int ThunderDomeId = 10;
    private const int HomingId = 14;
    private const int StandardShieldId = 10;

    private static readonly Color ScoutColor = new(0.55f, 0.95f, 0.85f);
    private static readonly Color SmithColor = new(1f, 0.78f, 0.45f);

    /// <summary>
    /// Contract fills these four, and the scripts read them through Require, so a missing injection
    /// throws an error that names the object.
    /// </summary>
    private PlayerHUDSystem? _hud;
    private PlayerModal? _modal;
    private LocalizeStringCollection? _texts;
    private ModalViewTemplate<InGameMessageLogView>? _logView;
    /// <summary>
    /// Kept in fields as soon as they are created so that OnDestroy can dispose them. They stay
    /// null if Start never ran, and the log store also stays null in views other than Log.
    /// </summary>
    private HudCheckPlayer? _player;
    private InGameMessageLogStore? _logStore;
    private MagicDatabase? _magics;

    /// <summary>
    /// Read once, when Run picks its script; a later change has no effect on the running view.
    /// </summary>
    public HudCheckView View { get; set; }

    public IMainCameraRig? Rig { get; set; }

    [Inject]
    public void Contract(PlayerHUDSystem hud, PlayerModal modal, LocalizeStringCollection texts, ModalViewTemplate<InGameMessageLogView> logView)
    {
        _hud = hud;
        _modal = modal;
        _texts = texts;
        _logView = logView;
    }

    /// <summary>
    /// Nothing awaits the script, so the destroy token is what stops it.
    /// </summary>
    protected override void Start() => Run(DestroyCancellationToken).Forget();

    protected override void OnDestroy()
    {
        // The log store goes before the player, whose name processor it was built with.
        _logStore?.Dispose();
        _player?.Dispose();
        _magics?.Dispose();
    }

    private async ValueTask Run(CancellationToken ct)
    {
        var player = Setup();
        var hud = Require(_hud);
        hud.ProvidePlayerCore(player);
        Require(_modal).Initialize(Require(Rig).ModalTargetObject.Transform, null);
        hud.ChangeStateTo(PlayerHUDViewState.Battle);
        // Both boss views share one script, and any value without a case of its own plays Battle.
        var script = View switch
        {
            HudCheckView.Boss => Boss(player, single: true, ct),
            HudCheckView.Bosses => Boss(player, single: false, ct),
            HudCheckView.Toast => Toasts(player, ct),
            HudCheckView.Log => Log(player, ct),
            _ => Battle(player, ct),
        };
        await script;
    }

    // The player in a hard spot: little health, the shield cooling down from an overheat, a skill recovering.
    private async ValueTask Battle(HudCheckPlayer player, CancellationToken ct)
    {
        player.SetHealth(18f);
        player.Battle.Blinks.Value = 1;
        player.Battle.UltimatePoint.Value = 100f;
        player.Resurrections.Value = 1;
        // Setup has already worn a shield, so this is not null as long as Setup runs first.
        var shield = (IShield)player.Equipment.Shield!;
        var cartridges = player.AvatarManager.Cartridges();
        // Declared outside the rounds, so the overheat warning goes out once for the whole run,
        // not once a round.
        var sent = false;
        for (var round = 0; !ct.IsCancellationRequested; round++)
        {
            // From the second round on, the gauntlet reloads while the shield cools.
            var reloading = round > 0;
            player.Battle.Reloading.Value = reloading;
            cartridges.SetRemaining(reloading ? 0 : 2);
            // About 36 steps of 0.08 s, so a round lasts nearly three seconds. The cast drops the
            // fraction: a maximum of 150 at a share of 0.07 gives 10.
            for (var share = 0.06f; share < 0.42f; share += 0.01f)
            {
                shield.ForceUpdateDurability((int)(shield.MaxDurability * share));
                if (!sent && share > 0.12f)
                {
                    sent = true;
                    System("systemOverheat", "systemOverheatSub", PlayerHudLayout.DurabilityIcon, LogType.Warning);
                }

                // True means the wait was cancelled; returning here ends the script without an
                // exception.
                if (await Frame.Delay(0.08, ct).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
    }

    // One boss (or three side by side) taking a hit every 0.6 s; a new battle starts when the first bar runs low.
    private async ValueTask Boss(HudCheckPlayer player, bool single, CancellationToken ct)
    {
        player.SetHealth(72f);
        player.Battle.UltimatePoint.Value = 40f;
        // Text keys, paired by index with the fills in starts, so both arrays need the same
        // length.
        string[] names = single ? ["bossWarden"] : ["bossWarden", "bossLeftClaw", "bossRightClaw"];
        float[] starts = single ? [1f] : [1f, 0.8f, 0.45f];
        while (!ct.IsCancellationRequested)
        {
            if (await Frame.Delay(0.3, ct).SuppressCancellationThrow())
            {
                return;
            }

            // A copy, because the hits lower the fills and the next battle must begin from the
            // untouched starts.
            var fills = (float[])starts.Clone();
            var list = names.Select((n, i) => (fills[i], Text(n))).ToArray();
            // Awaited, unlike the updates below, so the start request is handled before the first
            // hit refers to a bar by index.
            await TaskMessageBroker.Default.PublishAsync(new StartBossBattleRequest(list));
            // Only the first bar ends the battle. It falls from 1 to 0.28 in eight hits: 4.8 s
            // alone, but 22 hits or 13.2 s when three bosses take turns.
            for (var hit = 0; fills[0] > 0.3f; hit++)
            {
                if (await Frame.Delay(0.6, ct).SuppressCancellationThrow())
                {
                    return;
                }

                var index = hit % fills.Length;
                // The floor matters for the third boss, which starts at 0.45 and would reach zero
                // on its fifth hit; it stays at 0.05 instead.
                fills[index] = MathF.Max(0.05f, fills[index] - 0.09f);
                TaskMessageBroker.Default.PublishAsync(new UpdateBossEnemyHpBarRequest(index, fills[index])).Forget();
            }

            TaskMessageBroker.Default.PublishAsync(default(FinishBossBattleRequest)).Forget();
        }
    }

    // Talk lines at the left, system messages at the right, interleaved: each pair sent by its debug sender, as a debug button would.
    private async ValueTask Toasts(HudCheckPlayer player, CancellationToken ct)
    {
        player.SetHealth(64f);
        DebugHUDMessageSender[] senders =
        [
            Sender("speakerScout", "talkGateOpen", "graphics/icons/hud/speaker_scout", "systemItem", "systemItemSub", "graphics/icons/check/item_potion"),
            Sender("speakerSmith", "talkShieldAdvice", "graphics/icons/hud/speaker_smith", "systemOverheat", "systemOverheatSub", PlayerHudLayout.DurabilityIcon),
            Sender("speakerScout", "talkWardenWeak", "graphics/icons/hud/speaker_scout", "systemSaveFailed", "systemSaveFailedSub", null),
        ];
        // One pause after each sender, so the length must match senders. The three pairs arrive
        // within a second, then six seconds pass before the cycle repeats.
        double[] pauses = [0.5, 0.5, 6.0];
        while (!ct.IsCancellationRequested)
        {
            for (var i = 0; i < senders.Length; i++)
            {
                senders[i].SendTalkMessage();
                senders[i].SendSystemMessage();
                if (await Frame.Delay(pauses[i], ct).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
    }

    // A sender as a designer sets one up, in the check's language: the talker's name is the only one it has.
    private DebugHUDMessageSender Sender(string speaker, string line, string talkerIcon, string message, string subMessage, string? systemIcon)
    {
        var name = Text(speaker);
        var sender = new GameObject($"Sender {line}", Transform).AddComponent<DebugHUDMessageSender>();
        // The same resolved name fills every locale's entry, so any language asked for yields it.
        sender.TalkerData = new KiruneTalkerData(new KiruneMultiLanguageTextData([.. Enum.GetValues<LocaleType>().Select(_ => name)]), iconSprites: [talkerIcon]);
        sender.TalkMessage = Text(line);
        sender.SystemMessage = Text(message);
        sender.SystemSubMessage = Text(subMessage);
        sender.SystemIcon = systemIcon;
        return sender;
    }

    // A dozen messages of every kind, then the log on the pause layer: the oldest two have dropped out.
    private async ValueTask Log(HudCheckPlayer player, CancellationToken ct)
    {
        player.SetHealth(64f);
        // Built before anything is sent, and later handed to the view that shows it.
        var store = _logStore = new InGameMessageLogStore(player.PlayerNameDialogueStringProcessor);
        for (var round = 0; round < 2; round++)
        {
            System("systemItem", "systemItemSub", null, LogType.Log);
            Talk("speakerScout", "talkGateOpen", null, ScoutColor);
            // This one goes through MessageBroker, while Talk and System use TaskMessageBroker.
            MessageBroker.Default.Publish(new KiruneDialogueMessageLog(null, Text("speakerSmith"), Text("talkShieldAdvice")));
            System("systemOverheat", "systemOverheatSub", null, LogType.Warning);
            Talk("speakerScout", "talkWardenWeak", null, ScoutColor);
            System("systemSaveFailed", "systemSaveFailedSub", null, LogType.Error);
        }

        // The messages above were sent without awaiting them; this gives them time to arrive
        // before the log opens.
        if (await Frame.Delay(0.3, ct).SuppressCancellationThrow())
        {
            return;
        }

        // The session lives until this method returns, which is why the wait at the end never
        // completes by itself: only cancellation closes the log.
        using var session = Require(_modal).PauseViewController.BeginSession(skipInteract: true)
            .AddUI<InGameMessageLogView>(Require(_logView).Template, out var handle)
            .Build();
        handle.ModalView.Initialize(store);
        handle.Show();
        await Frame.WaitUntil(static () => false, FramePhase.Update, ct).SuppressCancellationThrow();
    }

    private HudCheckPlayer Setup()
    {
        var rig = Require(Rig);
        var avatar = HudCheckAvatar.Create(GameObject, rig, 6);
        var player = _player = new HudCheckPlayer(avatar, new CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f)) { PlayerName = Text("playerName") };

        var magics = _magics = MagicDatabase.Load(Engine.Assets, MagicFamilies.CreateRegistry());
        player.Battle.EquippedPrimaryMagic = magics.GetItemById(FireBallId);
        var first = player.Battle.AddSkill(magics.GetItemById(HomingId)!);
        player.Battle.AddSkill(magics.GetItemById(ThunderDomeId)!);
        // Empties the first skill's magazine so that it shows as recovering; the second skill is
        // left as loaded.
        first.ConsumeBullet(first.SkillMagicProperty.MaxBulletCount);

        var shieldData = (ShieldMasterData)EquipmentDatabase.Load(Engine.Assets).GetEquipmentById(StandardShieldId)!;
        var failBack = new GameObject("FailBackVolume", Transform).AddComponent<DamageablePoint>();
        var shield = new Shield(shieldData, new ShieldOwnerInfo(new PlayerAttacker(14, 18, null), failBack), 2);
        player.Equipment.Wear(shield);

        var potion = HudCheckItem.Create(1, "graphics/icons/check/item_potion", 5, Require(_texts)["itemPotion"]);
        var injector = HudCheckItem.Create(2, "graphics/icons/check/item_injector", 3, Require(_texts)["itemInjector"]);
        // Selects the first line: three potions of at most five, then one injector of at most
        // three.
        player.Items.SetItems(0, new ConsumableItemInventoryColumn(potion, 3), new ConsumableItemInventoryColumn(injector, 1));
        return player;
    }

    /// <summary>
    /// Unlike Sender, this gives the talker a name for each locale and passes the line as a table,
    /// not as one resolved string.
    /// </summary>
    private void Talk(string speaker, string line, string? icon, Color color)
    {
        var talker = Require(_texts)[speaker];
        var message = new HUDTalkMessage
        {
            TalkerData = new KiruneTalkerData(new KiruneMultiLanguageTextData([.. Enum.GetValues<LocaleType>().Select(talker.GetLocaleString)])),
            TalkMessageTable = new TextTable(Require(_texts)[line].ToLarge()),
            IconSprite = icon,
            TextColor = color,
        };
        TaskMessageBroker.Default.PublishAsync(message.ToRequest()).Forget();
    }

    /// <summary>
    /// Texts are resolved when sent. Within this class the expression System means this method, so
    /// the namespace needs global:: in front.
    /// </summary>
    private void System(string message, string subMessage, string? icon, LogType logType)
        => TaskMessageBroker.Default.PublishAsync(new SystemMessageRequest(Text(message), Text(subMessage), icon, logType)).Forget();

    /// <summary>
    /// A missing text shows its key, so a gap in the data is visible on screen.
    /// </summary>
    private string Text(string name) => Require(_texts).GetCurrentLocaleString(name) ?? name;

    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"The HUD check on '{GameObject.Name}' was not set up.");
}
