/*
 * Covers the variables that tree files declare and tasks bind to: those belonging to one tree and
 * the globals shared through a scene. A tree's variables can be reached inside Run's callback,
 * before the object is activated, and values set there are what its tasks first read. Bound fields
 * share a variable by name, unbound fields hold their own, and restarting a tree does not reset
 * either scope. The remaining tests check the errors for missing names, wrong types and trees with
 * no file.
 */
using System.Numerics;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace Platform.Tests.BehaviourTrees;

public sealed class VariableTests : TreeFixture
{
    /// <summary>
    /// Shows both forms of declaration: a bare type name, or an object with a type and a first
    /// value. The array and list kinds matter to the test that looks for sharing between trees.
    /// </summary>
    private const string Declared = """
        {
          "SearchDistance": { "type": "Float", "value": 12 },
          "Copy": "Float",
          "Count": "Int",
          "Target": "Object",
          "PatrolPoint": "ObjectList",
          "Levels": { "type": "IntArray", "value": [ 1, 2, 3 ] },
          "SeeOffset": { "type": "Vector3", "value": [ 0, 0.4, 0 ] }
        }
        """;

    [Fact]
    public void The_game_sets_variables_by_name_before_the_tree_starts_and_its_tasks_read_them()
    {
        var asset = TreeOf("""{ "type": "SetFloat", "variable": { "variable": "Copy" }, "value": { "variable": "SearchDistance" } }""", Declared);
        var tree = Run(asset, before: t =>
        {
            // The file's value is already there before activation. Copy must then end as 30, not
            // 12, which shows that the task reads the variable when it runs.
            Assert.Equal(12f, t.Variables.GetValue<float>("SearchDistance"));
            t.Variables.SetValue("SearchDistance", 30f);
        });
        Host.Step();

        Assert.Equal(30f, tree.Variables.GetValue<float>("Copy"));
        Assert.Equal(new Vector3(0f, 0.4f, 0f), tree.Variables.GetValue<Vector3>("SeeOffset"));
        Assert.Equal(VariableScope.Tree, tree.Variables["Copy"].Scope);
    }

    [Fact]
    public void Fields_bound_to_one_name_share_its_variable_and_unbound_fields_keep_their_own()
    {
        // Tasks a and b each add one to Count, making 2, so the compare holds. Task c counts up
        // from 40 in a variable of its own; if it wrote to Count, the compare would fail.
        var root = Node("Sequence",
            """{ "type": "RecordTask", "label": "a", "ticks": { "variable": "Count" } }""",
            """{ "type": "RecordTask", "label": "b", "ticks": { "variable": "Count" } }""",
            """{ "type": "RecordTask", "label": "c", "ticks": 40 }""",
            """{ "type": "CompareInt", "variable": { "variable": "Count" }, "comparison": "Equal", "value": 2 }""");
        var tree = Run(TreeOf(root, Declared), restart: true);
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal(2, tree.Variables.GetValue<int>("Count"));

        // The restarted tree keeps its variables, so Count goes from 2 to 4 and the same compare
        // now fails.
        Host.Step();
        Assert.Equal(TreeStatus.Failure, tree.Status);
        Assert.Equal(4, tree.Variables.GetValue<int>("Count"));
    }

    [Fact]
    public void Every_tree_built_from_one_file_has_variables_of_its_own_with_the_files_first_values()
    {
        var asset = TreeOf(Record("idle", runFor: -1), Declared);
        var first = Run(asset, "First");
        var second = Run(asset, "Second");
        var point = new GameObject("Point");

        first.Variables.SetValue("SearchDistance", 1f);
        // The array and the list are changed in place, not replaced, so any sharing between the
        // two trees would show up in the second.
        first.Variables.GetValue<int[]>("Levels")[0] = 9;
        first.Variables.GetValue<List<GameObject>>("PatrolPoint").Add(point);
        first.Variables.SetValue<GameObject?>("Target", point);

        Assert.Equal(12f, second.Variables.GetValue<float>("SearchDistance"));
        Assert.Equal([1, 2, 3], second.Variables.GetValue<int[]>("Levels"));
        Assert.Empty(second.Variables.GetValue<List<GameObject>>("PatrolPoint"));
        Assert.Null(second.Variables.GetValue<GameObject?>("Target"));
        // Built after the first tree's array was altered, so it also proves that the values held
        // by the asset were left alone.
        Assert.Equal([1, 2, 3], Run(asset, "Third").Variables.GetValue<int[]>("Levels"));
    }

    [Fact]
    public void Globals_are_shared_by_the_trees_of_a_scene_and_a_new_scene_starts_without_them()
    {
        const string globals = """{ "Group1ActionType": "Int" }""";
        var writer = TreeOf("""{ "type": "SetInt", "variable": { "global": "Group1ActionType" }, "value": 2 }""", globals: globals, address: "behaviour/writer");
        var reader = TreeOf("""{ "type": "CompareInt", "variable": { "global": "Group1ActionType" }, "comparison": "Equal", "value": 2 }""", globals: globals, address: "behaviour/reader");
        // The scene's globals exist before any tree declares one, and setting an undeclared name
        // creates it.
        var sceneGlobals = Host.Engine.BehaviourTrees.GlobalsOf(Scene);

        // The area's enemy manager resets the groups before any tree has started.
        sceneGlobals.SetValue("Group1ActionType", 5);
        var write = Run(writer, "Writer");
        var read = Run(reader, "Reader");
        Host.Step();

        // The writer's 2 has replaced the 5 set from outside, so the task and the game work on the
        // same variable.
        Assert.Equal(2, sceneGlobals.GetValue<int>("Group1ActionType"));
        Assert.Same(sceneGlobals, read.Globals);
        Assert.Equal(VariableScope.Global, sceneGlobals["Group1ActionType"].Scope);
        Assert.Equal(TreeStatus.Success, write.Status);

        var next = Host.Engine.Scenes.CreateScene("Next area");
        Assert.False(Host.Engine.BehaviourTrees.GlobalsOf(next).Contains("Group1ActionType"));
    }

    [Fact]
    public void A_tree_declaring_a_global_of_another_kind_than_its_scene_holds_does_not_build()
    {
        var errors = new List<string>();
        Host.Engine.Console.MessageLogged += e => errors.Add(e.Message);
        // The float argument creates the global as a Float, which clashes with the Int declared by
        // the tree below.
        Host.Engine.BehaviourTrees.GlobalsOf(Scene).SetValue("Group1ActionType", 1.5f);
        var tree = Run(TreeOf(Record("idle"), globals: """{ "Group1ActionType": "Int" }"""));
        Host.Step();

        // The clash is reported on the console and does not throw out of Run; the tree is left
        // without a root and never starts.
        Assert.Null(tree.Root);
        Assert.Equal(TreeStatus.Inactive, tree.Status);
        Assert.Contains(errors, m => m.Contains("declares the global \"Group1ActionType\" an Int, but the scene 'Trees' holds it as a Float", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a faulty access with a piece of the expected message. The first two make the
    /// same misspelt request, one checking the tree and object names and the other the suggestion.
    /// The names 'behaviour/test', 'Enemy' and 'Trees' are the fixture's defaults, so changing
    /// those breaks these rows.
    /// </summary>
    public static TheoryData<Func<BehaviourTree, object>, string> GatewayMistakes => new()
    {
        { t => t.Variables.Get<float>("SearchDistanse"), "The tree 'behaviour/test' on 'Enemy' has no variable \"SearchDistanse\"" },
        { t => t.Variables.Get<float>("SearchDistanse"), "(did you mean \"SearchDistance\"?)" },
        { t => t.Variables.Get<int>("SearchDistance"), "The variable \"SearchDistance\" of the tree 'behaviour/test' on 'Enemy' is a Float, not an Int." },
        { t => t.Variables.Get<Transform?>("Target"), "is an Object, not a Transform" },
        { t => t.Globals.Get<int>("Group1ActionType"), "The scene 'Trees' has no variable \"Group1ActionType\"" },
    };

    [Theory]
    [MemberData(nameof(GatewayMistakes))]
    public void A_missing_or_mistyped_variable_is_a_clear_error(Func<BehaviourTree, object> access, string message)
    {
        var tree = Run(TreeOf(Record("idle"), Declared));

        // No step is needed, since the variables are available as soon as Run returns. Throws
        // accepts this exact exception type only, not a derived one.
        var error = Assert.Throws<BehaviourVariableException>(() => access(tree));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tree_without_a_file_has_no_variables_and_does_nothing()
    {
        var go = new GameObject("Empty");
        var tree = go.AddComponent<BehaviourTree>();
        Host.Step();

        // With no file there is no set of variables to return, so even reading the property
        // throws, while stepping such a tree does no harm.
        Assert.Throws<InvalidOperationException>(() => tree.Variables);
        Assert.Equal(TreeStatus.Inactive, tree.Status);
        // A string is not among the types a shared variable can hold, and the constructor refuses
        // it straight away.
        Assert.Throws<ArgumentException>(() => new SharedVariable<string>("text"));
    }
}
