using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Assets;
using Platform.Storage;

namespace Platform.Animation;

/// <summary>
/// Animator controllers and clips from the content folder, by address (animation/Doors/Door for
/// content/animation/Doors/Door.json), checked when they load and kept for every later use. A controller names its
/// states' clips by their addresses. A file that cannot be used throws <see cref="AssetFormatException"/> naming the
/// file and the field; a missing one <see cref="AssetNotFoundException"/>. State behaviours are made by the kinds the
/// behaviour sources register, read before the first controller loads.
/// </summary>
public sealed class AnimationAssets
{
    private readonly AssetDatabase _assets;
    private readonly string _folderName;
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Func<IEnumerable<IAnimatorStateBehaviourSource>>? _behaviourSources;
    private AnimatorStateBehaviourKinds? _behaviours;

    public AnimationAssets(AssetDatabase assets, Func<IEnumerable<IAnimatorStateBehaviourSource>>? behaviourSources = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
        _behaviourSources = behaviourSources;
        _folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(assets.ContentRoot)));
    }

    /// <summary>The state behaviour kinds controllers may name, registered by the sources on first use.</summary>
    public AnimatorStateBehaviourKinds Behaviours
    {
        get
        {
            if (_behaviours is null)
            {
                _behaviours = new AnimatorStateBehaviourKinds();
                foreach (var source in _behaviourSources?.Invoke() ?? [])
                {
                    source.Register(_behaviours);
                }
            }

            return _behaviours;
        }
    }

    public AnimatorController LoadController(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (_controllers.TryGetValue(address, out var known))
        {
            return known;
        }

        var definition = Read(address, AnimationJsonContext.Default.AnimatorControllerDefinition);
        var controller = Checked(address, () => AnimatorController.Build(NameOf(address), definition, LoadClip, Behaviours));
        _controllers.Add(address, controller);
        return controller;
    }

    public AnimationClip LoadClip(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (_clips.TryGetValue(address, out var known))
        {
            return known;
        }

        var definition = Read(address, AnimationJsonContext.Default.AnimationClipDefinition);
        var clip = Checked(address, () => AnimationClip.Build(NameOf(address), definition));
        _clips.Add(address, clip);
        return clip;
    }

    private static string NameOf(string address) => address[(address.LastIndexOf('/') + 1)..];

    private string FileOf(string address) => $"{_folderName}/{address}.json";

    private T Read<T>(string address, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        string text;
        using (var handle = _assets.Load<string>(address))
        {
            text = handle.Asset;
        }

        try
        {
            return JsonSerializer.Deserialize(text, info)
                   ?? throw new AssetFormatException(address, FileOf(address), "it holds null");
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(address, FileOf(address), JsonErrors.Describe(e, withLine: false), e.LineNumber + 1, e.BytePositionInLine + 1, e);
        }
    }

    private T Checked<T>(string address, Func<T> build)
    {
        try
        {
            return build();
        }
        catch (AnimationDefinitionException e)
        {
            throw new AssetFormatException(address, FileOf(address), e.Message, innerException: e);
        }
    }
}

public static class EngineAnimationExtensions
{
    // One set per engine, made on first use, as the engine's physics world is.
    private static readonly ConditionalWeakTable<Engine.Engine, AnimationAssets> Sets = new();

    /// <summary>The engine's animation assets, loaded through its asset database.</summary>
    public static AnimationAssets GetAnimationAssets(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Sets.GetValue(engine, static e => new AnimationAssets(e.Assets, () => e.ProjectContext.Resolve<IEnumerable<IAnimatorStateBehaviourSource>>()));
    }
}
