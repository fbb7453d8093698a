using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// Runs a tree file on its object. Enabling the component starts the tree from its root; it then ticks once a frame
/// on the object's clock (the object's timeline, else the game's scaled time), so that slow motion slows it and a
/// time stop halts it. Disabling the component ends the tree; making the object inactive only pauses it, and it goes
/// on where it was when the object is active again. The tree's variables exist as soon as it has a file, so the game
/// can set them before the tree first starts.
/// </summary>
public sealed partial class BehaviourTree : Behaviour, IPrefabComponent<BehaviourTree>
{
    private BehaviourTreeAsset? _asset;
    private TreeVariables? _variables;
    private BehaviourGlobals? _globals;
    private BehaviourNode? _root;
    private BehaviourTask[] _tasks = [];
    private Random? _random;
    private Timeline? _timeline;
    private bool _timelineGiven;
    private bool _timelineFound;
    private float _deltaTime;

    public static void DescribePrefabFields(PrefabFields<BehaviourTree> fields) => fields
        .Field("tree", BehaviourTreeLibrary.PrefabField, static (c, v) => c.Asset = v)
        .Bool("restartWhenComplete", static (c, v) => c.RestartWhenComplete = v)
        .Int("seed", static (c, v) => c.Seed = v)
        .Reference<Timeline>("timeline", static (c, v) => c.Timeline = v);

    /// <summary>The tree file run; a new one ends the running tree and, while the component is on, starts the new one.</summary>
    public BehaviourTreeAsset? Asset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value))
            {
                return;
            }

            // Only a tree already switched on starts at once; one being set up (a prefab's fields) starts when enabled.
            var restart = IsAttached && EnabledCalled && !_inactive;
            StopTree();
            _asset = value;
            _variables = null;
            _root = null;
            _tasks = [];
            _warnedEmpty = false;
            if (restart)
            {
                StartTree();
            }
        }
    }

    /// <summary>Starts again from the root on the tick after the root has answered.</summary>
    public bool RestartWhenComplete { get; set; }

    /// <summary>The seed of <see cref="Random"/>, read when the tree first draws a number; none takes the next of the engine's sequence.</summary>
    public int? Seed { get; set; }

    /// <summary>The clock the tree ticks on; none looks for a timeline on the object and its parents when the tree is built.</summary>
    public Timeline? Timeline
    {
        get => _timeline;
        set
        {
            _timeline = value;
            _timelineGiven = value is not null;
            _timelineFound = _timelineGiven;
        }
    }

    public TreeStatus Status { get; private set; }

    /// <summary>Paused by <see cref="Pause"/> (an inactive object pauses it too, without this).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The tree's own variables, as its file declares them; the gateways set and read them by name.</summary>
    public TreeVariables Variables => _variables ??= new TreeVariables(
        _asset ?? throw new InvalidOperationException($"The behaviour tree on '{Name}' has no tree file, so it has no variables."), Describe());

    /// <summary>The variables every tree of the object's scene shares.</summary>
    public BehaviourGlobals Globals => _globals ??= Engine.BehaviourTrees.GlobalsOf(
        GameObject.Scene ?? throw new InvalidOperationException($"The behaviour tree on '{Name}' is in no scene, so it has no globals."));

    /// <summary>The tree's own random numbers: random selectors, random waits and probabilities draw from it.</summary>
    public Random Random => _random ??= new Random(Seed ?? Engine.BehaviourTrees.NextSeed());

    /// <summary>The tree clock's time of the tick running now (or of the last one).</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>The built root node; none before the tree first starts.</summary>
    public BehaviourNode? Root => _root;

    /// <summary>Stops ticking and tells every task (<see cref="BehaviourTask.OnPause"/>); the tree keeps where it was.</summary>
    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        if (!_inactive)
        {
            NotifyPause(true);
        }
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        if (!_inactive)
        {
            NotifyPause(false);
        }
    }

    /// <summary>"the tree 'behaviour/goblin' on 'Goblin'", for messages.</summary>
    internal string Describe() => $"the tree '{_asset?.Address ?? "(none)"}' on '{(IsAttached ? Name : "(no object)")}'";

    // A copy runs a tree of its own, from the file's first values.
    protected internal override void OnCloned(Component original)
    {
        _variables = null;
        _globals = null;
        _root = null;
        _tasks = [];
        _random = null;
        _inactive = false;
        _faulted = false;
        IsPaused = false;
        Status = TreeStatus.Inactive;
        if (!_timelineGiven)
        {
            _timeline = null;
            _timelineFound = false;
        }
    }
}
