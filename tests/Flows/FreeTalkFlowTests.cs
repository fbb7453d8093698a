/*
 * Both tests continue a saved game whose chapter index has been raised to 3, route it to a scene
 * and drive its talks as a player would, by gaze and OK. LookAt or Stand places her, OK starts a
 * talk, and a loop then waits for the dialogue, steps some frames and presses again until the
 * awaited end comes. The first test takes that end from the area's OnPlayEnd, the second from a
 * goal area becoming active. xunit makes a new instance for each test, so the two share neither
 * the device folder nor the fakes.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using App.Players;
using App.Players.Gazes;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using App.Talks.FreeDocuments;
using App.Talks.FreeTalks;
using App.Towns;
using Autofac;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace Flows;

/// <summary>
/// A saved game in chapter 3 walks into the square: she looks at the guild's pair and presses OK, reads their talk to
/// its end with A, walks again, and the next pair she looks at starts its own talk; the kiosk shows this chapter's news.
/// </summary>
public sealed partial class FreeTalkFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    /// <summary>
    /// xunit disposes the instance after the test method has returned, when the method's own using
    /// has already closed the host, so the folder is deleted last.
    /// </summary>
    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void In_chapter_three_a_place_talks_to_its_end_walking_comes_back_and_a_second_place_talks()
    {
        // The save's first "chapterIndex": 0 becomes "chapterIndex": 3. The braces in ${1}3 are
        // needed, since $13 would not mean group 1 followed by a 3.
        using var flow = SavedGameFlow.Continue(_device, _fakes, static save => Chapter().Replace(save, "${1}3", 1));
        var town = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));

        // The chapter players are fakes here: the town learns the chapter as a real chapter change would tell it.
        flow.Host.Run(static () => TownSituationManager.OnChangeChapter(false));
        // The routing task is not awaited here; the wait below tells the arrival by the objects
        // the town brings with it.
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(town, shouldReloadIfSameRoute: false).Forget());
        flow.StepUntil(() => flow.TryFind<TownPlayerManager>() is { IsInitialized: true } && flow.TryFind<FreeTalkSceneInitializer>() is not null, 6000);
        flow.Step(120);

        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var system = (PlayerFreeTalkSystem)player.FreeTalkSystem;
        // Keyed by the name of each area's parent, because that object stands for the place.
        // Single and ToDictionary throw if the scene is not loaded exactly once or if two places
        // share a name.
        var areas = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.Single(s => s.Name == GameScenes.HirobaFreeTalkEarly)
            .GetRootGameObjects().SelectMany(static r => r.GetComponentsInChildren<FreeTalkArea>()).ToDictionary(static a => a.Transform.Parent!.GameObject.Name));
        Assert.All(areas.Values, static a => Assert.True(a.FreeTalkSequencePlayer!.HasSequence, $"'{a.Transform.Parent!.GameObject.Name}' has no talk in chapter 3"));

        var first = areas["GuildDesk"];
        var ends = 0;
        // A count instead of a flag, so that a talk ending twice fails the check after the loop as
        // surely as one that never ends.
        using var counted = flow.Host.Run(() => first.OnPlayEnd.Subscribe(_ => ends++));
        LookAt(flow, player, first);
        // Walking is looked at before, during and after the talk; without this first look, the
        // later "given back" could not be told from a state that never changed.
        Assert.True(flow.Host.Run(() => player.MoveSystem.CurrentMover!.CanMove()), "she cannot walk before the talk");
        Assert.Same(first, flow.Host.Run(() => player.GazeManager.LatestGazeTarget));
        flow.PressOk();
        Assert.True(flow.Host.Run(() => system.IsTalking && first.IsTalking));
        Assert.False(flow.Host.Run(() => player.MoveSystem.CurrentMover!.CanMove()), "she walks during a talk");
        Assert.True(flow.Host.Run(() => system.DialogueSystem!.IsOpen || system.DialogueSystem.GameObject.ActiveInHierarchy));

        // A advances each line once it is shown; the talk ends, walking is given back, and the flag clears shortly after.
        for (var i = 0; i < 40; i++)
        {
            flow.StepUntil(() => flow.Host.Run(() => ends > 0 || system.DialogueSystem!.IsOpen), 120);
            flow.Step(72);
            // Asked again because the talk may have ended during the 72 frames. She still looks at
            // the same place, so one more OK could start its talk anew.
            if (flow.Host.Run(() => ends > 0))
            {
                break;
            }

            flow.PressOk();
        }

        Assert.Equal(1, ends);
        Assert.True(flow.Host.Run(() => player.MoveSystem.CurrentMover!.CanMove()), "walking was not given back");
        // Both flags must fall first, so that the system.IsTalking seen after the next OK belongs
        // to the second talk and is not left over from this one.
        flow.StepUntil(() => flow.Host.Run(() => !system.IsTalking && !first.IsTalking), 120);

        var second = areas["FountainTalk"];
        LookAt(flow, player, second);
        flow.PressOk();
        Assert.True(flow.Host.Run(() => second.IsTalking && system.IsTalking));

        // The kiosk's newspaper is this chapter band's.
        var news = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.Single(s => s.Name == GameScenes.HirobaFreeTalkEarly)
            .GetRootGameObjects().SelectMany(static r => r.GetComponentsInChildren<FreeDocumentAssigner>()).Single(static a => a.Type == FreeDocumentType.VorlenTimes));
        Assert.Equal("talks/documents/vorlen_times_1", flow.Host.Run(() => news.DocumentRenderer!.Rendered?.Name));
        Assert.StartsWith("THE VORLEN TIMES", flow.Host.Run(() => news.DocumentRenderer!.Text!.Content));
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_check_yard_s_talk_raises_its_flag_which_arms_the_goal_and_walking_onto_it_ends_the_scene_in_the_town()
    {
        using var flow = SavedGameFlow.Continue(_device, _fakes, static save => Chapter().Replace(save, "${1}3", 1));
        var check = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load("routes/playables/PlayableCheck");
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(check, shouldReloadIfSameRoute: false).Forget());
        flow.StepUntil(() => flow.TryFind<App.Talks.Playables.QuestPlayableScenarioPlayerManager>() is { IsInitialized.CurrentValue: true }, 6000);
        flow.Step(60);
        var manager = flow.Find<App.Talks.Playables.QuestPlayableScenarioPlayerManager>();
        var goal = flow.Find<App.Talks.Playables.SceneFinisherByEnterArea>();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        Assert.False(goal.IsActive);

        // Unarmed, the goal ignores her.
        Stand(flow, player, goal.Transform.Position);
        // These frames give the goal time to react to her; without them the check below would pass
        // even if it did.
        flow.Step(30);
        Assert.False(manager.IsFinishing);

        var guide = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<FreeTalkArea>()).Single(static a => a.Transform.Parent!.GameObject.Name == "Guide"));
        LookAt(flow, player, guide);
        flow.PressOk();
        // This loop stops as soon as the goal is armed, which need not be the talk's end. If 40
        // rounds are not enough, it runs out and the assertion after it reports the goal.
        for (var i = 0; i < 40 && !goal.IsActive; i++)
        {
            flow.StepUntil(() => goal.IsActive || flow.Host.Run(() => ((PlayerFreeTalkSystem)player.FreeTalkSystem).DialogueSystem!.IsOpen), 120);
            flow.Step(72);
            if (goal.IsActive)
            {
                break;
            }

            flow.PressOk();
        }

        Assert.True(goal.IsActive, "the talk did not arm the goal");
        Assert.False(manager.IsFinishing);
        // LookAt has moved her away to the guide meanwhile, so this puts her on the goal afresh,
        // now that it is armed.
        Stand(flow, player, goal.Transform.Position);
        flow.StepUntil(() => manager.IsFinishing, 120);
        flow.StepUntil(() => flow.TryFind<TownPlayerManager>() is { IsInitialized: true }, 6000);
        Assert.Empty(flow.Failures);
    }

    /// <summary>
    /// Only X and Z of the given point are used: her height is set to 0, so the spot has to be on a
    /// floor at that level. The few frames afterwards let the game take up the new position.
    /// </summary>
    private static void Stand(TitleFlowHost flow, PlayerCore player, Vector3 at)
    {
        flow.Host.Run(() => player.AvatarManager.SetPositionAndTransform(at with { Y = 0f }, Quaternion.Identity));
        flow.Step(5);
    }

    // Stands her two metres in front of the place, facing it, and lets the gaze find it.
    internal static void LookAt(TitleFlowHost flow, PlayerCore player, FreeTalkArea area)
    {
        flow.Host.Run(() =>
        {
            // Captured, the gaze is the view's centre; free, it would go through the headless mouse in its corner.
            flow.Engine.GetDesktopHeadset().Cursor.TryCapture();
            var place = area.Transform.Parent!;
            // The place's front is its +Z axis. With a place at (1, 0, 5) and no rotation, front
            // is (0, 0, 1), she stands at (1, 0, 7) and looks along (0, 0, -1), back at it.
            var front = Vector3.Transform(Vector3.UnitZ, place.Rotation);
            var at = place.Position + (front * 2f);
            player.AvatarManager.SetPositionAndTransform(at with { Y = 0f }, MathUtil.LookRotation(-front with { Y = 0f }, Vector3.UnitY));
        });
        flow.Step(10);
        // Callers press OK right after this returns, and OK acts on the gaze target, so the area
        // must already be the latest one.
        flow.StepUntil(() => flow.Host.Run(() => ReferenceEquals(player.GazeManager.LatestGazeTarget, area)), 120);
    }

    /// <summary>
    /// The optional backslashes let the key match in plain JSON and in JSON kept as an escaped
    /// string. Group 1 holds all before the digit, so the spacing survives. Only an index of 0
    /// matches; a save at another chapter would stay as it is.
    /// </summary>
    [GeneratedRegex(@"(\\?""chapterIndex\\?""\s*:\s*)0")]
    private static partial Regex Chapter();
}
