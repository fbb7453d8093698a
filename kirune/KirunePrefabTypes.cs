/*
 * Registers Kirune's components under the names and fields by which prefab and level files can use
 * them. Register first gives the asset database its Kirune readers, then lets every command source
 * fill one set of command kinds, and last adds the component types, of which KiruneSequence is
 * described with those kinds. The constructor only keeps its two dependencies; the work happens in
 * Register.
 */
using Platform.Assets;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Utilities;

namespace Tolvane.Kirunes;

/// <summary>
/// What prefab and level files may name of Kirune: sequences with their commands (the library's and a game's own), the
/// dialogue window, the camera filters and their manager, the material changers and effectors with the character
/// fader and rim changer, and the followers; and the data files those name by address.
/// </summary>
public sealed class KirunePrefabTypes : IPrefabTypeSource
{
    private readonly AssetDatabase _assets;
    /// <summary>
    /// Kept as given and walked only in Register, so a lazy sequence is evaluated then, and again
    /// at each further call.
    /// </summary>
    private readonly IEnumerable<IKiruneCommandKindSource> _commandSources;

    public KirunePrefabTypes(AssetDatabase assets, IEnumerable<IKiruneCommandKindSource> commandSources)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(commandSources);
        _assets = assets;
        _commandSources = commandSources;
    }

    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Repeating this for the same database does nothing, so another source or a second call
        // may already have registered the readers.
        KiruneAssets.Register(_assets);
        // A fresh set per call, so kinds from an earlier registration do not pile up in it.
        var kinds = new KiruneCommandKinds();
        foreach (var source in _commandSources)
        {
            source.Register(kinds);
        }

        // This must follow the loop above, since the description of KiruneSequence captures kinds
        // and would otherwise risk seeing none of the sources' commands. The names made with
        // nameof change when the class is renamed, which changes the name that files have to use.
        // The field names of TargetDelayFollower are plain strings and stay as they are when a
        // property is renamed; each is paired with a setter that writes the value into the
        // component.
        types.Add<KiruneSequence>(nameof(KiruneSequence), f => KiruneSequence.DescribePrefabFields(f, kinds))
            .Add<KiruneDialogueSystem>()
            .Add<KiruneCameraFilterManager>()
            .Add<KiruneCameraFilterProvider>()
            .Add<KiruneCameraBlinder>()
            .Add<KiruneCameraColorFilter>()
            .Add<KiruneCameraTextureFilter>()
            .Add<KiruneMaterialPropertyChanger>()
            .Add<KiruneMaterialEffector>()
            .Add<KiruneCharacterFader>()
            .Add<KiruneRimChanger>()
            .Add<Examples.ExampleKiruneTaskManager>(nameof(Examples.ExampleKiruneTaskManager))
            .Add<TargetDelayFollower>(nameof(TargetDelayFollower), static f => f
                .Reference<Platform.Engine.Transform>("targetTransform", static (c, v) => c.TargetTransform = v)
                .Float("followMoveSpeed", static (c, v) => c.FollowMoveSpeed = v)
                .Float("followRotateSpeed", static (c, v) => c.FollowRotateSpeed = v)
                .Float("rotateSpeedThreshold", static (c, v) => c.RotateSpeedThreshold = v)
                .Bool("isLockX", static (c, v) => c.IsLockX = v)
                .Bool("isLockY", static (c, v) => c.IsLockY = v)
                .Bool("isLockZ", static (c, v) => c.IsLockZ = v)
                .Bool("shouldImmediateFollow", static (c, v) => c.ShouldImmediateFollow = v)
                .Bool("isInvokeOnStart", static (c, v) => c.IsInvokeOnStart = v)
                .Bool("hasLimitRotateX", static (c, v) => c.HasLimitRotateX = v)
                .Float("canRotateUpX", static (c, v) => c.CanRotateUpX = v)
                .Float("canRotateDownX", static (c, v) => c.CanRotateDownX = v)
                .Vector3("lockRotationValue", static (c, v) => c.LockRotationValue = v));
    }
}
