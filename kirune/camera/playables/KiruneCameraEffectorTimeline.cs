/*
 * Supplies the timeline side of a full-screen fade: the kinds of fade, their editor labels, one
 * clip class per kind, and the track that holds them. The clips' playables carry no settings; when
 * the graph is built, the track hands its clips, the director and the bound manager to a mixer
 * behaviour. On each frame that mixer finds the deciding clip, asks it for its kind through
 * GetEffectType and turns kind and progress into a colour. A new kind therefore needs an enum
 * value, a clip class, an arm in each label switch here and one in the mixer's EffectBy, since
 * those switches throw on a value they don't know.
 */
using System.Text.Json.Serialization;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;

namespace Tolvane.Kirunes.Cameras.PlayableAssets;

/// <summary>The six fades a camera-effector clip makes of the blinder.</summary>
public enum CameraEffectorTimelineClipType
{
    BlackToClear = 0,
    ClearToBlack = 1,
    WhiteToClear = 2,
    ClearToWhite = 3,
    WhiteToBlack = 4,
    BlackToWhite = 5,
}

/// <summary>What a timeline editor shows of each kind: its name, its tip and its colour.</summary>
public static class CameraEffectorTimelineClipTypeExtensions
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static string ToDisplayName(this CameraEffectorTimelineClipType type) => type switch
    {
        CameraEffectorTimelineClipType.BlackToClear => "黒 → Clear",
        CameraEffectorTimelineClipType.ClearToBlack => "Clear\u3000→\u3000黒",
        CameraEffectorTimelineClipType.WhiteToClear => "白 → Clear",
        CameraEffectorTimelineClipType.ClearToWhite => "Clear → 白",
        CameraEffectorTimelineClipType.WhiteToBlack => "白 → 黒",
        CameraEffectorTimelineClipType.BlackToWhite => "黒 → 白",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static string ToToolTip(this CameraEffectorTimelineClipType type) => type switch
    {
        CameraEffectorTimelineClipType.BlackToClear => "画面を黒から透明へ",
        CameraEffectorTimelineClipType.ClearToBlack => "画面を透明から黒へ",
        CameraEffectorTimelineClipType.WhiteToClear => "画面を白から透明へ",
        CameraEffectorTimelineClipType.ClearToWhite => "画面を透明から白へ",
        CameraEffectorTimelineClipType.WhiteToBlack => "画面を白から黒へ",
        CameraEffectorTimelineClipType.BlackToWhite => "画面を黒から白へ",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Coloured by the opaque end of the fade, whichever direction it runs; the two fades between
    /// black and white have two opaque ends and share the grey.
    /// </summary>
    public static Color ToHighLightColor(this CameraEffectorTimelineClipType type) => type switch
    {
        CameraEffectorTimelineClipType.BlackToClear or CameraEffectorTimelineClipType.ClearToBlack => Color.Black,
        CameraEffectorTimelineClipType.WhiteToClear or CameraEffectorTimelineClipType.ClearToWhite => Color.White,
        CameraEffectorTimelineClipType.WhiteToBlack or CameraEffectorTimelineClipType.BlackToWhite => Grey,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}

/// <summary>The behaviour of a camera-effector clip's playable: it holds nothing and does nothing.</summary>
public sealed class KiruneCameraEffectorTimelineBehaviour : PlayableBehaviour;

/// <summary>A fade of the blinder over the clip's stretch: the kind is the class, the timing the clip's place on the track.</summary>
public abstract class KiruneBaseCameraEffectorTimelineClip : IPlayableAsset
{
    /// <summary>A fade lasts what its clip says.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneCameraEffectorTimelineBehaviour>.Create(graph, new KiruneCameraEffectorTimelineBehaviour());

    /// <summary>
    /// Must stay constant for a clip, as the mixer asks again on each frame that the clip decides.
    /// </summary>
    public abstract CameraEffectorTimelineClipType GetEffectType();
}

/// <summary>
/// Black at alpha 1 - progress: a quarter of the way through, alpha is 0.75. At the end it reaches
/// 0, which the mixer sends as a hide.
/// </summary>
public sealed class KiruneBlackToClearCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.BlackToClear;
}

/// <summary>
/// Alpha equals progress, so the screen stays fully black after the clip until a later one starts.
/// </summary>
public sealed class KiruneClearToBlackCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.ClearToBlack;
}

public sealed class KiruneWhiteToClearCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.WhiteToClear;
}

/// <summary>
/// Starts as white at alpha 0, not as black, so only the alpha moves during the fade.
/// </summary>
public sealed class KiruneClearToWhiteCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.ClearToWhite;
}

/// <summary>
/// Opaque throughout: the colour itself is blended, passing through mid grey at progress 0.5, and
/// the scene never shows through.
/// </summary>
public sealed class KiruneWhiteToBlackCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.WhiteToBlack;
}

public sealed class KiruneBlackToWhiteCameraEffectorTimelineClip : KiruneBaseCameraEffectorTimelineClip
{
    public override CameraEffectorTimelineClipType GetEffectType() => CameraEffectorTimelineClipType.BlackToWhite;
}

/// <summary>A clip without a kind: it sits on the track and changes nothing.</summary>
public sealed class KiruneCameraEffectorTimelineClip : IPlayableAsset
{
    [JsonIgnore]
    public KiruneCameraEffectorTimelineBehaviour Behaviour { get; } = new();

    [JsonIgnore]
    public double Duration => 0d;

    /// <summary>
    /// The mixer acts only on clips derived from KiruneBaseCameraEffectorTimelineClip, so this one
    /// sends no colour. It still counts as a started clip: from its start the fade before it no
    /// longer decides, and the last colour sent stays.
    /// </summary>
    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneCameraEffectorTimelineBehaviour>.Create(graph, new KiruneCameraEffectorTimelineBehaviour());
}

/// <summary>The track of camera-effector clips, bound to a camera-filter manager whose blinder it fades.</summary>
public sealed class KiruneCameraEffectorTimelineTrack : TrackAsset
{
    /// <summary>
    /// Replaced on each CreateTrackMixer call, so with several graphs it refers only to the newest
    /// mixer.
    /// </summary>
    private Playable _ownMixer;

    [JsonIgnore]
    public override Type? BindingType => typeof(BaseKiruneCameraFilterManager);

    /// <summary>The mixer made last.</summary>
    [JsonIgnore]
    public Playable OwnMixer => _ownMixer;

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new KiruneCameraEffectorTimelineMixerBehaviour();
        var mixer = ScriptPlayable<KiruneCameraEffectorTimelineMixerBehaviour>.Create(graph, behaviour, inputCount);
        _ownMixer = mixer;
        var director = owner.GetComponent<PlayableDirector>();
        // An owner without a director, or a binding of another type, gives null here; the mixer is
        // still made, but has no blinder to fade.
        var bound = director?.GetGenericBinding(this) as BaseKiruneCameraFilterManager;
        // The mixer gets its own array and compares each clip with the start of the next, so it
        // relies on start order. With clips starting at 0 and 1, only the second decides at 1.5,
        // even if the first lasts until 2.
        behaviour.Initialize([.. Clips], director, bound);
        return mixer;
    }
}
