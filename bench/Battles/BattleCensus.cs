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
            roots.Clear();
            scene.GetRootGameObjects(roots);
            foreach (var root in roots)
            {
                count += Count(root.Transform);
            }
        }

        return count;
    }

    private static int Count(Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += Count(transform.GetChild(i));
        }

        return count;
    }
}
