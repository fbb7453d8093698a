/*
 * Feeds faulty and sound tree files to the loader and compares either the exception or the tree
 * that results. Faults that the files alone reveal are thrown as BehaviourTreeFormatException
 * while the asset loads. A reference that depends on the object carrying the tree is found only
 * when the tree is built, and is then logged to the console with Root left null. Files are written
 * under an address first and loaded by that address afterwards, so a subtree or prefab must have
 * its files in place before the load that follows them.
 */
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace Platform.Tests.BehaviourTrees;

/// <summary>Tree files are checked whole at load; the error names the file, the line, the node and the field.</summary>
public sealed class LoaderTests : TreeFixture
{
    /// <summary>
    /// Columns are the file's text and a part of the message it must cause. The last row is cut off
    /// before its closing brace: the text is 28 characters long, so position 29 is just past its
    /// end. The Subtree row with "speed" names its own address, yet the expected message is about
    /// the extra field, so fields are checked before the included tree is followed.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "root": { "type": "Sequense", "children": [] } }""", "node 'Sequense': there is no node type \"Sequense\" (did you mean \"Sequence\"?)" },
        { """{ "root": { "children": [] } }""", "a node needs a \"type\"" },
        { """{ "root": { "type": "Wait", "waitTme": 2 } }""", "node 'Wait': a Wait has no field \"waitTme\" (its fields: randomWait, randomWaitMax, randomWaitMin and waitTime) (did you mean \"waitTime\"?)" },
        { """{ "root": { "type": "Wait", "waitTime": "long" } }""", "node 'Wait', field 'waitTime': expected a number, or { \"variable\": name } or { \"global\": name } of a Float, found the text \"long\"" },
        { """{ "root": { "type": "Wait", "waitTime": { "variable": "Pause" } } }""", "field 'waitTime': the variable \"Pause\" is not declared in \"variables\" (declared: none)" },
        { """{ "variables": { "Pause": "Int" }, "root": { "type": "Wait", "waitTime": { "variable": "Pause" } } }""", "the variable \"Pause\" is an Int; this field takes a Float" },
        { """{ "globals": { "Group1ActionType": "Float" }, "root": { "type": "CompareInt", "variable": { "global": "Group1ActionType" } } }""", "the global \"Group1ActionType\" is a Float; this field takes an Int" },
        { """{ "root": { "type": "Wait", "waitTime": { "varable": "Pause" } } }""", "expected a number, or { \"variable\": name } or { \"global\": name } of a Float, found an object" },
        { """{ "root": { "type": "SetFloat", "value": 2 } }""", "node 'SetFloat': a SetFloat needs the field \"variable\"" },
        { """{ "variables": { "X": "Float" }, "root": { "type": "SetFloat", "variable": 3 } }""", "field 'variable': expected { \"variable\": name } or { \"global\": name } of a Float (the task writes it), found the number 3" },
        { """{ "root": { "type": "Sequence" } }""", "a Sequence needs \"children\": a list of at least one node" },
        { """{ "root": { "type": "Sequence", "children": [] } }""", "field 'children': expected a list of at least one node, found a list of 0 values" },
        { """{ "root": { "type": "Inverter" } }""", "an Inverter needs a \"child\": one node" },
        { """{ "root": { "type": "Inverter", "children": [ { "type": "Wait" } ] } }""", "an Inverter has one \"child\", not \"children\"" },
        { """{ "root": { "type": "Wait", "child": { "type": "Wait" } } }""", "a Wait is a task and has no children" },
        { """{ "root": { "type": "Wait", "abort": "Self" } }""", "only composites have an \"abort\"; a Wait does not" },
        { """{ "root": { "type": "Selector", "abort": "Lower", "children": [ { "type": "Wait" } ] } }""", "field 'abort': expected one of \"None\", \"Self\", \"LowerPriority\", \"Both\", found the text \"Lower\"" },
        { """{ "root": { "type": "Selector", "children": [ { "type": "Wait" }, { "type": "Log", "text": 3 } ] } }""", "node 'Selector/Log[1]', field 'text': expected text, found the number 3" },
        { """{ "root": { "type": "Selector", "name": "Brain", "children": [ { "type": "Wait", "name": "Rest", "randomWait": 1 } ] } }""", "node 'Selector(Brain)/Wait[0](Rest)', field 'randomWait'" },
        { """{ "variables": { "Speed": "Flaot" }, "root": { "type": "Wait" } }""", "field 'variables.Speed': there is no kind of variable \"Flaot\" (the kinds: Bool, Float, Int, IntArray, Object, ObjectList, Transform and Vector3) (did you mean \"Float\"?)" },
        { """{ "variables": { "Speed": { "type": "Float", "value": true } }, "root": { "type": "Wait" } }""", "field 'variables.Speed.value': expected a number, found true" },
        { """{ "variables": { "Target": { "type": "Object", "value": "Player" } }, "root": { "type": "Wait" } }""", "a GameObject cannot be written in a tree file; the game sets it" },
        { """{ "variables": { "Speed": { "type": "Float", "initial": 2 } }, "root": { "type": "Wait" } }""", "a variable has only \"type\" and \"value\", not \"initial\"" },
        { """{ "globals": { "Group1ActionType": { "type": "Int", "value": 0 } }, "root": { "type": "Wait" } }""", "field 'globals.Group1ActionType': expected a kind (Bool, Float, Int, IntArray, Object, ObjectList, Transform and Vector3), found an object" },
        { """{ "root": { "type": "Wait" }, "roots": [] }""", "a tree file has no key \"roots\" (its keys: globals, root and variables) (did you mean \"root\"?)" },
        { """{ "variables": {} }""", "a tree file needs a \"root\" node" },
        { """{ "root": { "type": "CanSeeObject", "lineOfSightMask": [ "Field", "Wall" ] } }""", "field 'lineOfSightMask': there is no layer named \"Wall\"" },
        { """{ "root": { "type": "FussyTask", "amount": -1 } }""", "node 'FussyTask', field 'amount': amount ('-1') must be a non-negative value" },
        { """{ "root": { "type": "Subtree", "tree": "behaviour/nowhere" } }""", "node 'Subtree', field 'tree': Asset 'behaviour/nowhere' not found" },
        { """{ "root": { "type": "Subtree", "tree": "behaviour/bad", "speed": 2 } }""", "a Subtree has only \"tree\" and \"name\", not \"speed\"" },
        { "{ \"root\": { \"type\": \"Wait\" }", "line 1, position 29" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_tree_file_fails_at_load_with_its_place_and_fault(string json, string message)
    {
        Write("behaviour/bad", json);

        var error = Assert.Throws<BehaviourTreeFormatException>(() => Load("behaviour/bad"));
        // The table holds only fragments, so this line is what checks that each message opens with
        // the file.
        Assert.StartsWith(error.File + ", ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_error_carries_the_file_line_node_and_field_apart()
    {
        // The closing quotes set the margin that is stripped from each line, so indenting the JSON
        // relative to them changes the position expected below.
        Write("behaviour/bad", """
            {
              "root": {
                "type": "Selector",
                "children": [
                  { "type": "Wait" },
                  { "type": "Wait", "waitTime": false }
                ]
              }
            }
            """);

        var error = Assert.Throws<BehaviourTreeFormatException>(() => Load("behaviour/bad"));

        // Address is the name the tree was asked for by, without an extension; File is the path on
        // disk and ends in .json.
        Assert.Equal("behaviour/bad", error.Address);
        Assert.EndsWith("behaviour/bad.json", error.File, StringComparison.Ordinal);
        Assert.Equal(6, error.LineNumber);
        // Positions count from 1 and point at the value, not at its key: six spaces and 30
        // characters of JSON come before false, which puts it at 37.
        Assert.Equal(37, error.PositionInLine);
        // The index in brackets counts from 0 among the siblings, so the second Wait is [1].
        Assert.Equal("Selector/Wait[1]", error.NodePath);
        Assert.Equal("waitTime", error.Field);
        Assert.StartsWith($"{error.File}, line 6, position 37: node 'Selector/Wait[1]', field 'waitTime': expected a number", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_subtree_joins_its_variables_and_nodes_and_its_own_errors_name_its_own_file()
    {
        Write("behaviour/shared/rest", """
            {
              "variables": { "RestTime": { "type": "Float", "value": 0.25 }, "Rested": "Bool" },
              "root": { "type": "Sequence", "children": [
                { "type": "Wait", "waitTime": { "variable": "RestTime" } },
                { "type": "SetBool", "variable": { "variable": "Rested" }, "value": true }
              ] }
            }
            """);
        // Both files declare RestTime with the same kind but different values, 0.25 inside the
        // subtree and 0.5 here, so the timing below tells which one is used.
        var asset = TreeOf("""{ "type": "Subtree", "tree": "behaviour/shared/rest" }""", """{ "RestTime": { "type": "Float", "value": 0.5 } }""");

        // The shared name appears once, and Rested is added from the subtree.
        Assert.Equal(["RestTime", "Rested"], asset.Variables.Select(v => v.Name));
        var tree = Run(asset);
        // A step is 0.125 seconds. The wait begins in the first frame, so 0.5 seconds have passed
        // in the fifth; with the subtree's own 0.25 Rested would already be true by now.
        Host.Step(4);
        Assert.False(tree.Variables.GetValue<bool>("Rested"));
        Host.Step();
        Assert.True(tree.Variables.GetValue<bool>("Rested"));
        // The subtree's root takes the place of the Subtree node, so paths begin at Sequence and
        // show no trace of the inclusion.
        Assert.Equal("Sequence/Wait[0]", tree.Root is CompositeNode c ? c.Children[0].Path : null);

        Write("behaviour/shared/broken", """{ "root": { "type": "Wait", "waitTime": "x" } }""");
        // TreeOf loads what it writes, so the exception comes from this call and no tree has to
        // run.
        var error = Assert.Throws<BehaviourTreeFormatException>(() => TreeOf("""{ "type": "Subtree", "tree": "behaviour/shared/broken" }""", address: "behaviour/outer"));
        // The error belongs to the included file, while the message adds which tree included it
        // and at which node.
        Assert.Equal("behaviour/shared/broken", error.Address);
        Assert.Contains("(included by 'behaviour/outer' at 'Subtree')", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Subtrees_that_include_themselves_or_disagree_on_a_kind_are_refused()
    {
        Write("behaviour/a", """{ "root": { "type": "Sequence", "children": [ { "type": "Subtree", "tree": "behaviour/b" } ] } }""");
        // This closes the circle from a to b and back to a. Both files must exist before the load,
        // or the error would be about a missing asset instead.
        Write("behaviour/b", """{ "root": { "type": "Subtree", "tree": "behaviour/a" } }""");
        var loop = Assert.Throws<BehaviourTreeFormatException>(() => Load("behaviour/a"));
        Assert.Contains("the tree 'behaviour/a' includes itself: 'behaviour/a' → 'behaviour/b' → 'behaviour/a'", loop.Message, StringComparison.Ordinal);

        // Unlike a differing value, a differing kind cannot be joined: the fields reading Speed
        // would expect an Int in one tree and a Float in the other.
        Write("behaviour/part", """{ "variables": { "Speed": "Int" }, "root": { "type": "Wait" } }""");
        var clash = Assert.Throws<BehaviourTreeFormatException>(() => TreeOf("""{ "type": "Subtree", "tree": "behaviour/part" }""", """{ "Speed": "Float" }"""));
        Assert.Contains("'behaviour/part' declares the variable \"Speed\" an Int, but this tree has it as a Float", clash.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_the_object_lacks_stops_the_tree_from_building_and_says_where()
    {
        var errors = new List<string>();
        // Listening starts before the tree runs, because a failed build is reported only through
        // the console and throws nothing here.
        Host.Engine.Console.MessageLogged += e => errors.Add(e.Message);
        // Loading succeeds, since the file is well formed and only the object can tell whether
        // Body/Rig exists.
        var asset = TreeOf("""{ "type": "Sequence", "children": [ { "type": "SetAnimatorTrigger", "animator": "Body/Rig", "parameter": "Attack" } ] }""");
        var tree = Run(asset, "Goblin");
        Host.Step();

        Assert.Null(tree.Root);
        Assert.Contains(errors, m => m.Contains("The tree 'behaviour/test' on 'Goblin' cannot be built:", StringComparison.Ordinal)
            && m.Contains("node 'Sequence/SetAnimatorTrigger[0]', field 'animator': 'Goblin' has no object at 'Body/Rig'", StringComparison.Ordinal));

        // The path now leads to an object, but one without an Animator, which moves the failure on
        // to the next check.
        new GameObject("Body", tree.Transform);
        var body = tree.Transform.Find("Body")!;
        new GameObject("Rig", body);
        tree.Enabled = false;
        // Enabling the tree again makes it try to build again. No frame is stepped before the
        // asserts, so the attempt happens within this assignment.
        tree.Enabled = true;
        Assert.Null(tree.Root);
        Assert.Contains(errors, m => m.Contains("'Body/Rig' has no Animator", StringComparison.Ordinal));
    }

    [Fact]
    public void A_prefab_carries_its_tree_by_address_and_every_copy_runs_its_own()
    {
        Write("behaviour/guard", """
            {
              "variables": { "Ticks": "Int" },
              "root": { "type": "RecordTask", "label": "guard", "runFor": -1, "ticks": { "variable": "Ticks" } }
            }
            """);
        Write("prefabs/guard", """
            { "components": [ { "type": "TaskLog" }, { "type": "BehaviourTree", "tree": "behaviour/guard", "seed": 3 } ] }
            """);
        // The prefab names TaskLog in its components, so the type is registered before the prefab
        // is loaded.
        Host.Engine.Prefabs.Types.Add<TaskLog>("TaskLog");
        using var prefab = Assets.Load<Prefab>("prefabs/guard");

        var first = EngineObject.Instantiate(prefab.Asset).GetComponent<BehaviourTree>()!;
        // The first copy gets a head start of two frames, so that shared variables would show up
        // as wrong counts.
        Host.Step(2);
        var second = EngineObject.Instantiate(prefab.Asset).GetComponent<BehaviourTree>()!;
        Host.Step();

        // The first copy has been updated in all three frames and the second only in the last, so
        // 3 and 1 show that each copy counts in its own variables.
        Assert.Equal(3, first.Variables.GetValue<int>("Ticks"));
        Assert.Equal(1, second.Variables.GetValue<int>("Ticks"));
        Assert.Equal(3, second.Seed);
        Assert.Equal("behaviour/guard", second.Asset!.Address);

        Write("behaviour/broken", """{ "root": { "type": "Wiat" } }""");
        Write("prefabs/broken", """{ "components": [ { "type": "BehaviourTree", "tree": "behaviour/broken" } ] }""");
        // The bad tree is found while the prefab loads, before any copy is made, and is reported
        // as a prefab error.
        var error = Assert.Throws<PrefabFormatException>(() => Assets.Load<Prefab>("prefabs/broken"));
        Assert.Contains("component 'BehaviourTree', field 'tree':", error.Message, StringComparison.Ordinal);
        // The prefab's message keeps the tree's own error whole; position 21 is where "Wiat"
        // begins.
        Assert.Contains("behaviour/broken.json, line 1, position 21: node 'Wiat': there is no node type \"Wiat\" (did you mean \"Wait\"?)", error.Message, StringComparison.Ordinal);
    }
}
