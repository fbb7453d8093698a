/*
 * Tests shop counters and the rules that decide which shops and areas stand open in the town.
 * Counter builds a working counter with its store and marker inside the engine host, and tests
 * drive it with Host.Run for calls and Host.Step to let pending work advance. All counters of a
 * test share the _town signal, which stands for the player becoming ready, or leaving before that.
 * The activator tests check chapter and progress thresholds, and the challenge area test uses
 * small fakes for the scene gate and the tailor event.
 */
using App.CommonGameEvents;
using App.Scenes.Town.Stages;
using App.Shops.ShopItems;
using App.UI.Attentions;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Tests.Shops;

public sealed class CounterTests : IDisposable
{
    private readonly ShopModalRig _rig = new();
    /// <summary>
    /// One signal serves each counter and the challenge area. It may fire before or after they are
    /// built, because it replays its value.
    /// </summary>
    private readonly Signal _town = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_counter_shows_its_marker_once_the_player_has_control_and_lights_it_while_gazed_at()
    {
        var (counter, marker) = Counter("A");
        Assert.False(marker.MarkerObject!.ActiveSelf);
        _town.Ready();
        _rig.Host.Step(2);
        Assert.True(marker.MarkerObject.ActiveSelf);
        counter.UpdateIsGazingStatusTo(true);
        Assert.True(marker.IsHighlighting);
        counter.UpdateIsGazingStatusTo(false);
        Assert.False(marker.IsHighlighting);
    }

    // A story step may route on before the district's player is set up: the signal ends unsent.
    [Fact]
    public void A_counter_whose_district_goes_before_its_player_is_ready_stays_unready_without_a_failure()
    {
        var failures = new List<Exception>();
        // Exceptions in work that nobody awaits would not reach the test by themselves. The
        // handler is attached before the counter is built, so that a failure while it waits for
        // the signal is collected.
        _rig.Host.Engine.UnobservedException += failures.Add;
        var (counter, marker) = Counter("A");
        // Completes the signal without a value, so a wait for its first value must end quietly
        // rather than throw.
        _town.Leave();
        _rig.Host.Step(2);
        Assert.Empty(failures);
        Assert.False(counter.IsReady);
        Assert.False(marker.MarkerObject!.ActiveSelf);
    }

    [Fact]
    public void Asking_another_counter_ends_the_open_visit_and_opens_only_once_the_session_is_closed()
    {
        _town.Ready();
        var (a, markerA) = Counter("A");
        var (b, _) = Counter("B");
        // The links go both ways and are set once both counters exist; through them a counter can
        // find the open visit it has to end.
        a.OtherShopCounters = [b];
        b.OtherShopCounters = [a];
        _rig.Host.Step(2);
        _rig.Host.Run(a.Ask);
        _rig.Host.Step(2);
        Assert.True(a.IsProcessing);
        Assert.False(markerA.MarkerObject!.ActiveSelf);
        // Asking the counter that is already being visited must leave its session open.
        _rig.Host.Run(a.Ask);
        Assert.True(_rig.Modal.CommonViewController.IsSessionOpen);

        // Asking B ends A's visit; B opens once the session is closed, which may take a second ask.
        _rig.Host.Run(b.Ask);
        _rig.Host.Step(3);
        Assert.False(a.IsProcessing);
        if (!b.IsProcessing)
        {
            // While neither counter is being visited, A's marker has to be back; the second ask
            // then finds the session closed.
            Assert.True(markerA.MarkerObject.ActiveSelf);
            _rig.Host.Run(b.Ask);
            _rig.Host.Step(2);
        }

        Assert.True(b.IsProcessing);
    }

    [Fact]
    public void A_counter_that_closes_on_a_purchase_is_idle_again_right_after_it()
    {
        _town.Ready();
        _rig.Rig.Player.Stones = 500;
        var (counter, marker) = Counter("A");
        counter.ShouldCloseModalOnBuyItem = true;
        _rig.Host.Step(2);
        _rig.Host.Run(counter.Ask);
        _rig.Host.Step(2);
        // The first press accepts in the browser and the second confirms in the dialogue.
        _rig.Press(_rig.Browser!.AcceptButton!);
        _rig.Press(_rig.Dialogue!.AcceptButton!);
        // No Step call comes between the last press and this check, so the visit must already have
        // ended.
        Assert.False(counter.IsProcessing);
        Assert.True(marker.MarkerObject!.ActiveSelf);
        // One piece of the single stock line at 60 was bought: 500 - 60 = 440.
        Assert.Equal(440, _rig.Rig.Player.Stones);
    }

    /// <summary>
    /// Both conditions are needed. Index 2 is too early even with the district open, 3 is the first
    /// that passes, and at 5 a closed district still keeps the store shut.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(5, false, false)]
    public void The_general_store_opens_with_its_district_from_chapter_index_three(int chapter, bool districtOpen, bool shown)
    {
        var town = new App.Towns.TownSituationManager { ZevivarivCurrentProgress = districtOpen ? 1 : 0 };
        Assert.Equal(shown, ZevivarivActivator.IsOpenAt(town, chapter));
    }

    /// <summary>
    /// At index 8 the opened event is not enough, and at 9 the chapter alone is not enough either.
    /// </summary>
    [Theory]
    [InlineData(8, true, false)]
    [InlineData(9, true, true)]
    [InlineData(9, false, false)]
    public void The_collaboration_shop_opens_from_chapter_index_nine_once_its_event_has_opened_it(int chapter, bool active, bool shown)
        => Assert.Equal(shown, HarvonneActivator.IsOpenAt(chapter, new HarvonneEventProgress(active, false)));

    /// <summary>
    /// Progress 1 keeps the stand closed and 2 opens it, while forcing opens it at 1 already.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(1, true, true)]
    public void The_drink_stand_opens_past_the_back_street_s_first_step_or_forced(int progress, bool forced, bool shown)
    {
        var activator = _rig.Host.Run(() =>
        {
            var town = new App.Towns.TownSituationManager { UrarojiCurrentProgress = progress };
            if (forced)
            {
                town.OpenTomarigiForce();
            }

            var marker = new GameObject("Marker");
            marker.SetActive(false);
            var go = new GameObject("Stand");
            // The object is switched off before the component is added and switched on after the
            // marker and IsOpen are set, so the component finds both in place when it is
            // activated. The forced opening must likewise come before IsOpen is read from the
            // town.
            go.SetActive(false);
            var stand = go.AddComponent<TomarigiActivator>();
            stand.AttentionViewObject = marker;
            stand.IsOpen = town.IsOpenTomarigi;
            go.SetActive(true);
            return stand;
        });
        Assert.Equal(shown, activator.AttentionViewObject!.ActiveSelf);
    }

    /// <summary>
    /// The area is present when the boss is active and not yet defeated. The fake answers
    /// IsBossActive from Active alone, so in the second row the area has to look at the defeated
    /// flag in CurrentProgress itself.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_challenge_area_stands_only_while_the_battle_is_offered_and_starts_it_once(bool bossActive, bool defeated, bool present)
    {
        var tailor = new ChallengeEvent { Active = bossActive, CurrentProgress = new TailorEventProgress(true, true, defeated, true) };
        var gate = new Gate();
        var area = _rig.Host.Run(() =>
        {
            var go = new GameObject("Challenge");
            var challenge = go.AddComponent<TailorChallengeArea>();
            challenge.TownPlayerManager = _town;
            challenge.Initialize(gate, tailor);
            return challenge;
        });
        Assert.Equal(present, area.GameObject.ActiveSelf);
        if (!present)
        {
            // An absent area has nothing to ask, so these rows end here.
            return;
        }

        _town.Ready();
        // An ask while the gate is shut starts nothing and does not use up the one start, since
        // the next ask with the gate open succeeds. The third ask adds no battle, although the
        // fake still reports the boss as active.
        gate.IsAllowMoveToOtherScene = false;
        _rig.Host.Run(area.Ask);
        Assert.Equal(0, tailor.Battles);
        gate.IsAllowMoveToOtherScene = true;
        _rig.Host.Run(area.Ask);
        _rig.Host.Run(area.Ask);
        Assert.Equal(1, tailor.Battles);
    }

    /// <summary>
    /// The store sells one line, item 101 at 60 stones, and its chapter source is fixed at 3.
    /// References are assigned before Contract is called, so the counter is complete when it
    /// receives the controller and the modal.
    /// </summary>
    private (ShopCounter Counter, AttentionViewer Marker) Counter(string name) => _rig.Host.Run(() =>
    {
        var store = new GameObject($"Store{name}").AddComponent<App.Shops.ZevivarivManager>();
        store.Initialize(_rig.Rig.Player, _rig.Rig.Picker, new ShopItemsContainer([ShopItem.Of(_rig.Rig.Item(101), 60)]), static () => 3);
        var go = new GameObject($"Counter{name}");
        var markerRoot = new GameObject("Marker", go.Transform);
        var marker = markerRoot.AddComponent<AttentionViewer>();
        marker.MarkerObject = new GameObject("Icon", markerRoot.Transform);
        // The icon starts hidden, so an active icon in a test was switched on by the counter. It
        // is a child of the viewer's object, which itself stays active.
        marker.MarkerObject.SetActive(false);
        var counter = go.AddComponent<ShopCounter>();
        counter.TownPlayerManager = _town;
        counter.AttentionViewer = marker;
        counter.ShopManager = store;
        counter.Contract(_rig.Controller, _rig.Modal);
        return (counter, marker);
    });

    private sealed class Signal : ITownPlayerInitializedSignal
    {
        /// <summary>
        /// A buffer of one hands the value to late subscribers too; some tests call Ready before
        /// any counter exists.
        /// </summary>
        private readonly ReplaySubject<TinyUnit> _ready = new(1);

        public Observable<TinyUnit> OnInitializedAsync => _ready;

        public void Ready() => _ready.OnNext(TinyUnit.Default);

        public void Leave() => _ready.OnCompleted();
    }

    private sealed class Gate : ITownSceneMoveGate
    {
        public bool IsAllowMoveToOtherScene { get; set; } = true;
    }

    private sealed class ChallengeEvent : ITailorGameEventManager
    {
        public bool Active { get; init; }

        public int Battles { get; private set; }

        public TailorEventProgress CurrentProgress { get; init; }

        public bool IsBossActive() => Active;

        /// <summary>
        /// Counts starts and changes nothing else, so a limit of one battle must come from the area
        /// under test.
        /// </summary>
        public void StartBattleSequence() => Battles++;
    }
}
