/*
 * Tests the components that send HUD talk lines on a trigger: becoming active, a flag, a dungeon
 * area getting ready, or an enemy's health dropping. Make creates a sender with this class's own
 * broker and configures it in the same host call; the broker's subscriber writes each request's
 * text to _sent. A test then steps frames or fires the trigger and compares that list, whose order
 * and length show both the sequence and any repeat.
 */
using App.Characters.Parameters;
using App.Dungeons;
using App.Enemies;
using App.Localizations;
using App.Stages.Flags;
using App.Systems.TextData;
using App.Talks;
using App.Tests.Enemies;
using App.Utilities;
using Platform.Engine;

namespace App.Tests.Talks;

/// <summary>The HUD talk senders: each sends its lines once, in order, when its trigger fires.</summary>
public sealed class HUDTalkSenderTests : IDisposable
{
    private readonly EnemyRig _rig = new(frameDelta: 0.05);
    private readonly TaskMessageBroker _broker = new();
    private readonly List<string> _sent = new();

    /// <summary>
    /// The handler finishes synchronously, so a request is in the list as soon as it has been
    /// handled.
    /// </summary>
    public HUDTalkSenderTests() => _broker.Subscribe<HUDTalkMessageRequest>(r =>
    {
        _sent.Add(r.ContentsText!);
        return default;
    });

    public void Dispose()
    {
        _broker.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void The_active_sender_sends_its_lines_once_in_order_and_an_empty_list_sends_nothing()
    {
        Make<HUDTalkMessageSenderByActive>(s => s.TalkMessages = [Line("one"), Line("two")]);
        Make<HUDTalkMessageSenderByActive>(s => s.TalkMessages = []);
        _rig.Host.Step(3);

        Assert.Equal(["one", "two"], _sent);
    }

    /// <summary>
    /// An active flag at the start already counts as the first activation, so the later toggles add
    /// nothing; an inactive one sends nothing until Activate. Both cases end with a single "on".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "on" }, new[] { "on" })]
    [InlineData(false, new string[0], new[] { "on" })]
    public void The_flag_sender_sends_at_the_first_activation_only(bool activeAtStart, string[] beforeActivation, string[] afterToggles)
    {
        var flag = _rig.Host.Run(() => new GameObject("Flag").AddComponent<Flag>());
        _rig.Host.Run(() => flag.SetActive(activeAtStart));
        Make<HUDTalkMessageSenderByFlag>(s =>
        {
            s.Flag = flag;
            s.TalkMessages = [Line("on")];
        });
        _rig.Host.Step(2);
        Assert.Equal(beforeActivation, _sent);

        // Switching on, off and on again gives a second activation, which must not send the line
        // again.
        _rig.Host.Run(flag.Activate);
        _rig.Host.Run(flag.DeActivate);
        _rig.Host.Run(flag.Activate);
        _rig.Host.Step();
        Assert.Equal(afterToggles, _sent);
    }

    [Fact]
    public void The_dungeon_sender_waits_for_the_areas_and_a_sender_destroyed_first_sends_nothing()
    {
        var area = _rig.Host.Run(() => new GameObject("Area").AddComponent<ReadyArea>());
        var kept = Make<HUDTalkMessageSenderOnEnterDungeon>(s =>
        {
            s.DungeonAreaManager = area;
            s.TalkMessages = [Line("welcome")];
        });
        // This sender waits for the same area but is destroyed before it is ready; its wait must
        // end with it and not send from a dead object.
        var gone = Make<HUDTalkMessageSenderOnEnterDungeon>(s =>
        {
            s.DungeonAreaManager = area;
            s.TalkMessages = [Line("never")];
        });
        _rig.Host.Step(2);
        Assert.Empty(_sent);

        _rig.Host.Run(() => EngineObject.Destroy(gone.GameObject));
        _rig.Host.Step();
        // Ready comes a frame after the destruction, so that it has taken effect before the area
        // reports.
        _rig.Host.Run(area.Ready);
        _rig.Host.Step(2);

        Assert.Equal(["welcome"], _sent);
        Assert.True(kept.HasSent);
    }

    [Fact]
    public void The_dungeon_sender_of_an_area_destroyed_before_it_is_ready_sends_nothing()
    {
        var area = _rig.Host.Run(() => new GameObject("Area").AddComponent<ReadyArea>());
        Make<HUDTalkMessageSenderOnEnterDungeon>(s =>
        {
            s.DungeonAreaManager = area;
            s.TalkMessages = [Line("never")];
        });
        _rig.Host.Step(2);

        // Without its area the sender can no longer be triggered; the frames after it show that
        // the destruction is not taken for readiness.
        _rig.Host.Run(() => EngineObject.Destroy(area.GameObject));
        _rig.Host.Step(3);

        Assert.Empty(_sent);
    }

    /// <summary>
    /// The ratio is the lost health in tenths, so the threshold is max × (1 − ratio / 10). For 3
    /// and 200 that is 140: health 140 does not fire, 139 does. A ratio of 0 fires on the first
    /// loss, at 199, and 10 puts the threshold at 0, which health 1 stays above.
    /// </summary>
    [Theory]
    [InlineData(3, 200f, 140f, false)]
    [InlineData(3, 200f, 139f, true)]
    [InlineData(0, 200f, 199f, true)]
    [InlineData(10, 200f, 1f, false)]
    public void The_health_sender_fires_strictly_below_its_share_of_the_maximum(int ratio, float max, float health, bool sends)
    {
        var enemy = _rig.Spawn(EnemyRig.Data(health: max));
        Make<HUDTalkMessageSenderWhenHpDecreasing>(s =>
        {
            s.TargetEnemy = enemy;
            s.ShouldSendDecreaseRatio = ratio;
            s.TalkMessages = [Line("hurt")];
        });
        _rig.Host.Step();

        _rig.Host.Run(() => SetHealth(enemy, health));
        // The second call changes health by 0 and leaves it under the threshold, so a sender that
        // fired on each update would send twice.
        _rig.Host.Run(() => SetHealth(enemy, health));

        Assert.Equal(sends ? ["hurt"] : [], _sent);
    }

    [Fact]
    public void A_health_sender_made_before_its_enemy_is_set_up_reads_the_maximum_then_and_fires()
    {
        // BuildEnemy leaves the enemy without its parameters until Initialize is called, so the
        // sender starts with no maximum to work from.
        var enemy = _rig.Host.Run(() => _rig.BuildEnemy(new GameObject("Late"), EnemyRig.Data(health: 200f)));
        var sender = Make<HUDTalkMessageSenderWhenHpDecreasing>(s =>
        {
            s.TargetEnemy = enemy;
            s.ShouldSendDecreaseRatio = 5;
            s.TalkMessages = [Line("half")];
        });
        _rig.Host.Step(2);
        Assert.Null(sender.Threshold);

        _rig.Host.Run(() => enemy.Initialize(_rig.Numbers, _rig.Bursts));
        // Half of 200 is 100, worked out during Initialize itself, as no frame is stepped in
        // between; health 99 is then the first whole value below it.
        Assert.Equal(100d, sender.Threshold!.Value, 6);
        _rig.Host.Run(() => SetHealth(enemy, 99f));

        Assert.Equal(["half"], _sent);
    }

    /// <summary>
    /// Reaches the wanted health by subtracting the difference, so the change goes through the
    /// parameter manager like a normal loss. The difference is cut to a whole number: 200 to 139
    /// takes off 61, but a fraction would be lost.
    /// </summary>
    private static void SetHealth(EnemyCore enemy, float health)
    {
        var parameters = enemy.ParameterManager!;
        var drop = (int)(parameters.CurrentParameter.Health - health);
        parameters.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter(drop), CalculateMethodType.Minus, out _);
    }

    /// <summary>
    /// The broker and the settings are in place before the host runs another frame, so a sender
    /// that acts on its first frame finds them set.
    /// </summary>
    private T Make<T>(Action<T> configure)
        where T : HUDTalkMessageSenderBase, new()
        => _rig.Host.Run(() =>
        {
            var sender = new GameObject(typeof(T).Name).AddComponent<T>();
            sender.Broker = _broker;
            configure(sender);
            return sender;
        });

    private static HUDTalkMessage Line(string text)
        => new() { TalkMessageTable = new TextTable(new LocalizeStringTable(text, text, text, text, text, text, text, text).ToLarge()) };

    /// <summary>
    /// SetInitialized is not open to the tests, so this subclass exposes it and lets a test choose
    /// the moment the area becomes ready.
    /// </summary>
    private sealed class ReadyArea : BaseDungeonAreaManager
    {
        public void Ready() => SetInitialized();
    }
}
