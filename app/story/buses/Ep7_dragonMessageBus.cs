using System.Text.Json.Serialization;
using App.Damages;
using App.Enemies;
using App.Enemies.Eliminations;
using App.Players;
using App.Talks;
using App.Utilities;
using App.Utilities.Timelines;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Timelines;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 7's dragon at the cave's mouth: code 0 hands the player to the battle while the dragon flies motions
/// picked at random from the timeline's clips 0 to 9. Once its health is down to its minimum she hears the line, it
/// falls (clips 10 and 11) and lies waiting for the finishing hit; that hit starts the finishing effect and clip 12
/// plays. The view then fades to black over 3 s and stays black: the scene goes on from there.
/// </summary>
public sealed class Ep7_dragonMessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep7_dragonMessageBus>
{
    /// <summary>The random motions are the clips 0 to this, less one.</summary>
    public const int BattleClipCount = 10;

    public const int FallClipId = 10;
    public const int DownClipId = 11;
    public const int AfterFinishClipId = 12;

    public const float MessageDelaySecond = 0.5f;
    public const float FallDelaySecond = 1.5f;
    public const float MinimumPauseSecond = 0.1f;
    public const float MaximumPauseSecond = 0.6f;

    private static readonly SequenceBattleEnding Ending = new(null, 3f, null);

    private KiruneTimelineController? _timelineController;
    private EnemyCore? _dragon;
    private DamageablePointsManager? _dragonDamageablePointManager;
    private HUDTalkMessage? _beforeDownMessage;
    private EliminateEffectSender? _eliminateEffectSender;
    private PlayerCore? _player;
    private PlayerStateManager? _playerStateManager;

    public KiruneTimelineController? TimelineController => _timelineController;

    public EnemyCore? Dragon => _dragon;

    public DamageablePointsManager? DragonDamageablePointManager => _dragonDamageablePointManager;

    public HUDTalkMessage? BeforeDownMessage => _beforeDownMessage;

    public EliminateEffectSender? EliminateEffectSender => _eliminateEffectSender;

    /// <summary>Where the line as the dragon falls is published; the application's broker unless a test says otherwise.</summary>
    public ITaskMessagePublisher Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>Where the motions and the pauses between them are drawn from; the game's own (seeded by the command line) unless set.</summary>
    public Random? Random { get; set; }

    public static void DescribePrefabFields(PrefabFields<Ep7_dragonMessageBus> fields) => fields
        .Reference<KiruneTimelineController>("timelineController", static (c, v) => c._timelineController = v)
        .Reference<EnemyCore>("dragon", static (c, v) => c._dragon = v)
        .Reference<DamageablePointsManager>("dragonDamageablePointManager", static (c, v) => c._dragonDamageablePointManager = v)
        .Data("beforeDownMessage", DragonBusJsonContext.Default.HudTalkMessageData, static (c, v) => c._beforeDownMessage = v.ToMessage())
        .Reference<EliminateEffectSender>("eliminateEffectSender", static (c, v) => c._eliminateEffectSender = v);

    [Inject]
    public void Contract(PlayerCore player, PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _player = player;
        _playerStateManager = playerStateManager;
    }

    public override ValueTask GetTask(int eventCode) => eventCode == 0 ? StartBattleProcess(DestroyCancellationToken) : ValueTask.CompletedTask;

    /// <summary>The fight with no pause after it, a 3 s fade to black, and no fade back in.</summary>
    public ValueTask StartBattleProcess(CancellationToken token)
        => SequenceBattleProcess.Run(_player!, _playerStateManager!, PlayBattleTimelineSequence, Ending, token);

    /// <summary>
    /// Random motions until the dragon is down to its minimum health, its line, its fall, the finishing hit, the effect
    /// and the clip after it; true when the token ended it first.
    /// </summary>
    public async ValueTask<bool> PlayBattleTimelineSequence(CancellationToken token)
    {
        var timeline = _timelineController!;
        var parameters = _dragon!.ParameterManager
            ?? throw new InvalidOperationException($"{BusReferences.Where(this)}: the dragon '{_dragon.GameObject.Name}' is not set up; its health cannot be watched.");
        using var randomMotions = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(randomMotions.Token, token);
        PlayRandomBattleAnimation(linked.Token).Forget();

        // A dragon already at its minimum has signalled before anyone listened.
        if (!parameters.IsLowerThanMinHealth())
        {
            var (cancelled, _) = await parameters.OnHealthLowerThanMin.FirstAsync(linked.Token).SuppressCancellationThrow();
            if (cancelled)
            {
                return true;
            }
        }

        // At once, on this thread: the rest of the battle must go on here, in the frame's own order.
        randomMotions.Cancel();
        if (await Frame.Delay(MessageDelaySecond, false, FramePhase.Update, token).SuppressCancellationThrow())
        {
            return true;
        }

        Broker.PublishAsync(_beforeDownMessage!.ToRequest()).Forget();
        if (await Frame.Delay(FallDelaySecond, false, FramePhase.Update, token).SuppressCancellationThrow())
        {
            return true;
        }

        timeline.ForceEndClipPlay();
        await timeline.PlayControllableClip(FallClipId, isPlayOnLoop: false);
        await timeline.PlayControllableClip(DownClipId, isPlayOnLoop: false);

        // Only a hit on the fallen dragon counts; the wait ends with the scene as well.
        await _dragonDamageablePointManager!.OnDamaged.FirstAsync(token).SuppressCancellationThrow();

        // A scene gone meanwhile starts no effect: its block, its silence and its slow motion would outlive it.
        if (token.IsCancellationRequested)
        {
            return true;
        }

        _eliminateEffectSender!.StartSequence();
        await timeline.PlayControllableClip(AfterFinishClipId, isPlayOnLoop: false);
        return false;
    }

    /// <summary>Motions 0 to 9 at random, each once, with a short random pause between, until the token ends it.</summary>
    public async ValueTask PlayRandomBattleAnimation(CancellationToken token)
    {
        var timeline = _timelineController!;
        var random = Random ?? Engine.Random;
        while (!token.IsCancellationRequested)
        {
            await timeline.PlayControllableClip(random.Next(BattleClipCount), isPlayOnLoop: false);
            var pause = MinimumPauseSecond + (random.NextSingle() * (MaximumPauseSecond - MinimumPauseSecond));
            if (await Frame.Delay(pause, false, FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _timelineController, "timelineController");
        BusReferences.Require(this, _dragon, "dragon");
        BusReferences.Require(this, _dragonDamageablePointManager, "dragonDamageablePointManager");
        BusReferences.Require(this, _beforeDownMessage, "beforeDownMessage");
        BusReferences.Require(this, _eliminateEffectSender, "eliminateEffectSender");
    }
}

/// <summary>The dragon bus's talk line as the scene file writes it.</summary>
[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(HudTalkMessageData))]
internal sealed partial class DragonBusJsonContext : JsonSerializerContext;
