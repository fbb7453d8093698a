/*
 * Follows the messages that the boss bar senders publish, from the start of a battle to later
 * health changes. The constructor subscribes to both message types and writes each one as a line
 * of text into one list, so the tests can compare content and order together. A test spawns
 * enemies, makes a sender with one of the Sender overloads, moves the player state to Battle and
 * steps the host before it reads the list. State changes and damage run inside the host.
 */
using System.Globalization;
using App.Characters.Parameters;
using App.Enemies;
using App.Enemies.HealthBars;
using App.Players;
using App.Players.Cameras;
using App.Systems.Pause;
using App.Tests.UI;
using App.Utilities;
using Autofac;
using Platform.Engine;

namespace App.Tests.Enemies;

/// <summary>The boss bar senders: the start message, then an update per health change, with each bar's index.</summary>
public sealed class BossBarSenderTests : IDisposable
{
    private readonly EnemyRig _rig = new();
    private readonly TaskMessageBroker _broker = new();
    /// <summary>
    /// Start and update messages share this list in order of arrival, so an index or a Skip count
    /// in a test depends on everything sent before it.
    /// </summary>
    private readonly List<string> _sent = new();
    private readonly PlayerStateManager _states;
    private readonly PauseController _pause;

    public BossBarSenderTests()
    {
        _broker.Subscribe<StartBossBattleRequest>(r =>
        {
            _sent.Add("start " + string.Join(",", r.BossInfoList.Select(b => $"{Fill(b.Fill)} {b.Name}")));
            return default;
        });
        _broker.Subscribe<UpdateBossEnemyHpBarRequest>(r =>
        {
            _sent.Add($"update {r.BossIndex} {Fill(r.UpdateToValue)}");
            return default;
        });
        (_states, _pause) = _rig.Host.Run(() =>
        {
            // The player state manager needs a modal and a pause controller. Both are made inside
            // the host, and the pause controller is kept as well because this class has to dispose
            // it.
            var camera = _rig.Context.Resolve<IMainCameraRig>().Camera;
            var modal = ModalTestKit.Create(_rig.Host, camera, null, out _);
            var pause = new PauseController(ModalTestKit.MenuInput(_rig.Host.Engine), _rig.Host.Engine.Console);
            return (new PlayerStateManager(modal, pause), pause);
        });
    }

    public void Dispose()
    {
        // The state manager was built on the pause controller, so it goes first. The rig goes last
        // because its host ran everything above.
        _states.Dispose();
        _pause.Dispose();
        _broker.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Two_bosses_open_two_bars_at_the_first_battle_a_frame_later_and_a_hit_on_the_second_moves_bar_one()
    {
        var left = _rig.Spawn(EnemyRig.Data(health: 100f));
        var right = _rig.Spawn(EnemyRig.Data(health: 200f));
        Sender<HUDBossHpBarSender>(left, right);
        // Three frames outside the Battle state show that the sender waits for the battle and not
        // merely for its own start.
        _rig.Host.Step(3);
        Assert.Empty(_sent);

        _rig.Host.Run(() => _states.ChangeStateTo(PlayerState.Battle));
        // Nothing is sent within the state change itself; the messages come only once frames have
        // passed.
        Assert.Empty(_sent);
        _rig.Host.Step(2);
        Assert.Equal(["start 1.00 テスト,1.00 テスト", "update 0 1.00", "update 1 1.00"], _sent);

        // The second boss drops from 200 to 150, so bar 1 shows 150 / 200 = 0.75 and bar 0 gets no
        // message.
        _rig.Host.Run(() => Lose(right, 50f));
        Assert.Equal("update 1 0.75", _sent[^1]);
    }

    [Fact]
    public void A_boss_with_phases_shows_the_sum_of_its_parts_on_bar_zero()
    {
        var first = _rig.Spawn(EnemyRig.Data(health: 100f));
        var second = _rig.Spawn(EnemyRig.Data(health: 300f));
        // Here the battle is already on when the sender is made, and the start message must still
        // go out.
        _rig.Host.Run(() => _states.ChangeStateTo(PlayerState.Battle));
        Sender<HUDHasPhaseBossHpBarSender>(first, second);
        _rig.Host.Step(2);

        // The parts add up to 400 health, so losing 100 leaves 300 / 400 = 0.75. Two parts produce
        // one name and a single update at the start.
        _rig.Host.Run(() => Lose(first, 100f));

        Assert.Equal(["start 1.00 テスト", "update 0 1.00", "update 0 0.75"], _sent);
    }

    [Fact]
    public void A_maximum_raised_after_the_start_gives_fills_above_one_and_a_second_sender_starts_its_indices_at_zero()
    {
        var boss = _rig.Spawn(EnemyRig.Data(health: 100f));
        var phase = _rig.Spawn(EnemyRig.Data(health: 50f));
        _rig.Host.Run(() => _states.ChangeStateTo(PlayerState.Battle));
        Sender<HUDBossHpBarSender>(boss);
        _rig.Host.Step(2);

        // The fill is measured against the maximum noted at the start: 150 / 100 = 1.50, where the
        // new maximum of 200 would have given 0.75.
        _rig.Host.Run(() =>
        {
            var parameters = boss.ParameterManager!;
            parameters.OverwriteMaxParameterForce(parameters.MaxParameter.OverwriteHealth(200f));
            parameters.UpdateCurrentParameterTo(parameters.CurrentParameter.OverwriteHealth(150f));
        });
        Assert.Equal("update 0 1.50", _sent[^1]);

        // Automatic start is off, so the test chooses when to call Initialize. The three messages
        // of the first sender are skipped below, and the second sender's boss gets bar 0 although
        // another sender already used that index.
        var later = Sender<HUDBossHpBarSender>(phase, auto: false);
        _rig.Host.Run(later.Initialize);
        _rig.Host.Step();
        _rig.Host.Run(() => Lose(phase, 25f));
        Assert.Equal(["start 1.00 テスト", "update 0 1.00", "update 0 0.50"], _sent.Skip(3));
    }

    [Fact]
    public void A_sender_without_enemies_opens_an_empty_battle_and_one_with_a_missing_enemy_is_reported()
    {
        _rig.Host.Run(() => _states.ChangeStateTo(PlayerState.Battle));
        Sender<HUDBossHpBarSender>();
        _rig.Host.Step(2);
        Assert.Equal(["start "], _sent);

        var broken = Sender<HUDBossHpBarSender>(auto: false);
        broken.EnemyCores = [null];
        // The count is taken first because the exception does not leave Run; it lands in the rig's
        // list of failures.
        var failures = _rig.Failures.Count;
        _rig.Host.Run(broken.Initialize);
        Assert.Equal(failures + 1, _rig.Failures.Count);
        Assert.IsType<InvalidOperationException>(_rig.Failures[^1]);
        // The expected failure is taken out again, which returns the list to its earlier count.
        _rig.Failures.RemoveAt(_rig.Failures.Count - 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boss_killed_before_the_battle_begins_still_opens_its_bar_without_a_failure(bool phases)
    {
        var boss = _rig.Spawn(EnemyRig.Data(health: 100f));
        var other = _rig.Spawn(EnemyRig.Data(health: 100f));
        // The boss is left at 60 of 100 before it is killed, so its last health can be recognised
        // in the summed bar later on.
        _rig.Host.Run(() => Lose(boss, 40f));
        _rig.Host.Run(boss.Kill);
        _rig.Host.Step(5);
        Assert.True(boss.IsDisposed);
        var failures = _rig.Failures.Count;
        if (phases)
        {
            Sender<HUDHasPhaseBossHpBarSender>(boss, other);
        }
        else
        {
            Sender<HUDBossHpBarSender>(boss, other);
        }

        _rig.Host.Run(() => _states.ChangeStateTo(PlayerState.Battle));
        _rig.Host.Step(2);
        Assert.Equal(failures, _rig.Failures.Count);
        Assert.StartsWith("start ", _sent[0]);

        // The living boss's bar still follows its health.
        _rig.Host.Run(() => Lose(other, 50f));
        // With phases the dead boss still counts with its last 60 health: (60 + 50) / 200 = 0.55.
        // With separate bars the living boss has bar 1 to itself, at 50 / 100 = 0.50.
        Assert.Equal(phases ? "update 0 0.55" : "update 1 0.50", _sent[^1]);
    }

    private static string Fill(float fill) => fill.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Subtracts health through the parameter manager, the route that makes the senders publish.
    /// The amount is cut to a whole number, so a fraction would be lost.
    /// </summary>
    private static void Lose(EnemyCore enemy, float health)
        => enemy.ParameterManager!.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter((int)health), CalculateMethodType.Minus, out _);

    private T Sender<T>(params EnemyCore[] enemies)
        where T : HUDBossHpBarSender, new()
        => Sender<T>(enemies, auto: true);

    private T Sender<T>(EnemyCore[] enemies, bool auto)
        where T : HUDBossHpBarSender, new()
        => _rig.Host.Run(() =>
        {
            // The component and its settings are put in place within one Run call, so no frame can
            // start the sender before it has its enemies, broker and player states.
            var sender = new GameObject(typeof(T).Name).AddComponent<T>();
            sender.EnemyCores = enemies;
            sender.IsAutoInitialize = auto;
            sender.Broker = _broker;
            sender.Contract(_states);
            return sender;
        });

    private T Sender<T>(bool auto)
        where T : HUDBossHpBarSender, new()
        => Sender<T>([], auto);

    private T Sender<T>(EnemyCore enemy, bool auto)
        where T : HUDBossHpBarSender, new()
        => Sender<T>([enemy], auto);
}
