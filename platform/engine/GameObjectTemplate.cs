namespace Platform.Engine;

/// <summary>
/// Our prefab: something that makes a new object tree on demand. Either a builder (code that assembles the tree)
/// or a prototype object that is cloned.
/// </summary>
public abstract class GameObjectTemplate
{
    public abstract string Name { get; }

    /// <summary>Makes the tree under <paramref name="parent"/>, or in the scene taking new objects. Awake is held back meanwhile.</summary>
    protected internal abstract GameObject Build(Engine engine, Transform? parent);

    public static GameObjectTemplate FromBuilder(string name, Action<GameObject> build) => new BuilderTemplate(name, build);

    public static GameObjectTemplate FromPrototype(GameObject prototype) => new PrototypeTemplate(prototype);

    /// <summary>A template of one object holding one new <typeparamref name="T"/>.</summary>
    public static GameObjectTemplate Of<T>(string name, Action<T>? configure = null)
        where T : Component, new()
        => new BuilderTemplate(name, go =>
        {
            var c = go.AddComponent<T>();
            configure?.Invoke(c);
        });

    public override string ToString() => $"template '{Name}'";

    private sealed class BuilderTemplate : GameObjectTemplate
    {
        private readonly string _name;
        private readonly Action<GameObject> _build;

        public BuilderTemplate(string name, Action<GameObject> build)
        {
            ArgumentNullException.ThrowIfNull(build);
            _name = name;
            _build = build;
        }

        public override string Name => _name;

        protected internal override GameObject Build(Engine engine, Transform? parent)
        {
            GameObject root;
            if (parent is not null)
            {
                root = new GameObject(_name, parent);
            }
            else
            {
                if (engine.Scenes.SceneForNewObjects is null)
                {
                    throw new InvalidOperationException($"There is no scene to hold '{_name}': load a scene first, or give a parent.");
                }

                root = new GameObject(_name);
            }

            _build(root);
            return root;
        }
    }

    private sealed class PrototypeTemplate : GameObjectTemplate
    {
        private readonly GameObject _prototype;

        public PrototypeTemplate(GameObject prototype)
        {
            ArgumentNullException.ThrowIfNull(prototype);
            _prototype = prototype;
        }

        public override string Name => _prototype.Name;

        protected internal override GameObject Build(Engine engine, Transform? parent)
            => engine.Objects.Instantiate(_prototype, parent, worldPositionStays: false, beforeAwake: null);
    }
}
