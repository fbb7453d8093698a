/*
 * Describes a timeline track that tints static scenery, leaving the work of each frame to
 * K2StaticOverDrawMixerBehaviour. When the graph is built, the track hands its clips and the
 * owner's director to a new mixer. On each processed frame the mixer works out how far a clip has
 * run, then reads UseTransparent, the clip's class and, part way through a fade, FadeTo. The
 * clips' own playables carry an empty behaviour, so a clip acts only through its settings.
 */
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace App.Graphics.OverDraws;

public enum K2StaticOverDrawTimelineClipType
{
    ToClear = 0,
    ToOverWrite = 1,
}

/// <summary>The clip kinds' labels for timeline authoring.</summary>
public static class K2StaticOverWriteTimelineClipTypeExtensions
{
    /// <summary>
    /// A value outside the two kinds, such as a cast 2, throws here and in the two lookups below,
    /// so a new kind needs an arm in all three.
    /// </summary>
    public static string ToDisplayName(this K2StaticOverDrawTimelineClipType type) => type switch
    {
        K2StaticOverDrawTimelineClipType.ToClear => "ToClear",
        K2StaticOverDrawTimelineClipType.ToOverWrite => "ToOverWrite",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such overdraw clip kind."),
    };

    public static string ToToolTipText(this K2StaticOverDrawTimelineClipType type) => type switch
    {
        K2StaticOverDrawTimelineClipType.ToClear => "上書きをフェードで消す",
        K2StaticOverDrawTimelineClipType.ToOverWrite => "フェードで上書き",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such overdraw clip kind."),
    };

    public static Color ToHighLightColor(this K2StaticOverDrawTimelineClipType type) => type switch
    {
        K2StaticOverDrawTimelineClipType.ToClear => Color.White,
        K2StaticOverDrawTimelineClipType.ToOverWrite => Color.Black,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such overdraw clip kind."),
    };
}

/// <summary>The empty behaviour an overdraw clip's playable carries.</summary>
public sealed class K2ShaderOverDrawTimelineBehaviour : PlayableBehaviour;

/// <summary>An overdraw clip: it neither blends, extrapolates nor changes speed.</summary>
public abstract class K2StaticBaseOverDrawClip : IPlayableAsset, ITimelineClipAsset
{
    [JsonIgnore]
    public K2ShaderOverDrawTimelineBehaviour Behaviour { get; } = new();

    /// <summary>Whether the clip's stretch draws with transparency (a higher shader detail ceiling).</summary>
    [JsonPropertyName("useTransparent")]
    public bool UseTransparent { get; set; } = true;

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    /// <summary>
    /// The mixer measures progress against the TimelineClip's duration, not this value: 1 s into a
    /// 4 s clip gives 0.25.
    /// </summary>
    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<K2ShaderOverDrawTimelineBehaviour>.Create(graph, new K2ShaderOverDrawTimelineBehaviour());

    /// <summary>
    /// The mixer tests for K2StaticOverDrawClearClip instead of calling this, so another subclass
    /// would be faded in as an overwrite whatever it returns.
    /// </summary>
    public abstract K2StaticOverDrawTimelineClipType GetEffectType();

    public abstract Color FadeTo();
}

/// <summary>Fades the overwrite out.</summary>
public sealed class K2StaticOverDrawClearClip : K2StaticBaseOverDrawClip
{
    public override K2StaticOverDrawTimelineClipType GetEffectType() => K2StaticOverDrawTimelineClipType.ToClear;

    /// <summary>
    /// The mixer does not take this colour: a clear keeps the RGB of its last fade and lowers alpha
    /// to 1 - progress, so 0.25 of the way through gives 0.75.
    /// </summary>
    public override Color FadeTo() => Color.Clear;
}

/// <summary>Fades the overwrite in towards its colour.</summary>
public sealed class K2StaticOverDrawFadeClip : K2StaticBaseOverDrawClip
{
    /// <summary>
    /// Only the RGB reaches the materials, because the mixer replaces alpha with the progress.
    /// </summary>
    [JsonPropertyName("fadeTo")]
    [JsonConverter(typeof(Platform.Assets.ColorJsonConverter))]
    public Color FadeToColor { get; set; } = Color.Clear;

    public override K2StaticOverDrawTimelineClipType GetEffectType() => K2StaticOverDrawTimelineClipType.ToOverWrite;

    public override Color FadeTo() => FadeToColor;
}

/// <summary>A track of overdraw clips, fading "_StaticOverDrawColor" over the scene's static overdraw targets.</summary>
public sealed class K2StaticOverDrawTrack : TrackAsset
{
    /// <summary>
    /// Replaced on each CreateTrackMixer call, so it holds the latest mixer, and null before the
    /// first.
    /// </summary>
    private Playable? _ownMixer;

    [JsonIgnore]
    public Playable? OwnMixer => _ownMixer;

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var mixer = new K2StaticOverDrawMixerBehaviour();
        // The spread copies the clip list, so clips added later are not seen by this mixer. A null
        // director counts as time 0.
        mixer.Initialize([.. Clips], owner.GetComponent<PlayableDirector>(), null);
        var playable = ScriptPlayable<K2StaticOverDrawMixerBehaviour>.Create(graph, mixer, inputCount);
        _ownMixer = playable;
        return playable;
    }
}
