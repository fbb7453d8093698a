using Platform.Engine;
using Platform.Timelines;

namespace Pellira;

/// <summary>Small look-ups over timelines and scenes, for tools.</summary>
public static class PelliraUtils
{
    /// <summary>
    /// The groups <paramref name="targetTrack"/> sits in, outermost first; without <paramref name="recurse"/> only the
    /// one it sits in directly. A track outside any group gives none.
    /// </summary>
    public static IEnumerable<TrackAsset> GetGroupPath(TrackAsset targetTrack, bool recurse)
    {
        ArgumentNullException.ThrowIfNull(targetTrack);
        var path = new Stack<TrackAsset>();
        for (var parent = targetTrack.Parent; parent is { IsGroup: true }; parent = parent.Parent)
        {
            path.Push(parent);
            if (!recurse)
            {
                break;
            }
        }

        return path;
    }

    /// <summary>The timeline's output tracks of type <typeparamref name="T"/>, in order.</summary>
    public static IEnumerable<T> GetTracks<T>(TimelineAsset timeline)
        where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(timeline);
        return timeline.OutputTracks.OfType<T>();
    }

    /// <summary>Every <typeparamref name="T"/> on the scene's root objects and below them, root by root.</summary>
    public static IEnumerable<T> GetComponentsInScene<T>(Scene scene)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = new List<T>();
        foreach (var root in scene.GetRootGameObjects())
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }

        return found;
    }
}
