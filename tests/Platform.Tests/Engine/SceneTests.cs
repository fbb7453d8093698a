/*
 * Loads, replaces and unloads scenes through a GameHost built afresh in each test, and checks what
 * becomes of their objects, events and injected values. A test registers builders under scene
 * names, loads them through the host, then asserts on the returned scene, its context or a log
 * list. The behaviours nested at the end are probes: Maker creates an object inside a chosen
 * callback, while Injected logs its injection and its waking. Builders can set fields after
 * AddComponent because injection and Awake wait until the builder has returned.
 */
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace Platform.Tests.Engine;

public sealed class SceneTests
{
    [Fact]
    public void Single_load_replaces_every_scene_and_additive_load_keeps_them()
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("A", c => c.CreateObject("a-root"));
            o.Scenes.Register("B", c => c.CreateObject("b-root"));
            o.Scenes.Register("C", c => c.CreateObject("c-root"));
        });
        var events = new List<string>();
        // Subscribed before the first load, so the list holds the full sequence from A onwards.
        host.Engine.Scenes.SceneLoaded += (s, m) => events.Add($"+{s.Name}:{m}");
        host.Engine.Scenes.SceneUnloaded += s => events.Add($"-{s.Name}");

        var a = host.LoadScene("A");
        var b = host.LoadScene("B", LoadSceneMode.Additive);
        Assert.Equal(["A", "B"], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene alone, so A stays active although B came later.
        Assert.Same(a, host.Engine.Scenes.ActiveScene);
        Assert.Equal("b-root", b.GetRootGameObjects().Single().Name);

        var c = host.LoadScene("C");
        Assert.Equal(["C"], host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.False(a.IsLoaded);
        Assert.True(a.GetRootGameObjects().Count == 0);
        Assert.Same(c, host.Engine.Scenes.ActiveScene);
        // The single load of C unloads the others in reverse order of loading, B before A, and
        // reports C only once both are gone.
        Assert.Equal(["+A:Single", "+B:Additive", "-B", "-A", "+C:Single"], events);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_moves_the_active_scene()
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("A", c => c.CreateObject("a"));
            o.Scenes.Register("B", c => c.CreateObject("b").AddComponent<Recorder>());
        });
        var a = host.LoadScene("A");
        var b = host.LoadScene("B", LoadSceneMode.Additive);
        // Taken before the unload, because the destroyed component has to be inspected afterwards
        // through this reference.
        var recorder = b.FindAll<Recorder>().Single();
        // B is made active first, so that unloading it forces the engine to choose another active
        // scene; A is the only one left.
        host.Engine.Scenes.SetActiveScene(b);

        host.UnloadScene(b);

        Assert.True(recorder.IsDestroyed);
        // Work tied to the component's token is told to stop when its scene goes, not only when
        // the object is destroyed by hand.
        Assert.True(recorder.DestroyCancellationToken.IsCancellationRequested);
        Assert.Same(a, host.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void An_object_kept_across_loads_survives_a_single_load()
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("Entry", c => c.CreateObject("logo").AddComponent<Recorder>());
            o.Scenes.Register("Next", _ => { });
        });
        var entry = host.LoadScene("Entry");
        var logo = entry.FindAll<Recorder>().Single();
        // This moves the object out of Entry into the persistent scene, which is why the single
        // load below does not take it along.
        host.Engine.Scenes.DontDestroyOnLoad(logo.GameObject);

        host.LoadScene("Next");

        Assert.False(logo.IsDestroyed);
        Assert.True(logo.IsActiveAndEnabled);
        Assert.Same(host.Engine.Scenes.PersistentScene, logo.GameObject.Scene);
        // The persistent scene is kept out of LoadedScenes, so code that walks that list will not
        // meet the kept objects.
        Assert.DoesNotContain(host.Engine.Scenes.PersistentScene, host.Engine.Scenes.LoadedScenes);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void An_unknown_scene_is_a_clear_error_naming_it(string name)
    {
        using var host = GameHost.Create(o => o.Scenes.Register("Known", _ => { }));
        // The registry is asked directly, so the exception arrives unwrapped. Its message quotes
        // the requested name, which shows even an empty one as '', and lists the registered names.
        var error = Assert.Throws<SceneNotFoundException>(() => host.Engine.Scenes.Registry.Get(name));
        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains("Known", error.Message);
    }

    [Fact]
    public void A_builder_that_fails_leaves_nothing_loaded()
    {
        var log = new List<string>();
        using var host = GameHost.Create(o => o.Scenes.Register("Broken", c =>
        {
            // The log is attached before the throw, so any callback that reached the half-built
            // object would leave an entry.
            c.CreateObject("half").AddComponent<Recorder>().Log = log;
            throw new InvalidOperationException("layout missing");
        }));
        // The load wraps the builder's exception: the outer message must carry both the scene name
        // and the inner text.
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Broken"));
        Assert.Contains("Broken", error.Message);
        Assert.Contains("layout missing", error.Message);
        Assert.Equal(0, host.Engine.Scenes.SceneCount);

        // The half-built objects never woke, so they had nothing to undo.
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void Objects_made_as_a_scene_wakes_belong_to_that_scene(LoadSceneMode mode)
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("First", _ => { });
            o.Scenes.Register("S", c => c.CreateObject("maker").AddComponent<Maker>().When = "awake");
        });
        // With First already loaded there is another scene the made object could land in. In the
        // additive case First even remains loaded while S wakes.
        host.LoadScene("First");

        var scene = host.LoadScene("S", mode);

        var made = scene.FindAll<Maker>().Single().Made!;
        // Maker names no scene when it creates the object, so this shows that the engine picks the
        // waking scene by itself.
        Assert.Same(scene, made.Scene);
        Assert.True(made.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Objects_made_as_a_scene_unloads_go_with_it(string when)
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("S", c => c.CreateObject("maker").AddComponent<Maker>().When = when);
            o.Scenes.Register("Next", _ => { });
        });
        var maker = host.LoadScene("S").FindAll<Maker>().Single();

        // The single load unloads S, which runs the maker's OnDisable and OnDestroy; the one
        // matching When creates an object in a scene already on its way out.
        host.LoadScene("Next");

        Assert.True(maker.Made!.IsDestroyed);
        // The made object carries a Recorder, which overrides Update, so this also checks that no
        // update registration outlives the scene.
        Assert.Equal(0, host.Engine.Objects.UpdateCount);
    }

    [Fact]
    public void Scene_components_are_injected_in_scene_order_before_they_wake()
    {
        var log = new List<string>();
        using var host = GameHost.Create(o =>
        {
            // The log is bound for the whole application and the greeting only for the scene, so
            // each Contract call draws on both levels.
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance(log)));
            o.Scenes.Register("S", c =>
            {
                c.AddInstaller(new DelegateInstaller(b => b.BindInstanceWithId("Greeting", "hello")));
                var first = c.CreateObject("first").AddComponent<Injected>();
                first.Label = "first";
                // The child sits under first and is made before second, so scene order here is
                // first, child, second.
                var child = c.CreateObject("child", first.Transform).AddComponent<Injected>();
                child.Label = "child";
                c.CreateObject("second").AddComponent<Injected>().Label = "second";
            });
        });
        host.LoadScene("S");

        // All three injections come before the first Awake, so a component may use another one's
        // injected state when it wakes.
        Assert.Equal(
            ["first:contract:hello", "child:contract:hello", "second:contract:hello", "first:awake", "child:awake", "second:awake"],
            log);
    }

    [Fact]
    public void Contexts_resolve_through_the_parent_chain_and_keyed_ids()
    {
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new DelegateInstaller(b => b.BindInstanceWithId("Flavour", "app")));
            o.Scenes.Register("Base", () => new DelegateSceneBuilder(
                c => c.AddInstaller(new DelegateInstaller(b =>
                {
                    // Bound once in Base; Main must receive this same instance through its parent
                    // rather than one of its own.
                    b.BindSingle<Counter>();
                    b.BindInstanceWithId("ShouldEnterChapterManager", true);
                })),
                contractNames: ["Base"]));
            // Main finds its parent by contract: it asks for "Base", which the loaded Base scene
            // offers among its contract names.
            o.Scenes.Register("Main", () => new DelegateSceneBuilder(
                c => c.AddInstaller(new DelegateInstaller(b => b.BindInstanceWithId("Initial", "route"))),
                contractNames: ["Main"],
                parentContractNames: ["Base"]));
            o.Scenes.Register("Orphan", () => new DelegateSceneBuilder(_ => { }, parentContractNames: ["Missing"]));
        });
        var baseScene = host.LoadScene("Base");
        // Loaded additively and after Base, because a single load would unload the very scene
        // whose context Main needs as parent.
        var main = host.LoadScene("Main", LoadSceneMode.Additive);
        var context = main.Context!;

        Assert.Equal("route", context.Resolve<string>("Initial"));
        Assert.Equal("app", context.Resolve<string>("Flavour"));
        Assert.True(context.Resolve<bool>("ShouldEnterChapterManager"));
        Assert.Same(baseScene.Context!.Resolve<Counter>(), context.Resolve<Counter>());
        // Lookup only climbs: Main sees what Base binds, but Base does not see Main's "Initial".
        Assert.False(baseScene.Context.TryResolve(typeof(string), "Initial", out _));

        var missing = Assert.Throws<InjectionException>(() => context.Resolve<string>("Nope"));
        // The message spells out the chain that was searched, from the asking scene up to the
        // application.
        Assert.Contains("Main → Base → application", missing.Message);

        // No loaded scene offers the contract "Missing", so the load itself fails instead of
        // leaving a context without its parent.
        var orphan = Assert.Throws<SceneLoadException>(() => host.LoadScene("Orphan", LoadSceneMode.Additive));
        Assert.Contains("'Missing'", orphan.Message);
    }

    [Fact]
    public void A_missing_binding_names_the_type_the_id_and_the_scene()
    {
        using var host = GameHost.Create(o => o.Scenes.Register("Lonely", c => c.CreateObject("x").AddComponent<NeedsRoute>()));
        // Injection is part of loading, so the missing binding surfaces here as a load error,
        // naming the method that asked, the wanted type and id, and the scene.
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Lonely"));

        Assert.Contains("NeedsRoute.Contract", error.Message);
        Assert.Contains("String with id \"Initial\"", error.Message);
        Assert.Contains("scene 'Lonely'", error.Message);
    }

    [Fact]
    public void Templates_bound_as_single_instances_are_made_in_their_scene_injected_and_then_woken()
    {
        var log = new List<string>();
        // The callback sets the label before injection; otherwise the first log entry would begin
        // with "?".
        var template = GameObjectTemplate.Of<Injected>("Manager", c => c.Label = "manager");
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new DelegateInstaller(b => b.BindInstance(log)));
            o.Scenes.Register("Base", () => new DelegateSceneBuilder(
                c => c.AddInstaller(new DelegateInstaller(b =>
                {
                    b.BindInstanceWithId("Greeting", "hi");
                    b.BindFromNewTemplate<Injected>(template);
                })),
                contractNames: ["Base"]));
            o.Scenes.Register("Main", () => new DelegateSceneBuilder(_ => { }, parentContractNames: ["Base"]));
        });
        var baseScene = host.LoadScene("Base");
        var main = host.LoadScene("Main", LoadSceneMode.Additive);
        // Main is made active and also does the resolving, so the instance can only end up in Base
        // if the scene that holds the binding decides.
        host.Engine.Scenes.SetActiveScene(main);

        var manager = main.Context!.Resolve<Injected>();

        Assert.Same(manager, main.Context.Resolve<Injected>());
        Assert.Same(baseScene, manager.GameObject.Scene);
        // One pair of entries after two resolves shows that the template was instantiated once,
        // and injected before it woke.
        Assert.Equal(["manager:contract:hi", "manager:awake"], log);
    }

    // The first of the scene's components, found without a list: the one the full search gives first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_component_found_is_the_first_of_all_found_in_scene_order(bool includeInactive)
    {
        using var host = GameHost.Create();
        var scene = host.Engine.Scenes.CreateScene("Find");
        var off = new GameObject("off").AddComponent<Marker>();
        off.GameObject.SetActive(false);
        var holder = new GameObject("holder");
        var shut = new GameObject("shut", holder.Transform).AddComponent<Marker>();
        shut.GameObject.SetActive(false);
        // Two levels down, yet ahead of "last", because holder's descendants come before the next
        // root. With inactive objects skipped, off and shut drop out and deep is first; with them
        // included, off is.
        var deep = new GameObject("deep", new GameObject("mid", holder.Transform).Transform).AddComponent<Marker>();
        new GameObject("last").AddComponent<Marker>();

        Assert.Null(scene.FindFirst<Counter>(includeInactive));
        Assert.Same(scene.FindAll<Marker>(includeInactive)[0], scene.FindFirst<Marker>(includeInactive));
        Assert.Same(includeInactive ? off : deep, scene.FindFirst<Marker>(includeInactive));
    }

    private sealed class Counter
    {
    }

    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Creates an object in the one callback whose name equals When. Made stays null until that
    /// callback has run.
    /// </summary>
    private sealed class Maker : Behaviour
    {
        public string When = "";
        public GameObject? Made;

        protected internal override void Awake() => MakeIf("awake");

        protected internal override void OnDisable() => MakeIf("disable");

        protected internal override void OnDestroy() => MakeIf("destroy");

        private void MakeIf(string when)
        {
            if (When == when)
            {
                Made = new GameObject("made");
                Made.AddComponent<Recorder>();
            }
        }
    }

    private sealed class Injected : Behaviour
    {
        private List<string>? _log;

        public string Label { get; set; } = "?";

        [Inject]
        public void Contract(List<string> log, [Id("Greeting")] string greeting)
        {
            _log = log;
            log.Add($"{Label}:contract:{greeting}");
        }

        /// <summary>
        /// The log is null until Contract has run, so waking before injection would leave no entry
        /// and the expected lists would not match.
        /// </summary>
        protected internal override void Awake() => _log?.Add($"{Label}:awake");
    }

    /// <summary>
    /// The empty body is enough: the parameter alone makes injection look for a string with the id
    /// "Initial".
    /// </summary>
    private sealed class NeedsRoute : Behaviour
    {
        [Inject]
        public void Contract([Id("Initial")] string route)
        {
        }
    }
}
