/*
 * Walks the transform trees of the loaded scenes from their roots down, either to one total or to
 * a tally by name path, so a caller can compare two moments of a battle.
 */
using Platform.Engine;

namespace Bench.Battles;

/// <summary>What a battle holds: its loaded objects, active or not, in every loaded scene.</summary>
public static class BattleCensus
{
    public static int Objects(Platform.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var count = 0;
        var roots = new List<GameObject>();
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            // One list serves all the scenes, so it is emptied first and no root of the scene
            // before is counted again.
            roots.Clear();
            scene.GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                count += Count(root.Transform);
            }
        }

        return count;
    }

    /// <summary>The loaded objects by their path of names from the root, for telling what grows.</summary>
    public static Dictionary<string, int> ByPath(Platform.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var roots = new List<GameObject>();
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            roots.Clear();
            scene.GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                // The path starts at the root's name without its scene, so roots of the same name
                // in two scenes share an entry.
                Walk(root.Transform, root.Name, counts);
            }
        }

        return counts;
    }

    private static void Walk(Transform transform, string path, Dictionary<string, int> counts)
    {
        // Siblings of one name share a path: a root A with two children B gives A = 1 and A/B = 2.
        counts[path] = counts.GetValueOrDefault(path) + 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            Walk(child, path + "/" + child.GameObject.Name, counts);
        }
    }

    private static int Count(Transform transform)
    {
        // Starts at one for the object itself, so a leaf gives 1 and a parent of two leaves 3.
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += Count(transform.GetChild(i));
        }

        return count;
    }
}
