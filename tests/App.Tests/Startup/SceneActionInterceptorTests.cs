/*
 * Checks how a chain of scene intercept executors, kept in one list per route kind, hands them
 * out. Tests fill the chain through Register, which returns the fake executor so that its flags
 * and disposal count can be read later. They then take executors out one at a time with
 * PopTargetTypeAction, or through PopAll until the chain answers null. A pop transfers the
 * executor to the caller, while purging and clearing dispose what the chain still holds.
 */
using App.Systems.SceneRoutes;

namespace App.Tests.Startup;

/// <summary>The intercept chains: order of registration, skipping and purging, and the exact and group pops.</summary>
public sealed class SceneActionInterceptorTests
{
    private readonly SceneActionInterceptor _chain = new();

    [Fact]
    public void Executors_pop_in_registration_order_and_one_inserted_first_comes_before_them()
    {
        var first = Register(SceneRouteType.Uraroji, "first");
        var second = Register(SceneRouteType.Uraroji, "second");
        var front = Register(SceneRouteType.Uraroji, "front", insertFirst: true);

        Assert.Equal([front, first, second], PopAll(SceneRouteType.Uraroji, exact: true));
        // PopAll has already drained the list, so null shows that a pop removes what it returns.
        Assert.Null(_chain.PopTargetTypeAction(SceneRouteType.Uraroji));
    }

    [Fact]
    public void An_executor_that_cannot_run_yet_is_skipped_and_stays_for_a_later_pop()
    {
        var waiting = Register(SceneRouteType.Tailor, "waiting");
        var ready = Register(SceneRouteType.Tailor, "ready");
        waiting.Executable = false;

        Assert.Same(ready, _chain.PopTargetTypeAction(SceneRouteType.Tailor));
        // The waiting executor is still in the list, but a pop with nothing runnable answers null
        // instead of blocking or throwing.
        Assert.Null(_chain.PopTargetTypeAction(SceneRouteType.Tailor));

        waiting.Executable = true;
        Assert.Same(waiting, _chain.PopTargetTypeAction(SceneRouteType.Tailor));
        // The sum is zero only if neither was disposed, because a popped executor belongs to the
        // caller and a skipped one stays alive.
        Assert.Equal(0, waiting.Disposals + ready.Disposals);
    }

    [Fact]
    public void An_executor_that_asked_to_be_removed_is_disposed_by_the_next_pop_and_never_handed_out()
    {
        var removed = Register(SceneRouteType.Dungeon, "removed");
        var kept = Register(SceneRouteType.Dungeon, "kept");
        removed.RequestRemove();
        kept.Executable = false;

        // Null comes back because the kept executor cannot run, yet the same scan still purges the
        // one marked for removal.
        Assert.Null(_chain.PopTargetTypeAction(SceneRouteType.Dungeon));
        Assert.Equal(1, removed.Disposals);

        kept.Executable = true;
        Assert.Equal([kept], PopAll(SceneRouteType.Dungeon, exact: true));
    }

    [Fact]
    public void A_group_pop_for_a_district_tries_any_then_town_then_the_district_itself()
    {
        var own = Register(SceneRouteType.Hiroba, "own");
        var town = Register(SceneRouteType.Town, "town");
        var any = Register(SceneRouteType.Any, "any");

        // Registration ran own, town, any, so the reversed result proves that a group pop follows
        // the order of kinds and not the order of registration.
        Assert.Equal([any, town, own], PopAll(SceneRouteType.Hiroba, exact: false));
    }

    [Fact]
    public void A_group_pop_leaves_the_town_list_to_the_districts_and_an_exact_pop_takes_only_its_own_list()
    {
        var town = Register(SceneRouteType.Town, "town");
        var any = Register(SceneRouteType.Any, "any");

        Assert.Null(_chain.PopTargetTypeAction(SceneRouteType.Hiroba, shouldOnlyPopExactMatchType: true));
        // Shigai is not one of the town districts, so its group pop reaches the Any list but must
        // leave the Town entry for the exact pop below.
        Assert.Equal([any], PopAll(SceneRouteType.Shigai, exact: false));
        Assert.Same(town, _chain.PopTargetTypeAction(SceneRouteType.Town, shouldOnlyPopExactMatchType: true));
    }

    [Fact]
    public void Clear_disposes_every_registered_executor_and_the_chain_stays_usable()
    {
        var a = Register(SceneRouteType.Any, "a");
        var b = Register(SceneRouteType.Tutorial, "b");
        var popped = Register(SceneRouteType.Shigai, "popped");
        Assert.Same(popped, _chain.PopTargetTypeAction(SceneRouteType.Shigai));

        _chain.Clear();

        // The popped executor keeps a count of 0: it left the chain before Clear, so disposing it
        // is no longer the chain's job.
        Assert.Equal((1, 1, 0), (a.Disposals, b.Disposals, popped.Disposals));
        Assert.Null(_chain.PopTargetTypeAction(SceneRouteType.Tutorial, shouldOnlyPopExactMatchType: false));
        var later = Register(SceneRouteType.Tutorial, "later");
        Assert.Same(later, _chain.PopTargetTypeAction(SceneRouteType.Tutorial));
    }

    [Fact]
    public void A_kind_outside_the_enumeration_has_no_list()
        => Assert.Throws<ArgumentOutOfRangeException>(() => _chain.RegisterAction((SceneRouteType)7, new FakeExecutor()));

    private FakeExecutor Register(SceneRouteType type, string name, bool insertFirst = false)
    {
        var executor = new FakeExecutor(name);
        _chain.RegisterAction(type, executor, insertFirst);
        return executor;
    }

    /// <summary>
    /// Pops until null, so it ends only because a pop removes what it returns. Executors that
    /// cannot run at that moment stay in the chain and are missing from the result.
    /// </summary>
    private List<ISceneInterceptActionExecutor> PopAll(SceneRouteType type, bool exact)
    {
        var popped = new List<ISceneInterceptActionExecutor>();
        while (_chain.PopTargetTypeAction(type, exact) is { } executor)
        {
            popped.Add(executor);
        }

        return popped;
    }
}
