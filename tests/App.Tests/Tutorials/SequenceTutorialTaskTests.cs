/*
 * Checks the pieces of the sequence tutorials one at a time, each test with its own GameHost and
 * scene where objects are needed. Scene objects are built and changed inside host.Run, and
 * host.Step lets queued continuations and destruction take effect before the result is read.
 * ManualTask lets the first test decide when a task ends, while the paging, camera and level tests
 * work on the app's own types directly.
 */
using System.Numerics;
using App.Players.Equipments;
using App.Sequences.Tutorials;
using App.Systems.DummyData;
using App.Sequences.Tutorials.Tasks.CameraTutorials;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;
using R3;

namespace App.Tests.Tutorials;

/// <summary>
/// The tutorial tasks a sequence waits for: started by event index in list order, the call waiting for the last; the
/// enhance pages turned by fresh presses; the camera's pages wrapping; the photo target in and out of the finder's view.
/// </summary>
public sealed class SequenceTutorialTaskTests
{
    [Fact]
    public void Tasks_of_one_index_start_in_list_order_the_call_ends_with_the_last_an_unknown_index_logs_and_a_missing_task_fails()
    {
        using var host = GameHost.Create();
        var log = new List<LogEntry>();
        host.Engine.Console.MessageLogged += log.Add;
        var (manager, first, second, other) = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Sequence");
            var root = new GameObject("Tutorial");
            var a = new GameObject("A", root.Transform).AddComponent<ManualTask>();
            var b = new GameObject("B", root.Transform).AddComponent<ManualTask>();
            var c = new GameObject("C", root.Transform).AddComponent<ManualTask>();
            var m = root.AddComponent<SequenceTutorialTaskManager>();
            // Index 4 appears twice with another index between, so both entries must be found and
            // started in list order. Index 9 has no Task, which is the failing case below.
            m.TaskInfo = [new() { Task = a, EventIndex = 4 }, new() { Task = c, EventIndex = 1 }, new() { Task = b, EventIndex = 4 }, new() { EventIndex = 9 }];
            return (m, a, b, c);
        });

        var started = new List<string>();
        first.Started = () => started.Add("A");
        second.Started = () => started.Add("B");
        var call = host.Run(() => manager.GetTask(4).AsTask());
        Assert.Equal(["A", "B"], started);
        Assert.False(other.IsRunning);
        // Only B, the later of the two, is finished. The call must end with it even though A,
        // started first, is still running.
        host.Run(() => second.Finish());
        // Finish queues its continuations instead of running them inline, so a frame is stepped
        // before the call is checked.
        host.Step();
        Assert.True(call.IsCompletedSuccessfully);
        Assert.True(first.IsRunning);

        // An index with no entry is not an error for the caller: the wait is already complete and
        // one message is logged.
        Assert.True(host.Run(() => manager.GetTask(7)).IsCompletedSuccessfully);
        Assert.Single(log, static e => e.Message == SequenceTutorialTaskManager.NotFoundMessage);
        // The failure is carried by the task, not thrown by the call, and Task.Exception wraps it
        // in an AggregateException, hence InnerException. It is read without a step, so the task
        // must have failed by the time Run returns.
        Assert.IsType<InvalidOperationException>(host.Run(() => manager.GetTask(9).AsTask()).Exception!.InnerException);

        // Leaving the scene cancels what still runs.
        host.Run(() => EngineObject.Destroy(manager.GameObject));
        host.Step();
        Assert.True(first.Token.IsCancellationRequested);
    }

    [Fact]
    public void Enhance_pages_turn_on_fresh_presses_of_their_own_input_and_the_last_page_finishes_once()
    {
        using var host = GameHost.Create();
        // Starts pressed, so the first page opens with its own input already held.
        using var accept = new ReactiveProperty<bool>(true);
        using var menu = new ReactiveProperty<bool>(false);
        var finished = 0;
        var view = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Sequence");
            var v = new GameObject("Enhance").AddComponent<TutorialEnhanceModalView>();
            // The middle page waits for the other input, so the test can show that each page
            // listens to its own kind only.
            v.PagingActionSets = [Page("0", ActionTypeForPaging.AcceptInputAction), Page("1", ActionTypeForPaging.CustomAction), Page("2", ActionTypeForPaging.AcceptInputAction)];
            v.OnFinishPage.Subscribe(_ => finished++);
            v.Initialize(accept, menu);
            return v;
        });

        // Accept held as the page opens counts only once let go and pressed again; accept does not turn a menu page.
        host.Step();
        Assert.Equal(0, view.CurrentPageIndex);
        host.Run(() => accept.Value = false);
        host.Run(() => accept.Value = true);
        Assert.Equal(1, view.CurrentPageIndex);
        Assert.True(view.PagingActionSets[1].Page!.ActiveSelf);
        Assert.False(view.PagingActionSets[0].Page!.ActiveSelf);
        host.Run(() => accept.Value = false);
        host.Run(() => accept.Value = true);
        Assert.Equal(1, view.CurrentPageIndex);
        // Turns the menu page while accept is still held from the press before, so the last page
        // also opens on a held input and must not finish yet.
        host.Run(() => menu.Value = true);
        Assert.Equal(2, view.CurrentPageIndex);
        Assert.Equal(0, finished);
        host.Run(() => accept.Value = false);
        host.Run(() => accept.Value = true);
        Assert.Equal(1, finished);
        // The last page has nothing to turn to: the index stays at 2 and the finish signal is the
        // only effect.
        Assert.Equal(2, view.CurrentPageIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Run(() => new PagingDataSet { ExpectActionType = (ActionTypeForPaging)7 }.WaitNextInput(CancellationToken.None).AsTask().GetAwaiter().GetResult()));
    }

    [Fact]
    public void The_camera_pages_show_one_at_a_time_and_fewer_pictures_than_pages_wrap()
    {
        using var host = GameHost.Create();
        host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Sequence");
            var view = new GameObject("Pages").AddComponent<CameraTutorialModalView>();
            view.TutorialImages = [new GameObject("P0"), new GameObject("P1")];
            var shown = new List<int>();
            view.OpenPage();
            for (var i = 0; i < 3; i++)
            {
                shown.Add(Array.FindIndex(view.TutorialImages, static p => p.ActiveSelf));
                Assert.Single(view.TutorialImages, static p => p.ActiveSelf);
                // Called after each look, so the pages seen are 0, 1 and, past the end of the two
                // pictures, 0 again. The third call moves on once more, and ClosePage has to hide
                // whichever page is then open.
                view.OnNext();
            }

            Assert.Equal([0, 1, 0], shown);
            view.ClosePage();
            Assert.DoesNotContain(view.TutorialImages, static p => p.ActiveSelf);
        });
    }

    /// <summary>
    /// The camera looks along negative z, so a negative z lies ahead. The second row is about 10
    /// degrees off the axis, inside the 20 degrees that a 40 degree field of view leaves on each
    /// side; x = 6 at depth 2 is about 72 degrees off. A depth of 150 lies past the far plane at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, true)]
    [InlineData(0.3f, -0.2f, -2f, true)]
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(6f, 0f, -2f, false)]
    [InlineData(0f, 0f, -150f, false)]
    public void The_photo_target_is_in_view_ahead_within_the_far_plane_not_behind_or_aside(float x, float y, float z, bool inView)
    {
        using var host = GameHost.Create();
        host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Sequence");
            var camera = new GameObject("Finder").AddComponent<Camera>();
            camera.FieldOfView = 40f;
            camera.FarClipPlane = 100f;
            camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
            // The y of a row is an offset from the camera's height of 1.5, so y = 0 means level
            // with the lens.
            Assert.Equal(inView, TakeTargetTutorialTask.IsInView(camera, new Vector3(x, 1.5f + y, z)));
        });
    }

    /// <summary>
    /// Level 3 is the top: from 2 the call still raises the gauntlet, from 3 it leaves it alone.
    /// Each row starts on a fresh data container and climbs by the loop below.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void The_gauntlet_is_raised_one_level_only_while_it_has_a_level_to_go(int level, int after)
    {
        var levels = new PlayerEquipmentLevelManager(new App.Players.Repositories.EquipmentLevels.DummyPlayerEquipmentLevelRepository(new DummyDataContainer()));
        for (var i = 0; i < level; i++)
        {
            levels.LevelUpGauntlet();
        }

        App.Sequences.Tutorials.Tasks.EnhanceTutorials.WaitEquipmentEnhanceModalTask.LevelUpGauntletOnce(levels);
        Assert.Equal(after, levels.GauntletLevel);
    }

    /// <summary>
    /// Creates a scene object, so it is called inside host.Run once the scene exists.
    /// </summary>
    private static PagingDataSet Page(string name, ActionTypeForPaging kind) => new() { Page = new GameObject(name), ExpectActionType = kind };

    private sealed class ManualTask : BaseSequenceTutorialTask
    {
        private TaskCompletionSource? _run;

        public Action? Started { get; set; }

        public CancellationToken Token { get; private set; }

        /// <summary>
        /// False before the first GetTask as well as after the run has finished or been cancelled.
        /// </summary>
        public bool IsRunning => _run is { Task.IsCompleted: false };

        /// <summary>
        /// Does nothing before a run has started, and TrySetResult leaves a run that was already
        /// cancelled as it is.
        /// </summary>
        public void Finish() => _run?.TrySetResult();

        public override ValueTask GetTask(CancellationToken ct)
        {
            Token = ct;
            _run = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            ct.Register(() => _run.TrySetCanceled());
            // Called once the token and the run are in place, so a callback already sees IsRunning
            // as true.
            Started?.Invoke();
            return new ValueTask(_run.Task);
        }
    }
}
