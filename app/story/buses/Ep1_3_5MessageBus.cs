using App.Players;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Tolvane.Kirunes.Timelines;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 1's first fight inside its sequence: code 0 hands the player to the battle, plays the timeline's six
/// battle clips 0 to 5 in order, each once, then waits 2 s, fades out over 1 s, puts her back in the sequence and
/// fades in over 2 s. The task ends when the view is back.
/// </summary>
public sealed class Ep1_3_5MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep1_3_5MessageBus>
{
    public const int BattleClipCount = 6;

    private static readonly SequenceBattleEnding Ending = new(2f, 1f, 2f);

    private KiruneTimelineController? _timelineController;
    private PlayerCore? _player;
    private PlayerStateManager? _playerStateManager;

    public KiruneTimelineController? TimelineController => _timelineController;

    public static void DescribePrefabFields(PrefabFields<Ep1_3_5MessageBus> fields) => fields
        .Reference<KiruneTimelineController>("timelineController", static (c, v) => c._timelineController = v);

    [Inject]
    public void Contract(PlayerCore player, PlayerStateManager playerStateManager)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        _player = player;
        _playerStateManager = playerStateManager;
    }

    public override ValueTask GetTask(int eventCode) => eventCode == 0 ? StartBattleProcess(DestroyCancellationToken) : ValueTask.CompletedTask;

    public ValueTask StartBattleProcess(CancellationToken token)
        => SequenceBattleProcess.Run(_player!, _playerStateManager!, PlayBattleTimelineSequence, Ending, token);

    /// <summary>The clips 0 to 5 in order; true when the token ended it after a clip.</summary>
    public async ValueTask<bool> PlayBattleTimelineSequence(CancellationToken token)
    {
        var timeline = _timelineController!;
        for (var id = 0; id < BattleClipCount; id++)
        {
            await timeline.PlayControllableClip(id, isPlayOnLoop: false);
            if (token.IsCancellationRequested)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Awake() => BusReferences.Require(this, _timelineController, "timelineController");
}
