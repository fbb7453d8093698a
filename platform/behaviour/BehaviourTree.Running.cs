/*
 * Drives the tree from the component's callbacks: enabling builds the nodes if there are none and
 * sets the status to running, an update ticks the root at most once, and disabling either freezes
 * or ends the run. Built nodes outlive a stop, so a later start reuses them and the tree's
 * variables. The freeze of an inactive object is kept apart from IsPaused, so tasks hear of a
 * pause when the first of the two begins and of resuming when the last ends.
 */
using Platform.Clocks;

namespace Platform.BehaviourTrees;

// Starting, ticking, pausing and ending the tree with the component's life.
public sealed partial class BehaviourTree
{
    private bool _inactive;
    private bool _faulted;
    private bool _warnedEmpty;

    protected internal override void OnEnable()
    {
        // Thawing skips StartTree, so the position, the status and even a fault stay as they were.
        if (_inactive)
        {
            _inactive = false;
            if (!IsPaused)
            {
                NotifyPause(false);
            }

            return;
        }

        StartTree();
    }

    protected internal override void OnDisable()
    {
        // The component still on means its object went inactive: keep the tree where it is.
        if (Enabled && _root is not null)
        {
            _inactive = true;
            if (!IsPaused)
            {
                NotifyPause(true);
            }

            return;
        }

        StopTree();
    }

    protected internal override void OnDestroy() => StopTree();

    protected internal override void Update()
    {
        if (_root is null || IsPaused || _inactive || _faulted)
        {
            return;
        }

        if (Status != TreeStatus.Running)
        {
            if (!RestartWhenComplete)
            {
                return;
            }

            Status = TreeStatus.Running;
        }

        var delta = _timeline is { } timeline ? timeline.DeltaTime : Time.DeltaTime;
        // The negated test skips NaN along with zero and negative time. A restart has already set
        // the status to Running by then, even if the clock stands still.
        if (!(delta > 0f))
        {
            return;
        }

        _deltaTime = delta;
        NodeStatus result;
        try
        {
            result = _root.Tick();
        }
        catch (Exception e)
        {
            Fault(e);
            return;
        }

        if (result != NodeStatus.Running)
        {
            Status = result == NodeStatus.Success ? TreeStatus.Success : TreeStatus.Failure;
        }
    }

    private void StartTree()
    {
        _faulted = false;
        if (_asset is null)
        {
            if (!_warnedEmpty)
            {
                _warnedEmpty = true;
                Engine.Console.LogWarning($"The behaviour tree on '{Name}' has no tree file; it does nothing.");
            }

            Status = TreeStatus.Inactive;
            return;
        }

        if (_root is null)
        {
            Build();
        }

        Status = TreeStatus.Running;
    }

    private void StopTree()
    {
        _inactive = false;
        if (_root is not null && _root.IsRunning)
        {
            _root.Abort();
        }

        Status = TreeStatus.Inactive;
    }

    private void Build()
    {
        var asset = _asset!;
        // Also true for an assigned timeline, which the search must not replace; a search that
        // finds none is not repeated.
        if (!_timelineFound)
        {
            _timeline = GetComponentInParent<Timeline>();
            _timelineFound = true;
        }

        var globals = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        foreach (var declaration in asset.Globals)
        {
            try
            {
                globals.Add(declaration.Name, Globals.Bind(declaration, Describe()));
            }
            catch (BehaviourVariableException e)
            {
                throw new BehaviourTreeBindException(Describe(), null, e.Message, e);
            }
        }

        var root = asset.Root.Build(new TreeBuildContext(this, Variables, globals));
        var tasks = new List<BehaviourTask>();
        root.CollectTasks(tasks);
        // Set only once binding and building have succeeded, so an exception before this leaves it
        // null and the next start builds again.
        _root = root;
        _tasks = [.. tasks];
        foreach (var task in _tasks)
        {
            task.OnAwake();
        }
    }

    private void NotifyPause(bool paused)
    {
        foreach (var task in _tasks)
        {
            task.OnPause(paused);
        }
    }

    // A task that throws ends its tree, which stays ended (even with restarts) until the component is enabled again.
    private void Fault(Exception e)
    {
        _faulted = true;
        // Logged before the abort, which clears the IsRunning flags the path is found by.
        Engine.Console.LogException(e, $"{Describe()}, node '{RunningTaskPath()}'");
        try
        {
            // OnEnd hooks run here and may throw too; catching that still lets the status become
            // Failure.
            _root!.Abort();
        }
        catch (Exception again)
        {
            Engine.Console.LogException(again, $"{Describe()}, ending after a failure");
        }

        Status = TreeStatus.Failure;
    }

    /// <summary>
    /// A task that throws in OnEnd has already cleared IsRunning, so with no other task running
    /// this gives the root's path.
    /// </summary>
    private string RunningTaskPath()
    {
        foreach (var task in _tasks)
        {
            if (task.IsRunning)
            {
                return task.Path;
            }
        }

        return _root!.Path;
    }
}
