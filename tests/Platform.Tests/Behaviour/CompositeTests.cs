/*
 * Runs sequences, selectors, parallels and random selectors over recording tasks that finish with
 * a set answer after a set number of frames. Each tree is built from JSON and stepped, and then
 * its status and the order in which its children were updated are compared. Updates reduces the
 * fixture's log to the labels of the update hooks, and DecoratorTests uses it too.
 */
using Platform.BehaviourTrees;

namespace Platform.Tests.BehaviourTrees;

public sealed class CompositeTests : TreeFixture
{
    /// <summary>
    /// Columns are the root node, the frames to step, the labels updated and the final status. A
    /// task with runFor n answers Running n times and finishes on update n + 1. So a sequence of a
    /// (runFor 1) and b logs "a" after one frame and "a a b" after two, since b starts in the same
    /// frame that a finishes.
    /// </summary>
    public static TheoryData<string, int, string, TreeStatus> Composites => new()
    {
        { Node("Sequence", Record("a"), Record("b")), 1, "a b", TreeStatus.Success },
        { Node("Sequence", Record("a"), Record("b", "Failure"), Record("c")), 1, "a b", TreeStatus.Failure },
        { Node("Sequence", Record("a", runFor: 1), Record("b")), 1, "a", TreeStatus.Running },
        { Node("Sequence", Record("a", runFor: 1), Record("b")), 2, "a a b", TreeStatus.Success },
        { Node("Selector", Record("a", "Failure"), Record("b"), Record("c")), 1, "a b", TreeStatus.Success },
        { Node("Selector", Record("a", "Failure"), Record("b", "Failure")), 1, "a b", TreeStatus.Failure },
        { Node("Parallel", Record("a", runFor: 2), Record("b")), 1, "a b", TreeStatus.Running },
        { Node("Parallel", Record("a", runFor: 2), Record("b")), 3, "a b a a", TreeStatus.Success },
        { Node("Parallel", Record("a", runFor: 5), Record("b", "Failure", runFor: 1)), 2, "a b a b", TreeStatus.Failure },
        { Node("Selector", Node("Sequence", Record("a"), Record("b", "Failure")), Record("c")), 1, "a b c", TreeStatus.Success },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_run_their_children_in_order_and_answer_as_they_do(string root, int frames, string updates, TreeStatus status)
    {
        var tree = Run(TreeOf(root));
        Host.Step(frames);

        Assert.Equal(updates, Updates(tree));
        Assert.Equal(status, tree.Status);
    }

    [Fact]
    public void A_parallel_that_fails_ends_the_children_still_running()
    {
        // short fails on its second update, while long would never finish by itself, so its end
        // hook can only come from the parallel stopping it.
        var tree = Run(TreeOf(Node("Parallel", Record("long", runFor: -1), Record("short", "Failure", runFor: 1))));
        Host.Step(2);

        Assert.Equal(TreeStatus.Failure, tree.Status);
        Assert.Equal("long:end", LogOf(tree).Last(l => l.StartsWith("long", StringComparison.Ordinal)));
        Assert.False(tree.Root!.IsRunning);
    }

    [Fact]
    public void A_random_selector_tries_every_child_once_in_an_order_drawn_anew_each_start()
    {
        // All three children fail at once, so each step is one complete run, and restart lets the
        // next step begin another.
        var tree = Run(TreeOf(Node("RandomSelector", Record("a", "Failure"), Record("b", "Failure"), Record("c", "Failure"))), restart: true);
        var orders = new HashSet<string>();
        for (var run = 0; run < 12; run++)
        {
            LogOf(tree).Clear();
            Host.Step();
            var order = Updates(tree);
            // Sorting the labels removes the drawn order, leaving a check that each child ran
            // exactly once.
            Assert.Equal("a b c", string.Join(' ', order.Split(' ').Order(StringComparer.Ordinal)));
            orders.Add(order);
        }

        Assert.Equal(TreeStatus.Failure, tree.Status);
        // Three children have six possible orders, so twelve runs sharing a single one would mean
        // the order is not drawn again.
        Assert.True(orders.Count > 1, "every run tried the children in the same order");

        var first = Run(TreeOf(Node("RandomSelector", Record("a"), Record("b"), Record("c")), address: "behaviour/pick"));
        Host.Step();
        // Whichever child is drawn first succeeds, so the selector must stop after one update.
        Assert.Single(Updates(first).Split(' '));
        Assert.Equal(TreeStatus.Success, first.Status);
    }

    /// <summary>The labels of the update hooks, in order, space-separated.</summary>
    internal static string Updates(BehaviourTree tree)
        => string.Join(' ', LogOf(tree).Where(l => l.EndsWith(":update", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
}
