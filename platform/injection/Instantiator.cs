/*
 * Creates objects on behalf of one SceneContext. The three Instantiate forms choose a target scene
 * for the length of the call and hand the context's InjectTree to the engine's object store, while
 * AddComponent, Construct and Inject call the context directly. It keeps no state but the context.
 */
using Platform.Engine;

namespace Platform.Injection;

internal sealed class Instantiator : IInstantiator
{
    private readonly SceneContext _context;

    public Instantiator(SceneContext context) => _context = context;

    private Engine.Engine Engine => _context.Engine;

    /// <summary>
    /// The application context has no scene, so its objects go to the scene the engine currently
    /// uses for new ones.
    /// </summary>
    private Scene? TargetScene => _context.Scene ?? Engine.Scenes.SceneForNewObjects;

    public GameObject Instantiate(GameObjectTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        // A parent's scene comes before the context's own, so a child is made in the scene its
        // parent is in.
        using (Engine.Scenes.TargetNewObjectsAt(parent?.GameObject.Scene ?? TargetScene))
        {
            return Engine.Objects.Instantiate(template, parent, _context.InjectTree);
        }
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        using (Engine.Scenes.TargetNewObjectsAt(parent?.GameObject.Scene ?? TargetScene))
        {
            return Engine.Objects.Instantiate(original, parent, worldPositionStays: false, _context.InjectTree);
        }
    }

    public T InstantiateComponent<T>(T original, Transform? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        using (Engine.Scenes.TargetNewObjectsAt(parent?.GameObject.Scene ?? TargetScene))
        {
            return Engine.Objects.Instantiate(original, parent, worldPositionStays: false, _context.InjectTree);
        }
    }

    public T AddComponent<T>(GameObject target)
        where T : Component, new()
    {
        // Awake is held back until the block ends, so the component's inject methods have run
        // before it wakes.
        using (Engine.Objects.SuspendAwake())
        {
            var c = target.AddComponent<T>();
            _context.Inject(c);
            return c;
        }
    }

    public T Construct<T>()
        where T : class => (T)_context.Construct(typeof(T));

    public void Inject(object target) => _context.Inject(target);
}
