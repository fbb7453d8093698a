/*
 * Copies object trees and builds template instances so that a whole tree stands ready before its
 * components wake. A clone goes through fixed steps: copy the nodes, place the root under a parent
 * or in a scene, redirect references, work out activation, call the injector hook. The map from
 * source to copy and the list of component pairs, filled while copying, drive the redirecting. An
 * awake suspension spans these steps, so activation only queues components, and closing the
 * outermost suspension wakes them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

public sealed partial class ObjectRuntime
{
    /// <summary>
    /// Static, so shared by every engine on any thread, hence the concurrent map. Keyed by the
    /// component's concrete type, it spares repeating the reflection for each clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFieldCache = new();

    /// <summary>
    /// Clones an object tree. <paramref name="beforeAwake"/> sees the whole clone before any of its components wakes
    /// (the injector uses it).
    /// </summary>
    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, Action<GameObject>? beforeAwake)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it was destroyed.");
        }

        GameObject root;
        // Ending this scope wakes the clone before the method returns, unless the caller holds a
        // suspension of its own; then the components stay queued until that one ends.
        using (SuspendAwake())
        {
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component Source, Component Clone)>();
            root = CloneNode(original, map, pairs);
            root.Name = original.Name + "(Clone)";
            Place(root, parent, _engine.Scenes.SceneForNewObjects);
            // The copied pose is local, so a new parent would shift the clone in the world;
            // writing the world position and rotation after placing cancels that. Scale stays as
            // copied.
            if (worldPositionStays && parent is not null)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
            }

            // Runs once the map holds the whole tree, so a component can refer to a node cloned
            // after it. OnCloned sees its own fields redirected, though later pairs are not yet.
            foreach (var (source, clone) in pairs)
            {
                Remap(clone, map);
                clone.OnCloned(source);
            }

            InitialiseActivation(root);
            beforeAwake?.Invoke(root);
        }

        return root;
    }

    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Action<GameObject>? beforeAwake)
        where T : Component
    {
        var index = original.GameObject.ComponentList.IndexOf(original);
        var clone = Instantiate(original.GameObject, parent, worldPositionStays, beforeAwake);
        return (T)clone.ComponentList[index];
    }

    /// <summary>
    /// Build may suspend awake itself, as a prototype template does through Instantiate; the outer
    /// scope here keeps the depth above zero, so the hook still comes before any Awake.
    /// </summary>
    internal GameObject Instantiate(GameObjectTemplate template, Transform? parent, Action<GameObject>? beforeAwake)
    {
        GameObject root;
        using (SuspendAwake())
        {
            root = template.Build(_engine, parent);
            beforeAwake?.Invoke(root);
        }

        return root;
    }

    /// <summary>
    /// Works depth first and leaves the clone without a scene, hence inactive, until Place runs.
    /// </summary>
    private GameObject CloneNode(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var clone = GameObject.CreateForClone(_engine, source.Name);
        clone.Tag = source.Tag;
        clone.Layer = source.Layer;
        // Set raw because SetActive would refresh activation, which is worked out once for the
        // whole tree after placing.
        clone.SetActiveSelfRaw(source.ActiveSelf);
        clone.Transform.CopyLocalPose(source.Transform);
        map[source] = clone;
        map[source.Transform] = clone.Transform;

        foreach (var c in source.ComponentList)
        {
            // The constructor has already made the clone's transform, and it is mapped above.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var copy = c.CloneShallow();
            if (copy is Behaviour b)
            {
                // The copy has not joined any run list yet, so it must not keep the source's
                // slots.
                b.UpdateSlot = b.FixedSlot = b.LateSlot = -1;
            }

            copy.SetOwner(clone);
            clone.ComponentList.Add(copy);
            // The same bookkeeping as Attach, but without activating.
            StructureVersion++;
            ComponentsChanged(clone);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in source.Transform.ChildList)
        {
            var childClone = CloneNode(child.GameObject, map, pairs);
            childClone.Transform.AttachOnCreate(clone.Transform);
        }

        return clone;
    }

    /// <summary>
    /// A parent wins over the fallback scene. Under a prototype parent the scene is null, so the
    /// clone becomes part of the prototype.
    /// </summary>
    private void Place(GameObject root, Transform? parent, Scene? fallbackScene)
    {
        if (parent is not null)
        {
            root.Transform.AttachOnCreate(parent);
            MoveSubtreeToScene(root, parent.GameObject.Scene);
        }
        else
        {
            var scene = fallbackScene ?? throw new InvalidOperationException(
                $"There is no scene to hold '{root.Name}': load a scene first, or give a parent.");
            MoveSubtreeToScene(root, scene);
            scene.AddRoot(root);
        }
    }

    /// <summary>
    /// Goes from parent to child because ComputeActive reads the parent's result. Under the
    /// suspension Activate only queues, so no callback can change the lists being walked.
    /// Components of inactive objects are not queued; they wake when their object is switched on.
    /// </summary>
    private void InitialiseActivation(GameObject go)
    {
        go.ActiveInHierarchy = ComputeActive(go);
        if (go.ActiveInHierarchy)
        {
            foreach (var c in go.ComponentList)
            {
                Activate(c);
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            InitialiseActivation(child.GameObject);
        }
    }

    /// <summary>
    /// References into the cloned tree move to the copies, while those to objects outside it stay.
    /// With only A in the tree, an array [A, X, null] becomes [copy of A, X, null].
    /// </summary>
    private static void Remap(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in ReferenceFieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case EngineObject obj:
                    if (map.TryGetValue(obj, out var mapped))
                    {
                        field.SetValue(clone, mapped);
                    }

                    break;
                case Array array when typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()):
                    // Arrays and lists are replaced even when nothing in them is mapped, so that
                    // clone and source never share one and later edits stay apart.
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    field.SetValue(clone, copy);
                    break;
                case IList list when IsEngineObjectList(list.GetType()):
                    var listCopy = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list)
                    {
                        listCopy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    }

                    field.SetValue(clone, listCopy);
                    break;
            }
        }
    }

    /// <summary>
    /// Matches List itself only, not classes derived from it.
    /// </summary>
    private static bool IsEngineObjectList(Type type)
        => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            && typeof(EngineObject).IsAssignableFrom(type.GetGenericArguments()[0]);

    private static FieldInfo[] ReferenceFieldsOf(Type type) => ReferenceFieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read by
        // itself. Stopping at Component and Behaviour leaves the engine's own fields, such as the
        // owner, untouched.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Interface-typed fields (a clock's parent, say) may hold an object of the tree too.
                if (typeof(EngineObject).IsAssignableFrom(ft) || ft.IsInterface
                    || (ft.IsArray && typeof(EngineObject).IsAssignableFrom(ft.GetElementType()))
                    || IsEngineObjectList(ft))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });
}
