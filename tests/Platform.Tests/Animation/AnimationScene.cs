using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Animation;

/// <summary>A headless host stepping 0.125 s frames, with small builders for clips and controllers.</summary>
public abstract class AnimationScene : IDisposable
{
    protected const float Frame = 0.125f;

    protected AnimationScene()
    {
        Host = GameHost.Create(o => o.FrameDelta = Frame);
        Host.Engine.Scenes.CreateScene("Animation");
    }

    protected GameHost Host { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>A linear curve of the animator's own object.</summary>
    protected static AnimationCurveDefinition Curve(string property, params (float Time, float Value)[] keys)
        => Curve(string.Empty, property, keys);

    protected static AnimationCurveDefinition Curve(string path, string property, params (float Time, float Value)[] keys) => new()
    {
        Path = path,
        Property = property,
        Keys = [.. keys.Select(k => new KeyframeDefinition { Time = k.Time, Value = k.Value })],
    };

    protected static AnimationClip Clip(string name, float length, bool loop, params AnimationCurveDefinition[] curves)
        => AnimationClip.Build(name, new AnimationClipDefinition { Length = length, Loop = loop, Curves = [.. curves] });

    protected static AnimatorStateDefinition State(string name, string? clip = null, params AnimatorTransitionDefinition[] transitions)
        => new() { Name = name, Clip = clip, Transitions = [.. transitions] };

    protected static AnimatorTransitionDefinition To(string state, float duration = 0f, float? exitTime = null, params AnimatorConditionDefinition[] conditions)
        => new() { To = state, Duration = duration, ExitTime = exitTime, Conditions = [.. conditions] };

    protected static AnimatorConditionDefinition When(string parameter, string mode, float threshold = 0f)
        => new() { Parameter = parameter, Mode = mode, Threshold = threshold };

    protected static AnimatorParameterDefinition Parameter(string name, string type, AnimatorParameterDefault? value = null)
        => new() { Name = name, Type = type, Default = value };

    /// <summary>One layer of the given states, its clips found by name among <paramref name="clips"/>.</summary>
    protected static AnimatorController Controller(AnimatorParameterDefinition[] parameters, AnimatorStateDefinition[] states, params AnimationClip[] clips)
        => Controller(parameters, [new AnimatorLayerDefinition { Name = "Base", States = [.. states] }], clips);

    protected static AnimatorController Controller(AnimatorParameterDefinition[] parameters, AnimatorLayerDefinition[] layers, params AnimationClip[] clips)
        => AnimatorController.Build("Test", new AnimatorControllerDefinition { Parameters = [.. parameters], Layers = [.. layers] },
            address => clips.Single(c => c.Name == address));

    protected static Animator Animate(AnimatorController controller, string name = "character")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The state's name and normalised time on the first layer.</summary>
    protected static string Playing(Animator animator)
    {
        var info = animator.GetCurrentStateInfo(0);
        return info.State!.Name;
    }

    /// <summary>A flat square of four vertices with a blend shape "Open" that lifts its two far corners by 1.</summary>
    protected static Mesh OpeningSquare()
    {
        var mesh = Mesh.Create("square",
            [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f), new Vector3(0f, 0f, 1f)],
            [0, 2, 1, 0, 3, 2]);
        return mesh.WithBlendShapes(new BlendShape("Open", [Vector3.Zero, Vector3.Zero, Vector3.UnitY, Vector3.UnitY]));
    }

    /// <summary>The sample beacon: a body with a blend-shaped mesh and its own material, a spark that starts hidden, and a halo.</summary>
    protected static Animator Beacon(AnimatorController controller)
    {
        var root = new GameObject("Beacon");
        var body = new GameObject("Body", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = OpeningSquare();
        renderer.SharedMaterial = new Material { Color = new Color(1f, 0.2f, 0.3f) };
        new GameObject("Spark", root.Transform).SetActive(false);
        new GameObject("Halo", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}

/// <summary>Writes every animation event it takes as "function:int:string@frame", and knows only the ones listed.</summary>
public sealed class EventLog : Behaviour, IAnimationEventReceiver
{
    public List<string> Entries { get; } = new();

    public HashSet<string> Known { get; } = new(StringComparer.Ordinal);

    public bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        if (!Known.Contains(animationEvent.FunctionName))
        {
            return false;
        }

        Entries.Add($"{animationEvent.FunctionName}:{animationEvent.IntParameter}:{animationEvent.StringParameter}@{Engine.Time.FrameCount}");
        return true;
    }
}
