/*
 * Checks that an exception from one animator's state update leaves the other animators running in
 * order, and that the failed one runs again only after being disabled and enabled. Each animator's
 * single looping state carries a behaviour that appends a name to a list on the test, then throws
 * if that name is the one chosen to fail. The test picks the name and the way of failing between
 * frames, and empties the list after stepping, so an assertion sees just the latest frames.
 */
using System.Text.Json;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

/// <summary>Three animators a frame, one of which throws from its state's update; each writes its name when it updates.</summary>
public sealed class FailingAnimatorTests : AnimationScene
{
    private readonly List<string> _updates = [];
    private readonly List<Exception> _reported = [];
    private readonly AnimatorStateBehaviourKinds _kinds = new();
    private string _failing = string.Empty;
    private string _how = string.Empty;

    public FailingAnimatorTests()
    {
        // Handing over the test instance lets the behaviours write to its list and read the
        // failure chosen for the coming frame.
        _kinds.Add("Update", f => new Updating(f.String("name"), this));
        Host.Engine.UnobservedException += _reported.Add;
    }

    [Theory]
    [InlineData("first", "throws")]
    [InlineData("second", "throws")]
    [InlineData("third", "throws")]
    [InlineData("second", "switches itself off and throws")]
    [InlineData("first", "is cancelled")]
    [InlineData("third", "is cancelled")]
    public void A_failing_animator_is_reported_the_rest_run_in_order_and_it_runs_no_more_until_enabled_again(string failing, string how)
    {
        string[] names = ["first", "second", "third"];
        // Select is lazy, so ToArray is what makes the animators get created inside Run, in the
        // order of the names.
        var animators = Host.Run(() => names.Select(n => Animate(Controller(n), n)).ToArray());
        Host.Step(1);
        Assert.Equal(names, Take());
        Assert.Empty(_reported);

        _failing = failing;
        _how = how;
        Host.Step(1);
        Assert.Equal(names, Take());
        // A cancellation stops the animator like other exceptions but must not be reported.
        Assert.Equal(how == "is cancelled" ? [] : [$"{failing} failed"], _reported.Select(e => e.Message));

        // It is evaluated no more, and the others go on in their order.
        _failing = string.Empty;
        Host.Step(2);
        // Two frames give the remaining names twice: with "second" failing, first, third, first,
        // third.
        Assert.Equal(names.Where(n => n != failing).Concat(names.Where(n => n != failing)), Take());

        var animator = animators.Single(a => a.GameObject.Name == failing);
        // In one case the behaviour has already switched the animator off; going off and then on
        // gives all the cases the same change to enabled.
        animator.Enabled = false;
        animator.Enabled = true;
        Host.Step(1);
        Assert.Equal(failing, Assert.Single(Take(), n => n == failing));
        Assert.Equal(how == "is cancelled" ? 0 : 1, _reported.Count);
    }

    private List<string> Take()
    {
        // Copied before clearing, or the caller would get an emptied list.
        var taken = _updates.ToList();
        _updates.Clear();
        return taken;
    }

    private AnimatorController Controller(string name)
    {
        var state = State("Idle", "Idle");
        state.Behaviours = [new() { Kind = "Update", Fields = new Dictionary<string, JsonElement> { ["name"] = JsonSerializer.SerializeToElement(name) } }];
        AnimationClip[] clips = [Clip("Idle", 1f, true, Curve("position.x", (0f, 0f), (1f, 1f)))];
        return AnimatorController.Build("Test", new AnimatorControllerDefinition { Layers = [new AnimatorLayerDefinition { Name = "Base", States = [state] }] },
            address => clips.Single(c => c.Name == address), _kinds);
    }

    private sealed class Updating(string name, FailingAnimatorTests test) : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // Recorded before the throw, so the failing frame still lists all three names.
            test._updates.Add(name);
            if (name != test._failing)
            {
                return;
            }

            switch (test._how)
            {
                case "is cancelled":
                    throw new OperationCanceledException($"{name} cancelled");
                case "switches itself off and throws":
                    animator.Enabled = false;
                    // Leaves only the switch: the throw below still runs, now with the animator
                    // disabled.
                    break;
            }

            throw new InvalidOperationException($"{name} failed");
        }
    }
}
