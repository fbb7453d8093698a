/*
 * Drives sibling lists with short text commands and compares the outcome with an expected list of
 * names. Apply turns one command into an engine call, and AssertOrder reads the result back
 * through several routes. Both work on either the test scene's roots or the children of one
 * parent, so the same scripts cover the two kinds of list. Commands find objects by name in a
 * shared dictionary, so a name has to be made with "+" before another command uses it.
 */
using Platform.Engine;
using Platform.Hosting;

namespace Platform.Tests.Engine;

/// <summary>
/// The order of a scene's roots and of a transform's children after creation, re-parenting, destruction and moves,
/// read every way the engine offers: by position, by enumeration and by sibling index.
/// </summary>
public sealed class SiblingOrderTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly Scene _scene;
    private readonly GameObject _parent;
    private readonly GameObject _elsewhere;
    /// <summary>
    /// Only "+" writes here, and entries remain after their object is destroyed, so a script must
    /// not address a name it has already removed.
    /// </summary>
    private readonly Dictionary<string, GameObject> _objects = new(StringComparer.Ordinal);

    public SiblingOrderTests()
    {
        _scene = _host.Engine.Scenes.CreateScene("Test");

        // The two holders live in the kept scene, so the test scene's roots are only the objects a case makes.
        _parent = new GameObject("parent");
        _elsewhere = new GameObject("elsewhere");
        // The order of these two calls matters: parent and elsewhere become roots 0 and 1 of the
        // kept scene, and a test below counts on those positions.
        _host.Engine.Scenes.DontDestroyOnLoad(_parent);
        _host.Engine.Scenes.DontDestroyOnLoad(_elsewhere);
    }

    public enum Siblings
    {
        Roots,
        Children,
    }

    public static TheoryData<Siblings, string, string> Scripts()
    {
        // "+a" makes a, "-a" destroys it at the end of a frame, "!a" destroys it at once, "<a" moves it under the other
        // holder, ">a" brings it back as the last sibling, "a@1" sets its sibling index, "^a"/"_a" make it first/last.
        string[][] cases =
        [
            ["+a +b +c +d", "a b c d"],
            ["+a +b +c +d -b", "a c d"],
            ["+a +b +c +d -a -d +e", "b c e"],
            ["+a +b +c !b +d !d", "a c"],
            ["+a +b +c +d <b >b", "a c d b"],
            ["+a +b +c +d <a <c +e >a", "b d e a"],
            ["+a +b +c +d d@0", "d a b c"],
            ["+a +b +c +d a@2", "b c a d"],
            ["+a +b +c +d -b a@9", "c d a"],
            ["+a +b +c +d -c ^d _a", "d b a"],
            ["+a +b +c -a -b -c +d", "d"],
        ];
        // Each script runs once per kind of list, so 11 cases give 22 rows. For "-b a@9", removing
        // b leaves a c d, and index 9 is past the end, so a goes last: c d a.
        var data = new TheoryData<Siblings, string, string>();
        foreach (var siblings in Enum.GetValues<Siblings>())
        {
            foreach (var c in cases)
            {
                data.Add(siblings, c[0], c[1]);
            }
        }

        return data;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Siblings_keep_their_order_through_each_change(Siblings siblings, string script, string expected)
    {
        // The order is read only after the last step, so no check in between can close holes and
        // hide a fault in how later steps treat them.
        foreach (var step in script.Split(' '))
        {
            Apply(siblings, step);
        }

        AssertOrder(siblings, expected.Split(' '));
    }

    [Theory]
    [InlineData(Siblings.Roots, 1)]
    [InlineData(Siblings.Children, 2)]
    [InlineData(Siblings.Roots, 3)]
    [InlineData(Siblings.Children, 4)]
    public void Long_runs_of_random_changes_match_a_plain_list(Siblings siblings, int seed)
    {
        // A fixed seed replays the same sequence on each run, so a failure can be reproduced.
        var random = new Random(seed);
        var model = new List<string>();
        var next = 0;
        for (var step = 0; step < 1_500; step++)
        {
            var roll = random.Next(100);
            // An empty model forces a creation, since there would be nothing to pick. Otherwise 40
            // rolls in 100 create and 20 destroy, so the list tends to grow.
            if (model.Count == 0 || roll < 40)
            {
                var name = $"o{next++}";
                Apply(siblings, "+" + name);
                model.Add(name);
            }
            else
            {
                var pick = model[random.Next(model.Count)];
                // The roll is at least 40 here, so the first case covers 40 to 59, not everything
                // below 60.
                switch (roll)
                {
                    case < 60:
                        Apply(siblings, "!" + pick);
                        model.Remove(pick);
                        break;
                    case < 75:
                        Apply(siblings, "<" + pick);
                        Apply(siblings, ">" + pick);
                        // Coming back under its holder puts the object last, whatever its place
                        // was before, hence remove and add.
                        model.Remove(pick);
                        model.Add(pick);
                        break;
                    case < 85:
                        // Drawn before the removal, so it may equal the shortened list's length:
                        // with 4 names, index 3 is inserted into a list of 3, which appends.
                        var index = random.Next(model.Count);
                        Apply(siblings, $"{pick}@{index}");
                        model.Remove(pick);
                        model.Insert(index, pick);
                        break;
                    default:
                        // Reading a position closes the holes left so far; the next removals open new ones.
                        Assert.Equal(model.IndexOf(pick), _objects[pick].Transform.GetSiblingIndex());
                        break;
                }
            }

            // Checked only now and then because the check itself reads positions and closes holes;
            // doing it at each step would leave few holes to test.
            if (step % 100 == 0)
            {
                AssertOrder(siblings, model);
            }
        }

        // The last step is 1499, which is no multiple of 100, so the final state needs its own
        // check.
        AssertOrder(siblings, model);
    }

    [Fact]
    public void A_walk_over_the_children_goes_on_when_a_position_read_closes_holes_and_fails_when_they_change()
    {
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" })
        {
            Apply(Siblings.Children, "+" + name);
        }

        // Holes before and after the first child walked.
        Apply(Siblings.Children, "!a");
        Apply(Siblings.Children, "!c");
        var walked = new List<string>();
        foreach (var child in _parent.Transform.Children)
        {
            // Reading b's index closes the hole left by a while the walk is under way, yet the
            // walk must go on to d without skipping or repeating a child.
            walked.Add($"{child.GameObject.Name}{child.GetSiblingIndex()}");
        }

        Assert.Equal(["b0", "d1", "e2", "f3"], walked);
        // Adding a child is a real change, unlike closing holes, so the walk has to fail.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var child in _parent.Transform.Children)
            {
                _ = new GameObject("late", _parent.Transform);
            }
        });
    }

    [Fact]
    public void Roots_moved_to_the_kept_scene_and_back_by_re_parenting_keep_the_order_of_both_scenes()
    {
        foreach (var name in new[] { "a", "b", "c" })
        {
            Apply(Siblings.Roots, "+" + name);
        }

        var persistent = _host.Engine.Scenes.PersistentScene;
        // b is sent before a, so the kept scene lists them in order of arrival, not of creation.
        _host.Engine.Scenes.DontDestroyOnLoad(_objects["b"]);
        _host.Engine.Scenes.DontDestroyOnLoad(_objects["a"]);
        // Parenting c under b takes it into b's scene. Clearing the parent then makes it a root of
        // that scene, not of the test scene it came from, so the test scene ends up empty.
        _objects["c"].Transform.SetParent(_objects["b"].Transform);
        _objects["c"].Transform.SetParent(null);

        Assert.Empty(_scene.GetRootGameObjects());
        Assert.Equal(["parent", "elsewhere", "b", "a", "c"], persistent.GetRootGameObjects().Select(r => r.Name));
        // The holders take 0 and 1, b is 2 and a is 3, so c is 4. Once a leaves below, c moves up
        // to 3.
        Assert.Equal(4, _objects["c"].Transform.GetSiblingIndex());
        _host.Engine.Scenes.MoveGameObjectToScene(_objects["a"], _scene);
        Assert.Equal(["parent", "elsewhere", "b", "c"], persistent.GetRootGameObjects().Select(r => r.Name));
        Assert.Equal(3, _objects["c"].Transform.GetSiblingIndex());
    }

    private void Apply(Siblings siblings, string step)
    {
        // A null holder stands for the scene's roots, both when creating an object and when
        // bringing one back.
        var holder = siblings == Siblings.Roots ? null : _parent.Transform;
        var at = step.IndexOf('@', StringComparison.Ordinal);
        // Tested first because an index step begins with the object's name, not with a command
        // character; "a@2" splits into name a and index 2.
        if (at > 0)
        {
            _objects[step[..at]].Transform.SetSiblingIndex(int.Parse(step[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var name = step[1..];
        switch (step[0])
        {
            case '+':
                _objects[name] = holder is null ? new GameObject(name) : new GameObject(name, holder);
                break;
            case '-':
                EngineObject.Destroy(_objects[name]);
                // Destroy takes effect at the end of a frame, so one is run here; the next command
                // then already sees the object gone.
                _host.Step();
                break;
            case '!':
                EngineObject.DestroyImmediate(_objects[name]);
                break;
            case '<':
                _objects[name].Transform.SetParent(_elsewhere.Transform);
                break;
            case '>':
                _objects[name].Transform.SetParent(holder);
                if (holder is null)
                {
                    // Out from under a holder of the kept scene, it is a root there until it is sent back.
                    _host.Engine.Scenes.MoveGameObjectToScene(_objects[name], _scene);
                }

                break;
            case '^':
                _objects[name].Transform.SetAsFirstSibling();
                break;
            case '_':
                _objects[name].Transform.SetAsLastSibling();
                break;
            default:
                // A mistyped command stops the test instead of being passed over and leaving a
                // misleading order.
                throw new ArgumentException($"unknown step '{step}'", nameof(step));
        }
    }

    private void AssertOrder(Siblings siblings, IReadOnlyList<string> expected)
    {
        if (siblings == Siblings.Roots)
        {
            // The returned list and the one filled by the caller are separate overloads, so both
            // are compared with the expected names.
            Assert.Equal(expected, _scene.GetRootGameObjects().Select(r => r.Name));
            var listed = new List<GameObject>();
            _scene.GetRootGameObjects(listed);
            Assert.Equal(expected, listed.Select(r => r.Name));
            Assert.Equal(expected.Count, _scene.RootCount);
            // Indexes must run from 0 without gaps, so a hole that leaked into the numbering would
            // show up here.
            Assert.Equal(Enumerable.Range(0, expected.Count), listed.Select(r => r.Transform.GetSiblingIndex()));
            Assert.All(listed, r => Assert.Same(_scene, r.Scene));
            return;
        }

        var parent = _parent.Transform;
        Assert.Equal(expected, parent.Children.Select(c => c.GameObject.Name));
        Assert.Equal(expected.Count, parent.ChildCount);
        // Reads by position, a different route from the enumeration above, so the two must agree
        // on both order and count.
        Assert.Equal(expected, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));
        Assert.Equal(Enumerable.Range(0, expected.Count), parent.Children.Select(c => c.GetSiblingIndex()));
        Assert.All(parent.Children, c => Assert.Same(parent, c.Parent));
    }
}
