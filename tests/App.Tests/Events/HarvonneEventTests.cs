/*
 * Follows a HarvonneGameEventManager as it queues its introduction on the scene pre-load
 * interceptor for the back street. Opening the shop or restoring a progress may queue an action;
 * popping and executing it plays the introduction, marks it watched and routes back. Fakes for the
 * blinder, player and router write into one shared log, so the order of their calls can be
 * compared as a list. Access to the game's state goes through the host's Run.
 */
using App.CommonGameEvents;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Tests.Chapters;
using App.Tests.Dungeons;
using Platform.Hosting;

namespace App.Tests.Events;

/// <summary>The collaboration's introduction: queued for the back street once the shop opens, played once, never queued twice.</summary>
public sealed class HarvonneEventTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly List<string> _log = [];
    private readonly HarvonneGameEventManager _manager;

    public HarvonneEventTests()
    {
        var router = new FakeRouter(_log);
        // The manager passes itself to the factory, so the interceptor it gets works on the same
        // progress the tests read back.
        _manager = new HarvonneGameEventManager(manager => new HarvonneSequenceActionInterceptor(
            manager, new SceneRoute("NoScenes"), new SceneRoute("Uraroji"), new RecordingChapterPlayer(_log), new FakeBlinder(_log), router, static () => new App.Quests.QuestOrderManager()));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_opened_shop_plays_its_introduction_once_before_the_back_street_and_reloads_it()
    {
        _host.Run(() =>
        {
            _manager.ActivateShop();
            _manager.ReflectProgressBy(new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false));
        });

        // Opened and then restored: still one introduction waiting.
        var action = _host.Run(() => Chain().PopTargetTypeAction(SceneRouteType.Uraroji));
        Assert.NotNull(action);
        Assert.Null(_host.Run(() => Chain().PopTargetTypeAction(SceneRouteType.Uraroji)));

        // The action answers false, which tells the interrupted load not to go on: the action has
        // already asked the router to reload the street.
        var goOn = _host.Await(_host.Run(() => action.ExecuteSceneInterceptAction().AsTask()));

        Assert.False(goOn);
        // The fade and the NotPlayable state come twice, once before the introduction and once
        // before the reload.
        Assert.Equal(["fade to black 2.0", "state NotPlayable", "fade to black 2.0", "state NotPlayable", "route Uraroji (reload)"], _log);
        Assert.Equal(new HarvonneEventProgress(true, true), _manager.CurrentProgress);

        // Watched: a later restore of the same save queues nothing.
        _host.Run(() => _manager.ReflectProgressBy(_manager.CurrentProgress));
        Assert.Null(_host.Run(() => Chain().PopTargetTypeAction(SceneRouteType.Uraroji)));
    }

    /// <summary>
    /// A closed shop has nothing to introduce, and a watched introduction is over. The remaining
    /// case, open and unwatched, is what the test above queues.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_restore_queues_nothing_unless_the_shop_is_open_and_unwatched(bool active, bool watched)
    {
        _host.Run(() => _manager.ReflectProgressBy(new HarvonneEventProgress(active, watched)));

        Assert.Null(_host.Run(() => Chain().PopTargetTypeAction(SceneRouteType.Uraroji)));
    }

    /// <summary>
    /// The introduction waits on the pre-load interceptor, so it runs before the street is loaded.
    /// A pop removes the action, which is why a second pop shows whether it was queued twice.
    /// </summary>
    private static SceneActionInterceptor Chain() => GameMaster.Instance.ScenePreLoadActionInterceptor;
}
