/*
 * Wraps one recording or checking child in an inverter, a repeater or an until-decorator and
 * compares the updates and the status after a number of frames. Decorate writes the JSON node, the
 * inherited fixture builds and steps the tree, and CompositeTests.Updates turns the log into
 * labels.
 */
using Platform.BehaviourTrees;

namespace Platform.Tests.BehaviourTrees;

public sealed class DecoratorTests : TreeFixture
{
    /// <summary>
    /// The fields text lands directly after the type, so it must be empty or begin with a comma, as
    /// in ", \"count\": 3".
    /// </summary>
    private static string Decorate(string type, string fields, string child)
        => $$"""{ "type": "{{type}}"{{fields}}, "child": {{child}} }""";

    /// <summary>
    /// A failing child still counts as a run unless endOnFailure is set, a count of 0 succeeds
    /// without touching the child, and repeatForever outweighs the count. With count 2 and a child
    /// of runFor 1, each run takes two frames, so success comes on frame 4 after "a a a a".
    /// </summary>
    public static TheoryData<string, int, string, TreeStatus> Decorators => new()
    {
        { Decorate("Inverter", "", Record("a")), 1, "a", TreeStatus.Failure },
        { Decorate("Inverter", "", Record("a", "Failure")), 1, "a", TreeStatus.Success },
        { Decorate("Inverter", "", Record("a", runFor: 1)), 1, "a", TreeStatus.Running },

        // One run per tick: a repeat starts its child again on the next tick.
        { Decorate("Repeater", ", \"count\": 3", Record("a")), 2, "a a", TreeStatus.Running },
        { Decorate("Repeater", ", \"count\": 3", Record("a")), 3, "a a a", TreeStatus.Success },
        { Decorate("Repeater", ", \"count\": 2", Record("a", "Failure")), 2, "a a", TreeStatus.Success },
        { Decorate("Repeater", ", \"count\": 3, \"endOnFailure\": true", Record("a", "Failure")), 1, "a", TreeStatus.Failure },
        { Decorate("Repeater", ", \"count\": 0", Record("a")), 1, "", TreeStatus.Success },
        { Decorate("Repeater", ", \"count\": 1, \"repeatForever\": true", Record("a")), 5, "a a a a a", TreeStatus.Running },
        { Decorate("Repeater", ", \"count\": 2", Record("a", runFor: 1)), 4, "a a a a", TreeStatus.Success },
        { Decorate("UntilSuccess", "", Record("a", "Failure")), 3, "a a a", TreeStatus.Running },
        { Decorate("UntilSuccess", "", Record("a")), 1, "a", TreeStatus.Success },
        { Decorate("UntilFailure", "", Record("a")), 3, "a a a", TreeStatus.Running },
        { Decorate("UntilFailure", "", Record("a", "Failure")), 1, "a", TreeStatus.Failure },
    };

    [Theory]
    [MemberData(nameof(Decorators))]
    public void Decorators_change_or_repeat_their_childs_answer(string root, int frames, string updates, TreeStatus status)
    {
        var tree = Run(TreeOf(root));
        Host.Step(frames);

        Assert.Equal(updates, CompositeTests.Updates(tree));
        Assert.Equal(status, tree.Status);
    }

    [Theory]
    [InlineData("UntilSuccess", false, TreeStatus.Success)]
    [InlineData("UntilFailure", true, TreeStatus.Failure)]
    public void Until_decorators_end_on_the_tick_their_child_first_answers_so(string type, bool start, TreeStatus ended)
    {
        // The text is chosen by hand because a C# bool prints as "True" or "False", which JSON
        // does not accept.
        var variables = $$"""{ "V": { "type": "Bool", "value": {{(start ? "true" : "false")}} } }""";
        var tree = Run(TreeOf(Decorate(type, "", """{ "type": "CheckTask", "label": "v", "value": { "variable": "V" } }"""), variables));
        Host.Step(4);
        Assert.Equal(TreeStatus.Running, tree.Status);

        // The start value keeps the decorator repeating, so its opposite is the answer it waits
        // for.
        tree.Variables.SetValue("V", !start);
        LogOf(tree).Clear();
        Host.Step();

        // A single check shows that the decorator ends in this frame without asking its child
        // again.
        Assert.Equal("v:check", string.Join(' ', LogOf(tree)));
        Assert.Equal(ended, tree.Status);
    }
}
