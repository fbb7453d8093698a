using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Logging;

namespace App.Utilities;

/// <summary>
/// A scene component of which one may exist: a second one removes itself as it wakes (its object stays).
/// The remembered instance is kept per engine, so games side by side in one process do not see each other's.
/// </summary>
public abstract class SingletonMonoBehaviour<T> : Behaviour
    where T : SingletonMonoBehaviour<T>
{
    private static readonly ConditionalWeakTable<Engine, T> Instances = new();

    /// <summary>The live instance; searched in the loaded scenes when none is remembered (an error is logged when none is found).</summary>
    public static T? Instance
    {
        get
        {
            var engine = EngineContext.Current;
            if (Instances.TryGetValue(engine, out var remembered) && remembered.IsAlive())
            {
                return remembered;
            }

            var found = Find(engine);
            if (found is null)
            {
                Instances.Remove(engine);
                Debug.LogError($"{typeof(T).FullName} is nothing.");
            }
            else
            {
                Instances.AddOrUpdate(engine, found);
            }

            return found;
        }
    }

    /// <summary>
    /// The live instance, or none without a word: for callers to whom none is nothing wrong, such as an enemy's aim in a
    /// scene that has no player.
    /// </summary>
    public static T? InstanceIfAny
    {
        get
        {
            var engine = EngineContext.Current;
            if (Instances.TryGetValue(engine, out var remembered) && remembered.IsAlive())
            {
                return remembered;
            }

            return Find(engine) is null ? null : Instance;
        }
    }

    /// <summary>Whether the instance's object is kept across scene loads.</summary>
    protected abstract bool DontDestroyOnLoad { get; }

    protected override void Awake()
    {
        if (!ReferenceEquals(this, Instance))
        {
            Destroy(this);
            return;
        }

        if (DontDestroyOnLoad)
        {
            Engine.Scenes.DontDestroyOnLoad(GameObject);
        }
    }

    private static T? Find(Engine engine)
    {
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.PersistentScene))
        {
            foreach (var candidate in scene.FindAll<T>(includeInactive: false))
            {
                if (candidate.IsAlive() && !candidate.IsDestroyPending)
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
