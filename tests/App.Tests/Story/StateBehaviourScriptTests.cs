/*
 * Tests small story components by building what they need in code and stepping a host. For the
 * state behaviours, State parses a behaviour from JSON, Controller builds a controller with the
 * registered kinds, and Animate puts it on a new animator; leaving a state with Play or CrossFade
 * then shows the behaviour's effect without another frame. The constructor has to register the
 * kinds before a controller is built. The slide show, scene loader and log viewer sit on bare
 * objects and are judged by active pages, loaded scenes and logged warnings.
 */
using System.Text.Json;
using App.Animations.StateMachineBehaviours;
using App.Stories.Testing;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.XR;

namespace App.Tests.Story;

/// <summary>The story's three state behaviours on animators stepped in frames of 0.125 s, and the test slide show.</summary>
public sealed class StateBehaviourScriptTests : IDisposable
{
    /// <summary>
    /// Eight frames of 0.125 s make up the one-second clip, and 0.125 is exact in binary, so the
    /// times add up without rounding.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125f);
    private readonly AnimatorStateBehaviourKinds _kinds = new();
    private readonly List<LogEntry> _log = [];

    public StateBehaviourScriptTests()
    {
        new StoryStateBehaviours().Register(_kinds);
        _host.Engine.Console.MessageLogged += _log.Add;
        _host.Engine.Scenes.CreateScene("Story");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_speed_curve_sets_speed_from_the_start_of_its_state_to_its_end_and_one_once_it_is_left()
    {
        var wave = State("Wave", """{ "kind": "MotionSpeedChangeSmb", "speedCurve": { "keys": [ { "time": 0, "value": 0.5 }, { "time": 1, "value": 2 } ] } }""");
        var idle = State("Idle");
        // Idle is listed first and is where the animator starts; the trigger takes it to Wave.
        idle.Transitions = [new AnimatorTransitionDefinition { To = "Wave", Conditions = [new AnimatorConditionDefinition { Parameter = "Wave", Mode = "if" }] }];
        var animator = Animate([Parameter("Speed", "float", 1f), Parameter("Wave", "trigger")], idle, wave);
        _host.Step(1);
        animator.SetTrigger("Wave");
        _host.Step(1);
        // The frame that enters Wave reads the curve at time 0, giving 0.5.
        Assert.Equal(0.5f, animator.GetFloat("Speed"), 4);
        _host.Step(3);
        // Three more frames reach 0.375 of the clip: 0.5 + 1.5 * 0.375 = 1.0625.
        Assert.Equal(0.5f + (1.5f * 0.375f), animator.GetFloat("Speed"), 4);
        // Five more make eight, the end of the clip, where the curve stands at 2.
        _host.Step(5);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(2f, animator.GetFloat("Speed"), 4);

        // Play leaves Wave at once, so Speed is back at 1 before a further frame.
        animator.Play("Idle");
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_speed_curve_on_an_animator_without_speed_leaves_its_parameters_alone()
    {
        // The animator has Pace but no Speed, so the behaviour has nothing to write to, and that
        // must not be logged as a warning.
        var animator = Animate([Parameter("Pace", "float", 3f)], State("Wave", """{ "kind": "MotionSpeedChangeSmb" }"""), State("Idle"));
        _host.Step(2);
        animator.Play("Idle");
        Assert.Equal(3f, animator.GetFloat("Pace"));
        Assert.DoesNotContain(_log, static e => e.Type == LogType.Warning);
    }

    [Fact]
    public void Bool_setters_on_two_states_each_set_their_own_bool_when_their_state_is_left()
    {
        var animator = Animate(
            [Parameter("Greeted", "bool", false), Parameter("Listening", "bool", true)],
            State("Greet", """{ "kind": "SetBoolSmb", "boolName": "Greeted", "setBool": true }"""),
            State("Listen", """{ "kind": "SetBoolSmb", "boolName": "Listening", "setBool": false }"""),
            State("Idle"));
        _host.Step(1);
        animator.Play("Listen");
        // Leaving Greet has set Greeted; Listening still holds its starting true, since Listen has
        // only been entered.
        Assert.Equal((true, true), (animator.GetBool("Greeted"), animator.GetBool("Listening")));
        animator.Play("Idle");
        Assert.Equal((true, false), (animator.GetBool("Greeted"), animator.GetBool("Listening")));
    }

    [Fact]
    public void A_trigger_set_while_its_state_plays_is_cleared_when_the_state_is_left()
    {
        var animator = Animate([Parameter("Talk", "trigger")], State("Talk", """{ "kind": "TriggerResetSmb", "triggerName": "Talk" }"""), State("Idle"));
        _host.Step(1);
        animator.SetTrigger("Talk");
        _host.Step(1);
        // No transition uses up the trigger, so it is still set after a frame, and the clearing
        // seen next comes from leaving the state.
        Assert.True(animator.GetBool("Talk"));
        animator.CrossFade("Idle", 0f);
        Assert.False(animator.GetBool("Talk"));
    }

    /// <summary>
    /// The rows are, in turn, a missing name, a string where a bool belongs, a key under the wrong
    /// name and an empty key list.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "SetBoolSmb", "setBool": true }""", "behaviours[0].boolName")]
    [InlineData("""{ "kind": "SetBoolSmb", "boolName": "A", "setBool": "yes" }""", "behaviours[0].setBool")]
    [InlineData("""{ "kind": "TriggerResetSmb", "trigger": "Talk" }""", "behaviours[0].triggerName")]
    [InlineData("""{ "kind": "MotionSpeedChangeSmb", "speedCurve": { "keys": [] } }""", "behaviours[0].speedCurve.keys")]
    public void A_behaviour_missing_or_mistyping_a_field_fails_the_controller_naming_it(string entry, string field)
    {
        var error = Assert.Throws<AnimationDefinitionException>(() => Controller([Parameter("A", "bool")], State("S", entry)));
        // Only the tail is compared, so the test does not depend on how the path down to the state
        // is written.
        Assert.EndsWith(field, error.Field, StringComparison.Ordinal);
    }

    [Fact]
    public void Three_pages_shown_in_turn_by_four_presses_come_round_to_the_second()
    {
        var (show, pages) = _host.Run(() =>
        {
            var pages = Enumerable.Range(0, 3).Select(i => new GameObject($"Page{i}")).ToArray();
            foreach (var page in pages)
            {
                // The pages start inactive, so the first one being active after a frame is the
                // slide show's doing.
                page.SetActive(false);
            }

            var show = new GameObject("Show").AddComponent<TestSlideShow>();
            show.Pages = pages;
            return (show, pages);
        });
        _host.Step(1);
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));

        // From page 0 the presses lead to 1 and 2, round to 0 and on to 1.
        var shown = new List<int>();
        for (var press = 0; press < 4; press++)
        {
            _host.Headset.Tap(RawButton.A);
            _host.Step(2);
            shown.Add(show.CurrentPageNum);
            Assert.Equal(1, pages.Count(p => p.ActiveSelf));
            Assert.True(pages[show.CurrentPageNum].ActiveSelf);
        }

        Assert.Equal([1, 2, 0, 1], shown);
    }

    [Fact]
    public void A_slide_show_without_pages_says_so_and_does_nothing()
    {
        var show = _host.Run(() => new GameObject("Show").AddComponent<TestSlideShow>());
        _host.Step(1);
        _host.Headset.Tap(RawButton.A);
        _host.Step(2);
        Assert.False(show.Enabled);
        // Assert.Single also shows that the press did not bring the warning a second time.
        Assert.Single(_log, static e => e.Type == LogType.Warning && e.Message.Contains("has no pages", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_loader_adds_its_environment_beside_the_scenes_loaded_and_the_log_viewer_takes_itself_away()
    {
        var built = 0;
        // The builder counts its calls, to show that three frames load the environment just once.
        _host.Engine.Scenes.Registry.Register("Environment", _ => built++);
        var viewer = _host.Run(() =>
        {
            new GameObject("Loader").AddComponent<TestSceneLoader>().EnvironmentScene = "Environment";
            new GameObject("Unknown").AddComponent<TestSceneLoader>().EnvironmentScene = "NoSuchScene";
            return new GameObject("LogViewer").AddComponent<DevLogViewer>().GameObject;
        });
        _host.Step(3);
        Assert.Equal(1, built);
        // Story still being loaded shows that the environment was added and did not replace it.
        Assert.Contains(_host.Engine.Scenes.LoadedScenes, static s => s.Name == "Story");
        Assert.True(viewer.IsDestroyed);
        Assert.Single(_log, static e => e.Type == LogType.Warning && e.Message.Contains("NoSuchScene", StringComparison.Ordinal));
    }

    private Animator Animate(AnimatorParameterDefinition[] parameters, params AnimatorStateDefinition[] states)
    {
        var controller = Controller(parameters, states);
        return _host.Run(() =>
        {
            var animator = new GameObject("Talker").AddComponent<Animator>();
            animator.Controller = controller;
            return animator;
        });
    }

    private AnimatorController Controller(AnimatorParameterDefinition[] parameters, params AnimatorStateDefinition[] states)
    {
        // Each state gets this one clip, whatever name it asks for. Its length of 1 s makes
        // seconds and normalised time the same number.
        var clip = AnimationClip.Build("Still", new AnimationClipDefinition { Length = 1f, Curves = [new AnimationCurveDefinition { Property = "position.x", Keys = [new KeyframeDefinition()] }] });
        return AnimatorController.Build("Talker", new AnimatorControllerDefinition { Parameters = [.. parameters], Layers = [new AnimatorLayerDefinition { Name = "Base", States = [.. states] }] }, _ => clip, _kinds);
    }

    /// <summary>
    /// Behaviours come in as JSON, so a test can leave a field out or mistype it as a written
    /// controller could.
    /// </summary>
    private static AnimatorStateDefinition State(string name, params string[] behaviours) => new()
    {
        Name = name,
        Clip = "Still",
        Behaviours = [.. behaviours.Select(b => JsonSerializer.Deserialize<AnimatorStateBehaviourDefinition>(b)!)],
    };

    /// <summary>
    /// Default stays null when no value is given, as for the triggers here.
    /// </summary>
    private static AnimatorParameterDefinition Parameter(string name, string type, AnimatorParameterDefault? value = null)
        => new() { Name = name, Type = type, Default = value };
}
