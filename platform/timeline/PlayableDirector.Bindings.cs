using Platform.Assets;
using Platform.Engine;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>One binding written in a prefab or level: a track, by name, and the object or component of the same file it feeds.</summary>
public readonly record struct DirectorBinding(string Track, EngineObject? Target);

// The objects its tracks feed, by track name; kept in arrays so that a copy of the object binds its own copies.
public sealed partial class PlayableDirector : IPrefabComponent<PlayableDirector>
{
    private string[] _bindingTracks = [];
    private EngineObject?[] _bindingTargets = [];

    /// <summary>The bindings by track name, as set.</summary>
    public IReadOnlyList<DirectorBinding> Bindings
    {
        get
        {
            var result = new DirectorBinding[_bindingTracks.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = new DirectorBinding(_bindingTracks[i], _bindingTargets[i]);
            }

            return result;
        }
    }

    /// <summary>
    /// The fields a prefab or level sets: <c>playableAsset</c> (a timeline's address), <c>wrapMode</c>,
    /// <c>timeUpdateMode</c>, <c>playOnAwake</c>, <c>initialTime</c> and <c>bindings</c>, an object from track names to
    /// paths of the file (<c>"Door": "Gate/Door"</c>) or to components (<c>{ "path": ..., "component": "AudioSource" }</c>).
    /// A binding to a track the timeline lacks, or to an object without what the track binds, fails the load.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<PlayableDirector> fields) => fields
        .Asset<TimelineAsset>("playableAsset", static (d, v) => d.PlayableAsset = v)
        .Enum<DirectorWrapMode>("wrapMode", static (d, v) => d.ExtrapolationMode = v)
        .Enum<DirectorUpdateMode>("timeUpdateMode", static (d, v) => d.TimeUpdateMode = v)
        .Bool("playOnAwake", static (d, v) => d.PlayOnAwake = v)
        .Float("initialTime", static (d, v) => d.InitialTime = v)
        .Field("bindings", DirectorBindingsValue.Instance, static (d, v) => d.SetBindings(v));

    /// <summary>Feeds <paramref name="track"/> (an override track feeds its parent's object) with <paramref name="target"/>; none unbinds it.</summary>
    public void SetGenericBinding(TrackAsset track, EngineObject? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        SetGenericBinding(track.Name, target);
    }

    /// <summary>Binds the track named <paramref name="trackName"/>; a built graph feeds the new target from its next frame.</summary>
    public void SetGenericBinding(string trackName, EngineObject? target)
    {
        ArgumentException.ThrowIfNullOrEmpty(trackName);
        var index = Array.IndexOf(_bindingTracks, trackName);
        if (index < 0)
        {
            _bindingTracks = [.. _bindingTracks, trackName];
            _bindingTargets = [.. _bindingTargets, target];
        }
        else
        {
            _bindingTargets[index] = target;
        }

        if (_timeline is not null && _asset?.FindTrack(trackName) is { } track && _timeline.Tracks.TryGetValue(track, out var compiled))
        {
            compiled.Output.SetTarget(target);
        }
    }

    /// <summary>What <paramref name="track"/> feeds: its own binding, its parent track's for an override track; none for a group.</summary>
    public EngineObject? GetGenericBinding(TrackAsset track)
    {
        ArgumentNullException.ThrowIfNull(track);
        while (track.IsOverrideTrack)
        {
            track = track.Parent!;
        }

        if (track.IsGroup)
        {
            return null;
        }

        var index = Array.IndexOf(_bindingTracks, track.Name);
        return index < 0 ? null : _bindingTargets[index] is { IsDestroyed: false } target ? target : null;
    }

    public void ClearGenericBinding(TrackAsset track) => SetGenericBinding(track, null);

    private void CloneBindings()
    {
        _bindingTracks = [.. _bindingTracks];
        _bindingTargets = [.. _bindingTargets];
    }

    // Checked against the timeline as the file is read: the track must exist and take a binding, and the object must
    // have what the track binds (an object bound to a component track gives its component of that type).
    private void SetBindings(DirectorBinding[] bindings)
    {
        if (bindings.Length > 0 && _asset is null)
        {
            throw new ArgumentException("the director binds tracks but plays no timeline: give it a \"playableAsset\" as well");
        }

        foreach (var (name, target) in bindings)
        {
            var track = _asset!.FindTrack(name)
                        ?? throw new ArgumentException($"the timeline '{_asset.Address}' has no track '{name}'{PrefabNames.Among("its tracks", name, _asset.Tracks.Where(static t => t.BindingType is not null && !t.IsOverrideTrack).Select(static t => t.Name))}");
            SetGenericBinding(name, Resolve(track, target));
        }
    }

    private static EngineObject? Resolve(TrackAsset track, EngineObject? target)
    {
        var wanted = track.BindingType;
        if (track.IsOverrideTrack)
        {
            throw new ArgumentException($"'{track.Name}' overrides the track '{track.Parent!.Name}' and feeds what that one is bound to: bind '{track.Parent.Name}'");
        }

        if (wanted is null)
        {
            throw new ArgumentException($"the {track.Kind} track '{track.Name}' takes no binding");
        }

        switch (target)
        {
            case null:
                return null;
            case var _ when wanted.IsInstanceOfType(target):
                return target;
            case Component component when wanted == typeof(GameObject):
                return component.GameObject;
            case GameObject go when go.GetComponent(wanted) is { } found:
                return found;
            case GameObject go:
                throw new ArgumentException($"the {track.Kind} track '{track.Name}' is bound to '{go.Name}', which has no {wanted.Name}");
            default:
                var c = (Component)target;
                throw new ArgumentException($"the {track.Kind} track '{track.Name}' is bound to the {c.GetType().Name} of '{c.GameObject.Name}', where it takes {(wanted == typeof(GameObject) ? "an object" : $"the object's {wanted.Name}")}");
        }
    }

    /// <summary>The bindings object of a director's entry: track names to references of the same file.</summary>
    private sealed class DirectorBindingsValue : PrefabValue<DirectorBinding[]>
    {
        public static readonly DirectorBindingsValue Instance = new();

        public override string Expected => "an object from track names to paths of this file (or { \"path\": ..., \"component\": \"Type\" })";

        internal override PrefabSlot<DirectorBinding[]> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind != PrefabJsonKind.Object)
            {
                throw reader.Expected(node, Expected);
            }

            var field = reader.Field;
            var tracks = new string[node.Properties.Count];
            var targets = new Func<PrefabBuildState, int, int, EngineObject?>[node.Properties.Count];
            for (var i = 0; i < tracks.Length; i++)
            {
                var (name, _, value) = node.Properties[i];
                tracks[i] = name;
                targets[i] = reader.InField($"{field}.{name}", () => Target(value, reader));
            }

            return new BindingsSlot(tracks, targets);
        }

        // A path is the object; { "path", "component" } one of its components; null none.
        private static Func<PrefabBuildState, int, int, EngineObject?> Target(PrefabJsonNode value, PrefabReader reader)
        {
            switch (value.Kind)
            {
                case PrefabJsonKind.Null:
                    return static (_, _, _) => null;
                case PrefabJsonKind.Object when value.Find("component") is null:
                    throw reader.Error(value, "a binding to a component names it: { \"path\": ..., \"component\": \"Type\" }");
                case PrefabJsonKind.Object:
                    var component = PrefabValue.Reference<Component>().Read(value, reader);
                    return (state, objects, components) => component.Get(state, objects, components);
                case PrefabJsonKind.String:
                    var target = PrefabValue.Reference<GameObject>().Read(value, reader);
                    return (state, objects, components) => target.Get(state, objects, components);
                default:
                    throw reader.Expected(value, "a path of this file, { \"path\": ..., \"component\": \"Type\" }, or null");
            }
        }

        private sealed class BindingsSlot : PrefabSlot<DirectorBinding[]>
        {
            private readonly string[] _tracks;
            private readonly Func<PrefabBuildState, int, int, EngineObject?>[] _targets;

            public BindingsSlot(string[] tracks, Func<PrefabBuildState, int, int, EngineObject?>[] targets)
            {
                _tracks = tracks;
                _targets = targets;
            }

            public override DirectorBinding[] Get(in PrefabBuildState state, int objectBase, int componentBase)
            {
                var result = new DirectorBinding[_tracks.Length];
                for (var i = 0; i < result.Length; i++)
                {
                    result[i] = new DirectorBinding(_tracks[i], _targets[i](state, objectBase, componentBase));
                }

                return result;
            }
        }
    }
}
