/*
 * Tests how local clocks and timelines get attached to the global clocks named by
 * GlobalClockKeyName. An initializer finds the global clock for its key, makes it the parent of
 * its local clock, enables that clock and signals OnInitializedAsync. A timeline in local mode
 * waits for this signal before it is enabled, while one in global mode takes its key on
 * activation. The constructor registers the global clocks first, as the lookups depend on them,
 * and the Make helpers configure objects while inactive and then activate them.
 */
using App.Utilities;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using Platform.Hosting;
using R3;

namespace App.Tests.Core.Clocks;

public sealed class ClockInitializerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public ClockInitializerTests()
    {
        _host.Engine.Scenes.CreateScene("Clocks");
        _host.Engine.Clocks.RegisterGlobalClocks();
    }

    private ClockRegistry TimeKeeper => _host.Engine.Clocks;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Numbers that belong to no member, here 6 and -1, give an empty string instead of the digits
    /// that Enum.ToString would return.
    /// </summary>
    [Theory]
    [InlineData(GlobalClockKeyName.Root, "Root")]
    [InlineData(GlobalClockKeyName.WorldWithoutPlayer, "WorldWithoutPlayer")]
    [InlineData(GlobalClockKeyName.Enemy, "Enemy")]
    [InlineData((GlobalClockKeyName)6, "")]
    [InlineData((GlobalClockKeyName)(-1), "")]
    public void Each_key_is_its_member_name_and_other_values_are_empty(GlobalClockKeyName key, string expected)
        => Assert.Equal(expected, key.ToStringKey());

    [Fact]
    public void Slowing_the_world_without_the_player_slows_enemies_but_not_the_player()
    {
        TimeKeeper.GetWorldWithoutPlayerGlobalClock().LocalTimeScale = 0.25f;

        // The enemy clock inherits the 0.25 from the clock above it. Player and magic stay at 1,
        // so they do not hang below the slowed clock.
        Assert.Equal(0.25f, TimeKeeper.GetEnemyGlobalClock().TimeScale);
        Assert.Equal(1f, TimeKeeper.GetPlayerGlobalClock().TimeScale);
        Assert.Equal(1f, TimeKeeper.GetMagicGlobalClock().TimeScale);
        Assert.Same(TimeKeeper.GetRootGlobalClock(), TimeKeeper.GetWorldGlobalClock().Parent);
        // An undefined key fails in the lookup with an exception and does not return null.
        Assert.Throws<ClockNotFoundException>(() => TimeKeeper.GetGlobalClockBy((GlobalClockKeyName)9));
    }

    [Fact]
    public void An_initializer_hangs_its_clock_below_the_global_clock_enables_it_and_signals_late_subscribers_too()
    {
        var (initializer, clock) = MakeInitializer(GlobalClockKeyName.Enemy, onAwake: true);

        Assert.Same(TimeKeeper.GetEnemyGlobalClock(), clock.Parent);
        Assert.True(clock.Enabled);
        var heard = new List<TinyUnit>();
        var completed = false;
        initializer.OnInitializedAsync.Subscribe(heard.Add, _ => completed = true);
        // The initializer had already run when the object was activated, so this subscriber comes
        // late and still gets the one value, followed at once by completion.
        Assert.Equal([TinyUnit.Default], heard);
        Assert.True(completed);
    }

    [Fact]
    public void Without_initialize_on_awake_nothing_happens_until_initialize()
    {
        var (initializer, clock) = MakeInitializer(GlobalClockKeyName.Player, onAwake: false);
        var heard = 0;
        initializer.OnInitializedAsync.Subscribe(_ => heard++);
        // The object is active and three frames pass, which shows that neither waking nor updating
        // starts the initializer when the flag is off.
        _host.Step(3);
        Assert.Null(clock.Parent);
        Assert.Equal(0, heard);

        // The key passed here wins over the Player key stored by the helper, so the parent becomes
        // the magic clock.
        initializer.Initialize(GlobalClockKeyName.Magic);

        Assert.Same(TimeKeeper.GetMagicGlobalClock(), clock.Parent);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void An_unknown_key_leaves_the_clock_as_it_was_and_sends_no_signal()
    {
        var (initializer, clock) = MakeInitializer(GlobalClockKeyName.Root, onAwake: false);
        var heard = 0;
        initializer.OnInitializedAsync.Subscribe(_ => heard++);

        Assert.Throws<ClockNotFoundException>(() => initializer.Initialize((GlobalClockKeyName)7));

        // The lookup throws before the clock is changed. Setting the parent or enabling the clock
        // ahead of the lookup would leave it half initialized and break these checks.
        Assert.Null(clock.Parent);
        Assert.False(clock.Enabled);
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// With a parent at 0.5 and an own scale of 3, the multiplicative blend gives 0.5 * 3 = 1.5 and
    /// the additive one 0.5 + 3 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(ClockBlend.Multiplicative, 0.5f, 3f, 1.5f)]
    [InlineData(ClockBlend.Additive, 0.5f, 3f, 3.5f)]
    public void A_child_clock_blends_its_parent_local_clock_and_ignores_its_global_parent(ClockBlend blend, float parentScale, float own, float expected)
    {
        var parent = new GameObject("parent").AddComponent<LocalClock>();
        parent.LocalTimeScale = parentScale;
        var child = new GameObject("child").AddComponent<ChildLocalClock>();
        child.ParentLocalClock = parent;
        child.Parent = TimeKeeper.GetRootGlobalClock();
        // A scale of 10 makes any influence of the global parent obvious: the multiplicative case
        // would give 15 instead of 1.5.
        TimeKeeper.GetRootGlobalClock().LocalTimeScale = 10f;
        child.LocalTimeScale = own;
        child.ParentBlend = blend;

        Assert.Equal(expected, child.TimeScale, 5);

        // Without a parent local clock the own scale stands alone in both blend modes, although
        // the global parent is still set.
        child.ParentLocalClock = null;
        Assert.Equal(own, child.TimeScale);
        child.Paused = true;
        Assert.Equal(0f, child.TimeScale);
    }

    [Fact]
    public void A_timeline_in_global_mode_takes_its_key_and_is_enabled_at_once()
    {
        var go = Inactive("magic");
        var timeline = go.AddComponent<Timeline>();
        timeline.Enabled = false;
        var init = go.AddComponent<ChronosTimelineInitializer>();
        init.Timeline = timeline;
        init.TimelineParentClockKeyName = GlobalClockKeyName.Magic;
        go.SetActive(true);

        // Checked without a host step, since global mode has no local clock to wait for and
        // finishes during activation.
        Assert.True(timeline.Enabled);
        Assert.Equal("Magic", timeline.GlobalClockKey);
    }

    [Fact]
    public void A_timeline_in_local_mode_waits_for_its_clock_and_stays_off_when_destroyed_first()
    {
        var (clockInit, _) = MakeInitializer(GlobalClockKeyName.World, onAwake: false);
        // Both timelines wait on the same clock initializer, so its single signal later reaches
        // the surviving one and must pass over the destroyed one.
        var (_, waitingTimeline) = MakeLocalTimeline(clockInit);
        var (doomed, doomedTimeline) = MakeLocalTimeline(clockInit);
        _host.Step(2);
        Assert.False(waitingTimeline.Enabled);

        EngineObject.Destroy(doomed.GameObject);
        // Lets the destruction take effect before the clock is initialized. The order matters,
        // because the test is about a timeline that goes away while still waiting.
        _host.Step();
        clockInit.Initialize();
        _host.Step();

        Assert.True(waitingTimeline.Enabled);
        Assert.False(doomedTimeline.Enabled);
    }

    [Fact]
    public void Each_copy_of_a_template_signals_for_its_own_clock_only()
    {
        // The template's components refer to one another. A copy works on its own only if those
        // references lead to the copy's components, which the checks on the two copies establish.
        var template = GameObject.CreatePrototype("enemy");
        var clock = template.AddComponent<LocalClock>();
        clock.Enabled = false;
        var initializer = template.AddComponent<LocalClockInitializer>();
        initializer.Clock = clock;
        initializer.GlobalClockKeyName = GlobalClockKeyName.Enemy;
        initializer.IsInitializeOnAwake = false;
        var timeline = template.AddComponent<Timeline>();
        timeline.Mode = TimelineMode.Local;
        timeline.LocalClock = clock;
        timeline.Enabled = false;
        var timelineInit = template.AddComponent<ChronosTimelineInitializer>();
        timelineInit.Timeline = timeline;
        timelineInit.LocalClockInitializer = initializer;

        var first = EngineObject.Instantiate(initializer);
        var second = EngineObject.Instantiate(initializer);
        var heard = new List<string>();
        // Subscribed on the template, which is never initialized, so hearing "template" would mean
        // that the copies share its signal.
        initializer.OnInitializedAsync.Subscribe(_ => heard.Add("template"));
        second.OnInitializedAsync.Subscribe(_ => heard.Add("second"));
        first.Initialize();
        _host.Step(2);

        // Only the first copy was initialized and nobody listens to it here. An entry would mean
        // that its signal leaked to the second copy or the template.
        Assert.Empty(heard);
        Assert.True(first.GetComponent<Timeline>()!.Enabled);
        Assert.False(second.GetComponent<Timeline>()!.Enabled);
        Assert.Null(second.Clock!.Parent);

        second.Initialize();
        _host.Step();

        Assert.Equal(["second"], heard);
        Assert.True(second.GetComponent<Timeline>()!.Enabled);
        Assert.Same(TimeKeeper.GetEnemyGlobalClock(), second.Clock.Parent);
        Assert.NotSame(first.Clock, second.Clock);
    }

    /// <summary>
    /// Builds a timeline that runs on the clock owned by clockInit. It starts disabled, so finding
    /// it enabled later proves that the signal arrived.
    /// </summary>
    private (ChronosTimelineInitializer, Timeline) MakeLocalTimeline(LocalClockInitializer clockInit)
    {
        var go = Inactive("timeline");
        var timeline = go.AddComponent<Timeline>();
        timeline.Mode = TimelineMode.Local;
        timeline.LocalClock = clockInit.Clock;
        timeline.Enabled = false;
        var init = go.AddComponent<ChronosTimelineInitializer>();
        init.Timeline = timeline;
        init.LocalClockInitializer = clockInit;
        go.SetActive(true);
        return (init, timeline);
    }

    private (LocalClockInitializer, LocalClock) MakeInitializer(GlobalClockKeyName key, bool onAwake)
    {
        var go = Inactive("clocked");
        var clock = go.AddComponent<LocalClock>();
        // Starts disabled so that the tests can tell whether the initializer has enabled it.
        clock.Enabled = false;
        var initializer = go.AddComponent<LocalClockInitializer>();
        initializer.Clock = clock;
        initializer.GlobalClockKeyName = key;
        initializer.IsInitializeOnAwake = onAwake;
        // Activated last, because waking reads the clock, the key and the flag set above. With
        // onAwake true the clock is already initialized when this method returns.
        go.SetActive(true);
        return (initializer, clock);
    }

    /// <summary>
    /// An object that is off when components are added, so they wake only at SetActive(true) with
    /// their fields filled in.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
