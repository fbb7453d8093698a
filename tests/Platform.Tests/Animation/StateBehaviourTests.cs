/*
 * Checks when state behaviours are entered, updated and exited as an animator moves between
 * states, and how a controller's behaviour entries are read. The constructor registers a "Record"
 * kind whose instances write into the shared call list; the builders make two- or three-state
 * controllers from it. A test steps the host or calls the animator, then compares what Take hands
 * back, which also empties the list for the next check. The order of the lines matters as much as
 * their content.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

/// <summary>Frames of 0.125 s; each recording behaviour writes "tag:call@normalised time" into one shared list.</summary>
public sealed class StateBehaviourTests : AnimationScene
{
    /// <summary>
    /// Handed to each Recording, so it must stay the same list object for the whole test. xUnit
    /// makes a new instance of the class per test case, so cases share no calls.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly AnimatorStateBehaviourKinds _kinds = new();

    /// <summary>
    /// The factory runs when an animator needs an instance, and reads the tag from the entry's own
    /// fields.
    /// </summary>
    public StateBehaviourTests() => _kinds.Add("Record", f => new Recording(f.String("tag"), _calls));

    /// <summary>
    /// The clips last 1 s, so normalised time equals seconds played. The fade of 0.25 s takes two
    /// frames: the walk stands at 0 in the frame that takes the trigger, and two frames later the
    /// idle gets its exit at 0.5 in place of an update.
    /// </summary>
    [Fact]
    public void A_transition_enters_the_next_state_at_its_start_updates_both_while_it_fades_and_exits_the_first_at_its_end()
    {
        var animator = Host.Run(() => Animate(TwoStates()));
        Host.Step(1);
        Assert.Equal(["idle:enter@0", "idle:update@0.125"], Take());

        animator.SetTrigger("Go");
        Host.Step(1);
        Assert.Equal(["walk:enter@0", "idle:update@0.25", "walk:update@0"], Take());
        Host.Step(1);
        Assert.Equal(["idle:update@0.375", "walk:update@0.125"], Take());
        Host.Step(1);
        Assert.Equal(["idle:exit@0.5", "walk:update@0.25"], Take());
        Host.Step(1);
        Assert.Equal(["walk:update@0.375"], Take());
    }

    /// <summary>
    /// The first check comes before any further step, so these calls must reach the behaviours from
    /// inside Play and CrossFade, not at the next frame.
    /// </summary>
    [Theory]
    [InlineData("play", new[] { "idle:exit@0.125", "walk:enter@0" })]
    [InlineData("crossfade-at-once", new[] { "idle:exit@0.125", "walk:enter@0" })]
    [InlineData("crossfade", new[] { "walk:enter@0" })]
    public void Play_and_CrossFade_away_exit_the_state_that_played(string how, string[] expected)
    {
        var animator = Host.Run(() => Animate(TwoStates()));
        Host.Step(1);
        Take();
        switch (how)
        {
            case "play": animator.Play("Walk"); break;
            case "crossfade-at-once": animator.CrossFade("Walk", 0f); break;
            default: animator.CrossFade("Walk", 0.25f); break;
        }

        Assert.Equal(expected, Take());

        // A fade leaves the idle once it has faded out; the others have left it already.
        Host.Step(2);
        // The idle stood at 0.125 and fades for 0.25 s, so its exit comes at 0.375 after two
        // steps. For the other two the empty list proves that no second exit follows.
        Assert.Equal(how == "crossfade" ? ["idle:exit@0.375"] : [], Take().Where(c => c.StartsWith("idle:exit", StringComparison.Ordinal)));
    }

    /// <summary>
    /// After the first step the idle is at 0.125. Two steps into a fade of 1 s the walk has a
    /// weight of 0.25 and the idle 0.75, with times of 0.25 and 0.375.
    /// </summary>
    [Fact]
    public void A_cross_fade_during_a_transition_exits_the_lighter_state_and_a_play_exits_both()
    {
        var animator = Host.Run(() => Animate(ThreeStates()));
        Host.Step(1);
        animator.CrossFade("Walk", 1f);
        Host.Step(2);
        Take();

        // A quarter of the way the walk weighs less: it is dropped, the idle fades on into the run.
        animator.CrossFade("Run", 1f);
        // The idle gets neither an exit nor a second enter here, since it stays on as the state
        // being faded from.
        Assert.Equal(["walk:exit@0.25", "run:enter@0"], Take());

        animator.Play("Walk");
        // The run was entered but never stepped, so it leaves at 0. The walk comes in anew at 0,
        // not at the 0.25 where it was dropped.
        Assert.Equal(["idle:exit@0.375", "run:exit@0", "walk:enter@0"], Take());
    }

    /// <summary>
    /// Both animators share one controller, so an instance kept on the controller would show up in
    /// both lists. Playing away and back on the first must raise its idle count to 2 and leave the
    /// second's at 1.
    /// </summary>
    [Fact]
    public void Each_animator_has_its_own_instance_of_each_state_kept_when_the_state_is_entered_again()
    {
        var controller = TwoStates();
        var (first, second) = Host.Run(() => (Animate(controller, "first"), Animate(controller, "second")));
        Host.Step(1);
        var mine = first.GetBehaviours<Recording>();
        var theirs = second.GetBehaviours<Recording>();
        Assert.Equal(["idle", "walk"], mine.Select(b => b.Tag));
        Assert.Empty(mine.Intersect(theirs));

        first.Play("Walk");
        first.Play("Idle");
        Assert.Same(mine[0], first.GetBehaviours<Recording>()[0]);
        Assert.Equal(2, mine[0].Enters);
        Assert.Equal(1, theirs[0].Enters);
    }

    /// <summary>
    /// Play before the first step only changes which state will start: nothing is written until the
    /// step, and the idle, though first in the layer, leaves no trace.
    /// </summary>
    [Fact]
    public void A_state_chosen_before_the_first_frame_is_the_only_one_entered()
    {
        var animator = Host.Run(() => Animate(TwoStates()));
        animator.Play("Walk");
        Assert.Empty(_calls);
        Host.Step(1);
        Assert.Equal(["walk:enter@0", "walk:update@0.125"], Take());
    }

    /// <summary>
    /// Reading the JSON happens outside the Throws check and has to succeed, so it is the
    /// controller's build that must refuse the entry. The misspelt "tga" comes with a valid "tag",
    /// which leaves the unknown field as the only fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "Nope" }""", "layers[0].states[0].behaviours[0].kind", "\"Nope\" is not a state behaviour kind (known: Record)")]
    [InlineData("""{ "tag": "x" }""", "layers[0].states[0].behaviours[0].kind", "a behaviour needs its kind")]
    [InlineData("""{ "kind": "Record", "tag": "x", "tga": "y" }""", "layers[0].states[0].behaviours[0].tga", "this behaviour has no such field")]
    [InlineData("""{ "kind": "Record", "tag": 3 }""", "layers[0].states[0].behaviours[0].tag", "a name is needed")]
    public void A_bad_behaviour_entry_fails_the_build_naming_its_field(string entry, string field, string problem)
    {
        var state = State("Idle", "Idle");
        state.Behaviours = [JsonSerializer.Deserialize<AnimatorStateBehaviourDefinition>(entry)!];
        var error = Assert.Throws<AnimationDefinitionException>(() => Build([], [state]));
        Assert.Equal(field, error.Field);
        Assert.EndsWith(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The state has no clip, so the clip lookup throws to show it is not called. Halfway between
    /// the keys 0.5 and 2 the curve gives 1.25; the fallback constant would give 1, so the result
    /// also proves that the file's curve was used.
    /// </summary>
    [Fact]
    public void A_controller_file_names_its_behaviours_and_a_curve_field_reads_like_a_clip_curve()
    {
        var kinds = new AnimatorStateBehaviourKinds().Add("Curve", f => new CurveHolder(f.Curve("curve", AnimationCurve.Constant(1f))));
        var state = JsonSerializer.Deserialize<AnimatorStateDefinition>("""
            { "name": "Idle", "behaviours": [ { "kind": "Curve", "curve": { "keys": [ { "time": 0, "value": 0.5 }, { "time": 1, "value": 2 } ] } } ] }
            """)!;
        var controller = AnimatorController.Build("Test", new AnimatorControllerDefinition { Layers = [new AnimatorLayerDefinition { Name = "Base", States = [state] }] }, _ => throw new InvalidOperationException(), kinds);
        Assert.Equal(["Curve"], controller.Layers[0].States[0].BehaviourKinds);
        var animator = Host.Run(() => Animate(controller));
        Assert.Equal(1.25f, animator.GetBehaviours<CurveHolder>().Single().Curve.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// Copies before clearing, because the behaviours go on writing into the same list and the
    /// caller's result must not change with it.
    /// </summary>
    private List<string> Take()
    {
        var taken = _calls.ToList();
        _calls.Clear();
        return taken;
    }

    /// <summary>
    /// The only way out of the idle without a call from the test is the "Go" trigger; with no exit
    /// time given, the transition does not wait for a point in the clip.
    /// </summary>
    private AnimatorController TwoStates()
    {
        var idle = State("Idle", "Idle", To("Walk", 0.25f, null, When("Go", "if")));
        var walk = State("Walk", "Walk");
        idle.Behaviours = [Record("idle")];
        walk.Behaviours = [Record("walk")];
        return Build([Parameter("Go", "trigger")], [idle, walk]);
    }

    /// <summary>
    /// No state has a transition, so only the test's own calls change states. The idle stands first
    /// in the list because that is the state the layer starts in.
    /// </summary>
    private AnimatorController ThreeStates()
    {
        var run = State("Run", "Run");
        run.Behaviours = [Record("run")];
        var idle = State("Idle", "Idle");
        var walk = State("Walk", "Walk");
        idle.Behaviours = [Record("idle")];
        walk.Behaviours = [Record("walk")];
        return Build([], [idle, walk, run]);
    }

    private AnimatorController Build(AnimatorParameterDefinition[] parameters, AnimatorStateDefinition[] states)
    {
        // Each clip is 1 s long, which the expected times in the tests rest on: change a length
        // and a frame no longer adds 0.125.
        AnimationClip[] clips = [Clip("Idle", 1f, true, Curve("position.x", (0f, 0f))), Clip("Walk", 1f, true, Curve("position.x", (0f, 1f))), Clip("Run", 1f, true, Curve("position.x", (0f, 2f)))];
        return AnimatorController.Build("Test", new AnimatorControllerDefinition { Parameters = [.. parameters], Layers = [new AnimatorLayerDefinition { Name = "Base", States = [.. states] }] },
            address => clips.Single(c => c.Name == address), _kinds);
    }

    /// <summary>
    /// The tag is turned into a JSON element because fields are held in the form they have when
    /// read from a file.
    /// </summary>
    private static AnimatorStateBehaviourDefinition Record(string tag)
        => new() { Kind = "Record", Fields = new Dictionary<string, JsonElement> { ["tag"] = JsonSerializer.SerializeToElement(tag) } };

    private sealed class Recording(string tag, List<string> calls) : StateMachineBehaviour
    {
        public string Tag => tag;

        public int Enters { get; private set; }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Enters++;
            Write("enter", stateInfo);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write("update", stateInfo);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write("exit", stateInfo);

        /// <summary>
        /// At most three decimals with trailing zeros dropped, so half a loop reads "0.5" and the
        /// start "0". The invariant culture keeps the decimal point on any machine.
        /// </summary>
        private void Write(string call, AnimatorStateInfo info) => calls.Add($"{tag}:{call}@{info.NormalizedTime.ToString("0.###", CultureInfo.InvariantCulture)}");
    }

    private sealed class CurveHolder(AnimationCurve curve) : StateMachineBehaviour
    {
        public AnimationCurve Curve => curve;
    }
}
