using App.Enemies.HealthBars;
using App.Players.Cameras;
using App.Systems.Audio;
using App.Utilities;
using Platform.Audio;
using Platform.BehaviourTrees;
using Platform.Tasks;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// The boss bars' sender a boss task names: the <see cref="IBossHpBarSender"/> on the scene object called
/// <c>BossHpBarSender</c>, looked up when the task first acts. Each of these tasks acts once per tree and succeeds
/// at once every time after.
/// </summary>
public abstract class OneShotBossTask : ActionTask
{
    private string? _bossHpBarSenderName;
    private bool _hasSent;

    protected IBossHpBarSender? FindSender()
        => _bossHpBarSenderName is { Length: > 0 } name ? SceneLookup.Named<IBossHpBarSender>(GameObject, name) : null;

    protected static TaskFields<T> DescribeSenderField<T>(TaskFields<T> fields)
        where T : OneShotBossTask
        => fields.String("BossHpBarSender", static (t, v) => ((OneShotBossTask)t)._bossHpBarSenderName = v);

    protected sealed override NodeStatus OnUpdate()
    {
        if (!_hasSent)
        {
            _hasSent = true;
            Act();
        }

        return NodeStatus.Success;
    }

    /// <summary>The work, started without being awaited; its failures go to the unobserved-error handler.</summary>
    protected abstract void Act();
}

/// <summary>Closes the boss bars (awaiting every receiver), then has the sender open them afresh from its enemies as they stand.</summary>
public sealed class ReSendBossHpBarAction : OneShotBossTask, IBehaviourTask<ReSendBossHpBarAction>
{
    public static void DescribeTaskFields(TaskFields<ReSendBossHpBarAction> fields) => DescribeSenderField(fields);

    protected override void Act() => ReSend(FindSender()).Forget();

    private static async ValueTask ReSend(IBossHpBarSender? sender)
    {
        await TaskMessageBroker.Default.PublishAsync(default(FinishBossBattleRequest));
        sender?.Initialize();
    }
}

/// <summary>Has the sender open the boss bars afresh: the boss is up again after its first defeat.</summary>
public sealed class GuildMasFukkatsu : OneShotBossTask, IBehaviourTask<GuildMasFukkatsu>
{
    public static void DescribeTaskFields(TaskFields<GuildMasFukkatsu> fields) => DescribeSenderField(fields);

    protected override void Act() => FindSender()?.Initialize();
}

/// <summary>
/// The guild master's first defeat: the finishing-blow shutter stops time with its two sounds (on <c>source</c>, from
/// the common enemy sheet) and runs slow motion for <c>PlaySlowMotionSecond</c> real seconds, while the boss bars
/// close. A shutter bound in the scene runs in place of the camera filter's.
/// </summary>
public sealed class GuildMas1stKakiiin : OneShotBossTask, IBehaviourTask<GuildMas1stKakiiin>
{
    private AudioSource? _source;
    private SharedVariable<int> _playSlowMotionSecond = new(5);

    public static void DescribeTaskFields(TaskFields<GuildMas1stKakiiin> fields) => fields
        .Reference<AudioSource>("source", static (t, v) => t._source = v)
        .Int("PlaySlowMotionSecond", static (t, v) => t._playSlowMotionSecond = v.Value >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v.Value, "Seconds are 0 or more."));

    protected override void Act()
    {
        var bank = CueSheetLoader.For(GameObject.Engine).GetAcbFor(CueSheet.Common_Enemy);
        var seconds = _playSlowMotionSecond.Value;
        var context = GameObject.Scene?.Context ?? GameObject.Engine.ProjectContext;
        var shutter = context.TryResolve(typeof(IEnemyEliminateShutter), null, out var bound) && bound is IEnemyEliminateShutter inScene
            ? inScene
            : EnemyEliminateFilterShutter.Instance;

        // Counted at each frame's update, as the finishing effect counts it: a fixed step's real time follows the
        // time scale, which would stretch the slow motion tenfold.
        shutter.ShowEliminateShutter(
            () => Frame.Delay(seconds, ignoreTimeScale: true, FramePhase.Update).AsValueTask(),
            _source,
            bank,
            static () => ValueTask.CompletedTask).Forget();

        TaskMessageBroker.Default.PublishAsync(default(FinishBossBattleRequest)).Forget();
    }
}
