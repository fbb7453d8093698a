using Platform.Engine;

namespace App.Enemies.AI.Tasks;

/// <summary>
/// The scene objects a tree reaches beyond its enemy (the music watcher, the boss bars, the player), found in the
/// loaded scenes, the tree's own first. Lookups walk the scenes, so the tasks make them once and keep the answer.
/// </summary>
internal static class SceneLookup
{
    /// <summary>The first <typeparamref name="T"/> of the loaded scenes, the tree's own scene first; none when there is none.</summary>
    public static T? First<T>(GameObject from)
        where T : class
    {
        if (from.Scene is { } own && FirstIn<T>(own) is { } found)
        {
            return found;
        }

        foreach (var scene in from.Engine.Scenes.LoadedScenes)
        {
            if (!ReferenceEquals(scene, from.Scene) && FirstIn<T>(scene) is { } other)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> on the object named <paramref name="name"/> in the loaded scenes, the tree's own scene first.</summary>
    public static T? Named<T>(GameObject from, string name)
        where T : class
    {
        if (from.Scene?.Find(name)?.GetComponent<T>() is { } found)
        {
            return found;
        }

        foreach (var scene in from.Engine.Scenes.LoadedScenes)
        {
            if (!ReferenceEquals(scene, from.Scene) && scene.Find(name)?.GetComponent<T>() is { } other)
            {
                return other;
            }
        }

        return null;
    }

    private static T? FirstIn<T>(Scene scene)
        where T : class
        => scene.FindFirst<T>(includeInactive: false);
}
