using System.Numerics;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;

namespace Tolvane.Kirunes.Cameras.PlayableAssets;

/// <summary>
/// Fades the bound manager's blinder by the timeline's time: the clip started last alone decides the colour, by its
/// own progress, whatever the clips' weights; between clips and after the last its end state holds, before the first
/// nothing is sent. A colour is sent only when it changes, as a blinder request of duration 0; a fade that ends clear
/// switches the blinder off rather than leaving a full-screen pass at alpha 0.
/// </summary>
public sealed class KiruneCameraEffectorTimelineMixerBehaviour : PlayableBehaviour
{
    internal const string NoFilterProviderMessage = "filterProviderが見つかりません";

    private TimelineClip[] _clips = [];
    private PlayableDirector? _director;
    private BaseKiruneCameraFilterManager? _cameraFilterManager;
    private IKiruneCameraFilter? _cameraBlinder;
    private Color _lastChangeColor = Color.Clear;
    private bool _reportedNoProvider;

    /// <summary>The last colour sent to the blinder.</summary>
    public Color LastChangeColor => _lastChangeColor;

    public void Initialize(TimelineClip[] clips, PlayableDirector? director, BaseKiruneCameraFilterManager? cameraFilterManager)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _director = director;
        _cameraFilterManager = cameraFilterManager;
        if (cameraFilterManager.IsAlive() && cameraFilterManager.GetCameraFilterProvider() is { } provider)
        {
            _cameraBlinder = provider.CameraBlinder;
        }
    }

    /// <summary>Whether clip <paramref name="index"/> decides at <paramref name="timelineProgress"/>: no later clip has started, and it has.</summary>
    public static bool CheckIsPlayingClip(TimelineClip[] clips, int index, double timelineProgress, double targetClipProgress)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (index + 1 < clips.Length && timelineProgress > clips[index + 1].Start)
        {
            return false;
        }

        return targetClipProgress >= 0d;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_clips.Length == 0 || !TryTakeBlinder())
        {
            return;
        }

        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            var time = _director?.Time ?? 0d;
            var progress = (float)((time - clip.Start) / clip.Duration);
            if (CheckIsPlayingClip(_clips, i, time, progress) && clip.Asset is KiruneBaseCameraEffectorTimelineClip effector)
            {
                EffectBy(effector, Math.Clamp(progress, 0f, 1f));
            }
        }
    }

    /// <summary>The colour of a clip's fade at <paramref name="progress"/>, sent to the blinder.</summary>
    public void EffectBy(KiruneBaseCameraEffectorTimelineClip clip, float progress)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var color = clip.GetEffectType() switch
        {
            CameraEffectorTimelineClipType.BlackToClear => new Color(0f, 0f, 0f, 1f - progress),
            CameraEffectorTimelineClipType.ClearToBlack => new Color(0f, 0f, 0f, progress),
            CameraEffectorTimelineClipType.WhiteToClear => new Color(1f, 1f, 1f, 1f - progress),
            CameraEffectorTimelineClipType.ClearToWhite => new Color(1f, 1f, 1f, progress),
            CameraEffectorTimelineClipType.WhiteToBlack => Color.Lerp(Color.White, Color.Black, progress),
            CameraEffectorTimelineClipType.BlackToWhite => Color.Lerp(Color.Black, Color.White, progress),
            var other => throw new ArgumentOutOfRangeException(nameof(clip), other, "Not a camera-effector clip kind."),
        };
        ChangeCameraBlinderColorTo(color);
    }

    /// <summary>Sends a changed colour to the blinder, its alpha snapped to exactly 1 or 0 when it is all but that.</summary>
    public void ChangeCameraBlinderColorTo(Color color)
    {
        if (Vector4.DistanceSquared(ToVector(color), ToVector(_lastChangeColor)) < 9.9999994e-11f)
        {
            return;
        }

        var alpha = Approximately(color.A, 1f) ? 1f : Approximately(color.A, 0f) ? 0f : color.A;
        _lastChangeColor = color.WithAlpha(alpha);
        if (_cameraBlinder is not { } blinder)
        {
            return;
        }

        // Clear is off: nothing left to draw.
        if (alpha == 0f)
        {
            blinder.HideBy(0f, CancellationToken.None).Forget();
        }
        else
        {
            blinder.ShowBy(_lastChangeColor, 0f, CancellationToken.None).Forget();
        }
    }

    private bool TryTakeBlinder()
    {
        if (_cameraBlinder is not null)
        {
            return true;
        }

        if (!_cameraFilterManager.IsAlive())
        {
            // Said once per graph: a track bound to nothing stays so.
            if (!_reportedNoProvider)
            {
                _reportedNoProvider = true;
                EngineContext.Current.Console.LogWarning(NoFilterProviderMessage);
            }

            return false;
        }

        _cameraBlinder = _cameraFilterManager.GetCameraFilterProvider()?.CameraBlinder;
        return _cameraBlinder is not null;
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
