using Platform.Injection;

namespace Platform.Engine;

/// <summary>
/// Makes the content of one scene: its objects and the installers of its context.
/// A scene whose builder names <see cref="ParentContractNames"/> takes the context of the latest loaded scene
/// that declares one of them in <see cref="ContractNames"/> as the parent of its own; otherwise the application context.
/// </summary>
public abstract class SceneBuilder
{
    public virtual IReadOnlyList<string> ContractNames => [];

    public virtual IReadOnlyList<string> ParentContractNames => [];

    public abstract void Build(SceneBuildContext context);

    /// <summary>
    /// The build as the scene manager runs it. A builder with more work than one frame should carry yields between its
    /// groups of objects and installers: each <c>yield return</c> ends this frame's share. A build that yields also makes
    /// its context, injects its objects and wakes them in frames of their own, so the load's work is spread over frames
    /// while what the scene holds, and the order its objects wake in, stay the same. By default, <see cref="Build"/>
    /// at once.
    /// </summary>
    public virtual IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
    {
        Build(context);
        yield break;
    }

    /// <summary>Runs every step of <see cref="BuildInSteps"/> at once, for a builder whose <see cref="Build"/> is its steps.</summary>
    protected void BuildAllSteps(SceneBuildContext context)
    {
        foreach (var _ in BuildInSteps(context))
        {
        }
    }
}

/// <summary>What a stepped scene build yields: the rest waits for the next frame.</summary>
public enum SceneBuildYield
{
    NextFrame = 0,

    /// <summary>
    /// For a build that has only read files so far, none of its objects made: the rest waits for the next frame, but
    /// unlike <see cref="NextFrame"/> the context, the injection and the waking still come in the frame the build ends,
    /// so the scene's objects are never seen half made.
    /// </summary>
    AfterReading = 1,
}

/// <summary>A scene builder from a delegate, for small scenes and tests.</summary>
public sealed class DelegateSceneBuilder : SceneBuilder
{
    private readonly Action<SceneBuildContext> _build;
    private readonly IReadOnlyList<string> _contracts;
    private readonly IReadOnlyList<string> _parents;

    public DelegateSceneBuilder(Action<SceneBuildContext> build, IReadOnlyList<string>? contractNames = null, IReadOnlyList<string>? parentContractNames = null)
    {
        _build = build;
        _contracts = contractNames ?? [];
        _parents = parentContractNames ?? [];
    }

    public override IReadOnlyList<string> ContractNames => _contracts;

    public override IReadOnlyList<string> ParentContractNames => _parents;

    public override void Build(SceneBuildContext context) => _build(context);
}

/// <summary>What a scene builder works with. New objects made during the build go into this scene.</summary>
public sealed class SceneBuildContext
{
    private readonly List<Installer> _installers = new();

    internal SceneBuildContext(Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public IReadOnlyList<Installer> Installers => _installers;

    public void AddInstaller(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        _installers.Add(installer);
    }

    public GameObject CreateObject(string name, Transform? parent = null)
        => parent is null ? new GameObject(name) : new GameObject(name, parent);
}
