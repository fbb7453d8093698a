using System.Diagnostics.CodeAnalysis;

namespace Platform.Engine;

/// <summary>Base of game objects and components: a name, an instance id, and a destroy that takes effect at the end of the frame.</summary>
public abstract class EngineObject
{
    private string _name;

    private protected EngineObject(Engine engine, string name)
    {
        Engine = engine;
        _name = name;
        InstanceId = engine.Objects.NextInstanceId();
    }

    public Engine Engine { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public int InstanceId { get; private set; }

    /// <summary>True once the object has been destroyed; its members still answer, but it takes no part in the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy(EngineObject?)"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void RenewInstanceId() => InstanceId = Engine.Objects.NextInstanceId();

    /// <summary>Destroys the object at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.Engine.Objects.ScheduleDestroy(obj);
    }

    /// <summary>Destroys the object now. Meant for scene unloads and tests; game code uses <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Engine.Objects.DestroyNow(obj);
    }

    /// <summary>Clones <paramref name="original"/> and its children under <paramref name="parent"/> (or into the active scene).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.Engine.Objects.Instantiate(original, parent, worldPositionStays, null);
    }

    /// <summary>Clones <paramref name="original"/> at a world pose, placed before any of its components wakes.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.Engine.Objects.Instantiate(original, parent, false, clone => clone.Transform.SetPositionAndRotation(position, rotation));
    }

    /// <summary>Clones the object that holds <paramref name="original"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.Engine.Objects.Instantiate(original, parent, worldPositionStays, null);
    }

    public static GameObject Instantiate(GameObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return EngineContext.Current.Objects.Instantiate(template, parent, null);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
