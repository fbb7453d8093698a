using Platform.Timelines;

namespace App.Scenes.Cinema.Timelines;

/// <summary>
/// The rule the cinematic mixers (and the end roll's) share: a clip counts while the clip after it has not begun, and
/// the last clip always counts; later clips overwrite earlier ones within a frame.
/// </summary>
public static class CinematicClipProgress
{
    /// <summary>Clip <paramref name="index"/>'s progress at <paramref name="directorTime"/>: 0 at its start, 1 at its end.</summary>
    public static float ProgressOf(TimelineClip clip, double directorTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return (float)((directorTime - clip.Start) / clip.Duration);
    }

    public static bool CheckIsPlayingClip(IReadOnlyList<TimelineClip> clips, int index, float clipProgress)
    {
        ArgumentNullException.ThrowIfNull(clips);
        return index == clips.Count - 1 || !CheckNextClipIsPlayed(clips, index, clipProgress);
    }

    /// <summary>
    /// True once the director's time, worked back from the clip's progress, has reached the next clip's start. A clip
    /// of no length gives no usable progress; its own start stands for the time then.
    /// </summary>
    public static bool CheckNextClipIsPlayed(IReadOnlyList<TimelineClip> clips, int index, float clipProgress)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (index + 1 >= clips.Count)
        {
            return false;
        }

        var clip = clips[index];
        var into = clipProgress * clip.Duration;
        var time = clip.Start + (double.IsFinite(into) ? into : 0d);
        return time >= clips[index + 1].Start;
    }
}
