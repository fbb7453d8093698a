/*
 * Exercises the ready-made tasks through small JSON trees: the test writes a tree, runs it on an
 * object, steps the host and reads the status, variables, animator parameters or console messages
 * left behind. Where several tasks form a Sequence, a failing child stops it, so Success at the
 * root vouches for each child. Anything a task needs at its start, such as variable values, a seed
 * or child animators, is supplied in the callback that runs before the object is activated.
 */
using System.Numerics;
using Platform.Animation;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Logging;

namespace Platform.Tests.BehaviourTrees;

/// <summary>The stock tasks that set and compare, draw random numbers, drive an animator and log.</summary>
public sealed class StockTaskTests : TreeFixture
{
    /// <summary>
    /// The variable is the left operand and the fixed 3 the right one: LessThan with 2 asks whether
    /// 2 &lt; 3 and holds, while GreaterThanOrEqual with 2.5 asks whether 2.5 &gt;= 3 and does not.
    /// </summary>
    [Theory]
    [InlineData("LessThan", 2f, true)]
    [InlineData("LessThan", 3f, false)]
    [InlineData("LessThanOrEqual", 3f, true)]
    [InlineData("Equal", 3f, true)]
    [InlineData("NotEqual", 3f, false)]
    [InlineData("GreaterThanOrEqual", 2.5f, false)]
    [InlineData("GreaterThan", 4f, true)]
    public void Compare_float_sets_the_variable_against_the_value(string comparison, float variable, bool holds)
    {
        var tree = Run(TreeOf($$"""{ "type": "CompareFloat", "variable": { "variable": "Hp" }, "comparison": "{{comparison}}", "value": 3 }""", """{ "Hp": "Float" }"""),
            before: t => t.Variables.SetValue("Hp", variable));
        Host.Step();

        Assert.Equal(holds ? TreeStatus.Success : TreeStatus.Failure, tree.Status);
    }

    [Fact]
    public void Set_tasks_write_their_bound_variable_and_compares_read_it_back()
    {
        // The set tasks must come before the compares, which read the variables just written.
        // CompareBool names no value and is expected to pass on true. Spot and Target are also
        // checked directly at the end; Alert and Phase are covered only by the compares.
        var root = Node("Sequence",
            """{ "type": "SetVector3", "variable": { "variable": "Spot" }, "value": [ 1, 2, 3 ] }""",
            """{ "type": "SetObject", "variable": { "variable": "Target" }, "value": { "variable": "Player" } }""",
            """{ "type": "SetBool", "variable": { "variable": "Alert" }, "value": true }""",
            """{ "type": "SetInt", "variable": { "variable": "Phase" }, "value": 2 }""",
            """{ "type": "CompareObject", "variable": { "variable": "Target" }, "value": { "variable": "Player" } }""",
            """{ "type": "CompareBool", "variable": { "variable": "Alert" } }""",
            """{ "type": "CompareInt", "variable": { "variable": "Phase" }, "comparison": "GreaterThan", "value": 1 }""");
        var player = new GameObject("Player");
        var tree = Run(TreeOf(root, """{ "Spot": "Vector3", "Target": "Object", "Player": "Object", "Alert": "Bool", "Phase": "Int" }"""),
            before: t => t.Variables.SetValue<GameObject?>("Player", player));
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.Equal(new Vector3(1f, 2f, 3f), tree.Variables.GetValue<Vector3>("Spot"));
        Assert.Same(player, tree.Variables.GetValue<GameObject?>("Target"));
    }

    [Fact]
    public void A_destroyed_object_compares_as_none()
    {
        var gone = new GameObject("Gone");
        // Restarting lets the same tree compare twice: a live object against null fails first,
        // then the reference left in the variable counts as null after the object's destruction.
        var tree = Run(TreeOf("""{ "type": "CompareObject", "variable": { "variable": "Target" }, "value": null }""", """{ "Target": "Object" }"""),
            restart: true, before: t => t.Variables.SetValue<GameObject?>("Target", gone));
        Host.Step();
        Assert.Equal(TreeStatus.Failure, tree.Status);

        EngineObject.Destroy(gone);
        Host.Step(2);
        Assert.Equal(TreeStatus.Success, tree.Status);
    }

    [Fact]
    public void Random_probability_draws_from_the_trees_seeded_numbers()
    {
        int Successes(int seed, float chance, int runs)
        {
            // The address holds seed, runs and chance, so differing calls get files of their own;
            // 4, 200 and 0.5 give "chance42000_5". The invariant culture keeps the JSON number as
            // 0.5 where the machine's culture would write 0,5.
            var asset = TreeOf($$"""{ "type": "RandomProbability", "successProbability": {{chance.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""", address: $"behaviour/chance{seed}{runs}{chance}".Replace('.', '_'));
            // The callback runs after Run has set its own seed of 7, so this seed wins. Restarting
            // gives one fresh draw for each step.
            var tree = Run(asset, restart: true, before: t => t.Seed = seed);
            var count = 0;
            for (var i = 0; i < runs; i++)
            {
                Host.Step();
                count += tree.Status == TreeStatus.Success ? 1 : 0;
            }

            // Removes the tree so that it does not go on ticking during later calls on the same
            // host.
            EngineObject.Destroy(tree.GameObject);
            return count;
        }

        Assert.Equal(0, Successes(1, 0f, 20));
        Assert.Equal(20, Successes(1, 1f, 20));
        var half = Successes(4, 0.5f, 200);
        // About 100 successes are expected with a standard deviation near 7, so the band is wide.
        // The seed fixes the actual count, which the second call must reproduce exactly.
        Assert.InRange(half, 70, 130);
        Assert.Equal(half, Successes(4, 0.5f, 200));
    }

    [Fact]
    public void A_random_wait_lasts_between_its_bounds()
    {
        var asset = TreeOf("""{ "type": "Wait", "randomWait": true, "randomWaitMin": 0.5, "randomWaitMax": 1 }""");
        for (var seed = 0; seed < 8; seed++)
        {
            var tree = Run(asset, before: t => t.Seed = seed);
            var ticks = 0;
            // The tree must already be Running when Run returns, or the loop would end with zero
            // ticks and fail the range. The cap of 20 stops a wait that never finishes from
            // hanging the test.
            while (tree.Status == TreeStatus.Running && ticks < 20)
            {
                Host.Step();
                ticks++;
            }

            // The first tick adds no waiting time, so n ticks cover (n - 1) * 0.125 s: a wait of
            // 0.5 s ends on tick 5 and one of 1 s on tick 9.
            Assert.InRange(ticks, 5, 9);
        }
    }

    [Fact]
    public void Animator_tasks_set_the_parameters_by_name_on_the_objects_animator_or_one_found_below_it()
    {
        // The first four tasks name no animator and must reach the one on Body, since the tree's
        // own object has none. The last picks an animator by its object's name.
        var root = Node("Sequence",
            """{ "type": "SetAnimatorTrigger", "parameter": "Attack" }""",
            """{ "type": "SetAnimatorBool", "parameter": "IsWalk", "value": { "variable": "Walking" } }""",
            """{ "type": "SetAnimatorFloat", "parameter": "Speed", "value": 2.5 }""",
            """{ "type": "SetAnimatorInteger", "parameter": "Phase", "value": 3 }""",
            """{ "type": "SetAnimatorTrigger", "animator": "Cape", "parameter": "Flutter" }""");
        Animator? body = null;
        Animator? cape = null;
        // The animators are made in the callback so that they are below the object when the tree
        // starts; the outer locals carry them out for the assertions.
        var tree = Run(TreeOf(root, """{ "Walking": { "type": "Bool", "value": true } }"""), before: t =>
        {
            body = new GameObject("Body", t.Transform).AddComponent<Animator>();
            cape = new GameObject("Cape", t.Transform).AddComponent<Animator>();
        });
        Host.Step();

        Assert.Equal(TreeStatus.Success, tree.Status);
        Assert.True(body!.GetBool("Attack"));
        Assert.True(body.GetBool("IsWalk"));
        Assert.Equal(2.5f, body.GetFloat("Speed"));
        Assert.Equal(3, body.GetInteger("Phase"));
        Assert.True(cape!.GetBool("Flutter"));
        // Shows that the named task set Cape's animator and did not touch Body's as well.
        Assert.False(body.GetBool("Flutter"));

        // With no animator on the object or below it, the task reports Failure.
        var bare = Run(TreeOf("""{ "type": "SetAnimatorTrigger", "parameter": "Attack" }""", address: "behaviour/bare"), "Bare");
        Host.Step();
        Assert.Equal(TreeStatus.Failure, bare.Status);
    }

    [Fact]
    public void Log_writes_its_text_with_the_objects_name()
    {
        var lines = new List<(LogType Type, string Message)>();
        // Subscribed before the tree runs, so no message is missed. The assertions use Contains
        // because the list receives whatever else the console reports.
        Host.Engine.Console.MessageLogged += e => lines.Add((e.Type, e.Message));
        Run(TreeOf(Node("Sequence", """{ "type": "Log", "text": "found her" }""", """{ "type": "Log", "text": "lost her", "warning": true }""")), "Goblin");
        Host.Step();

        Assert.Contains((LogType.Log, "Goblin: found her"), lines);
        Assert.Contains((LogType.Warning, "Goblin: lost her"), lines);
    }
}
