using Platform.Engine;
using Platform.Injection;

namespace Platform.Assets;

/// <summary>
/// Builds a scene from a level file: the level's objects, its render settings, and its <see cref="LevelSettings"/>
/// bound in the scene's context. <paramref name="afterBuild"/> adds what code makes (a camera, installers). A
/// <paramref name="stepped"/> build reads the level in one frame and builds it, its context, injection and waking in
/// the next: for large levels loaded while the game is on screen.
/// </summary>
public sealed class LevelSceneBuilder(
    string levelAddress,
    Action<SceneBuildContext, Level, GameObject>? afterBuild = null,
    IReadOnlyList<string>? contractNames = null,
    IReadOnlyList<string>? parentContractNames = null,
    bool stepped = false) : SceneBuilder
{
    public string LevelAddress { get; } = levelAddress ?? throw new ArgumentNullException(nameof(levelAddress));

    public override IReadOnlyList<string> ContractNames => contractNames ?? [];

    public override IReadOnlyList<string> ParentContractNames => parentContractNames ?? [];

    public override void Build(SceneBuildContext context)
    {
        // The built tree holds the level for as long as it lives; this handle only spans the build.
        using var handle = context.Engine.Assets.Load<Level>(LevelAddress);
        Instantiate(context, handle.Asset);
    }

    public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
    {
        if (!stepped)
        {
            Build(context);
            yield break;
        }

        ArgumentNullException.ThrowIfNull(context);
        using var handle = context.Engine.Assets.Load<Level>(LevelAddress);
        yield return SceneBuildYield.AfterReading;
        Instantiate(context, handle.Asset);
    }

    private void Instantiate(SceneBuildContext context, Level level)
    {
        var root = context.Engine.Objects.Instantiate(level.Root, null, null);
        level.Settings.ApplyTo(context.Engine.Rendering.Settings);
        context.AddInstaller(new DelegateInstaller(b => b.BindInstance(level.Settings)));
        afterBuild?.Invoke(context, level, root);
    }
}
