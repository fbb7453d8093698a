/*
 * Drives conditional aborts by building trees from JSON text, stepping them until an endless task
 * is running, then flipping a Bool variable and stepping one more frame. The hooks logged in that
 * frame, joined in order, show who was asked again, what was ended and what started. Composite,
 * CheckA and CheckB produce the JSON, while the inherited fixture builds, runs and logs the tree.
 * Because expected strings are compared with the whole log, the log is cleared between the setup
 * and the frame under test.
 */
using Platform.BehaviourTrees;

namespace Platform.Tests.BehaviourTrees;

/// <summary>Conditional aborts: what a watched conditional interrupts when its answer changes, and what it leaves alone.</summary>
public sealed class AbortTests : TreeFixture
{
    /// <summary>
    /// A starts true and B false, so CheckA succeeds and CheckB fails at first; the expected logs
    /// below depend on these values.
    /// </summary>
    private const string Flags = """{ "A": { "type": "Bool", "value": true }, "B": { "type": "Bool", "value": false } }""";

    /// <summary>
    /// The two dollar signs leave single braces as plain JSON and make double braces the insertion
    /// points. Children are spliced in unquoted, so each must already be a complete JSON node.
    /// </summary>
    private static string Composite(string type, string abort, params string[] children)
        => $$"""{ "type": "{{type}}", "abort": "{{abort}}", "children": [ {{string.Join(", ", children)}} ] }""";

    private static string CheckA => """{ "type": "CheckTask", "label": "a", "value": { "variable": "A" } }""";

    private static string CheckB => """{ "type": "CheckTask", "label": "b", "value": { "variable": "B" } }""";

    /// <summary>
    /// Columns are the root node, the variable to flip, the log of the frame after the flip, and
    /// the status then. In the first row A goes from true to false: the check is asked again and
    /// fails, act is ended without another update, and the sequence fails. With "None" or
    /// "LowerPriority" the check is not even asked, so the log holds only act:update.
    /// </summary>
    public static TheoryData<string, string, string, TreeStatus> SelfAborts => new()
    {
        // A sequence stops its running action when a condition before it no longer holds.
        { Composite("Sequence", "Self", CheckA, Record("act", runFor: -1)), "A", "a:check act:end", TreeStatus.Failure },
        { Composite("Sequence", "Both", CheckA, Record("act", runFor: -1)), "A", "a:check act:end", TreeStatus.Failure },
        { Composite("Sequence", "None", CheckA, Record("act", runFor: -1)), "A", "act:update", TreeStatus.Running },
        { Composite("Sequence", "LowerPriority", CheckA, Record("act", runFor: -1)), "A", "act:update", TreeStatus.Running },

        // An inverted condition is watched through its inverter.
        { Composite("Sequence", "Self", """{ "type": "Inverter", "child": {{CheckB}} }""".Replace("{{CheckB}}", CheckB, StringComparison.Ordinal), Record("act", runFor: -1)), "B", "b:check act:end", TreeStatus.Failure },

        // A selector takes the higher option that now succeeds.
        { Composite("Selector", "Self", CheckB, Record("act", runFor: -1)), "B", "b:check act:end", TreeStatus.Success },

        // A parallel fails when a condition that held turns.
        { Composite("Parallel", "Self", CheckA, Record("act", runFor: -1)), "A", "a:check act:end", TreeStatus.Failure },
        { Composite("Parallel", "None", CheckA, Record("act", runFor: -1)), "A", "act:update", TreeStatus.Running },
    };

    [Theory]
    [MemberData(nameof(SelfAborts))]
    public void A_composite_aborting_itself_ends_its_running_child_when_a_condition_before_it_changes(string root, string flip, string afterFlip, TreeStatus status)
    {
        var tree = Run(TreeOf(root, Flags));
        Host.Step(2);
        Assert.Equal(TreeStatus.Running, tree.Status);

        // Negating the current value lets the same test turn A off and B on.
        tree.Variables.SetValue(flip, !tree.Variables.GetValue<bool>(flip));
        LogOf(tree).Clear();
        Host.Step();

        Assert.Equal(afterFlip, string.Join(' ', LogOf(tree)));
        Assert.Equal(status, tree.Status);
    }

    [Fact]
    public void A_lower_priority_abort_interrupts_the_branch_after_it_once_its_condition_holds()
    {
        var root = Node("Selector", Composite("Sequence", "LowerPriority", CheckB, Record("chase", runFor: -1)), Record("patrol", runFor: -1));
        var tree = Run(TreeOf(root, Flags));
        LogOf(tree).Clear();
        Host.Step(2);
        // Frame one tries the chase sequence, fails at b and starts patrol. Frame two asks b again
        // although patrol is the one running, which is the watch at work.
        Assert.Equal("b:check patrol:start patrol:update b:check patrol:update", string.Join(' ', LogOf(tree)));

        tree.Variables.SetValue("B", true);
        LogOf(tree).Clear();
        Host.Step();

        // b is checked twice: once by the watch, which ends patrol, and once more as the sequence
        // runs from its first child.
        Assert.Equal("b:check patrol:end b:check chase:start chase:update", string.Join(' ', LogOf(tree)));

        // Once it runs itself, a lower-priority abort does not watch its own conditions.
        tree.Variables.SetValue("B", false);
        LogOf(tree).Clear();
        Host.Step();
        Assert.Equal("chase:update", string.Join(' ', LogOf(tree)));
    }

    [Fact]
    public void A_lower_priority_abort_waits_until_all_its_conditions_would_let_it_through()
    {
        var root = Node("Selector", Composite("Sequence", "LowerPriority", CheckA, CheckB, Record("chase", runFor: -1)), Record("patrol", runFor: -1));
        var tree = Run(TreeOf(root, Flags));
        Host.Step();

        // The first condition turning false while the second turns true still leaves the sequence failing: no abort.
        tree.Variables.SetValue("A", false);
        tree.Variables.SetValue("B", true);
        LogOf(tree).Clear();
        Host.Step();
        // The missing b:check matters: asking stops at the first condition that fails, so B being
        // true is never looked at.
        Assert.Equal("a:check patrol:update", string.Join(' ', LogOf(tree)));

        tree.Variables.SetValue("A", true);
        LogOf(tree).Clear();
        Host.Step();
        Assert.Equal("a:check b:check patrol:end a:check b:check chase:start chase:update", string.Join(' ', LogOf(tree)));
    }

    [Fact]
    public void Both_watches_the_lower_branch_and_itself()
    {
        var root = Node("Selector", Composite("Sequence", "Both", CheckB, Record("chase", runFor: -1)), Record("patrol", runFor: -1));
        var tree = Run(TreeOf(root, Flags));
        Host.Step();

        tree.Variables.SetValue("B", true);
        Host.Step();
        // The log still holds the earlier frames here, so only the presence of chase:start is
        // tested.
        Assert.Contains("chase:start", LogOf(tree));

        tree.Variables.SetValue("B", false);
        LogOf(tree).Clear();
        Host.Step();
        // One frame both ends chase and starts patrol: the aborted sequence fails and the selector
        // moves on to its next child, which keeps the tree running.
        Assert.Equal("b:check chase:end patrol:start patrol:update", string.Join(' ', LogOf(tree)));
        Assert.Equal(TreeStatus.Running, tree.Status);
    }

    [Fact]
    public void A_lower_priority_abort_reaches_the_running_task_however_deep_it_is()
    {
        // setup finishes at once, so the task to interrupt is dig, two sequences below the root
        // selector.
        var deep = Node("Sequence", Record("setup"), Node("Sequence", Record("dig", runFor: -1)));
        var root = Node("Selector", Composite("Selector", "LowerPriority", CheckB), deep);
        var tree = Run(TreeOf(root, Flags));
        Host.Step(2);

        tree.Variables.SetValue("B", true);
        LogOf(tree).Clear();
        Host.Step();

        // Only dig is ended, as setup had already finished. The second b:check is the inner
        // selector running again, and its success becomes the tree's.
        Assert.Equal("b:check dig:end b:check", string.Join(' ', LogOf(tree)));
        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.False(tree.Root!.IsRunning);
    }
}
