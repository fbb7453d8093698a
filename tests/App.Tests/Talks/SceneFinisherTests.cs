/*
 * Checks when the scene finishers ask a QuestPlayableScenarioPlayerManager to end the scene, and
 * that the manager plays its closing lines once. The constructor puts one manager and one collider
 * on the player layer into an empty scene, and each test adds its own finisher and wires it to
 * that manager. MarkInitialized makes the scene ready, and the tests vary what happens before and
 * after that call. Engine objects are touched inside the host's Run, and Step gives the components
 * frames to react before the results are read.
 */
using App.Localizations;
using App.Stages;
using App.Systems.TextData;
using App.Talks;
using App.Utilities;
using App.Stages.Flags;
using App.Systems;
using App.Talks.Playables;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace App.Tests.Talks;

/// <summary>The finishers fire once, never before the scene is ready, and the area one also for a player already inside.</summary>
public sealed class SceneFinisherTests : IDisposable
{
    /// <summary>
    /// The scene builder is empty because each test makes its own objects. The name must match the
    /// one the constructor loads.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.Scenes.Register("Yard", static _ => { }));
    private QuestPlayableScenarioPlayerManager _manager = null!;
    private Collider _body = null!;

    public SceneFinisherTests()
    {
        _host.LoadScene("Yard");
        _host.Run(() =>
        {
            _manager = new GameObject("PlayerManager").AddComponent<QuestPlayableScenarioPlayerManager>();
            // The layer marks this collider as the player's. The tests hand it to the detector by
            // calling its trigger methods, so no physics overlap is needed.
            var avatar = new GameObject("Avatar") { Layer = LayerNumber.Player };
            _body = avatar.AddComponent<SphereCollider>();
        });
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<bool, bool> Orders => new()
    {
        // inside before the scene is ready, armed from the start
        { true, true },
        { true, false },
        { false, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_area_finisher_fires_once_when_she_is_inside_armed_and_ready_in_any_order(bool insideFirst, bool armedAtStart)
    {
        var (finisher, detector) = _host.Run(() => Area(armedAtStart));
        _host.Step(2);
        if (insideFirst)
        {
            // She enters while the manager is not ready, and no second enter call follows. The
            // finisher can therefore fire later only if the detector still knows she is inside.
            _host.Run(() => detector.OnTriggerEnter(_body));
        }

        _host.Run(_manager.MarkInitialized);
        _host.Step(2);
        if (!insideFirst)
        {
            _host.Run(() => detector.OnTriggerEnter(_body));
            _host.Step(2);
        }

        // She is inside and the scene is ready by now, so arming is the one condition left. In the
        // unarmed rows Activate itself must fire the finisher, as no frame passes between that
        // call and the assertion.
        Assert.Equal(armedAtStart, finisher.IsFired);
        if (!armedAtStart)
        {
            _host.Run(finisher.Activate);
        }

        Assert.True(finisher.IsFired);
        Assert.True(_manager.IsFinishing);

        // Out and in again: nothing more.
        _host.Run(() =>
        {
            detector.OnTriggerExit(_body);
            detector.OnTriggerEnter(_body);
        });
        Assert.True(finisher.IsFired);
    }

    [Fact]
    public void An_ask_before_the_scene_is_ready_or_unarmed_does_nothing_and_a_flag_already_up_arms_at_once()
    {
        var (ask, flag) = _host.Run(() =>
        {
            var f = new GameObject("Lever").AddComponent<SceneFinisherByPlayerAsk>();
            f.IsActive = false;
            f.PlayerManager = _manager;
            var up = new GameObject("Flag").AddComponent<Flag>();
            return (f, up);
        });
        _host.Step(2);
        _host.Run(ask.Ask);
        Assert.False(ask.IsFired);

        _host.Run(flag.Activate);
        // The flag is already up when the activator is created, so the activator has to read the
        // flag's present state and cannot rely on seeing it change.
        _host.Run(() =>
        {
            var activator = new GameObject("Activator").AddComponent<SceneFinisherActivatorByFlag>();
            activator.Flag = flag;
            activator.SceneFinisher = ask;
        });
        _host.Step(2);
        Assert.True(ask.IsActive);
        // The finisher is armed now but the manager is not ready, so this ask is refused too. A
        // new Ask is needed after MarkInitialized.
        _host.Run(ask.Ask);
        Assert.False(ask.IsFired);

        _host.Run(_manager.MarkInitialized);
        _host.Run(ask.Ask);
        Assert.True(ask.IsFired && _manager.IsFinishing);
    }

    [Fact]
    public void A_second_finish_queues_the_closing_lines_no_second_time()
    {
        using var broker = new TaskMessageBroker();
        var sent = new List<string>();
        using var received = broker.Subscribe<HUDTalkMessageRequest>(r =>
        {
            sent.Add(r.ContentsText!);
            // The handler completes at once, so the next line does not have to wait on this one.
            return default;
        });
        _host.Run(() =>
        {
            _manager.Broker = broker;
            _manager.HasFinishMessage = true;
            _manager.FinishDelaySeconds = 3f;
            _manager.OnFinishTalkMessages = [Line("done"), Line("bye")];
            // Both calls run in one go with no frame between them. If the second one queued the
            // lines again, the list would hold four entries instead of two.
            _manager.FinishSceneProcess();
            _manager.FinishSceneProcess();
        });
        _host.Step(3);

        Assert.Equal(["done", "bye"], sent);
        Assert.True(_manager.IsFinishing);
    }

    [Fact]
    public void An_empty_item_list_waits_for_the_scene_to_be_ready()
    {
        // No wanted items are set, so there is nothing left to collect and only the scene's
        // readiness holds the finish back.
        _host.Run(() => new GameObject("Items").AddComponent<SceneFinisherByGotItems>().PlayerManager = _manager);
        _host.Step(5);
        Assert.False(_manager.IsFinishing);

        _host.Run(_manager.MarkInitialized);
        _host.Step(2);
        Assert.True(_manager.IsFinishing);
    }

    /// <summary>
    /// The same text goes into every language slot, so the line reads the same whichever language
    /// is current.
    /// </summary>
    private static HUDTalkMessage Line(string text)
        => new() { TalkMessageTable = new TextTable(new LocalizeStringTable(text, text, text, text, text, text, text, text).ToLarge()) };

    /// <summary>
    /// Must be called inside the host's Run, since it creates engine objects. The finisher is fully
    /// wired and armed or not before its first frame.
    /// </summary>
    private (SceneFinisherByEnterArea Finisher, PlayerIsInAreaDetector Detector) Area(bool armed)
    {
        var goal = new GameObject("Goal");
        var detector = goal.AddComponent<PlayerIsInAreaDetector>();
        var finisher = goal.AddComponent<SceneFinisherByEnterArea>();
        finisher.PlayerIsInAreaDetector = detector;
        finisher.PlayerManager = _manager;
        finisher.IsActive = armed;
        return (finisher, detector);
    }
}
